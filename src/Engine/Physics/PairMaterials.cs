using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Keeps the friction and bounce of touching pairs in step with their materials. The values are combined when a pair
/// first touches; a collider given another material, or a material edited, changes them on the pairs already touching
/// (a character switching to a frictionless skin while it stands must start to slide).
/// </summary>
internal static class PairMaterials
{
    private static int seenVersion;

    /// <summary>The pairs of one collider, after it was given another material.</summary>
    public static void Refresh(Collider c)
    {
        if (!c.inWorld) return;
        var jb = c.body?.body ?? c.staticBody;
        if (jb is null) return;
        foreach (var arbiter in jb.Contacts) Apply(arbiter, c);
    }

    /// <summary>Every touching pair, once per step after a material was edited.</summary>
    public static void Update()
    {
        if (PhysicMaterial.Version == seenVersion) return;
        seenVersion = PhysicMaterial.Version;
        foreach (var jb in PhysicsWorld.World.RigidBodies)
            foreach (var arbiter in jb.Contacts) Apply(arbiter, null);
    }

    private static void Apply(Arbiter arbiter, Collider? only)
    {
        ref var cd = ref arbiter.Handle.Data;
        var shapes = PhysicsWorld.ShapesById;
        if (!shapes.TryGetValue(cd.Key.Key1, out var s1) || !shapes.TryGetValue(cd.Key.Key2, out var s2)) return;
        if (only is not null && !ReferenceEquals(s1.Owner, only) && !ReferenceEquals(s2.Owner, only)) return;
        var ma = s1.Owner.EffectiveMaterial;
        var mb = s2.Owner.EffectiveMaterial;
        float friction = PhysicMaterial.CombinedFriction(ma, mb);
        float bounce = PhysicMaterial.CombinedBounce(ma, mb);
        if (cd.Friction == friction && cd.Restitution == bounce) return;
        cd.Friction = friction;
        cd.Restitution = bounce;
        // A resting pair would sleep through the change.
        arbiter.Body1.SetActivationState(true);
        arbiter.Body2.SetActivationState(true);
    }
}
