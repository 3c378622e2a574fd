using System.Diagnostics;
using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.Physics;
using Game.Content.Pickups;
using Game.GlobalComponent;
using Game.PickUps;
using Game.Traffic;

namespace Game.World;

/// <summary>
/// Builds the generated city into the current scene: the runtime services (pool, sector grid, stash,
/// pickup registries, culler), one merged mesh per sector and material, the props, the respawn points,
/// the metro stations and the two route graphs. Everything managed by sector is made switched off; the
/// stash switches on what lies around the viewer.
/// </summary>
public static class CityBuilder
{
    public const int DefaultSeed = 7;
    public const string RoadMapCarsPath = "City/RoadMapCars";
    public const string RoadMapPedestriansPath = "City/RoadMapPedestrians";
    public const float FarClip = 420f;

    private static readonly System.Text.Json.JsonSerializerOptions CompactJson = new(SaveFiles.JsonOptions) { WriteIndented = false };

    public static GeneratedCity Build(int seed = DefaultSeed, CityLayout? layout = null)
    {
        var watch = Stopwatch.StartNew();
        LayerKeys.RegisterWithEngine();
        layout ??= CityLayout.Load();
        var plan = CityGenerator.Generate(layout, seed);

        var services = Services();
        var templates = new SceneObject("CityTemplates");
        templates.SetActive(false);
        var npcs = NpcCatalogue.Load(templates.Transform);
        var people = npcs.TemplatesOf("Civilian").ToArray();
        if (EngineObject.FindObjectOfType<GameMode>(true) is { } mode)
        {
            mode.npcPrefabs = people;
            mode.policePrefabs = npcs.TemplatesOf("Police").ToArray();
        }
        var drops = PickupTemplates.BuildDropTemplates(templates.Transform);
        PickupTemplates.Fit(Find<PickUpManager>(services.obj), drops);
        var cash = drops[0].SceneObject;
        var collectibles = Enum.GetValues<CollectionPickUpsManager.CollectionTypes>()
            .Select(theme => PickupTemplates.Collectible(templates.Transform, theme).SceneObject).ToArray();
        var weapons = PickupTemplates.WorldWeapons
            .Select(w => PickupTemplates.Weapon(templates.Transform, w.ItemId, w.Color).SceneObject).ToArray();

        var rootObj = new SceneObject("City");
        var city = rootObj.AddComponent<GeneratedCity>();
        city.Plan = plan;
        BuildSectors(city, plan);
        city.PropsRoot = BuildProps(city, plan);
        var cars = ParkedCarTemplates.Checked(Game.Vehicle.Cars.CarTemplates.Built.Values);
        city.RespawnersRoot = BuildRespawners(plan, people, cash, collectibles, weapons, cars, out var collections);
        var collector = Find<CollectionPickUpsManager>(services.obj);
        // Copies are keyed by themselves, and no pool holds more than its limit.
        collector.Reserve(collections.GetComponentsInChildren<ObjectRespawner>(true).Length, PoolManager.DefaultMaximumCount);
        collector.collectionsContainer = collections;
        collector.Init();
        city.Metros = BuildMetros(plan);

        city.RoadMapCars = DataAssets.Create<RoadMap>(RoadMapCarsPath);
        city.RoadMapCars.m_Details = plan.Roads;
        city.RoadMapPedestrians = DataAssets.Create<RoadMap>(RoadMapPedestriansPath);
        city.RoadMapPedestrians.m_Details = plan.Pavements;

        // The scan that fills the stash's list of managed objects.
        services.stash.RootCity = rootObj;
        services.stash.ObjectsToManage = Array.Empty<SceneObject?>();
        services.stash.UpdateObjects();

        // The grid is made now, while every sector is off and the bake's rays meet nothing.
        var nav = Find<CityNavigation>(services.obj);
        nav.MakeGrid();

        // The sectors are switched on while the player moves: what they need is made now, not then.
        PrewarmPools(city.RespawnersRoot);
        var pooled = Find<PoolManager>(services.obj).SceneObject;
        NpcCatalogue.FitQuietControllers(pooled);
        NpcCatalogue.BindAnimators(pooled);
        if (cars.Length > 0) rootObj.AddComponent<ParkedCarWarmer>().Templates = cars;
        Physics.PrepareColliders(rootObj);
        foreach (var c in rootObj.GetComponentsInChildren<CullableRenderer>(true)) c.CollectRenderers();
        // The templates too: their pool copies are given their own lists when copied, so a copy's first placement
        // during play finds its renderers already listed.
        foreach (var c in templates.GetComponentsInChildren<CullableRenderer>(true)) c.CollectRenderers();

        ApplyRenderSettings();
        city.BuildMilliseconds = watch.Elapsed.TotalMilliseconds;
        return city;
    }

    private static T Find<T>(SceneObject host) where T : Component, new() =>
        EngineObject.FindObjectOfType<T>(true) ?? host.AddComponent<T>();

    private static (SceneObject obj, StashManager stash) Services()
    {
        var obj = new SceneObject("CityServices");
        // The grid is centred on its object, and the city on the origin.
        var grid = Find<SectorManager>(obj);
        grid.Transform.Position = Vector3.Zero;
        grid.Transform.Rotation = Quaternion.Identity;
        // The grid's own drawing is the city's debug lines: nothing shows until F3 turns debug lines on.
        grid.IsDebug = true;
        Find<PoolManager>(obj);
        var stash = Find<StashManager>(obj);
        if (stash.SceneObject.GetComponent<StashHelper>() is null) stash.SceneObject.AddComponent<StashHelper>();
        Find<PickUpManager>(obj);
        Find<CollectionPickUpsManager>(obj);
        Find<CityRenderCuller>(obj);
        return (obj, stash);
    }

    private static void BuildSectors(GeneratedCity city, CityPlan plan)
    {
        int count = CityPlan.SectorLines * CityPlan.SectorLines;
        // The pieces are sorted into sectors first so one pair of builders serves every sector in turn:
        // a builder per sector grew its lists by doubling, and those lists were most of what loading allocated.
        var pieces = new List<CityBox>[count];
        city.SectorBoxes = new List<CityBox>[count];
        for (int i = 0; i < count; i++)
        {
            pieces[i] = new List<CityBox>();
            city.SectorBoxes[i] = new List<CityBox>();
        }
        foreach (var box in plan.Boxes)
        {
            foreach (var (sector, piece) in SplitBySector(box))
            {
                pieces[sector].Add(piece);
                if (piece.Kind is CityBoxKind.Solid or CityBoxKind.Water) city.SectorBoxes[sector].Add(piece);
            }
        }

        var lit = new Material(Color.White, "City");
        var sea = new Material(new Color(1f, 1f, 1f, 0.78f), "Water") { Transparent = true };
        var opaque = new CityMeshBuilder();
        var water = new CityMeshBuilder();
        city.Sectors = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            var s = new SceneObject($"Sector_{i:00}");
            s.SetActive(false);
            s.Transform.SetParent(city.Transform, false);
            s.AddComponent<CityObject>();
            // The stash files an object under the sector its position lies in.
            s.Transform.Position = SectorCentre(i);
            opaque.Clear();
            water.Clear();
            foreach (var piece in pieces[i])
            {
                if (piece.Kind == CityBoxKind.Water) water.Box(piece);
                else opaque.Box(piece);
            }
            if (!opaque.IsEmpty) AddMesh(s, "Geometry", opaque.ToMesh($"Sector_{i:00}"), lit, LayerMask.NameToLayer("Default"));
            if (!water.IsEmpty) AddMesh(s, "Water", water.ToMesh($"Water_{i:00}"), sea, 4);
            AddColliders(s, city.SectorBoxes[i]);
            city.Sectors[i] = s;
        }
    }

    /// <summary>
    /// Static colliders of a sector: one object per layer and tag, carrying one box per solid piece. Each
    /// water piece is a trigger on the "Water" layer with an object of its own at its surface, as bodies
    /// read the water's height from the volume's position; each building piece gets a trigger a little
    /// inside its walls that drops a hero who got in there back onto the street.
    /// </summary>
    private static void AddColliders(SceneObject sector, List<CityBox> boxes)
    {
        var groups = new Dictionary<(string Layer, string Tag), SceneObject>();
        foreach (var b in boxes)
        {
            if (b.Kind == CityBoxKind.Water)
            {
                AddWaterVolume(sector, b);
                continue;
            }
            var key = (b.Layer, b.Tag);
            if (!groups.TryGetValue(key, out var holder))
            {
                holder = new SceneObject("Colliders_" + b.Layer + "_" + b.Tag);
                holder.Transform.SetParent(sector.Transform, false);
                holder.Transform.Position = Vector3.Zero;
                int layer = LayerMask.NameToLayer(b.Layer);
                holder.Layer = layer >= 0 ? layer : 0;
                holder.Tag = b.Tag;
                groups[key] = holder;
            }
            var c = holder.AddComponent<BoxCollider>();
            c.Center = b.Centre;
            c.Size = b.Size;
            if (b.Layer == LayerKeys.Building) AddBuildingInside(sector, b);
        }
    }

    /// <summary>How far inside a building's walls, roof and floor its drop trigger starts.</summary>
    public const float BuildingInsideInset = 0.6f;

    public const string WaterVolumeName = "WaterVolume";
    public const string BuildingInsideName = "BuildingInside";

    private static void AddWaterVolume(SceneObject sector, CityBox b)
    {
        var volume = new SceneObject(WaterVolumeName) { Layer = Math.Max(0, LayerMask.NameToLayer("Water")) };
        volume.Transform.SetParent(sector.Transform, false);
        var centre = b.Centre;
        volume.Transform.Position = new Vector3(centre.X, b.Max.Y, centre.Z);
        var c = volume.AddComponent<BoxCollider>();
        c.Center = new Vector3(0f, centre.Y - b.Max.Y, 0f);
        c.Size = b.Size;
        c.IsTrigger = true;
    }

    private static void AddBuildingInside(SceneObject sector, CityBox b)
    {
        var inset = new Vector3(BuildingInsideInset);
        var size = b.Size - 2f * inset;
        // A piece too thin to hold a hero has no inside.
        if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f) return;
        // Out of the rays' way: probes, sensors and the camera look through it to the walls.
        var inside = new SceneObject(BuildingInsideName) { Layer = IgnoreRaycastLayer };
        inside.Transform.SetParent(sector.Transform, false);
        inside.Transform.Position = b.Centre;
        var c = inside.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        inside.AddComponent<DontGoTrowBuilding>();
    }

    private const int IgnoreRaycastLayer = 2;

    public static Vector3 SectorCentre(int sector) =>
        new(-CityPlan.HalfSize + (sector % CityPlan.SectorLines + 0.5f) * CityPlan.SectorSize, 0f,
            -CityPlan.HalfSize + (sector / CityPlan.SectorLines + 0.5f) * CityPlan.SectorSize);

    private static void AddMesh(SceneObject sector, string name, Mesh mesh, Material material, int layer)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(sector.Transform, false);
        // Mesh vertices are in world coordinates.
        o.Transform.Position = Vector3.Zero;
        o.Layer = Math.Max(0, layer);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastShadows = false;
        var cull = o.AddComponent<CullableRenderer>();
        cull.FitTo(mesh.Bounds);
    }

    /// <summary>The pieces of a box cut at sector borders, each with its sector.</summary>
    public static IEnumerable<(int Sector, CityBox Piece)> SplitBySector(CityBox box)
    {
        float size = CityPlan.SectorSize, h = CityPlan.HalfSize;
        int c0 = Math.Clamp((int)MathF.Floor((box.Min.X + h) / size), 0, CityPlan.SectorLines - 1);
        int c1 = Math.Clamp((int)MathF.Floor((box.Max.X + h - 1e-3f) / size), 0, CityPlan.SectorLines - 1);
        int r0 = Math.Clamp((int)MathF.Floor((box.Min.Z + h) / size), 0, CityPlan.SectorLines - 1);
        int r1 = Math.Clamp((int)MathF.Floor((box.Max.Z + h - 1e-3f) / size), 0, CityPlan.SectorLines - 1);
        for (int r = r0; r <= r1; r++)
        {
            for (int c = c0; c <= c1; c++)
            {
                var piece = box;
                float sx0 = -h + c * size, sz0 = -h + r * size;
                piece.Min.X = c == c0 ? box.Min.X : sx0;
                piece.Max.X = c == c1 ? box.Max.X : sx0 + size;
                piece.Min.Z = r == r0 ? box.Min.Z : sz0;
                piece.Max.Z = r == r1 ? box.Max.Z : sz0 + size;
                yield return (c + r * CityPlan.SectorLines, piece);
            }
        }
    }

    private static SceneObject BuildProps(GeneratedCity city, CityPlan plan)
    {
        var root = new SceneObject("Props");
        root.Transform.SetParent(city.Transform, false);
        var config = PDOManager.SharedConfiguration();
        // Every prop joins the shared list when its sector wakes: room for all of them now, not while streaming.
        config.m_UpdateList.EnsureCapacity(config.m_UpdateList.Count + plan.Props.Count);
        foreach (var prop in plan.Props)
        {
            var p = new SceneObject(prop.Kind.ToString());
            p.SetActive(false);
            p.Transform.SetParent(root.Transform, false);
            p.Transform.Position = prop.Position;
            p.Transform.Rotation = Mathx.Euler(0f, prop.Yaw, 0f);
            p.Layer = LayerKeys.SimpleStaticObjectLayer;
            CityPrefabs.BuildPropVisual(p, prop.Kind);
            var (size, centreY) = CityPrefabs.PropShape(prop.Kind);
            var col = p.AddComponent<BoxCollider>();
            col.Size = size;
            col.Center = new Vector3(0f, centreY, 0f);
            var pdo = p.AddComponent<PseudoDynamicObject>();
            pdo.m_Config = config;
            pdo.Kind = prop.Kind;
            CullableRenderer.AddTo(p, prop.Kind == CityPropKind.Lamp ? 3.2f : 1.6f, 150f);
        }
        return root;
    }

    /// <summary>Name of the holder of the collectibles' and the lying weapons' points.</summary>
    public const string CollectionsName = "Collections";

    /// <summary>
    /// The respawn points. Collectibles (the themes in turn) and the weapons lying about, one beside every
    /// so many cash points, go under their own holder, whose points are kept taken for good.
    /// </summary>
    private static SceneObject BuildRespawners(CityPlan plan, SceneObject[] people, SceneObject cash, SceneObject[] collectibles,
        SceneObject[] weapons, Game.Vehicle.DrivableCar[] cars, out SceneObject collections)
    {
        var root = new SceneObject("Respawners");
        collections = new SceneObject(CollectionsName);
        collections.Transform.SetParent(root.Transform, false);
        int cashPoints = plan.Spawns.Count(s => s.Type == RespawnedObjectType.Pickup);
        int weaponEvery = Math.Max(1, cashPoints / Math.Max(1, weapons.Length));
        int cashSeen = 0, weaponsPlaced = 0;
        foreach (var s in plan.Spawns)
        {
            if (s.Type == RespawnedObjectType.Entity && people.Length == 0) continue;
            if (s.Type == RespawnedObjectType.None)
            {
                // A parked car's origin is its body's centre, at ride height above the strip.
                if (cars.Length > 0)
                    AddRespawner(root, s.Type, cars[s.Variant % cars.Length].SceneObject, s.Position + Vector3.UnitY * Game.Vehicle.Cars.CarTemplates.RideHeight, s.Yaw);
                continue;
            }
            var template = s.Type switch
            {
                RespawnedObjectType.Entity => people[s.Variant % people.Length],
                RespawnedObjectType.CollectionItem => collectibles[s.Variant % collectibles.Length],
                _ => cash,
            };
            var holder = s.Type == RespawnedObjectType.CollectionItem ? collections : root;
            AddRespawner(holder, s.Type, template, s.Position, s.Yaw);
            if (s.Type != RespawnedObjectType.Pickup) continue;
            if (cashSeen++ % weaponEvery == 0 && weaponsPlaced < weapons.Length)
                AddRespawner(collections, RespawnedObjectType.CollectionItem, weapons[weaponsPlaced++], s.Position + new Vector3(1.5f, 0f, 0f), s.Yaw);
        }
        return root;
    }

    private static void AddRespawner(SceneObject holder, RespawnedObjectType type, SceneObject template, Vector3 position, float yaw)
    {
        var o = new SceneObject("Respawner_" + type);
        o.SetActive(false);
        o.Transform.SetParent(holder.Transform, false);
        o.Transform.Position = position;
        o.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
        var r = o.AddComponent<ObjectRespawner>();
        r.ObjectType = type;
        r.ObjectPrefab = template;
    }

    /// <summary>Sectors within this many of the viewer's can hold placed objects at once: the active block, the block ahead of fast movement, and the block just left whose objects go back on their next check.</summary>
    public const int PrewarmSectorRadius = 3;

    /// <summary>
    /// Fills the pool of every respawned template with as many copies as the busiest neighbourhood of the city
    /// places at once (at most the pool's limit), so streaming takes copies instead of making them.
    /// </summary>
    public static void PrewarmPools(SceneObject respawnersRoot)
    {
        int lines = CityPlan.SectorLines;
        var perTemplate = new Dictionary<SceneObject, int[]>(ReferenceEqualityComparer.Instance);
        foreach (var r in respawnersRoot.GetComponentsInChildren<ObjectRespawner>(true))
        {
            if (r.ObjectPrefab == null) continue;
            if (!perTemplate.TryGetValue(r.ObjectPrefab, out var counts))
            {
                counts = new int[lines * lines];
                perTemplate[r.ObjectPrefab] = counts;
            }
            var at = r.Transform.Position;
            int sector = CityPlan.SectorOf(at.X, at.Z);
            if (sector >= 0) counts[sector]++;
        }
        var pool = EngineObject.FindObjectOfType<PoolManager>(true) ?? throw new InvalidOperationException(PoolManager.NotInitializedMessage);
        foreach (var (template, counts) in perTemplate)
        {
            int busiest = 0;
            for (int cz = 0; cz < lines; cz++)
            {
                for (int cx = 0; cx < lines; cx++)
                {
                    int n = 0;
                    for (int z = Math.Max(0, cz - PrewarmSectorRadius); z <= Math.Min(lines - 1, cz + PrewarmSectorRadius); z++)
                        for (int x = Math.Max(0, cx - PrewarmSectorRadius); x <= Math.Min(lines - 1, cx + PrewarmSectorRadius); x++)
                            n += counts[x + z * lines];
                    busiest = Math.Max(busiest, n);
                }
            }
            // A pool taken down to its last copy asks for a refill, made one copy at a time during play: the copies
            // that refill would add are made now instead.
            int count = Math.Clamp(busiest + PoolManager.RefillCount, PoolManager.DefaultInitialCount, PoolManager.DefaultMaximumCount);
            pool.PrewarmPool(template, count);
            // A placed person takes its controllers from pools of their own: as many of each are ready as of people
            // (a walker of the street population, a hit person turning to fight).
            if (template.GetComponent<BaseNPC>() is { } npc)
            {
                // Every person is fitted with its quiet controller at build: those the fitting takes, and spares.
                foreach (var link in npc.Controllers)
                    if (link.Controller != null) pool.PrewarmPool(link.Controller.SceneObject, Math.Min(count + PoolManager.RefillCount, PoolManager.DefaultMaximumCount));
            }
        }
    }

    private static SceneObject[] BuildMetros(CityPlan plan)
    {
        var root = new SceneObject("Metros");
        var list = new SceneObject[plan.Metros.Count];
        for (int i = 0; i < list.Length; i++)
        {
            var m = plan.Metros[i];
            var station = new SceneObject("Metro_" + (i + 1));
            station.Transform.SetParent(root.Transform, false);
            station.Transform.Position = m.Station;
            var enter = new SceneObject("EnterPoint");
            enter.Transform.SetParent(station.Transform, false);
            enter.Transform.Position = m.EnterPoint;
            enter.Transform.Rotation = Mathx.Euler(0f, m.EnterYaw, 0f);
            list[i] = station;
        }
        return list;
    }

    /// <summary>A sky colour, soft light and fog that closes at the main camera's far clip.</summary>
    public static void ApplyRenderSettings()
    {
        RenderSettings.SkyColor = new Color(0.62f, 0.76f, 0.9f);
        RenderSettings.AmbientLight = new Color(0.42f, 0.44f, 0.5f);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.66f, 0.75f, 0.85f);
        float far = Camera.Main?.FarClipPlane ?? FarClip;
        RenderSettings.FogStart = far * 0.35f;
        RenderSettings.FogEnd = far * 0.97f;
    }

    /// <summary>The JSON text of a route graph as a data asset file (what "City/RoadMapCars" and "City/RoadMapPedestrians" hold).</summary>
    public static string RouteMapJson(List<RoadMapPoint> points)
    {
        var asset = new RoadMap { m_Details = points };
        // Compact: the graphs are large and read by code, not by people.
        return System.Text.Json.JsonSerializer.Serialize(asset, CompactJson);
    }
}
