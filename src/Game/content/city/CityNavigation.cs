using System.Numerics;
using Engine;
using Engine.Navigation;
using Game.GlobalComponent;

namespace Game.World;

/// <summary>
/// The navigation mesh of the city's pavements, parks and roads, baked sector by sector from the colliders
/// the stash switches on. The grid covering the whole city is made while nothing is switched on yet (so it
/// costs next to nothing); the sectors next to the viewer's are baked at start, and the rest of the first
/// block and the sectors that wake up later are baked in strips, one strip per frame, so streaming never
/// stalls a frame. A strip whose colliders are as they were at its last bake keeps its cells: a sector the
/// viewer comes back to costs no bake.
/// </summary>
public class CityNavigation : Behaviour
{
    public float CellSize = 1f;

    /// <summary>Strips a sector is cut into for baking while the game runs.</summary>
    public int StripsPerSector = 8;

    /// <summary>Strips baked per frame.</summary>
    public int StripsPerFrame = 1;

    /// <summary>
    /// Sectors of the first block within this many of the viewer's (along each axis) are baked while the scene
    /// loads; the rest of the block is queued and baked a strip per frame, as a sector that wakes later is.
    /// </summary>
    public int StartBakeRadius = 1;

    private readonly Queue<(int Sector, int Strip)> pending = new();
    private readonly HashSet<int> baked = new();
    private readonly HashSet<int> awake = new();
    private bool started;

    // Per strip: queued for a look, baked at least once, and the fingerprint of the colliders that bake read.
    private bool[] queued = Array.Empty<bool>();
    private bool[] stripBaked = Array.Empty<bool>();
    private ulong[] prints = Array.Empty<ulong>();

    /// <summary>Sectors whose surfaces are baked as they are now.</summary>
    public IReadOnlyCollection<int> BakedSectors => baked;

    public int PendingStrips => pending.Count;

    /// <summary>Strips baked since start (the first block included).</summary>
    public int StripsBaked { get; private set; }

    /// <summary>Stopwatch ticks spent baking strips while the game runs, for the benchmark.</summary>
    public long BakeTicks { get; private set; }

    public static NavMeshBuildSettings Settings() => new()
    {
        Bounds = new Bounds(new Vector3(0f, 105f, 0f), new Vector3(CityPlan.HalfSize * 2f, 230f, CityPlan.HalfSize * 2f)),
        CellSize = 1f,
        WalkableLayers = LayerMask.GetMask(LayerKeys.Terrain, "Water"),
        ObstacleLayers = LayerMask.GetMask(LayerKeys.Building, LayerKeys.SimpleStaticObject),
        AgentRadius = 0.4f,
        AgentHeight = 1.9f,
        StepHeight = 0.4f,
    };

    /// <summary>Makes the city-wide grid; called while every sector is still switched off.</summary>
    public void MakeGrid()
    {
        var settings = Settings();
        settings.CellSize = CellSize;
        NavMesh.Bake(settings);
    }

    public override void Start()
    {
        if (started) return;
        started = true;
        if (!NavMesh.IsBaked) MakeGrid();
        int strips = CityPlan.SectorLines * CityPlan.SectorLines * StripsPerSector;
        queued = new bool[strips];
        stripBaked = new bool[strips];
        prints = new ulong[strips];
        // A strip is queued at most once, so the queue and the sets never need more room than the city has.
        pending.EnsureCapacity(strips);
        awake.EnsureCapacity(strips / StripsPerSector);
        baked.EnsureCapacity(strips / StripsPerSector);
        var grid = SectorManager.Instance;
        // Around the viewer the first block is baked at once, while the scene is still loading: whoever walks in the
        // first frames stands there. Its outer sectors go to the queue, nearest first, and come out as a bake now would.
        grid.GetSectorCoords(grid.ViewerSector, out int vx, out int vz);
        var later = new List<int>();
        foreach (int s in grid.GetAllActiveSectors())
        {
            if (s < 0 || !awake.Add(s)) continue;
            grid.GetSectorCoords(s, out int x, out int z);
            if (grid.ViewerSector < 0 || Math.Max(Math.Abs(x - vx), Math.Abs(z - vz)) <= StartBakeRadius)
            {
                for (int k = 0; k < StripsPerSector; k++) BakeStrip(s, k);
                baked.Add(s);
            }
            else later.Add(s);
        }
        later.Sort((a, b) => grid.DistanceInSectors(a, grid.ViewerSector).CompareTo(grid.DistanceInSectors(b, grid.ViewerSector)));
        foreach (int s in later) Queue(s);
        grid.AddOnActivateListener(OnActivate);
        grid.AddOnDeactivateListener(OnDeactivate);
    }

    private void OnActivate(int[] sectors)
    {
        // Only queued here: whether a strip needs baking is told in the update, once the sector's colliders are on.
        foreach (int s in sectors)
            if (s >= 0 && awake.Add(s)) Queue(s);
    }

    private void Queue(int s)
    {
        for (int k = 0; k < StripsPerSector; k++)
        {
            int id = s * StripsPerSector + k;
            if (queued[id]) continue;
            queued[id] = true;
            pending.Enqueue((s, k));
        }
    }

    private void OnDeactivate(int[] sectors)
    {
        // A sector going to sleep keeps its last bake; strips still queued for it are skipped.
        foreach (int s in sectors)
        {
            awake.Remove(s);
            baked.Remove(s);
        }
    }

    public override void Update()
    {
        if (pending.Count == 0) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // Strips whose colliders are as they were at their last bake are passed over without counting as bakes;
        // looking costs a little too, so a frame looks at no more than a sector's worth.
        for (int bakes = 0, looks = 0; bakes < StripsPerFrame && looks < StripsPerSector && pending.Count > 0; looks++)
            if (TakeNext()) bakes++;
        BakeTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    /// <summary>Bakes everything queued at once (tests, a teleport's arrival).</summary>
    public void BakePendingNow()
    {
        while (pending.Count > 0) TakeNext();
    }

    /// <summary>Takes the next queued strip and bakes it unless its colliders are as they were at its last bake; true when it baked.</summary>
    private bool TakeNext()
    {
        var (s, k) = pending.Dequeue();
        int id = s * StripsPerSector + k;
        queued[id] = false;
        if (!awake.Contains(s)) return false;
        bool bake = !stripBaked[id] || NavMesh.SourceFingerprint(SectorBounds(s, k, StripsPerSector)) != prints[id];
        if (bake) BakeStrip(s, k);
        if (Settled(s)) baked.Add(s);
        return bake;
    }

    private bool Settled(int s)
    {
        for (int k = 0; k < StripsPerSector; k++)
            if (queued[s * StripsPerSector + k] || !stripBaked[s * StripsPerSector + k]) return false;
        return true;
    }

    private void BakeStrip(int s, int k)
    {
        int id = s * StripsPerSector + k;
        prints[id] = NavMesh.BakeSector(SectorBounds(s, k, StripsPerSector));
        stripBaked[id] = true;
        StripsBaked++;
    }

    /// <summary>One strip (along z) of a sector's column of space, from below the metro to above the towers.</summary>
    public static Bounds SectorBounds(int sector, int strip, int strips)
    {
        float size = CityPlan.SectorSize;
        float x0 = -CityPlan.HalfSize + sector % CityPlan.SectorLines * size;
        float z0 = -CityPlan.HalfSize + sector / CityPlan.SectorLines * size;
        float depth = size / strips;
        // Cells are baked when their centre lies inside, so the box stops short of the next strip's cells.
        var min = new Vector3(x0 + 0.01f, -20f, z0 + strip * depth + 0.01f);
        var max = new Vector3(x0 + size - 0.01f, 230f, z0 + (strip + 1) * depth - 0.01f);
        return Bounds.FromMinMax(min, max);
    }
}
