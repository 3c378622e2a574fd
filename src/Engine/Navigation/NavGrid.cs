using System.Numerics;
using Engine.Physics;

namespace Engine.Navigation;

/// <summary>
/// The baked walkable grid: one surface height and area per cell, carve counts from obstacles,
/// A* over 8 neighbours (no corner cutting, steps up to the step height) and line-of-sight smoothing.
/// Search buffers are kept between queries.
/// </summary>
internal sealed class NavGrid
{
    public const byte NotWalkable = 255;

    public readonly NavMeshBuildSettings Settings;
    public readonly float OriginX, OriginZ, Cell;
    public readonly int SizeX, SizeZ;
    public readonly float[] Height;
    public readonly byte[] Area;
    public readonly Vector3[] Normal;
    public readonly int[] Carved;

    private readonly float[] g;
    private readonly int[] from;
    private readonly int[] stamp;
    private readonly int[] closedStamp;
    private int search;
    private readonly PriorityQueue<int, float> open = new();

    // Sector rebakes run a strip per frame in the game, so sampling reuses its buffers.
    private static readonly RaycastHit[] rayHits = new RaycastHit[16];
    private static readonly Collider[] overlapHits = new Collider[16];

    public NavGrid(NavMeshBuildSettings settings)
    {
        Settings = settings;
        Cell = MathF.Max(0.05f, settings.CellSize);
        var b = settings.Bounds;
        OriginX = b.Min.X;
        OriginZ = b.Min.Z;
        SizeX = Math.Max(1, (int)MathF.Ceiling(b.Size.X / Cell));
        SizeZ = Math.Max(1, (int)MathF.Ceiling(b.Size.Z / Cell));
        int n = SizeX * SizeZ;
        Height = new float[n];
        Area = new byte[n];
        Normal = new Vector3[n];
        Carved = new int[n];
        g = new float[n];
        from = new int[n];
        stamp = new int[n];
        closedStamp = new int[n];
        Array.Fill(Area, NotWalkable);
    }

    public int Index(int x, int z) => z * SizeX + x;

    public bool InGrid(int x, int z) => x >= 0 && z >= 0 && x < SizeX && z < SizeZ;

    public void CellOf(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - OriginX) / Cell);
        z = (int)MathF.Floor((p.Z - OriginZ) / Cell);
    }

    public Vector3 Centre(int i) => new(OriginX + (i % SizeX + 0.5f) * Cell, Height[i], OriginZ + (i / SizeX + 0.5f) * Cell);

    public bool Open(int i, int areaMask) => Area[i] != NotWalkable && Carved[i] == 0 && (areaMask & (1 << Area[i])) != 0;

    /// <summary>Samples the surfaces of the cells inside a box (the whole grid when null).</summary>
    public void Bake(Bounds? region)
    {
        int x0 = 0, z0 = 0, x1 = SizeX - 1, z1 = SizeZ - 1;
        if (region is { } r)
        {
            CellOf(r.Min, out x0, out z0);
            CellOf(r.Max, out x1, out z1);
            x0 = Math.Max(0, x0); z0 = Math.Max(0, z0); x1 = Math.Min(SizeX - 1, x1); z1 = Math.Min(SizeZ - 1, z1);
        }
        var s = Settings;
        float top = s.Bounds.Max.Y + 1f;
        float depth = s.Bounds.Size.Y + 2f;
        int waterLayer = LayerMask.NameToLayer("Water");
        int waterArea = NavMesh.GetAreaFromName("Water");
        float cosMax = MathF.Cos(s.MaxSlope * MathF.PI / 180f);
        var hits = rayHits;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int i = Index(x, z);
                Area[i] = NotWalkable;
                Height[i] = float.NaN;
                var origin = new Vector3(OriginX + (x + 0.5f) * Cell, top, OriginZ + (z + 0.5f) * Cell);
                int n = Engine.Physics.Physics.RaycastNonAlloc(origin, -Vector3.UnitY, hits, depth, s.WalkableLayers | s.ObstacleLayers, QueryTriggerInteraction.Collide);
                for (int k = 0; k < n; k++)
                {
                    var h = hits[k];
                    var c = h.Collider!;
                    int layer = c.SceneObject.Layer;
                    bool mapped = s.LayerAreas.ContainsKey(layer) || layer == waterLayer;
                    if (c.IsTrigger && !mapped) continue; // sensors are not ground
                    if ((s.WalkableLayers & (1 << layer)) == 0) break; // the top surface is an obstacle
                    if (h.Normal.Y < cosMax) break;
                    int area = s.LayerAreas.TryGetValue(layer, out var a) ? a : layer == waterLayer && waterArea >= 0 ? waterArea : 0;
                    if (Blocked(h.Point, c)) break;
                    Area[i] = (byte)Math.Clamp(area, 0, 31);
                    Height[i] = h.Point.Y;
                    Normal[i] = h.Normal;
                    break;
                }
            }
        }
    }

    /// <summary>Whether an agent standing at the point would overlap an obstacle (other than the surface under it).</summary>
    private bool Blocked(Vector3 feet, Collider ground)
    {
        var s = Settings;
        float r = MathF.Max(0.01f, s.AgentRadius * 0.9f);
        var bottom = feet + new Vector3(0f, s.StepHeight + r, 0f);
        var topPoint = feet + new Vector3(0f, MathF.Max(s.StepHeight + r, s.AgentHeight - r), 0f);
        int n = Engine.Physics.Physics.OverlapCapsuleNonAlloc(bottom, topPoint, r, overlapHits, s.ObstacleLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
            if (!ReferenceEquals(overlapHits[i], ground)) return true;
        return false;
    }

    /// <summary>The nearest open cell within a distance of a point (horizontal search, then height).</summary>
    public int Nearest(Vector3 p, float maxDistance, int areaMask, out float distance)
    {
        distance = float.PositiveInfinity;
        CellOf(p, out int cx, out int cz);
        int reach = (int)MathF.Ceiling(maxDistance / Cell) + 1;
        int best = -1;
        for (int dz = -reach; dz <= reach; dz++)
        {
            for (int dx = -reach; dx <= reach; dx++)
            {
                int x = cx + dx, z = cz + dz;
                if (!InGrid(x, z)) continue;
                int i = Index(x, z);
                if (!Open(i, areaMask)) continue;
                var c = Centre(i);
                // Within the cell the surface is where the point is, not the cell centre.
                var onSurface = new Vector3(Math.Clamp(p.X, c.X - Cell * 0.5f, c.X + Cell * 0.5f), c.Y, Math.Clamp(p.Z, c.Z - Cell * 0.5f, c.Z + Cell * 0.5f));
                float d = Vector3.Distance(onSurface, p);
                if (d <= maxDistance && d < distance) { distance = d; best = i; }
            }
        }
        return best;
    }

    public Vector3 Project(int cell, Vector3 p)
    {
        var c = Centre(cell);
        return new Vector3(Math.Clamp(p.X, c.X - Cell * 0.5f, c.X + Cell * 0.5f), c.Y, Math.Clamp(p.Z, c.Z - Cell * 0.5f, c.Z + Cell * 0.5f));
    }

    private bool CanStep(int a, int b) => MathF.Abs(Height[a] - Height[b]) <= Settings.StepHeight + 1e-4f;

    /// <summary>A* from one cell to another; fills the cell list (start first). False when the goal was not reached (the list ends nearest to it).</summary>
    public bool Search(int start, int goal, int areaMask, List<int> cells)
    {
        cells.Clear();
        search++;
        if (search == int.MaxValue) { Array.Clear(stamp); Array.Clear(closedStamp); search = 1; }
        open.Clear();
        float minCost = NavMesh.MinCost(areaMask);
        var goalPos = Centre(goal);
        g[start] = 0f;
        from[start] = -1;
        stamp[start] = search;
        open.Enqueue(start, Vector3.Distance(Centre(start), goalPos) * minCost);
        int bestCell = start;
        float bestH = float.PositiveInfinity;
        bool reached = false;
        while (open.TryDequeue(out int cur, out _))
        {
            if (closedStamp[cur] == search) continue;
            closedStamp[cur] = search;
            var cp = Centre(cur);
            float h = Vector3.Distance(cp, goalPos);
            if (h < bestH) { bestH = h; bestCell = cur; }
            if (cur == goal) { reached = true; break; }
            int cx = cur % SizeX, cz = cur / SizeX;
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (!InGrid(nx, nz)) continue;
                    int ni = Index(nx, nz);
                    if (!Open(ni, areaMask) || !CanStep(cur, ni)) continue;
                    if (dx != 0 && dz != 0)
                    {
                        int a = Index(cx + dx, cz), b = Index(cx, cz + dz);
                        if (!Open(a, areaMask) || !Open(b, areaMask) || !CanStep(cur, a) || !CanStep(cur, b)) continue;
                    }
                    var np = Centre(ni);
                    float cost = g[cur] + Vector3.Distance(cp, np) * NavMesh.GetAreaCost(Area[ni]);
                    if (stamp[ni] == search && cost >= g[ni]) continue;
                    stamp[ni] = search;
                    g[ni] = cost;
                    from[ni] = cur;
                    open.Enqueue(ni, cost + Vector3.Distance(np, goalPos) * minCost);
                }
            }
        }
        for (int c = reached ? goal : bestCell; c >= 0; c = from[c]) cells.Add(c);
        cells.Reverse();
        return reached;
    }

    /// <summary>Whether a straight walk between two cells stays on open cells no dearer than the given cost.</summary>
    public bool LineOfSight(int a, int b, int areaMask, float maxCost)
    {
        int x0 = a % SizeX, z0 = a / SizeX, x1 = b % SizeX, z1 = b / SizeX;
        int steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(z1 - z0)) * 2;
        if (steps == 0) return true;
        int prev = a;
        for (int k = 1; k <= steps; k++)
        {
            float t = (float)k / steps;
            // Test the corners of a thin band so the line never clips past a blocked corner.
            for (int side = -1; side <= 1; side += 2)
            {
                float fx = x0 + (x1 - x0) * t + 0.5f, fz = z0 + (z1 - z0) * t + 0.5f;
                float ox = -(z1 - z0), oz = x1 - x0;
                float len = MathF.Sqrt(ox * ox + oz * oz);
                fx += side * 0.35f * ox / len;
                fz += side * 0.35f * oz / len;
                int cx = (int)MathF.Floor(fx), cz = (int)MathF.Floor(fz);
                if (!InGrid(cx, cz)) return false;
                int ci = Index(cx, cz);
                if (!Open(ci, areaMask) || NavMesh.GetAreaCost(Area[ci]) > maxCost + 1e-6f) return false;
                if (!CanStep(prev, ci) && MathF.Abs(Height[prev] - Height[ci]) > Settings.StepHeight) return false;
            }
            int mx = (int)MathF.Floor(x0 + (x1 - x0) * t + 0.5f), mz = (int)MathF.Floor(z0 + (z1 - z0) * t + 0.5f);
            if (InGrid(mx, mz)) prev = Index(mx, mz);
        }
        return true;
    }

    /// <summary>Marks (or unmarks) the cells under an oriented box, grown by the agent radius.</summary>
    public void Carve(Vector3 centre, Vector3 halfExtents, Quaternion rotation, int delta)
    {
        var grow = new Vector3(Settings.AgentRadius, 0f, Settings.AgentRadius);
        var h = halfExtents + grow;
        var inv = Quaternion.Inverse(rotation);
        float reach = MathF.Sqrt(h.X * h.X + h.Z * h.Z);
        CellOf(centre - new Vector3(reach, 0, reach), out int x0, out int z0);
        CellOf(centre + new Vector3(reach, 0, reach), out int x1, out int z1);
        for (int z = Math.Max(0, z0); z <= Math.Min(SizeZ - 1, z1); z++)
        {
            for (int x = Math.Max(0, x0); x <= Math.Min(SizeX - 1, x1); x++)
            {
                int i = Index(x, z);
                // Only the footprint counts, so carving and uncarving always touch the same cells.
                var c = new Vector3(OriginX + (x + 0.5f) * Cell, centre.Y, OriginZ + (z + 0.5f) * Cell);
                var local = Vector3.Transform(c - centre, inv);
                if (MathF.Abs(local.X) <= h.X && MathF.Abs(local.Z) <= h.Z) Carved[i] = Math.Max(0, Carved[i] + delta);
            }
        }
    }
}
