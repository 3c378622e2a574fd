using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Physics;
using static System.Runtime.CompilerServices.MethodImplOptions;

namespace Engine.Navigation;

/// <summary>
/// The fast half of a bake: the colliders around a rectangle of cells gathered once, the static boxes among them
/// filed under the cells they can touch, and each cell's column ray and standing-room test solved against those
/// boxes in closed form. A cell near anything else (a mesh, a sphere, a box riding a body), or whose answer sits
/// on a box's edge within <see cref="Eps"/>, is left to the general physics queries, so both give the same cells.
/// </summary>
internal sealed class NavBoxSampler
{
    /// <summary>How near a box's boundary an answer counts as undecided (the general queries' own tolerance is far finer).</summary>
    public const float Eps = 1e-3f;

    /// <summary>Extra reach of the gathering around the cells, well beyond <see cref="Eps"/>.</summary>
    private const float Margin = 0.05f;

    private struct Box
    {
        public Vector3 Centre;
        public Vector3 Half;
        public Vector3 Extent; // half the size of its world-aligned bounds
        public float MinY, MaxY;
        public BoxCollider Collider;
        public bool Trigger;

        // The box's frame: world axes in its coordinates (rows of the inverse rotation), its own axes in the world
        // (the outward normals of its faces), and the downward ray in it.
        public Vector3 RowX, RowY, RowZ;
        public Vector3 AxisX, AxisY, AxisZ;
        public Vector3 InvDown;
        public Vector3 Parallel; // 1 where the ray runs along a face pair
        public bool Upright; // standing straight (turned about the vertical at most): the ray runs down its y axis
    }

    private struct Hit
    {
        public float Distance;
        public Vector3 Normal;
        public int Box;
    }

    private Collider[] found = new Collider[256];
    private int foundCount;
    private Box[] boxes = new Box[256];
    private int boxCount;
    private int[] binStart = new int[1];
    private int[] bin = new int[1024];
    private bool[] general = new bool[1];
    private Hit[] cellHits = new Hit[32];
    private readonly float[] breaks = new float[8];

    private NavGrid? grid;
    private int rx0, rz0, width, height;
    private float reach;

    /// <summary>
    /// Gathers the colliders a bake of the cell rectangle reads (walkable and obstacle layers, triggers too) and
    /// returns their fingerprint: equal fingerprints on the same grid bake equal cells.
    /// </summary>
    public ulong Gather(NavGrid g, int x0, int z0, int x1, int z1)
    {
        grid = g;
        rx0 = x0; rz0 = z0;
        width = x1 - x0 + 1; height = z1 - z0 + 1;
        if (width <= 0 || height <= 0)
        {
            // A box beside the grid covers no cell and reads nothing.
            width = height = 0;
            foundCount = 0;
            return Fingerprint(g.Salt);
        }
        var s = g.Settings;
        reach = g.BlockRadius + Margin;
        float top = g.RayTop, bottom = top - g.RayDepth;
        var min = new Vector3(g.OriginX + (x0 + 0.5f) * g.Cell - reach, bottom - Margin, g.OriginZ + (z0 + 0.5f) * g.Cell - reach);
        var max = new Vector3(g.OriginX + (x1 + 0.5f) * g.Cell + reach, top + s.AgentHeight + s.StepHeight + 2f * reach, g.OriginZ + (z1 + 0.5f) * g.Cell + reach);
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        int mask = s.WalkableLayers | s.ObstacleLayers;
        while (true)
        {
            foundCount = Engine.Physics.Physics.OverlapBoxNonAlloc(centre, half, found, Quaternion.Identity, mask, QueryTriggerInteraction.Collide);
            if (foundCount < found.Length) break;
            found = new Collider[found.Length * 2];
        }
        return Fingerprint(g.Salt);
    }

    /// <summary>Whether the last gathering found nothing at all.</summary>
    public bool Empty => foundCount == 0;

    /// <summary>An order-free hash of what each gathered collider is and where it stands.</summary>
    private ulong Fingerprint(ulong salt)
    {
        ulong sum = Mix(salt ^ (ulong)foundCount);
        for (int i = 0; i < foundCount; i++)
        {
            var c = found[i];
            var b = c.Bounds;
            var r = c.Transform.Rotation;
            ulong h = Mix((ulong)(uint)RuntimeHelpers.GetHashCode(c) << 32 | (uint)(c.SceneObject.Layer << 1 | (c.IsTrigger ? 1 : 0)));
            h = Mix(h ^ Bits(b.Min.X, b.Min.Y)); h = Mix(h ^ Bits(b.Min.Z, b.Max.X)); h = Mix(h ^ Bits(b.Max.Y, b.Max.Z));
            h = Mix(h ^ Bits(r.X, r.Y)); h = Mix(h ^ Bits(r.Z, r.W));
            sum += h;
        }
        return sum;
    }

    private static ulong Bits(float a, float b) => (ulong)(uint)BitConverter.SingleToInt32Bits(a) << 32 | (uint)BitConverter.SingleToInt32Bits(b);

    private static ulong Mix(ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Files the gathered static boxes under the cells whose column or standing room they may reach, and marks the cells that need the general queries.</summary>
    [MethodImpl(AggressiveOptimization)]
    public void Prepare()
    {
        int cells = width * height;
        if (binStart.Length < cells + 1) binStart = new int[cells + 1];
        if (general.Length < cells) general = new bool[cells];
        Array.Clear(binStart, 0, cells + 1);
        Array.Clear(general, 0, cells);
        boxCount = 0;
        for (int i = 0; i < foundCount; i++)
        {
            var c = found[i];
            if (c is BoxCollider bc && c.AttachedRigidbody is null)
            {
                if (boxCount == boxes.Length) Array.Resize(ref boxes, boxes.Length * 2);
                boxes[boxCount++] = Describe(bc);
            }
            else
            {
                // Anything else is answered by the general queries wherever it may matter.
                var b = c.Bounds;
                Span(b.Min.X, b.Max.X, b.Min.Z, b.Max.Z, out int cx0, out int cz0, out int cx1, out int cz1);
                for (int z = cz0; z <= cz1; z++)
                    for (int x = cx0; x <= cx1; x++) general[z * width + x] = true;
            }
        }
        // Two passes: count per cell, then place, so the bins are one flat array.
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                int total = 0;
                for (int i = 0; i < cells; i++) { int n = binStart[i]; binStart[i] = total; total += n; }
                binStart[cells] = total;
                if (bin.Length < total) bin = new int[Math.Max(total, bin.Length * 2)];
            }
            for (int k = 0; k < boxCount; k++)
            {
                ref var b = ref boxes[k];
                var e = b.Extent;
                Span(b.Centre.X - e.X, b.Centre.X + e.X, b.Centre.Z - e.Z, b.Centre.Z + e.Z, out int cx0, out int cz0, out int cx1, out int cz1);
                for (int z = cz0; z <= cz1; z++)
                {
                    for (int x = cx0; x <= cx1; x++)
                    {
                        int cell = z * width + x;
                        if (pass == 0) binStart[cell]++;
                        else bin[binStart[cell]++] = k;
                    }
                }
            }
        }
        // The placing pass moved every start to the next cell's; shift them back.
        for (int i = cells; i > 0; i--) binStart[i] = binStart[i - 1];
        binStart[0] = 0;
    }

    /// <summary>The cells of the rectangle whose centres lie within reach of an x–z box.</summary>
    private void Span(float minX, float maxX, float minZ, float maxZ, out int x0, out int z0, out int x1, out int z1)
    {
        var g = grid!;
        x0 = Math.Max(0, (int)MathF.Ceiling((minX - reach - g.OriginX) / g.Cell - 0.5f) - rx0);
        x1 = Math.Min(width - 1, (int)MathF.Floor((maxX + reach - g.OriginX) / g.Cell - 0.5f) - rx0);
        z0 = Math.Max(0, (int)MathF.Ceiling((minZ - reach - g.OriginZ) / g.Cell - 0.5f) - rz0);
        z1 = Math.Min(height - 1, (int)MathF.Floor((maxZ + reach - g.OriginZ) / g.Cell - 0.5f) - rz0);
    }

    private static Vector3 Extents(Vector3 half, Quaternion rotation)
    {
        var ax = Vector3.Transform(new Vector3(half.X, 0, 0), rotation);
        var ay = Vector3.Transform(new Vector3(0, half.Y, 0), rotation);
        var az = Vector3.Transform(new Vector3(0, 0, half.Z), rotation);
        return Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
    }

    /// <summary>The box as the physics world holds it: the collider's shape at its object's pose, scaled by the object.</summary>
    private static Box Describe(BoxCollider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var rot = t.Rotation;
        var size = Vector3.Max(Vector3.Abs(c.Size * scale), new Vector3(1e-4f));
        var centre = t.Position + Vector3.Transform(c.Center * scale, rot);
        var half = size * 0.5f;
        var extent = Extents(half, rot);
        var inv = Quaternion.Inverse(rot);
        var m = Matrix4x4.CreateFromQuaternion(inv);
        var down = Vector3.Transform(-Vector3.UnitY, inv);
        return new Box
        {
            Centre = centre,
            Half = half,
            Extent = extent,
            MinY = centre.Y - extent.Y,
            MaxY = centre.Y + extent.Y,
            Collider = c,
            Trigger = c.IsTrigger,
            // Row vectors act on world offsets: local = (RowX·v, RowY·v, RowZ·v).
            RowX = new Vector3(m.M11, m.M21, m.M31),
            RowY = new Vector3(m.M12, m.M22, m.M32),
            RowZ = new Vector3(m.M13, m.M23, m.M33),
            AxisX = Vector3.Transform(Vector3.UnitX, rot),
            AxisY = Vector3.Transform(Vector3.UnitY, rot),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rot),
            InvDown = new Vector3(1f / down.X, 1f / down.Y, 1f / down.Z),
            Parallel = new Vector3(MathF.Abs(down.X) < 1e-9f ? 1 : 0, MathF.Abs(down.Y) < 1e-9f ? 1 : 0, MathF.Abs(down.Z) < 1e-9f ? 1 : 0),
            Upright = MathF.Abs(down.X) < 1e-9f && MathF.Abs(down.Z) < 1e-9f && down.Y < 0f,
        };
    }

    /// <summary>A world point in a box's own frame, its centre at the origin.</summary>
    private static Vector3 Local(ref Box b, Vector3 p)
    {
        var v = p - b.Centre;
        return new Vector3(Vector3.Dot(b.RowX, v), Vector3.Dot(b.RowY, v), Vector3.Dot(b.RowZ, v));
    }

    /// <summary>
    /// The hits of a cell's downward column ray, nearest first (at most as many as the buffer holds), or false when
    /// the cell is left to the general ray cast.
    /// </summary>
    [MethodImpl(AggressiveOptimization)]
    public bool Cast(int x, int z, Vector3 origin, float length, RaycastHit[] hits, out int count)
    {
        count = 0;
        int cell = (z - rz0) * width + (x - rx0);
        if (general[cell]) return false;
        int n = 0;
        for (int k = binStart[cell], end = binStart[cell + 1]; k < end; k++)
        {
            int bi = bin[k];
            ref var b = ref boxes[bi];
            if (b.MaxY < origin.Y - length - Eps || b.MinY > origin.Y + Eps) continue;
            int verdict = Enter(ref b, Local(ref b, origin), length, out float t, out int axis);
            if (verdict < 0) return false;
            if (verdict == 0) continue;
            int a = axis & 3;
            var normal = a == 0 ? b.AxisX : a == 1 ? b.AxisY : b.AxisZ;
            if ((axis & 4) == 0) normal = -normal;
            if (n == cellHits.Length) Array.Resize(ref cellHits, n * 2);
            cellHits[n++] = new Hit { Distance = t, Normal = normal, Box = bi };
        }
        // Insertion sort: a column meets a handful of boxes.
        for (int i = 1; i < n; i++)
        {
            var h = cellHits[i];
            int j = i - 1;
            while (j >= 0 && cellHits[j].Distance > h.Distance) { cellHits[j + 1] = cellHits[j]; j--; }
            cellHits[j + 1] = h;
        }
        count = Math.Min(n, hits.Length);
        var down = -Vector3.UnitY;
        for (int i = 0; i < count; i++)
        {
            ref var h = ref cellHits[i];
            hits[i] = new RaycastHit { Point = origin + down * h.Distance, Normal = Vector3.Normalize(h.Normal), Distance = h.Distance, Collider = boxes[h.Box].Collider };
        }
        return true;
    }

    /// <summary>Whether a point lies inside the box of one of the last cast's hits: 1 yes, 0 no, −1 within <see cref="Eps"/> of its faces.</summary>
    public int Inside(int hit, Vector3 p)
    {
        ref var b = ref boxes[cellHits[hit].Box];
        var gap = Vector3.Abs(Local(ref b, p)) - b.Half;
        float worst = MathF.Max(gap.X, MathF.Max(gap.Y, gap.Z));
        return worst < -Eps ? 1 : worst > Eps ? 0 : -1;
    }

    /// <summary>
    /// Where the downward ray (local to a box) enters it within a length: 1 with the distance and the face (its axis
    /// 0..2, plus 4 when the face looks along the axis), 0 when it misses, −1 when the box grown or shrunk by
    /// <see cref="Eps"/> would answer otherwise (the ray grazes an edge or a face). A ray starting inside enters nothing.
    /// </summary>
    [MethodImpl(AggressiveOptimization)]
    private static int Enter(ref Box b, Vector3 o, float length, out float enter, out int axis)
    {
        if (b.Upright)
        {
            // Most boxes stand straight: the ray goes in through the top if it passes over the footprint and starts above.
            enter = o.Y - b.Half.Y;
            axis = 1 | 4;
            float gx = MathF.Abs(o.X) - b.Half.X, gz = MathF.Abs(o.Z) - b.Half.Z;
            if (gx > Eps || gz > Eps || enter < -Eps || enter > length + Eps) return 0;
            if (gx >= -Eps || gz >= -Eps || enter <= Eps || enter >= length - Eps) return -1;
            return 1;
        }
        var exact = RaySpan.Whole;
        var grown = RaySpan.Whole;
        var shrunk = RaySpan.Whole;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], half = b.Half[i], inv = b.InvDown[i];
            bool parallel = b.Parallel[i] != 0f;
            exact.Clip(oi, half, inv, parallel, i);
            grown.Clip(oi, half + Eps, inv, parallel, i);
            shrunk.Clip(oi, half - Eps, inv, parallel, i);
        }
        enter = exact.Near;
        axis = exact.Face;
        bool hit = exact.Hits(length);
        if (hit != grown.Hits(length) || hit != shrunk.Hits(length) || (hit && (axis != grown.Face || axis != shrunk.Face))) return -1;
        return hit ? 1 : 0;
    }

    /// <summary>The stretch of a ray inside the slabs met so far, and the face it came in by.</summary>
    private struct RaySpan
    {
        public float Near, Far;
        public int Face;
        public bool Open;

        public static RaySpan Whole => new() { Near = float.NegativeInfinity, Far = float.PositiveInfinity, Face = -1, Open = true };

        public void Clip(float o, float half, float invDown, bool parallel, int axis)
        {
            if (parallel)
            {
                Open &= MathF.Abs(o) <= half;
                return;
            }
            float t1 = (-half - o) * invDown, t2 = (half - o) * invDown;
            // Entering through the low face means the face looks along −axis.
            if (t1 < t2)
            {
                if (t1 > Near) { Near = t1; Face = axis; }
                Far = MathF.Min(Far, t2);
            }
            else
            {
                if (t2 > Near) { Near = t2; Face = axis | 4; }
                Far = MathF.Min(Far, t1);
            }
        }

        public readonly bool Hits(float length) => Open && Face >= 0 && Near <= Far && Near > 0f && Near <= length;
    }

    /// <summary>
    /// Whether an upright capsule overlaps a solid gathered box other than the ground under it: 1 yes, 0 no, −1 when
    /// some box lies within <see cref="Eps"/> of the capsule's surface and the general overlap test must say.
    /// </summary>
    [MethodImpl(AggressiveOptimization)]
    public int Blocked(int x, int z, Vector3 bottom, Vector3 top, float radius, Collider ground)
    {
        int cell = (z - rz0) * width + (x - rx0);
        int answer = 0;
        for (int k = binStart[cell], end = binStart[cell + 1]; k < end; k++)
        {
            ref var b = ref boxes[bin[k]];
            if (b.Trigger || ReferenceEquals(b.Collider, ground)) continue;
            if (b.MaxY < bottom.Y - radius - Eps || b.MinY > top.Y + radius + Eps) continue;
            float d = SegmentDistance(Local(ref b, bottom), Local(ref b, top), b.Half);
            if (d < radius - Eps) return 1;
            if (d <= radius + Eps) answer = -1;
        }
        return answer;
    }

    /// <summary>The distance from a segment to a box at the origin (both in the box's frame); zero when they meet.</summary>
    [MethodImpl(AggressiveOptimization)]
    private float SegmentDistance(Vector3 a, Vector3 b, Vector3 half)
    {
        var u = b - a;
        // The squared distance is convex and piecewise quadratic in t; its pieces end where a coordinate crosses a face.
        int nb = 0;
        breaks[nb++] = 0f;
        breaks[nb++] = 1f;
        for (int i = 0; i < 3; i++)
        {
            float ai = a[i], ui = u[i], hi = half[i];
            if (MathF.Abs(ui) < 1e-12f) continue;
            float t1 = (-hi - ai) / ui, t2 = (hi - ai) / ui;
            if (t1 > 0f && t1 < 1f) breaks[nb++] = t1;
            if (t2 > 0f && t2 < 1f) breaks[nb++] = t2;
        }
        for (int i = 1; i < nb; i++)
        {
            float v = breaks[i];
            int j = i - 1;
            while (j >= 0 && breaks[j] > v) { breaks[j + 1] = breaks[j]; j--; }
            breaks[j + 1] = v;
        }
        float best = float.PositiveInfinity;
        for (int p = 0; p + 1 < nb; p++)
        {
            float t0 = breaks[p], t1 = breaks[p + 1];
            float mid = 0.5f * (t0 + t1);
            // On this piece each coordinate is above, below or within its face pair: a fixed sum of squares.
            float sd2 = 0f, scd = 0f;
            for (int i = 0; i < 3; i++)
            {
                float ai = a[i], ui = u[i], hi = half[i];
                float pm = ai + ui * mid;
                if (pm > hi) { sd2 += ui * ui; scd += (ai - hi) * ui; }
                else if (pm < -hi) { sd2 += ui * ui; scd += (ai + hi) * ui; }
            }
            float t = sd2 > 0f ? Math.Clamp(-scd / sd2, t0, t1) : t0;
            best = MathF.Min(best, PointDistanceSquared(a + u * t, half));
        }
        return MathF.Sqrt(best);
    }

    private static float PointDistanceSquared(Vector3 p, Vector3 half)
    {
        var e = Vector3.Max(Vector3.Abs(p) - half, Vector3.Zero);
        return e.LengthSquared();
    }
}
