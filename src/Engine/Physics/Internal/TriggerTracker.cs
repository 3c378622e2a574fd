using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Jitter has no sensors, so after each step every trigger finds what it overlaps exactly (a box test against the world's tree,
/// or, for a trigger without a body, against the shapes that move, then a narrow-phase test) and the pairs are reported as
/// enter, stay and exit. Trigger–trigger, static triggers and sleeping bodies all count;
/// a pair needs a body (or a character controller) on at least one side.
/// </summary>
internal static class TriggerTracker
{
    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item)
        {
            if (item is ColliderShape s) candidates.Add(s);
        }
    }

    /// <summary>A shape that can move into a trigger by itself, with its world box as the step left it.</summary>
    private struct Mover
    {
        public JBoundingBox Box;
        public ColliderShape Shape;
    }

    private static readonly List<ColliderShape> candidates = new();

    // A trigger without a body pairs only with shapes that move (on bodies or character controllers), and those are few
    // beside a city of static blocks: their boxes, sorted along x once a step, answer every such trigger faster than
    // the whole world's tree.
    private static float[] moverKeys = new float[256];
    private static Mover[] movers = new Mover[256];
    private static int moverCount;
    private static float moverWidth;
    private static readonly Action<Behaviour, Collider> enter = static (b, c) => b.OnTriggerEnter(c);
    private static readonly Action<Behaviour, Collider> stay = static (b, c) => b.OnTriggerStay(c);
    private static readonly Action<Behaviour, Collider> exit = static (b, c) => b.OnTriggerExit(c);
    private static readonly PairTable table = new(Send, PhysicsCallbacks.TriggerStay);

    internal static Dictionary<ulong, PairState>.ValueCollection Pairs => table.Values;

    public static void Reset() => table.Reset();

    public static void Update()
    {
        table.BeginStep();
        var triggers = PhysicsWorld.Triggers;
        var tree = PhysicsWorld.World.DynamicTree;
        bool moversReady = false;
        for (int t = 0; t < triggers.Count; t++)
        {
            var trigger = triggers[t];
            if (!trigger.Entry.InWorld) continue;
            var shapes = trigger.Entry.Shapes;
            for (int si = 0; si < shapes.Count; si++)
            {
                var st = shapes[si];
                var bodyT = st.RigidBody;
                if (bodyT is null) continue;
                var box = st.WorldBoundingBox;
                candidates.Clear();
                bool triggerStill = !st.Moves;
                if (triggerStill)
                {
                    if (!moversReady) { GatherMovers(); moversReady = true; }
                    MoversIn(box);
                }
                else
                {
                    var sink = new ProxySink();
                    tree.Query(ref sink, in box);
                }
                if (candidates.Count == 0) continue;
                JQuaternion oriT = bodyT.Orientation;
                JVector posT = bodyT.Position;
                for (int i = 0; i < candidates.Count; i++)
                {
                    var so = candidates[i];
                    // Two colliders without bodies never pair.
                    if (triggerStill && !so.Moves) continue;
                    var other = so.Owner;
                    if (ReferenceEquals(other, trigger)) continue;
                    var bodyO = so.RigidBody;
                    if (bodyO is null || ReferenceEquals(bodyO, bodyT)) continue;
                    // The tree keeps padded boxes; the shapes' own boxes rule most candidates out before the exact test.
                    // The movers were found by those boxes already.
                    if (!triggerStill && JBoundingBox.Disjoint(box, so.WorldBoundingBox)) continue;
                    if (!CanPair(st, so) || !other.Entry.InWorld) continue;
                    ulong key = PhysicsWorld.PairKey(trigger.Entry.Id, other.Entry.Id);
                    bool known = table.TryGet(key, out var pair);
                    if (known && pair.Stamp == table.Stamp) continue;
                    JQuaternion oriO = bodyO.Orientation;
                    JVector posO = bodyO.Position;
                    if (!Overlaps(st, so, oriT, oriO, posT, posO)) continue;
                    if (known) table.SeenThisStep(pair);
                    else table.Touch(key, trigger, other, out _);
                }
            }
        }
        table.Dispatch();
    }

    private static void GatherMovers()
    {
        moverCount = 0;
        moverWidth = 0f;
        var shapes = PhysicsWorld.MovingShapes;
        if (movers.Length < shapes.Count)
        {
            movers = new Mover[shapes.Count * 2];
            moverKeys = new float[shapes.Count * 2];
        }
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            var box = s.WorldBoundingBox;
            movers[moverCount] = new Mover { Box = box, Shape = s };
            moverKeys[moverCount] = box.Min.X;
            moverCount++;
            float width = box.Max.X - box.Min.X;
            if (width > moverWidth) moverWidth = width;
        }
        // Bodies move little between steps: sorted by last step's order, the list is nearly in order already, and an
        // insertion sort puts it right in about one pass. The order found is kept for the next step.
        for (int i = 1; i < moverCount; i++)
        {
            float key = moverKeys[i];
            if (moverKeys[i - 1] <= key) continue;
            var m = movers[i];
            int j = i - 1;
            while (j >= 0 && moverKeys[j] > key)
            {
                moverKeys[j + 1] = moverKeys[j];
                movers[j + 1] = movers[j];
                j--;
            }
            moverKeys[j + 1] = key;
            movers[j + 1] = m;
        }
        for (int i = 0; i < moverCount; i++)
        {
            var s = movers[i].Shape;
            if (ReferenceEquals(shapes[i], s)) continue;
            shapes[i] = s;
            s.MovingIndex = i;
        }
    }

    /// <summary>The movers whose boxes meet the given box, into the candidates.</summary>
    private static void MoversIn(in JBoundingBox box)
    {
        // Every mover meeting the box starts at most one mover width before it along x.
        float from = box.Min.X - moverWidth;
        int lo = 0, hi = moverCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (moverKeys[mid] < from) lo = mid + 1; else hi = mid;
        }
        for (int i = lo; i < moverCount && moverKeys[i] <= box.Max.X; i++)
        {
            ref var m = ref movers[i];
            if (!JBoundingBox.Disjoint(box, m.Box)) candidates.Add(m.Shape);
        }
    }

    /// <summary>The exact test: closed forms where a sphere is involved, the general narrow phase otherwise.</summary>
    private static bool Overlaps(ColliderShape a, ColliderShape b, JQuaternion oa, JQuaternion ob, JVector pa, JVector pb)
    {
        if (a.OriginalShape is SphereShape sa) return SphereOverlaps(b, ob, pb, Centre(a, oa, pa), sa.Radius) ?? NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
        if (b.OriginalShape is SphereShape sb) return SphereOverlaps(a, oa, pa, Centre(b, ob, pb), sb.Radius) ?? NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    private static JVector Centre(ColliderShape s, JQuaternion o, JVector p) => p + JVector.Transform(s.Translation, o);

    /// <summary>A sphere against a sphere or a box shape; null for other shapes.</summary>
    private static bool? SphereOverlaps(ColliderShape s, JQuaternion o, JVector p, JVector centre, float radius)
    {
        switch (s.OriginalShape)
        {
            case SphereShape other:
                {
                    var d = Centre(s, o, p) - centre;
                    float r = radius + other.Radius;
                    return d.LengthSquared() <= r * r;
                }
            case BoxShape box:
                {
                    // Into the box's frame: body orientation, then the shape's own rotation.
                    var rel = centre - Centre(s, o, p);
                    var inBody = JVector.ConjugatedTransform(rel, o);
                    var local = JVector.TransposedTransform(inBody, s.Transformation);
                    var h = box.Size * 0.5f;
                    var q = new JVector(Math.Clamp(local.X, -h.X, h.X), Math.Clamp(local.Y, -h.Y, h.Y), Math.Clamp(local.Z, -h.Z, h.Z));
                    return (local - q).LengthSquared() <= radius * radius;
                }
            default:
                return null;
        }
    }

    /// <summary>Whether the colliders of two shapes in the world may pair, from what the shapes keep of them.</summary>
    private static bool CanPair(ColliderShape a, ColliderShape b)
    {
        // A shape moves when its collider has a body or is a character controller.
        if (!a.Moves && !b.Moves) return false;
        if (!PhysicsWorld.LayersCollide(a.Layer, b.Layer)) return false;
        return !PhysicsWorld.GetIgnoreCollision(a.Owner, b.Owner);
    }

    private static void Send(PairState p, byte kind)
    {
        var which = kind switch { PairTable.Enter => PhysicsCallbacks.TriggerEnter, PairTable.Stay => PhysicsCallbacks.TriggerStay, _ => PhysicsCallbacks.TriggerExit };
        var call = kind switch { PairTable.Enter => enter, PairTable.Stay => stay, _ => exit };
        if ((p.ListenA & which) != 0) PhysicsCallbackMasks.SendToCollider(p.A, p.BodyA, which, p.B, call);
        if ((p.ListenB & which) != 0) PhysicsCallbackMasks.SendToCollider(p.B, p.BodyB, which, p.A, call);
    }

    public static void ColliderRemoved(Collider c) => table.RemoveWhere(static (p, c) => p.Involves(c), c);

}
