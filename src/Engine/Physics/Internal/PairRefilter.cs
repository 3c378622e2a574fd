using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Ends the contacts of touching pairs that a filter change no longer lets collide (the layer matrix, an object's layer,
/// a body's collision switch). Jitter filters a pair when it first meets; without this, a box resting on the ground
/// would stay on it after its layer stopped colliding with the ground's.
/// </summary>
internal static class PairRefilter
{
    private static readonly List<Arbiter> dropped = new();

    /// <summary>Every touching pair in the world (after a change of the layer matrix).</summary>
    public static void All()
    {
        foreach (var jb in PhysicsWorld.World.RigidBodies) Collect(jb);
        Drop();
    }

    /// <summary>The pairs of the colliders on one object (after its layer changed); its bodies wake.</summary>
    public static void Object(SceneObject so)
    {
        foreach (var component in so.ComponentList)
        {
            if (component is not Collider c || !c.Entry.InWorld) continue;
            PhysicsWorld.RefreshFilter(c);
            if (c.Entry.Body?.Entry.Jitter is { } jb) { Collect(jb); c.Entry.Body.WakeUp(); }
            else if (c.Entry.StaticBody is { } sb) Collect(sb);
        }
        Drop();
    }

    /// <summary>The pairs of one body (after its collision switch was turned off); its colliders' shapes learn of the switch.</summary>
    public static void Body(Rigidbody rb)
    {
        foreach (var c in rb.Entry.Colliders) PhysicsWorld.RefreshFilter(c);
        if (rb.Entry.Jitter is null) return;
        Collect(rb.Entry.Jitter);
        Drop();
    }

    /// <summary>A body whose collision switch was turned on: its colliders' shapes learn of it, and its pairs come back by themselves.</summary>
    public static void Refilter(Rigidbody rb)
    {
        foreach (var c in rb.Entry.Colliders) PhysicsWorld.RefreshFilter(c);
    }

    private static void Collect(JBody jb)
    {
        foreach (var arbiter in jb.Contacts)
        {
            ref var cd = ref arbiter.Handle.Data;
            var shapes = PhysicsWorld.ShapesById;
            if (!shapes.TryGetValue(cd.Key.Key1, out var s1) || !shapes.TryGetValue(cd.Key.Key2, out var s2)) continue;
            if (PhysicsWorld.ShouldCollide(s1.Owner, s2.Owner) || dropped.Contains(arbiter)) continue;
            dropped.Add(arbiter);
        }
    }

    private static void Drop()
    {
        foreach (var arbiter in dropped)
        {
            // A sleeping pair would keep resting on the contact it no longer has.
            arbiter.Body1.SetActivationState(true);
            arbiter.Body2.SetActivationState(true);
            PhysicsWorld.World.Remove(arbiter);
        }
        dropped.Clear();
    }
}
