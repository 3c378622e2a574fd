using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Jitter has no sensors, so after each step every trigger finds what it overlaps exactly (broad box query, then a narrow-phase test)
/// and the pairs are reported as enter, stay and exit. Trigger–trigger, static triggers and sleeping bodies all count;
/// a pair needs a body (or a character controller) on at least one side.
/// </summary>
internal static class TriggerTracker
{
    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => candidates.Add(item);
    }

    private static readonly List<IDynamicTreeProxy> candidates = new();
    private static readonly Action<Behaviour, Collider> enter = static (b, c) => b.OnTriggerEnter(c);
    private static readonly Action<Behaviour, Collider> stay = static (b, c) => b.OnTriggerStay(c);
    private static readonly Action<Behaviour, Collider> exit = static (b, c) => b.OnTriggerExit(c);
    private static readonly PairTable table = new(Send);

    internal static Dictionary<ulong, PairState>.ValueCollection Pairs => table.Values;

    public static void Reset() => table.Reset();

    public static void Update()
    {
        table.BeginStep();
        var triggers = PhysicsWorld.Triggers;
        var tree = PhysicsWorld.World.DynamicTree;
        for (int t = 0; t < triggers.Count; t++)
        {
            var trigger = triggers[t];
            if (!trigger.inWorld) continue;
            var shapes = trigger.shapes;
            for (int si = 0; si < shapes.Count; si++)
            {
                var st = shapes[si];
                var bodyT = st.RigidBody;
                if (bodyT is null) continue;
                var box = st.WorldBoundingBox;
                candidates.Clear();
                var sink = new ProxySink();
                tree.Query(ref sink, in box);
                JQuaternion oriT = bodyT.Orientation;
                JVector posT = bodyT.Position;
                bool triggerStill = trigger.body is null && trigger is not CharacterController;
                for (int i = 0; i < candidates.Count; i++)
                {
                    if (candidates[i] is not ColliderShape so) continue;
                    var other = so.Owner;
                    // Two colliders without bodies never pair: the city's static blocks drop out here.
                    if (triggerStill && other.body is null && other is not CharacterController) continue;
                    if (ReferenceEquals(other, trigger) || !other.inWorld) continue;
                    var bodyO = so.RigidBody;
                    if (bodyO is null || ReferenceEquals(bodyO, bodyT)) continue;
                    if (!CanPair(trigger, other)) continue;
                    // The tree keeps padded boxes; the shapes' own boxes rule most candidates out before the exact test.
                    var otherBox = so.WorldBoundingBox;
                    if (JBoundingBox.Disjoint(box, otherBox)) continue;
                    ulong key = PhysicsWorld.PairKey(trigger.id, other.id);
                    if (table.TryGet(key, out var known) && known.Stamp == table.Stamp) continue;
                    JQuaternion oriO = bodyO.Orientation;
                    JVector posO = bodyO.Position;
                    if (!Overlaps(st, so, oriT, oriO, posT, posO)) continue;
                    table.Touch(key, trigger, other, out _);
                }
            }
        }
        candidates.Clear();
        table.Dispatch();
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

    private static bool CanPair(Collider a, Collider b)
    {
        bool aMoves = a.body is not null || a is CharacterController;
        bool bMoves = b.body is not null || b is CharacterController;
        if (!aMoves && !bMoves) return false;
        if (!PhysicsWorld.LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer)) return false;
        return !PhysicsWorld.GetIgnoreCollision(a, b);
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
