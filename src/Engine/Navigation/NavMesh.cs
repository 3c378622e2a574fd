using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Navigation;

/// <summary>
/// The navigation mesh: a fine grid baked from the walkable colliders of chosen layers, with areas and their costs
/// ("Walkable" 0, "Not Walkable" 1, "Jump" 2, "Water" 3), rebaked per sector on demand and carved by obstacles.
/// Paths are found with A* and straightened where the walk stays on cells no dearer than the ones it replaces.
/// </summary>
public static class NavMesh
{
    private sealed class Module : IEngineModule
    {
        public void OnReset() => ResetAll();
        public void OnFrameUpdate() => UpdateFrame(Time.DeltaTime);
    }

    public const int AllAreas = -1;

    private static readonly Module module = new();
    private static readonly string[] areaNames = new string[32];
    private static readonly float[] areaCosts = new float[32];
    private static readonly List<int> cellScratch = new();
    internal static readonly List<NavMeshAgent> Agents = new();
    internal static readonly List<NavMeshObstacle> Obstacles = new();
    internal static NavGrid? Grid;

    /// <summary>Bumped whenever the walkable cells change (bake, sector rebake, carving), so agents can re-plan.</summary>
    public static int Version { get; private set; }

    static NavMesh()
    {
        EngineRuntime.RegisterModule(module);
        ResetAll();
    }

#pragma warning disable CA2255
    // Agents update in the frame loop, so the module must be registered before the first scene runs.
    [ModuleInitializer]
    internal static void Register() => EnsureStarted();
#pragma warning restore CA2255

    internal static void EnsureStarted() { }

    private static void ResetAll()
    {
        Grid = null;
        Agents.Clear();
        Obstacles.Clear();
        Array.Fill(areaNames, "");
        Array.Fill(areaCosts, 1f);
        areaNames[0] = "Walkable";
        areaNames[1] = "Not Walkable";
        areaNames[2] = "Jump";
        areaNames[3] = "Water";
        areaCosts[2] = 2f;
        Version++;
    }

    public static bool IsBaked => Grid is not null;

    /// <summary>The area index of a name, or -1.</summary>
    public static int GetAreaFromName(string areaName) => Array.IndexOf(areaNames, areaName);

    public static void SetAreaName(int area, string name)
    {
        CheckArea(area);
        areaNames[area] = name ?? "";
    }

    public static float GetAreaCost(int areaIndex) => areaIndex is >= 0 and < 32 ? areaCosts[areaIndex] : 1f;

    /// <summary>Sets the cost per metre of walking an area (at least 1).</summary>
    public static void SetAreaCost(int areaIndex, float cost)
    {
        CheckArea(areaIndex);
        areaCosts[areaIndex] = float.IsFinite(cost) ? MathF.Max(1f, cost) : 1f;
    }

    internal static float MinCost(int areaMask)
    {
        float m = float.PositiveInfinity;
        for (int i = 0; i < 32; i++) if ((areaMask & (1 << i)) != 0) m = MathF.Min(m, areaCosts[i]);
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
        foreach (var o in Obstacles) o.Recarve();
        Version++;
    }

    /// <summary>Rebakes the cells inside one sector (after buildings or props there changed).</summary>
    public static void BakeSector(Bounds sector)
    {
        if (Grid is null) return;
        Engine.Physics.Physics.SyncTransforms();
        Grid.Bake(sector);
        Version++;
    }

    public static void Clear()
    {
        Grid = null;
        Version++;
    }

    internal static void Carved() => Version++;

    /// <summary>The nearest point on the mesh within a distance, in the given areas.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        hit.Position = new Vector3(float.PositiveInfinity);
        var grid = Grid;
        if (grid is null || !float.IsFinite(sourcePosition.X + sourcePosition.Y + sourcePosition.Z) || !(maxDistance >= 0f)) return false;
        int cell = grid.Nearest(sourcePosition, MathF.Min(maxDistance, 1000f), areaMask, out float d);
        if (cell < 0) return false;
        hit = new NavMeshHit { Position = grid.Project(cell, sourcePosition), Normal = grid.Normal[cell], Distance = d, Mask = 1 << grid.Area[cell], Hit = true };
        return true;
    }

    /// <summary>A path between two points on the mesh; false when there is none (the path is then invalid or partial).</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        var grid = Grid;
        if (grid is null) return false;
        float snap = MathF.Max(grid.Cell * 2f, grid.Settings.AgentHeight);
        if (!SamplePosition(sourcePosition, out var start, snap, areaMask)) return false;
        if (!SamplePosition(targetPosition, out var end, snap, areaMask)) return false;
        int s = grid.Nearest(start.Position, grid.Cell, areaMask, out _);
        int e = grid.Nearest(end.Position, grid.Cell, areaMask, out _);
        if (s < 0 || e < 0) return false;
        bool reached = grid.Search(s, e, areaMask, cellScratch);
        var corners = path.corners;
        corners.Add(start.Position);
        // Straighten: from each kept cell jump to the farthest cell still in plain sight.
        int anchor = 0;
        while (anchor < cellScratch.Count - 1)
        {
            int next = anchor + 1;
            float maxCost = 1f;
            for (int k = anchor; k < cellScratch.Count; k++) maxCost = MathF.Max(maxCost, GetAreaCost(grid.Area[cellScratch[k]]));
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
    /// Walks the mesh in a straight line; true when something (an edge of the mesh, an area outside the mask) stops it,
    /// with the hit at the last open point.
    /// </summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        hit = default;
        var grid = Grid;
        if (grid is null) return true;
        var d = targetPosition - sourcePosition;
        float len = new Vector2(d.X, d.Z).Length();
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (grid.Cell * 0.5f)));
        var last = sourcePosition;
        int lastCell = -1;
        for (int k = 0; k <= steps; k++)
        {
            var p = sourcePosition + d * ((float)k / steps);
            grid.CellOf(p, out int x, out int z);
            bool ok = grid.InGrid(x, z) && grid.Open(grid.Index(x, z), areaMask);
            if (ok && lastCell >= 0 && MathF.Abs(grid.Height[grid.Index(x, z)] - grid.Height[lastCell]) > grid.Settings.StepHeight) ok = false;
            if (!ok)
            {
                hit = new NavMeshHit { Position = last, Distance = Vector3.Distance(sourcePosition, last), Hit = true, Mask = lastCell >= 0 ? 1 << grid.Area[lastCell] : 0 };
                return true;
            }
            lastCell = grid.Index(x, z);
            last = new Vector3(p.X, grid.Height[lastCell], p.Z);
        }
        hit = new NavMeshHit { Position = last, Distance = Vector3.Distance(sourcePosition, last), Hit = false, Mask = 1 << grid.Area[lastCell] };
        return false;
    }

    /// <summary>The area under a point, or -1 off the mesh.</summary>
    internal static int AreaAt(Vector3 p)
    {
        var grid = Grid;
        if (grid is null) return -1;
        grid.CellOf(p, out int x, out int z);
        if (!grid.InGrid(x, z)) return -1;
        int i = grid.Index(x, z);
        return grid.Area[i] == NavGrid.NotWalkable ? -1 : grid.Area[i];
    }

    /// <summary>The surface height under a point, or NaN off the mesh.</summary>
    internal static float HeightAt(Vector3 p)
    {
        var grid = Grid;
        if (grid is null) return float.NaN;
        grid.CellOf(p, out int x, out int z);
        return grid.InGrid(x, z) ? grid.Height[grid.Index(x, z)] : float.NaN;
    }

    private static void UpdateFrame(float dt)
    {
        for (int i = 0; i < Obstacles.Count; i++) Obstacles[i].CheckMoved();
        for (int i = 0; i < Agents.Count; i++) Agents[i].Step(dt);
    }
}
