using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Physics;

namespace Engine.Navigation;

/// <summary>
/// The baked walkable grid. A cell holds every surface an agent can stand on at its spot, each as its own node
/// (a street under a bridge and the bridge's deck, a metro hall under a plaza): node <c>i</c> below
/// <see cref="CellCount"/> is the top surface of cell <c>i</c>, the lower ones hang off it through <see cref="Next"/>,
/// highest first. Nodes of neighbouring cells join where the climb between them is a step or follows a ramp;
/// A* runs over 8 neighbours (no corner cutting), then lines of sight straighten the path.
/// Node and search buffers are kept between bakes and queries.
/// </summary>
internal sealed class NavGrid
{
    public const byte NotWalkable = 255;

    /// <summary>The built-in area of surfaces that are never walked on.</summary>
    public const int NotWalkableArea = 1;

    public readonly NavMeshBuildSettings Settings;
    public readonly float OriginX, OriginZ, Cell;
    public readonly int SizeX, SizeZ, CellCount;

    public float[] Height;
    public byte[] Area;
    public Vector3[] Normal;
    public int[] Carved;
    /// <summary>The next lower surface of the same cell, or −1.</summary>
    public int[] Next;
    public int[] NodeCell;

    private int used;
    private int freeHead = -1;

    private float[] g;
    private int[] from;
    private int[] stamp;
    private int[] closedStamp;
    private int search;
    private readonly PriorityQueue<int, float> open = new();

    // Sector rebakes run a strip per frame in the game, so sampling reuses its buffers.
    private static readonly RaycastHit[] rayHits = new RaycastHit[32];
    private static readonly NavBoxSampler sampler = new();

    public NavGrid(NavMeshBuildSettings settings)
    {
        Settings = settings;
        Cell = MathF.Max(0.05f, settings.CellSize);
        var b = settings.Bounds;
        OriginX = b.Min.X;
        OriginZ = b.Min.Z;
        SizeX = Math.Max(1, (int)MathF.Ceiling(b.Size.X / Cell));
        SizeZ = Math.Max(1, (int)MathF.Ceiling(b.Size.Z / Cell));
        CellCount = SizeX * SizeZ;
        used = CellCount;
        int cap = CellCount + Math.Max(64, CellCount / 16);
        Height = new float[cap];
        Area = new byte[cap];
        Normal = new Vector3[cap];
        Carved = new int[cap];
        Next = new int[cap];
        NodeCell = new int[cap];
        g = new float[cap];
        from = new int[cap];
        stamp = new int[cap];
        closedStamp = new int[cap];
        Array.Fill(Area, NotWalkable);
        Array.Fill(Next, -1);
        for (int i = 0; i < CellCount; i++) NodeCell[i] = i;
    }

    public int Index(int x, int z) => z * SizeX + x;

    public bool InGrid(int x, int z) => x >= 0 && z >= 0 && x < SizeX && z < SizeZ;

    public void CellOf(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - OriginX) / Cell);
        z = (int)MathF.Floor((p.Z - OriginZ) / Cell);
    }

    /// <summary>The cell under a point, or −1 outside the grid.</summary>
    public int CellAt(Vector3 p)
    {
        CellOf(p, out int x, out int z);
        return InGrid(x, z) ? Index(x, z) : -1;
    }

    /// <summary>The top surface of a cell, or −1 when it has none; lower ones follow through <see cref="Next"/>.</summary>
    public int First(int cell) => Area[cell] != NotWalkable ? cell : -1;

    public Vector3 Centre(int node)
    {
        int c = NodeCell[node];
        return new(OriginX + (c % SizeX + 0.5f) * Cell, Height[node], OriginZ + (c / SizeX + 0.5f) * Cell);
    }

    public bool Open(int node, int areaMask) => Area[node] != NotWalkable && Carved[node] == 0 && (areaMask & (1 << Area[node])) != 0;

    /// <summary>How the surface rises per metre along x and z (zero on flat ground, so flat heights stay exact).</summary>
    private void Gradient(int node, out float gx, out float gz)
    {
        var n = Normal[node];
        if (n.Y >= 0.9999f) { gx = gz = 0f; return; }
        float ny = MathF.Max(0.05f, n.Y);
        gx = -n.X / ny;
        gz = -n.Z / ny;
    }

    /// <summary>The height of a node's surface at a point of its cell (ramps are planes, not steps).</summary>
    public float SurfaceY(int node, float x, float z)
    {
        Gradient(node, out float gx, out float gz);
        if (gx == 0f && gz == 0f) return Height[node];
        var c = Centre(node);
        return Height[node] + gx * (x - c.X) + gz * (z - c.Z);
    }

    /// <summary>The point of a node's surface nearest (across) a point: the point kept inside the cell, at the surface.</summary>
    public Vector3 Project(int node, Vector3 p)
    {
        var c = Centre(node);
        float h = Cell * 0.5f;
        float x = Math.Clamp(p.X, c.X - h, c.X + h), z = Math.Clamp(p.Z, c.Z - h, c.Z + h);
        return new Vector3(x, SurfaceY(node, x, z), z);
    }

    // ------------------------------------------------------------ baking

    /// <summary>Where the column rays start: above the top of the baked box.</summary>
    public float RayTop => Settings.Bounds.Max.Y + 1f;

    /// <summary>How far the column rays reach: through the baked box and a metre below it.</summary>
    public float RayDepth => Settings.Bounds.Size.Y + 2f;

    /// <summary>The radius of the standing-room test.</summary>
    public float BlockRadius => MathF.Max(0.01f, Settings.AgentRadius * 0.9f);

    /// <summary>Differs from grid to grid, so a fingerprint of one grid's bake never matches another's.</summary>
    public readonly ulong Salt = (ulong)Interlocked.Increment(ref grids);

    private static long grids;

    // What the surfaces of a bake are read with, looked up once per bake: each layer's area, and whether a
    // trigger on it is a surface (a walkable layer given an area, as water is).
    private readonly int[] layerArea = new int[32];
    private readonly bool[] layerSurface = new bool[32];
    private float cosMax;

    /// <summary>Cells of the last bake that were sampled with the general physics queries.</summary>
    public int GeneralCells { get; private set; }

    /// <summary>
    /// Samples the surfaces of the cells inside a box (the whole grid when null). Carving is cleared there; the caller
    /// re-applies it. Returns the fingerprint of the colliders it read (see <see cref="Fingerprint"/>).
    /// </summary>
    public ulong Bake(Bounds? region) => Bake(region, general: false);

    /// <summary>
    /// The same bake with the general physics queries in every cell: the reference the closed-form box tests must
    /// match, and the way any collider that is not a static box is read.
    /// </summary>
    public ulong BakeGeneral(Bounds? region) => Bake(region, general: true);

    /// <summary>The fingerprint of the colliders a bake of the box would read now: when it equals the one a bake returned, baking again changes nothing.</summary>
    public ulong Fingerprint(Bounds? region)
    {
        GetCells(region, out int x0, out int z0, out int x1, out int z1);
        return sampler.Gather(this, x0, z0, x1, z1);
    }

    // Bakes run while the game starts, before the tiered compiler would get round to these loops.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private ulong Bake(Bounds? region, bool general)
    {
        GetCells(region, out int x0, out int z0, out int x1, out int z1);
        var s = Settings;
        float top = RayTop;
        float depth = RayDepth;
        ulong print = sampler.Gather(this, x0, z0, x1, z1);
        GeneralCells = 0;
        if (!general && sampler.Empty)
        {
            // Nothing to meet (the city's grid is made while every sector is off): the cells are only emptied.
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) Release(Index(x, z));
            return print;
        }
        if (!general) sampler.Prepare();
        var hits = rayHits;
        int waterLayer = LayerMask.NameToLayer("Water");
        int waterArea = NavMesh.GetAreaFromName("Water");
        for (int layer = 0; layer < 32; layer++)
        {
            bool walkable = (s.WalkableLayers & (1 << layer)) != 0;
            layerSurface[layer] = walkable && (s.LayerAreas.ContainsKey(layer) || layer == waterLayer);
            layerArea[layer] = !walkable ? NotWalkableArea : s.LayerAreas.TryGetValue(layer, out var a) ? a : layer == waterLayer && waterArea >= 0 ? waterArea : 0;
        }
        cosMax = MathF.Cos(s.MaxSlope * MathF.PI / 180f);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int i = Index(x, z);
                Release(i);
                var origin = new Vector3(OriginX + (x + 0.5f) * Cell, top, OriginZ + (z + 0.5f) * Cell);
                int n = 0;
                bool fast = !general && sampler.Cast(x, z, origin, depth, hits, out n);
                if (!fast)
                {
                    GeneralCells++;
                    n = Engine.Physics.Physics.RaycastNonAlloc(origin, -Vector3.UnitY, hits, depth, s.WalkableLayers | s.ObstacleLayers, QueryTriggerInteraction.Collide);
                }
                Settle(i, x, z, hits, n, fast);
            }
        }
        return print;
    }

    /// <summary>Turns a cell's column hits (nearest first) into its surfaces.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Settle(int i, int x, int z, RaycastHit[] hits, int n, bool fast)
    {
        var s = Settings;
        // The lowest top face met so far: nothing under it within an agent's height is room to stand.
        float cover = float.PositiveInfinity;
        Collider? above = null;
        int aboveHit = -1;
        int last = -1;
        for (int k = 0; k < n; k++)
        {
            var h = hits[k];
            var c = h.Collider!;
            int layer = c.SceneObject.Layer;
            if (c.IsTrigger && !layerSurface[layer]) continue; // sensors are neither ground nor roof
            float y = h.Point.Y;
            int area = layerArea[layer];
            if (area is >= 0 and < 32 && area != NotWalkableArea && h.Normal.Y >= cosMax && cover - y >= s.AgentHeight && !Inside(above, aboveHit, h.Point, fast) && !Blocked(x, z, h.Point, c, fast))
            {
                int node = last < 0 ? i : Allocate(i);
                if (last >= 0) Next[last] = node;
                Area[node] = (byte)area;
                Height[node] = y;
                Normal[node] = h.Normal;
                last = node;
            }
            cover = MathF.Min(cover, y);
            above = c;
            aboveHit = k;
            if (c.IsTrigger) break; // what lies under a water surface is not walked on
        }
    }

    /// <summary>The cell rectangle a box covers (the whole grid when null), clipped to the grid.</summary>
    public void GetCells(Bounds? region, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = 0; z0 = 0; x1 = SizeX - 1; z1 = SizeZ - 1;
        if (region is not { } r) return;
        CellOf(r.Min, out x0, out z0);
        CellOf(r.Max, out x1, out z1);
        x0 = Math.Max(0, x0); z0 = Math.Max(0, z0); x1 = Math.Min(SizeX - 1, x1); z1 = Math.Min(SizeZ - 1, z1);
    }

    /// <summary>Empties a cell, handing its lower surfaces back to the free list.</summary>
    private void Release(int cell)
    {
        for (int m = Next[cell]; m >= 0;)
        {
            int nx = Next[m];
            Area[m] = NotWalkable;
            Carved[m] = 0;
            Next[m] = freeHead;
            freeHead = m;
            m = nx;
        }
        Area[cell] = NotWalkable;
        Height[cell] = float.NaN;
        Carved[cell] = 0;
        Next[cell] = -1;
    }

    private int Allocate(int cell)
    {
        int m;
        if (freeHead >= 0) { m = freeHead; freeHead = Next[m]; }
        else
        {
            if (used == Height.Length) Grow();
            m = used++;
        }
        Next[m] = -1;
        Carved[m] = 0;
        NodeCell[m] = cell;
        return m;
    }

    private void Grow()
    {
        int cap = Height.Length + Math.Max(64, (Height.Length - CellCount) * 2);
        Array.Resize(ref Height, cap);
        Array.Resize(ref Area, cap);
        Array.Resize(ref Normal, cap);
        Array.Resize(ref Carved, cap);
        Array.Resize(ref Next, cap);
        Array.Resize(ref NodeCell, cap);
        Array.Resize(ref g, cap);
        Array.Resize(ref from, cap);
        Array.Resize(ref stamp, cap);
        Array.Resize(ref closedStamp, cap);
    }

    /// <summary>Whether the collider just above reaches down into an agent's middle here (a building on the ground): a cheap answer before the overlap test.</summary>
    private bool Inside(Collider? above, int aboveHit, Vector3 feet, bool fast)
    {
        if (above is null || above.IsTrigger) return false;
        var p = feet + new Vector3(0f, Settings.AgentHeight * 0.5f, 0f);
        if (fast)
        {
            int answer = sampler.Inside(aboveHit, p);
            if (answer >= 0) return answer == 1;
        }
        if (above is BoxCollider box)
        {
            var local = box.Transform.InverseTransformPoint(p) - box.Center;
            var half = box.Size * 0.5f;
            return MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z;
        }
        return above.ClosestPoint(p) == p;
    }

    /// <summary>
    /// Whether an agent standing at the point would overlap anything solid other than the surface under it (a wall,
    /// a prop, a deck overhead): against the gathered boxes where the cell was sampled that way, else (or when a box
    /// just touches the agent) by the general overlap test.
    /// </summary>
    private bool Blocked(int x, int z, Vector3 feet, Collider ground, bool fast)
    {
        var s = Settings;
        float r = BlockRadius;
        var bottom = feet + new Vector3(0f, s.StepHeight + r, 0f);
        var topPoint = feet + new Vector3(0f, MathF.Max(s.StepHeight + r, s.AgentHeight - r), 0f);
        if (fast)
        {
            int answer = sampler.Blocked(x, z, bottom, topPoint, r, ground);
            if (answer >= 0) return answer == 1;
        }
        return Engine.Physics.Physics.CapsuleOverlap(bottom, topPoint, r, s.ObstacleLayers | s.WalkableLayers, QueryTriggerInteraction.Ignore, true, ground) > 0;
    }

    // ------------------------------------------------------------ queries

    /// <summary>The nearest open node within a distance of a point: horizontal reach, then true 3D distance, so the surface nearest the query height wins.</summary>
    public int Nearest(Vector3 p, float maxDistance, int areaMask, out float distance)
    {
        distance = float.PositiveInfinity;
        CellOf(p, out int cx, out int cz);
        int reach = (int)MathF.Min(MathF.Ceiling(maxDistance / Cell) + 1, Math.Max(SizeX, SizeZ));
        int best = -1;
        for (int z = Math.Max(0, cz - reach); z <= Math.Min(SizeZ - 1, cz + reach); z++)
        {
            for (int x = Math.Max(0, cx - reach); x <= Math.Min(SizeX - 1, cx + reach); x++)
            {
                for (int m = First(Index(x, z)); m >= 0; m = Next[m])
                {
                    if (!Open(m, areaMask)) continue;
                    float d = Vector3.Distance(Project(m, p), p);
                    if (d <= maxDistance && d < distance) { distance = d; best = m; }
                }
            }
        }
        return best;
    }

    /// <summary>The surface of a point's own cell nearest its height within a vertical reach (walkable, carved or not), or −1.</summary>
    public int NodeAt(Vector3 p, float maxDy)
    {
        int cell = CellAt(p);
        if (cell < 0) return -1;
        int best = -1;
        float bestDy = maxDy;
        for (int m = First(cell); m >= 0; m = Next[m])
        {
            float dy = MathF.Abs(SurfaceY(m, p.X, p.Z) - p.Y);
            if (dy <= bestDy) { bestDy = dy; best = m; }
        }
        return best;
    }

    /// <summary>Whether an agent walks from one node onto a neighbour's: a step it can take, or the ramp the two surfaces make.</summary>
    public bool CanStep(int a, int b)
    {
        float dh = Height[b] - Height[a];
        float step = Settings.StepHeight + 1e-4f;
        if (MathF.Abs(dh) <= step) return true;
        int ca = NodeCell[a], cb = NodeCell[b];
        float ox = (cb % SizeX - ca % SizeX) * Cell, oz = (cb / SizeX - ca / SizeX) * Cell;
        Gradient(a, out float ax, out float az);
        Gradient(b, out float bx, out float bz);
        // Each surface runs to the border between the cells.
        float rise = 0.5f * (ax * ox + az * oz + bx * ox + bz * oz);
        return MathF.Abs(dh - rise) <= step;
    }

    /// <summary>The node of a neighbouring (or the same) cell one walks onto from a node, or −1; <paramref name="open"/> asks for an open node in the mask.</summary>
    public int Follow(int node, int cell, int areaMask, bool open)
    {
        if (NodeCell[node] == cell) return node;
        for (int m = First(cell); m >= 0; m = Next[m])
        {
            if (open ? !Open(m, areaMask) : Area[m] == NotWalkable) continue;
            if (CanStep(node, m)) return m;
        }
        return -1;
    }

    /// <summary>A* from one node to another; fills the node list (start first). False when the goal was not reached (the list ends nearest to it).</summary>
    public bool Search(int start, int goal, int areaMask, List<int> nodes)
    {
        nodes.Clear();
        search++;
        if (search == int.MaxValue) { Array.Clear(stamp); Array.Clear(closedStamp); search = 1; }
        open.Clear();
        float minCost = NavMesh.MinCost(areaMask);
        var goalPos = Centre(goal);
        g[start] = 0f;
        from[start] = -1;
        stamp[start] = search;
        open.Enqueue(start, Vector3.Distance(Centre(start), goalPos) * minCost);
        int bestNode = start;
        float bestH = float.PositiveInfinity;
        bool reached = false;
        while (open.TryDequeue(out int cur, out _))
        {
            if (closedStamp[cur] == search) continue;
            closedStamp[cur] = search;
            var cp = Centre(cur);
            float h = Vector3.Distance(cp, goalPos);
            if (h < bestH) { bestH = h; bestNode = cur; }
            if (cur == goal) { reached = true; break; }
            int cell = NodeCell[cur];
            int cx = cell % SizeX, cz = cell / SizeX;
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (!InGrid(nx, nz)) continue;
                    int ni = Follow(cur, Index(nx, nz), areaMask, true);
                    if (ni < 0) continue;
                    if (dx != 0 && dz != 0 && (Follow(cur, Index(cx + dx, cz), areaMask, true) < 0 || Follow(cur, Index(cx, cz + dz), areaMask, true) < 0)) continue;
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
        for (int c = reached ? goal : bestNode; c >= 0; c = from[c]) nodes.Add(c);
        nodes.Reverse();
        return reached;
    }

    /// <summary>
    /// Whether a straight walk between two nodes stays on connected open nodes no dearer than the given cost, ends on
    /// the second node (not on a surface above or below it), and keeps near the straight height line between them,
    /// so a point of the segment always tells which surface it is on.
    /// </summary>
    public bool LineOfSight(int a, int b, int areaMask, float maxCost)
    {
        int ca = NodeCell[a], cb = NodeCell[b];
        int x0 = ca % SizeX, z0 = ca / SizeX, x1 = cb % SizeX, z1 = cb / SizeX;
        int steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(z1 - z0)) * 2;
        if (steps == 0) return a == b;
        float ox = -(z1 - z0), oz = x1 - x0;
        float len = MathF.Sqrt(ox * ox + oz * oz);
        ox /= len; oz /= len;
        float ha = Height[a], hb = Height[b];
        float tolerance = MathF.Max(Settings.StepHeight, Settings.AgentHeight * 0.25f);
        // Walk the two edges of a thin band so the line never clips past a blocked corner.
        for (int side = -1; side <= 1; side += 2)
        {
            int node = a;
            for (int k = 1; k <= steps; k++)
            {
                float t = (float)k / steps;
                float fx = x0 + (x1 - x0) * t + 0.5f + side * 0.35f * ox, fz = z0 + (z1 - z0) * t + 0.5f + side * 0.35f * oz;
                int cx = (int)MathF.Floor(fx), cz = (int)MathF.Floor(fz);
                if (!InGrid(cx, cz)) return false;
                node = Follow(node, Index(cx, cz), areaMask, true);
                if (node < 0 || NavMesh.GetAreaCost(Area[node]) > maxCost + 1e-6f) return false;
                float wx = OriginX + fx * Cell, wz = OriginZ + fz * Cell;
                if (MathF.Abs(SurfaceY(node, wx, wz) - (ha + (hb - ha) * t)) > tolerance) return false;
            }
            if (node != b) return false;
        }
        return true;
    }

    /// <summary>
    /// Marks (or unmarks) the nodes under an oriented box, grown by the agent radius, whose standing room the box
    /// reaches (a car on a bridge leaves the street below open). Only cells inside the given rectangle are touched.
    /// </summary>
    public void Carve(Vector3 centre, Vector3 halfExtents, Quaternion rotation, int delta, int rx0, int rz0, int rx1, int rz1)
    {
        var grow = new Vector3(Settings.AgentRadius, 0f, Settings.AgentRadius);
        var h = halfExtents + grow;
        var inv = Quaternion.Inverse(rotation);
        float reach = MathF.Sqrt(h.X * h.X + h.Z * h.Z);
        float yHalf = MathF.Abs(Vector3.Transform(Vector3.UnitX, rotation).Y) * halfExtents.X
                    + MathF.Abs(Vector3.Transform(Vector3.UnitY, rotation).Y) * halfExtents.Y
                    + MathF.Abs(Vector3.Transform(Vector3.UnitZ, rotation).Y) * halfExtents.Z;
        float low = centre.Y - yHalf - Settings.AgentHeight, high = centre.Y + yHalf + 0.01f;
        CellOf(centre - new Vector3(reach, 0, reach), out int x0, out int z0);
        CellOf(centre + new Vector3(reach, 0, reach), out int x1, out int z1);
        for (int z = Math.Max(rz0, z0); z <= Math.Min(rz1, z1); z++)
        {
            for (int x = Math.Max(rx0, x0); x <= Math.Min(rx1, x1); x++)
            {
                int i = Index(x, z);
                // Only the footprint counts, so carving and uncarving always touch the same cells.
                var c = new Vector3(OriginX + (x + 0.5f) * Cell, centre.Y, OriginZ + (z + 0.5f) * Cell);
                var local = Vector3.Transform(c - centre, inv);
                if (MathF.Abs(local.X) > h.X || MathF.Abs(local.Z) > h.Z) continue;
                for (int m = First(i); m >= 0; m = Next[m])
                    if (Height[m] > low && Height[m] < high) Carved[m] = Math.Max(0, Carved[m] + delta);
            }
        }
    }
}
