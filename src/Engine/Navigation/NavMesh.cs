using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Navigation;

/// <summary>
/// The navigation mesh: a fine grid baked from the walkable colliders of chosen layers, with areas and their costs
/// ("Walkable" 0, "Not Walkable" 1, "Jump" 2, "Water" 3), rebaked per sector on demand and carved by obstacles.
/// A cell keeps every surface stacked over it (a bridge and the street beneath), each with room for an agent.
/// Paths are found with A* and straightened where the walk stays on cells no dearer than the ones it replaces.
/// </summary>
public static class NavMesh
{
    private sealed class Module : IEngineModule
    {
        public ModuleOrder Order => ModuleOrder.Navigation;
        public void OnFrameUpdate() => UpdateFrame(Time.DeltaTime);
    }

    public const int AllAreas = -1;

    private static readonly Module module = new();
    private static readonly List<int> cellScratch = new();

    private static NavState S => EngineRuntime.Current.Navigation;

    internal static List<NavMeshAgent> Agents => S.Agents;
    internal static List<NavMeshObstacle> Obstacles => S.Obstacles;
    internal static NavGrid? Grid { get => S.Grid; private set => S.Grid = value; }

    /// <summary>
    /// Bumped whenever the walkable nodes change (bake, sector rebake, carving), so agents can re-plan. It only ever
    /// grows, across runtimes too, so a version an agent remembers never comes round again.
    /// </summary>
    public static int Version { get; private set; }

    static NavMesh() => EngineRuntime.RegisterModule(module);

#pragma warning disable CA2255
    // Agents update in the frame loop, so the module must be registered before the first scene runs.
    [ModuleInitializer]
    internal static void Register() => EnsureStarted();
#pragma warning restore CA2255

    internal static void EnsureStarted() { }

    public static bool IsBaked => Grid is not null;

    /// <summary>The area index of a name, or -1.</summary>
    public static int GetAreaFromName(string areaName) => Array.IndexOf(S.AreaNames, areaName);

    public static void SetAreaName(int area, string name)
    {
        CheckArea(area);
        S.AreaNames[area] = name ?? "";
    }

    public static float GetAreaCost(int areaIndex) => areaIndex is >= 0 and < 32 ? S.AreaCosts[areaIndex] : 1f;

    /// <summary>Sets the cost per metre of walking an area (at least 1).</summary>
    public static void SetAreaCost(int areaIndex, float cost)
    {
        CheckArea(areaIndex);
        S.AreaCosts[areaIndex] = float.IsFinite(cost) ? MathF.Max(1f, cost) : 1f;
    }

    internal static float MinCost(int areaMask)
    {
        float m = float.PositiveInfinity;
        for (int i = 0; i < 32; i++) if ((areaMask & (1 << i)) != 0) m = MathF.Min(m, S.AreaCosts[i]);
        return float.IsPositiveInfinity(m) ? 1f : m;
    }

    private static void CheckArea(int area)
    {
        if (area is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(area), area, "An area is 0 to 31");
    }

    /// <summary>Bakes the whole grid from the colliders as they are now; carving obstacles are applied again.</summary>
    public static void Bake(NavMeshBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Engine.Physics.Physics.SyncTransforms();
        Grid = new NavGrid(settings);
        Grid.Bake(null);
        ChangedEverywhere();
        foreach (var o in Obstacles) o.Recarve();
    }

    /// <summary>
    /// Rebakes the cells inside one sector (after buildings or props there changed); the obstacles carving it are
    /// applied again. Returns the fingerprint of the colliders it read (0 without a grid), to compare with
    /// <see cref="SourceFingerprint"/> later.
    /// </summary>
    public static ulong BakeSector(Bounds sector)
    {
        var grid = Grid;
        if (grid is null) return 0;
        Engine.Physics.Physics.SyncTransforms();
        ulong print = grid.Bake(sector);
        grid.GetCells(sector, out int x0, out int z0, out int x1, out int z1);
        for (int i = 0; i < Obstacles.Count; i++) Obstacles[i].CarveAgain(grid, x0, z0, x1, z1);
        Changed(sector.Min.X, sector.Min.Z, sector.Max.X, sector.Max.Z);
        return print;
    }

    /// <summary>
    /// A fingerprint of the walkable and blocking colliders that a <see cref="BakeSector"/> of the box would read now
    /// (which, where and how big they are): when it equals what that bake returned, on the same grid, baking again
    /// would give the same cells. Much cheaper than a bake. 0 without a grid.
    /// </summary>
    public static ulong SourceFingerprint(Bounds sector)
    {
        var grid = Grid;
        if (grid is null) return 0;
        Engine.Physics.Physics.SyncTransforms();
        return grid.Fingerprint(sector);
    }

    public static void Clear()
    {
        Grid = null;
        ChangedEverywhere();
    }

    // ------------------------------------------------------------ change log

    // The last changes, so an agent re-plans only when one of them touches its path.
    internal const int ChangeLogSize = 64;

    private static void ChangedEverywhere() => Changed(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

    /// <summary>Records that the walkable nodes over an x–z box changed.</summary>
    internal static void Changed(float minX, float minZ, float maxX, float maxZ)
    {
        var s = S;
        Version++;
        int slot = (int)((uint)Version % ChangeLogSize);
        s.ChangeVersion[slot] = Version;
        s.ChangeBox[slot] = new Vector4(minX, minZ, maxX, maxZ);
    }

    /// <summary>Whether a change made after a version touches an x–z box (x, z, x, z); true when the log no longer reaches back.</summary>
    internal static bool ChangedSince(int version, Vector4 box)
    {
        if (version == Version) return false;
        if ((uint)(Version - version) >= ChangeLogSize) return true;
        var changeVersion = S.ChangeVersion;
        var changeBox = S.ChangeBox;
        for (int v = version + 1; v != Version + 1; v++)
        {
            int slot = (int)((uint)v % ChangeLogSize);
            if (changeVersion[slot] != v) return true;
            var c = changeBox[slot];
            if (c.X <= box.Z && c.Z >= box.X && c.Y <= box.W && c.W >= box.Y) return true;
        }
        return false;
    }

    // ------------------------------------------------------------ queries

    /// <summary>The open node nearest a point within a distance (the surface nearest its height where several are stacked), or −1.</summary>
    internal static int Sample(NavGrid grid, Vector3 sourcePosition, float maxDistance, int areaMask, out NavMeshHit hit)
    {
        hit = default;
        hit.Position = new Vector3(float.PositiveInfinity);
        if (!float.IsFinite(sourcePosition.X + sourcePosition.Y + sourcePosition.Z) || !(maxDistance >= 0f)) return -1;
        int node = grid.Nearest(sourcePosition, MathF.Min(maxDistance, 1000f), areaMask, out float d);
        if (node < 0) return -1;
        hit = new NavMeshHit { Position = grid.Project(node, sourcePosition), Normal = grid.Normal[node], Distance = d, Mask = 1 << grid.Area[node], Hit = true };
        return node;
    }

    /// <summary>The nearest point on the mesh within a distance, in the given areas; of stacked surfaces, the one nearest the query height.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        var grid = Grid;
        if (grid is null)
        {
            hit = default;
            hit.Position = new Vector3(float.PositiveInfinity);
            return false;
        }
        return Sample(grid, sourcePosition, maxDistance, areaMask, out hit) >= 0;
    }

    /// <summary>A path between two points on the mesh; false when there is none (the path is then invalid or partial).</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        var grid = Grid;
        if (grid is null) return false;
        float snap = MathF.Max(grid.Cell * 2f, grid.Settings.AgentHeight);
        int s = Sample(grid, sourcePosition, snap, areaMask, out var start);
        if (s < 0) return false;
        int e = Sample(grid, targetPosition, snap, areaMask, out var end);
        if (e < 0) return false;
        bool reached = grid.Search(s, e, areaMask, cellScratch);
        var corners = path.corners;
        corners.Add(start.Position);
        // Straighten: from each kept node jump to the farthest node still in plain sight.
        int anchor = 0;
        while (anchor < cellScratch.Count - 1)
        {
            int next = anchor + 1;
            for (int k = cellScratch.Count - 1; k > anchor + 1; k--)
            {
                float segCost = 1f;
                for (int m = anchor; m <= k; m++) segCost = MathF.Max(segCost, GetAreaCost(grid.Area[cellScratch[m]]));
                if (grid.LineOfSight(cellScratch[anchor], cellScratch[k], areaMask, segCost)) { next = k; break; }
            }
            if (next < cellScratch.Count - 1) corners.Add(grid.Centre(cellScratch[next]));
            anchor = next;
        }
        corners.Add(reached ? end.Position : grid.Centre(cellScratch[^1]));
        path.Status = reached ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return reached;
    }

    /// <summary>
    /// Walks the mesh in a straight line from the surface under the source; true when something (an edge of the mesh,
    /// a step too high, an area outside the mask) stops it, with the hit at the last open point.
    /// </summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        hit = default;
        hit.Position = sourcePosition;
        var grid = Grid;
        if (grid is null) return true;
        int node = grid.NodeAt(sourcePosition, grid.Settings.AgentHeight * 0.5f);
        if (node < 0 || !grid.Open(node, areaMask)) { hit.Hit = true; return true; }
        var d = targetPosition - sourcePosition;
        float len = new Vector2(d.X, d.Z).Length();
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (grid.Cell * 0.5f)));
        var last = grid.Project(node, sourcePosition);
        for (int k = 1; k <= steps; k++)
        {
            var p = sourcePosition + d * ((float)k / steps);
            int cell = grid.CellAt(p);
            int m = cell < 0 ? -1 : grid.Follow(node, cell, areaMask, true);
            if (m < 0)
            {
                hit = new NavMeshHit { Position = last, Normal = grid.Normal[node], Distance = Vector3.Distance(sourcePosition, last), Hit = true, Mask = 1 << grid.Area[node] };
                return true;
            }
            node = m;
            last = new Vector3(p.X, grid.SurfaceY(node, p.X, p.Z), p.Z);
        }
        hit = new NavMeshHit { Position = last, Normal = grid.Normal[node], Distance = Vector3.Distance(sourcePosition, last), Hit = false, Mask = 1 << grid.Area[node] };
        return false;
    }

    private static void UpdateFrame(float dt)
    {
        for (int i = 0; i < Obstacles.Count; i++) Obstacles[i].CheckMoved();
        for (int i = 0; i < Agents.Count; i++) Agents[i].Step(dt);
    }
}
