using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The friction and bounce of touching pairs, from their two materials. Jitter combines by its own rule when it makes a
/// pair's arbiter, so the values are set here when a pair first touches; a collider given another material, or a material
/// edited, changes them on the pairs already touching (a character switching to a frictionless skin while it stands must
/// start to slide). Jitter has one friction coefficient: a pair whose static and dynamic friction differ gets the static one
/// while it rests and the dynamic one while it slides, chosen before each step.
/// </summary>
internal static class PairMaterials
{
    private struct Tracked
    {
        public Arbiter Arbiter;
        public ulong Key1, Key2;
    }

    /// <summary>Faster than this along the surface, a pair slides.</summary>
    private const float SlideSpeed = 0.05f;

    private static readonly List<Tracked> twoFrictions = new();
    private static readonly HashSet<Arbiter> tracked = new();
    private static int seenVersion;

    public static void Reset()
    {
        twoFrictions.Clear();
        tracked.Clear();
    }

    /// <summary>A pair's first contact, from the narrow phase: the arbiter is made here so its values are the materials'.</summary>
    public static void Begin(ColliderShape a, ColliderShape b, in JVector pointA, in JVector pointB, in JVector normal)
    {
        var world = PhysicsWorld.World;
        world.GetOrCreateArbiter(a.ShapeId, b.ShapeId, a.RigidBody, b.RigidBody, out var arbiter);
        var ba = a.RigidBody.Data;
        var bb = b.RigidBody.Data;
        Vector3 va = (Vector3)ba.Velocity + Vector3.Cross(ba.AngularVelocity, pointA - ba.Position);
        Vector3 vb = (Vector3)bb.Velocity + Vector3.Cross(bb.AngularVelocity, pointB - bb.Position);
        Apply(arbiter, a.Owner, b.Owner, Tangential(vb - va, normal) > SlideSpeed);
    }

    /// <summary>The pairs of one collider, after it was given another material.</summary>
    public static void Refresh(Collider c)
    {
        // The narrow phase's note of whether the collider's material is plain is out of date too.
        foreach (var s in c.Entry.Shapes) s.MaterialVersion = -1;
        if (!c.Entry.InWorld) return;
        var jb = c.Entry.JitterBody;
        if (jb is null) return;
        foreach (var arbiter in jb.Contacts) Reapply(arbiter, c);
    }

    /// <summary>Before each step: every pair after a material was edited, and the friction of pairs that start or stop sliding.</summary>
    public static void Update()
    {
        if (PhysicMaterial.Version != seenVersion)
        {
            seenVersion = PhysicMaterial.Version;
            foreach (var jb in PhysicsWorld.World.RigidBodies)
                foreach (var arbiter in jb.Contacts) Reapply(arbiter, null);
        }
        for (int i = twoFrictions.Count - 1; i >= 0; i--)
        {
            var t = twoFrictions[i];
            // Jitter recycles the arbiters of pairs that parted: only the pair's own live one may be read.
            if (!PhysicsWorld.World.GetArbiter(t.Key1, t.Key2, out var live) || !ReferenceEquals(live, t.Arbiter) || !Owners(t.Arbiter, out var ca, out var cb))
            {
                tracked.Remove(t.Arbiter);
                twoFrictions[i] = twoFrictions[^1];
                twoFrictions.RemoveAt(twoFrictions.Count - 1);
                continue;
            }
            Apply(t.Arbiter, ca, cb, Sliding(t.Arbiter));
        }
    }

    private static void Reapply(Arbiter arbiter, Collider? only)
    {
        if (!Owners(arbiter, out var ca, out var cb)) return;
        if (only is not null && !ReferenceEquals(ca, only) && !ReferenceEquals(cb, only)) return;
        ref var cd = ref arbiter.Handle.Data;
        float friction = cd.Friction, bounce = cd.Restitution;
        Apply(arbiter, ca, cb, Sliding(arbiter));
        // A resting pair would sleep through the change.
        if (cd.Friction == friction && cd.Restitution == bounce) return;
        arbiter.Body1.SetActivationState(true);
        arbiter.Body2.SetActivationState(true);
    }

    private static void Apply(Arbiter arbiter, Collider ca, Collider cb, bool sliding)
    {
        ref var cd = ref arbiter.Handle.Data;
        var ma = ca.EffectiveMaterial;
        var mb = cb.EffectiveMaterial;
        float dynamicFriction = PhysicMaterial.CombinedFriction(ma, mb);
        float staticFriction = PhysicMaterial.CombinedStaticFriction(ma, mb);
        cd.Friction = sliding ? dynamicFriction : staticFriction;
        cd.Restitution = PhysicMaterial.CombinedBounce(ma, mb);
        if (staticFriction != dynamicFriction && tracked.Add(arbiter))
            twoFrictions.Add(new Tracked { Arbiter = arbiter, Key1 = cd.Key.Key1, Key2 = cd.Key.Key2 });
    }

    private static bool Owners(Arbiter arbiter, out Collider a, out Collider b)
    {
        ref var cd = ref arbiter.Handle.Data;
        var shapes = PhysicsWorld.ShapesById;
        if (shapes.TryGetValue(cd.Key.Key1, out var s1) && shapes.TryGetValue(cd.Key.Key2, out var s2))
        {
            a = s1.Owner;
            b = s2.Owner;
            return true;
        }
        a = b = null!;
        return false;
    }

    /// <summary>Whether any contact point of the pair moves along the surface faster than <see cref="SlideSpeed"/>.</summary>
    private static bool Sliding(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        // A sliding pair's points drift out of the kept manifold and are found again inside the step, so before it only
        // the slots the solver used last (the upper marks) may be left: either kind tells where the pair touched.
        uint used = (cd.UsageMask | cd.UsageMask >> 4) & ContactData.MaskContactAll;
        float fastest = 0f;
        if ((used & ContactData.MaskContact0) != 0) fastest = MathF.Max(fastest, Slip(arbiter, ref cd.Contact0));
        if ((used & ContactData.MaskContact1) != 0) fastest = MathF.Max(fastest, Slip(arbiter, ref cd.Contact1));
        if ((used & ContactData.MaskContact2) != 0) fastest = MathF.Max(fastest, Slip(arbiter, ref cd.Contact2));
        if ((used & ContactData.MaskContact3) != 0) fastest = MathF.Max(fastest, Slip(arbiter, ref cd.Contact3));
        return fastest > SlideSpeed;
    }

    private static float Slip(Arbiter arbiter, ref ContactData.Contact c)
    {
        var b1 = arbiter.Body1.Data;
        var b2 = arbiter.Body2.Data;
        Vector3 v1 = (Vector3)b1.Velocity + Vector3.Cross(b1.AngularVelocity, c.RelativePosition1);
        Vector3 v2 = (Vector3)b2.Velocity + Vector3.Cross(b2.AngularVelocity, c.RelativePosition2);
        return Tangential(v2 - v1, c.Normal);
    }

    private static float Tangential(Vector3 v, Vector3 normal) => (v - normal * Vector3.Dot(v, normal)).Length();
}
