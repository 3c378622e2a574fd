using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

// Which shapes may touch: the broad-phase and narrow-phase filters, the layer matrix and the ignored pairs.
internal static partial class PhysicsWorld
{
    private sealed class LayerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
            // Jitter drops these pairs itself right after this filter; saying so first spares the look at both colliders.
            ref var da = ref a.RigidBody.Data;
            ref var db = ref b.RigidBody.Data;
            if (!da.IsActive && !db.IsActive) return false;
            if (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic) return false;
            return ShapesCollide(a, b);
        }
    }

    /// <summary>
    /// The broad phase's pair filter: besides shapes of one body, two colliders without bodies never touch (Jitter would
    /// test them every step only to drop them), so a city of static blocks keeps no pairs between its blocks.
    /// </summary>
    private static bool TreePairFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Nor does a trigger touch anything: the trigger tracker finds what overlaps it, so its pairs need no place here.
        if (proxyA is ColliderShape a && proxyB is ColliderShape b)
            return !(a.OnStaticBody && b.OnStaticBody) && !ReferenceEquals(a.RigidBody, b.RigidBody) && !a.Sensor && !b.Sensor;
        return World.DefaultDynamicTreeFilter(proxyA, proxyB);
    }

    /// <summary>
    /// Every Jitter body gets this friction and no bounce, so for two colliders whose materials combine to just that,
    /// Jitter's own rule (the larger of the bodies' values) already gives the pair's values.
    /// </summary>
    internal const float PlainFriction = 0.6f;

    private static bool HasPlainMaterial(ColliderShape s)
    {
        if (s.MaterialVersion != PhysicMaterial.Version)
        {
            s.PlainMaterial = IsPlain(s.Owner.EffectiveMaterial);
            s.MaterialVersion = PhysicMaterial.Version;
        }
        return s.PlainMaterial;
    }

    private static bool IsPlain(PhysicMaterial m)
        => m.DynamicFriction == PlainFriction && m.StaticFriction == PlainFriction && m.Bounciness == 0f
           && m.FrictionCombine != PhysicMaterialCombine.Multiply;

    /// <summary>
    /// Jitter combines friction and bounce by its own rule when it makes a pair's arbiter, before any event is raised,
    /// so the pair's arbiter is made here first, with the materials' combined values.
    /// </summary>
    private sealed class MaterialFilter : INarrowPhaseFilter
    {
        public INarrowPhaseFilter? Inner;

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (Inner is not null && !Inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            if (shapeA is not ColliderShape a || shapeB is not ColliderShape b) return true;
            if (HasPlainMaterial(a) && HasPlainMaterial(b)) return true;
            if (!World.GetArbiter(a.ShapeId, b.ShapeId, out _)) PairMaterials.Begin(a, b, pointA, pointB, normal);
            return true;
        }
    }

    private static readonly HashSet<ulong> ignoredColliderPairs = new();
    private static readonly HashSet<(ulong, ulong)> ignoredBodyPairs = new();

    internal static ulong PairKey(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    internal static bool LayersCollide(int la, int lb) => (LayerCollisionMasks[la] & (1 << lb)) != 0;

    /// <summary><see cref="ShouldCollide"/> for two shapes in the world, from what their shapes keep of their colliders.</summary>
    internal static bool ShapesCollide(ColliderShape a, ColliderShape b)
    {
        if (!a.Solid || !b.Solid || !LayersCollide(a.Layer, b.Layer)) return false;
        if (ignoredColliderPairs.Count > 0 || ignoredBodyPairs.Count > 0) return ShouldCollide(a.Owner, b.Owner);
        return !ReferenceEquals(a.Owner, b.Owner);
    }

    /// <summary>Brings what the collider's shapes keep for the broad and narrow phase up to date (its layer, trigger or body switch changed, or it entered the world).</summary>
    internal static void RefreshFilter(Collider c)
    {
        var shapes = c.Entry.Shapes;
        if (shapes.Count == 0) return;
        var rb = c.Entry.Body;
        bool solid = !c.IsTrigger && (rb is null || rb.DetectCollisions);
        int layer = c.SceneObject.Layer;
        for (int i = 0; i < shapes.Count; i++)
        {
            shapes[i].Solid = solid;
            shapes[i].Layer = layer;
            shapes[i].MaterialVersion = -1;
        }
    }

    internal static bool ShouldCollide(Collider a, Collider b)
    {
        if (ReferenceEquals(a, b) || a.IsTrigger || b.IsTrigger) return false;
        if (!LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer)) return false;
        var ra = a.Entry.Body; var rb = b.Entry.Body;
        if (ra is not null && !ra.DetectCollisions) return false;
        if (rb is not null && !rb.DetectCollisions) return false;
        if (ignoredColliderPairs.Count > 0 && ignoredColliderPairs.Contains(PairKey(a.Entry.Id, b.Entry.Id))) return false;
        if (ignoredBodyPairs.Count > 0 && ra is not null && ra.Entry.Jitter is not null)
        {
            ulong ia = ra.Entry.Jitter.RigidBodyId;
            ulong ib = rb?.Entry.Jitter?.RigidBodyId ?? World.NullBody.RigidBodyId;
            if (ignoredBodyPairs.Contains(ia < ib ? (ia, ib) : (ib, ia))) return false;
        }
        if (ignoredBodyPairs.Count > 0 && rb is not null && rb.Entry.Jitter is not null && ra is null)
        {
            ulong ib = rb.Entry.Jitter.RigidBodyId, ia = World.NullBody.RigidBodyId;
            if (ignoredBodyPairs.Contains(ia < ib ? (ia, ib) : (ib, ia))) return false;
        }
        return true;
    }

    internal static void SetIgnoreCollision(Collider a, Collider b, bool ignore)
    {
        if (a.Entry.Id == 0) a.Entry.Id = ++nextColliderId;
        if (b.Entry.Id == 0) b.Entry.Id = ++nextColliderId;
        bool changed = ignore ? ignoredColliderPairs.Add(PairKey(a.Entry.Id, b.Entry.Id)) : ignoredColliderPairs.Remove(PairKey(a.Entry.Id, b.Entry.Id));
        if (changed && ignore) { Rebuild(a); Rebuild(b); }
    }

    internal static bool GetIgnoreCollision(Collider a, Collider b) => ignoredColliderPairs.Count > 0 && a.Entry.Id != 0 && b.Entry.Id != 0 && ignoredColliderPairs.Contains(PairKey(a.Entry.Id, b.Entry.Id));

    internal static void SetIgnoreBodies(JBody a, JBody b, bool ignore)
    {
        ulong ia = a.RigidBodyId, ib = b.RigidBodyId;
        var key = ia < ib ? (ia, ib) : (ib, ia);
        if (ignore) ignoredBodyPairs.Add(key); else ignoredBodyPairs.Remove(key);
    }
}
