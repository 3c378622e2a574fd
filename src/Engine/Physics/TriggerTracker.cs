using Jitter2.Collision;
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
                for (int i = 0; i < candidates.Count; i++)
                {
                    if (candidates[i] is not ColliderShape so) continue;
                    var other = so.Owner;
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
                    if (!NarrowPhase.Overlap(st, so, oriT, oriO, posT, posO)) continue;
                    table.Touch(key, trigger, other, out _);
                }
            }
        }
        candidates.Clear();
        table.Dispatch();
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

    public static void ColliderRemoved(Collider c) => table.RemoveWhere(p => p.Involves(c));

}
