using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.Physics;
using Game.GlobalComponent;

namespace Game.Traffic;

/// <summary>
/// The scene's traffic service. A while after the scene starts it indexes the route graphs by sector and,
/// every half second, tries to put one more walker on a clear pavement lane of the active sectors, out of
/// the viewer's close sight, until the pedestrian maximum walk. It also answers the lane geometry and route
/// questions of the graphs for everyone who follows them.
/// </summary>
public class TrafficManager : Behaviour
{
    public const string NotInitializedMessage = "TrafficManager is not initialized";
    public const string MissingVehicleMapMessage = "Missing SerializedMapForVehicle";
    public const string MissingPedestrianMapMessage = "Missing SerializedMapForPedestrian";

    /// <summary>How long after the opening intro the streets start to fill.</summary>
    public const float StartDelay = 10f;

    public const float SlowUpdatePeriod = 0.5f;

    /// <summary>Height of vehicle lane points above the graph.</summary>
    public const float LinePointUpShift = 0.5f;

    /// <summary>How far a lane start must be from anything on <see cref="CollisionDetectionLayes"/> to take a walker.</summary>
    public const float PedestrianClearance = 2f;

    /// <summary>The longest segment a built graph has.</summary>
    public static float NodesMaxDistance = 50f;

    public delegate bool SpawnAtPoint(RoadMapPoint point);

    private static TrafficManager? instance;

    static TrafficManager() => RuntimeResetHooks.Register(() => instance = null);

    /// <summary>Layers whose colliders make a lane start occupied.</summary>
    public int CollisionDetectionLayes;

    public float RoadLineSize = 3f;
    public float OffsetFromCrossRoadPoint;
    public int MaxCountVehicles;
    public int MaxCountPedestrians = 5;
    public float SideWalkLineSize = 0.3f;
    public bool DebugShowLines;
    public RoadMap? m_RoadMapCars;
    public RoadMap? m_RoadMapPedestrian;

    public int currentVehicleCount;
    public int currentPedestrianCount;
    public int currStarsCount;

    public SlowUpdateProc? slowUpdateProc;
    public readonly Dictionary<int, List<RoadMapPoint>> sectorToRoadPoints = new();
    public readonly Dictionary<int, List<RoadMapPoint>> sectorToSidewalkPoints = new();
    public readonly List<int> currentActiveSectors = new(64);
    public readonly List<BaseNPC> spawnedNpcs = new(32);

    private bool awaked;
    private SpawnAtPoint? spawnPedestrian;
    private PoolEvent? pedestrianReturned;

    /// <summary>The scene's traffic manager; raises when the scene has none.</summary>
    public static TrafficManager Instance
    {
        get
        {
            if (instance == null) instance = FindObjectOfType<TrafficManager>();
            if (instance == null) throw new InvalidOperationException(NotInitializedMessage);
            return instance;
        }
    }

    /// <summary>Whether the scene has a traffic manager, without raising.</summary>
    public static bool InstanceExists
    {
        get
        {
            if (instance == null) instance = FindObjectOfType<TrafficManager>();
            return instance != null;
        }
    }

    /// <summary>Whether the deferred start has run: the sector indexes exist and the loop runs.</summary>
    public bool Awaked => awaked;

    public override void Awake()
    {
        if (instance == null) instance = this;
        spawnPedestrian = SpawnPedestrtianAtPoint;
        pedestrianReturned = OnPedestrianReturned;
        // No opening intro plays in this city, so its length counts as nothing.
        Invoke(nameof(AwakeDeferred), StartDelay);
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The start: indexes both graphs by sector and sets the loop going.</summary>
    public void AwakeDeferred()
    {
        if (awaked) return;
        if (instance == null) instance = this;
        BuildSectorIndex(m_RoadMapCars, sectorToRoadPoints, MissingVehicleMapMessage);
        BuildSectorIndex(m_RoadMapPedestrian, sectorToSidewalkPoints, MissingPedestrianMapMessage);
        slowUpdateProc = new SlowUpdateProc(SlowUpdate, SlowUpdatePeriod);
        awaked = true;
    }

    private static void BuildSectorIndex(RoadMap? map, Dictionary<int, List<RoadMapPoint>> index, string missing)
    {
        index.Clear();
        if (map is null)
        {
            Debug.LogError(missing);
            return;
        }
        var grid = SectorManager.InstanceExists ? SectorManager.Instance : null;
        for (int i = 0; i < map.Count; i++)
        {
            var p = map[i];
            int sector = grid is null ? -1 : grid.GetSector(p.Point);
            if (!index.TryGetValue(sector, out var list)) index[sector] = list = new List<RoadMapPoint>();
            list.Add(p);
        }
    }

    public override void FixedUpdate()
    {
        if (awaked) slowUpdateProc?.ProceedOnFixedUpdate();
    }

    private void SlowUpdate()
    {
        if (currentPedestrianCount < 0) currentPedestrianCount = 0;
        if (MaxCountPedestrians - currentPedestrianCount > 0)
            currentPedestrianCount += SpawnTraffic(1, sectorToSidewalkPoints, spawnPedestrian!);
    }

    /// <summary>Both traffic maxima from a density setting.</summary>
    public void ChangeTrafficDensity(float value)
    {
        MaxCountVehicles = (int)value;
        MaxCountPedestrians = (int)value;
    }

    /// <summary>
    /// Offers points of the active sectors, from a random sector and a random point on, to the callback
    /// until <paramref name="count"/> of them took; points within a sector size of the viewer are never
    /// offered. Returns how many took.
    /// </summary>
    public int SpawnTraffic(int count, Dictionary<int, List<RoadMapPoint>> index, SpawnAtPoint callback)
    {
        if (count <= 0 || !SectorManager.InstanceExists) return 0;
        var grid = SectorManager.Instance;
        currentActiveSectors.Clear();
        grid.GetAllActiveSectorsNonAlloc(currentActiveSectors);
        var viewer = grid.DynamicWorldCenter;
        float near = grid.DynamicSectorSize;
        int spawned = 0;
        int sectors = currentActiveSectors.Count;
        int first = Rand.Range(0, sectors);
        for (int i = 0; i < sectors && spawned < count; i++)
        {
            if (!index.TryGetValue(currentActiveSectors[(first + i) % sectors], out var points) || points.Count == 0) continue;
            int start = Rand.Range(0, points.Count);
            for (int j = 0; j < points.Count && spawned < count; j++)
            {
                var p = points[(start + j) % points.Count];
                if (Vector3.Distance(p.Point, viewer) > near && callback(p)) spawned++;
            }
        }
        return spawned;
    }

    // ---- pedestrians ----

    /// <summary>
    /// Puts a walker on a clear lane of the pavement segment from the point to a random neighbour, walking it.
    /// False when the point has no way on, every lane start is taken or past the sector grid, or there is nobody to place.
    /// </summary>
    public bool SpawnPedestrtianAtPoint(RoadMapPoint point)
    {
        var map = m_RoadMapPedestrian;
        if (map is null || point.links.Length == 0) return false;
        var destination = BestDestinationPoint(map, point);
        if (destination is null || point.LineCount <= 0) return false;
        var grid = SectorManager.InstanceExists ? SectorManager.Instance : null;

        int lane = Rand.Range(1, point.LineCount + 1);
        bool clear = false;
        Vector3 start = Vector3.Zero;
        for (int tries = 0; tries < point.LineCount; tries++)
        {
            CalcTargetSidewalkPoint(map, point, destination, lane, out start, out _);
            // The city's edge pavements reach a little past the sector grid: a lane starting out there would
            // be sent back to the pool by the first sector check a moment after it appeared.
            if ((grid is null || grid.IsOnGrid(start))
                && !Physics.CheckSphere(start, PedestrianClearance, CollisionDetectionLayes, QueryTriggerInteraction.Ignore))
            {
                clear = true;
                break;
            }
            lane = lane % point.LineCount + 1;
        }
        if (!clear) return false;

        var template = PedestrianTemplate();
        if (template is null || !PoolManager.InstanceExists) return false;
        var copy = PoolManager.Instance.GetFromPool(template, start, Quaternion.Identity);
        var npc = copy.GetComponent<BaseNPC>();
        if (npc is null)
        {
            PoolManager.Instance.ReturnToPool(copy);
            return false;
        }
        spawnedNpcs.Add(npc);
        PoolManager.Instance.AddBeforeReturnEvent(copy, pedestrianReturned!);
        npc.WaterSensor?.Reset();
        copy.Transform.SetParent(Transform, true);
        copy.Transform.Forward = Vector3.UnitZ;

        npc.ChangeController(BaseNPC.NPCControllerType.Pedestrian, out var controller);
        npc.QuietControllerType = BaseNPC.NPCControllerType.Pedestrian;
        if (controller is PedestrianHumanoidController walker) walker.InitPedestrianPath(map, point, destination, lane);
        return true;
    }

    /// <summary>A person from the scene's general list of pedestrians; none when it has none that is a person.</summary>
    private static SceneObject? PedestrianTemplate()
    {
        IReadOnlyList<SceneObject>? prefabs = GameMode.Instance?.npcPrefabs;
        if (prefabs is null || prefabs.Count == 0) return null;
        var t = prefabs[Rand.Range(0, prefabs.Count)];
        return t != null && t.GetComponent<BaseNPC>() is not null ? t : null;
    }

    private void OnPedestrianReturned(SceneObject pooledObject)
    {
        var npc = pooledObject.GetComponent<BaseNPC>();
        if (npc is not null) Forget(npc);
        FreePedestrianSlot();
    }

    // By reference, without the list's equality comparer, whose first use during play is made then.
    private void Forget(BaseNPC npc)
    {
        for (int i = spawnedNpcs.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(spawnedNpcs[i], npc)) continue;
            spawnedNpcs.RemoveAt(i);
            return;
        }
    }

    /// <summary>Counts a person who became a walker some other way; its own return must free the slot.</summary>
    public void TakePedestrianSlot(BaseNPC? npc)
    {
        currentPedestrianCount++;
        if (npc is null) return;
        spawnedNpcs.Add(npc);
        if (PoolManager.InstanceExists)
            PoolManager.Instance.AddBeforeReturnEvent(npc.SceneObject, o => Forget(npc));
    }

    public void FreePedestrianSlot() => currentPedestrianCount--;

    // ---- lane geometry ----

    /// <summary>Start and end of a vehicle lane (from 1) on the segment from → to, right of the graph line.</summary>
    public void CalcTargetPoint(RoadMap map, RoadMapPoint from, RoadMapPoint to, int lane, out Vector3 start, out Vector3 end) =>
        LanePoints(map, from, to, lane, RoadLineSize, RoadLineSize + OffsetFromCrossRoadPoint, LinePointUpShift, out start, out end);

    /// <summary>Start and end of a pavement lane (from 1) on the segment from → to, right of the graph line.</summary>
    public void CalcTargetSidewalkPoint(RoadMap map, RoadMapPoint from, RoadMapPoint to, int lane, out Vector3 start, out Vector3 end) =>
        LanePoints(map, from, to, lane, SideWalkLineSize, SideWalkLineSize, 0f, out start, out end);

    private void LanePoints(RoadMap map, RoadMapPoint from, RoadMapPoint to, int lane, float width, float setBack, float up, out Vector3 start, out Vector3 end)
    {
        var dir = Mathx.SafeNormalize(to.Point - from.Point);
        float k = lane - 0.5f;
        var shiftTo = CrossRoadShift(to, dir, setBack);
        var shiftFrom = CrossRoadShift(from, dir, setBack);
        var nTo = LineNormal(map, to, from, out float tTo);
        var nFrom = LineNormal(map, from, to, out float tFrom);
        float w = CalculateSpacerLineWidth(map, from, to);
        var lift = Vector3.UnitY * up;
        end = to.Point - shiftTo - (nTo * (width * k * tTo) + nTo * w) + lift;
        start = from.Point + shiftFrom + (nFrom * (width * k * tFrom) + nFrom * w) + lift;
    }

    /// <summary>
    /// The unit normal to the left of the way from <paramref name="opposite"/> to <paramref name="normalPoint"/>;
    /// at a plain road point it bisects the bend, and the turn factor (1 straight, up to 2) widens the offset there.
    /// </summary>
    public Vector3 LineNormal(RoadMap map, RoadMapPoint normalPoint, RoadMapPoint opposite, out float turnFactor)
    {
        var d = Mathx.SafeNormalize(normalPoint.Point - opposite.Point);
        turnFactor = 1f;
        if (normalPoint.links.Length == 2)
        {
            var first = PointAt(map, normalPoint.links[0].index);
            var next = ReferenceEquals(first, opposite) ? PointAt(map, normalPoint.links[1].index) : first;
            if (next is not null)
            {
                var d2 = Mathx.SafeNormalize(next.Point - normalPoint.Point);
                var bisector = d + d2;
                // A way that doubles straight back has no bisector; its own normal serves.
                if (bisector.LengthSquared() > 1e-8f)
                {
                    turnFactor = MathF.Max(1f, (d - d2).Length());
                    return Vector3.Cross(Vector3.Normalize(bisector), Vector3.UnitY);
                }
            }
        }
        return Vector3.Cross(d, Vector3.UnitY);
    }

    /// <summary>The set-back of lane ends at a crossroad (three or more links); nothing elsewhere.</summary>
    public static Vector3 CrossRoadShift(RoadMapPoint atPoint, Vector3 direction, float shiftValue) =>
        atPoint.links.Length >= 3 ? direction * (shiftValue * atPoint.LineCount) : Vector3.Zero;

    /// <summary>The median width between two linked points: the average of both directions' widths, or the one there is.</summary>
    public static float CalculateSpacerLineWidth(RoadMap map, RoadMapPoint first, RoadMapPoint second)
    {
        var ab = LinkTo(map, first, second);
        var ba = LinkTo(map, second, first);
        if (ab is not null && ba is not null) return (ab.SpacerLineWidth + ba.SpacerLineWidth) * 0.5f;
        return ab?.SpacerLineWidth ?? ba?.SpacerLineWidth ?? 0f;
    }

    private static RoadMapLink? LinkTo(RoadMap map, RoadMapPoint from, RoadMapPoint to)
    {
        foreach (var link in from.links)
            if (ReferenceEquals(PointAt(map, link.index), to)) return link;
        return null;
    }

    private static RoadMapPoint? PointAt(RoadMap map, int index) => index >= 0 && index < map.Count ? map[index] : null;

    // ---- routes ----

    /// <summary>
    /// The next segment of a route that reached <paramref name="to"/>: a random way on, not back unless it is a
    /// dead end; a new lane where the way widens or at a crossroad, else the same lane within the new count.
    /// </summary>
    public void GetNextRoute(RoadMap map, ref RoadMapPoint from, ref RoadMapPoint to, ref int lane)
    {
        var reached = to;
        int n = reached.links.Length;
        if (n == 0) return;
        int a = Rand.Range(0, n);
        var candidate = PointAt(map, reached.links[a].index);
        if (ReferenceEquals(candidate, from))
        {
            a = (a + 1) % n;
            candidate = PointAt(map, reached.links[a].index);
        }
        if (candidate is null) return;
        from = reached;
        to = candidate;
        if (candidate.LineCount > reached.LineCount || reached.links.Length != 2) lane = Rand.Range(1, candidate.LineCount + 1);
        else lane = Math.Min(lane, candidate.LineCount);
    }

    /// <summary>The point of a random link of <paramref name="point"/>; none for a point without links.</summary>
    public static RoadMapPoint? BestDestinationPoint(RoadMap map, RoadMapPoint point)
    {
        if (point.links.Length == 0) return null;
        return PointAt(map, point.links[Rand.Range(0, point.links.Length)].index);
    }

    // ---- nearest points ----

    public RoadMapPoint? FindClosestRoadPointFullSearch(Vector3 position) => Closest(m_RoadMapCars?.m_Details, position);

    public RoadMapPoint? FindClosestPedestrianPointFullSearch(Vector3 position) => Closest(m_RoadMapPedestrian?.m_Details, position);

    /// <summary>The nearest pavement point in the position's own sector; none when that sector has none.</summary>
    public RoadMapPoint? FindClosestPedestrianPoint(Vector3 position)
    {
        if (!SectorManager.InstanceExists) return null;
        int sector = SectorManager.Instance.GetSector(position);
        return sectorToSidewalkPoints.TryGetValue(sector, out var list) ? Closest(list, position) : null;
    }

    private static RoadMapPoint? Closest(List<RoadMapPoint>? points, Vector3 position)
    {
        if (points is null) return null;
        RoadMapPoint? best = null;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < points.Count; i++)
        {
            float d = Vector3.DistanceSquared(points[i].Point, position);
            if (d < bestD)
            {
                bestD = d;
                best = points[i];
            }
        }
        return best;
    }
}
