using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

// Bodies entering and leaving the world, taking over the colliders below them, and teleports.
internal static partial class PhysicsWorld
{
    // The colliders a body takes over or gives up, gathered without a new array each time a pooled body comes and goes.
    private static readonly List<Collider> bodyScratch = new();

    internal static void SetBodyActive(Rigidbody rb, bool active)
    {
        var e = rb.Entry;
        if (active && !rb.destroyed && rb.SceneObject.ActiveInHierarchy)
        {
            if (e.Jitter is not null) return;
            EnsureBody(rb);
            // Colliders below that were static or on an outer body now belong to this one.
            bodyScratch.Clear();
            rb.SceneObject.GetComponentsInChildren(false, bodyScratch);
            foreach (var c in bodyScratch)
            {
                if (!c.Entry.InWorld || ReferenceEquals(c.Entry.Body, rb)) continue;
                if (!ReferenceEquals(FindBody(c), rb)) continue;
                DetachShapes(c);
                Attach(c, rb);
            }
            bodyScratch.Clear();
            RebuildMassNow(rb);
            return;
        }
        if (e.Jitter is not { } jb) return;
        bodyScratch.Clear();
        bodyScratch.AddRange(e.Colliders);
        e.Jitter = null;
        rb.Transform.PhysicsWatchers--;
        foreach (var c in bodyScratch)
        {
            DetachShapes(c);
            if (c.WantsWorld && c.SceneObject.ActiveInHierarchy) Attach(c, FindBody(c) is { } other && !ReferenceEquals(other, rb) ? other : null);
            else RemoveFromWorld(c);
        }
        bodyScratch.Clear();
        e.Colliders.Clear();
        int i = e.WorldIndex, last = Bodies.Count - 1;
        if (i >= 0 && i <= last && ReferenceEquals(Bodies[i], rb))
        {
            Bodies[i] = Bodies[last];
            Bodies[i].Entry.WorldIndex = i;
            Bodies.RemoveAt(last);
        }
        e.WorldIndex = -1;
        nestedDirty = true;
        RetireBody(jb);
        ContactTracker.BodyRemoved(rb);
    }

    // A pooled body leaves the world and comes back all the time (vehicles parked along streaming streets): its Jitter
    // body stays in the world, still, without shapes and untouchable, for the next body that enters.
    private static readonly Stack<JBody> spareBodies = new();
    private const int MaxSpareBodies = 512;

    /// <summary>A Jitter body for a body entering the world: a spare one when there is one, set up as a new one would be.</summary>
    private static JBody RentBody(MotionType type)
    {
        while (spareBodies.Count > 0)
        {
            var jb = spareBodies.Pop();
            if (!jb.IsValid || jb.Shapes.Count > 0) continue;
            jb.AffectedByGravity = false;
            jb.Damping = (0f, 0f);
            jb.Friction = PlainFriction;
            jb.Restitution = 0f;
            if (jb.MotionType != type) jb.MotionType = type;
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            jb.SetActivationState(true);
            return jb;
        }
        return CreateJitterBody(type);
    }

    /// <summary>Makes spare Jitter bodies now for that many bodies more entering during play (up to the cap of spares).</summary>
    internal static void ReserveBodies(int count)
    {
        int wanted = Math.Min(MaxSpareBodies, spareBodies.Count + count);
        spareBodies.EnsureCapacity(MaxSpareBodies);
        while (spareBodies.Count < wanted)
        {
            var jb = CreateJitterBody(MotionType.Dynamic);
            JitterReserve.Shapes(jb);
            RetireBody(jb);
        }
    }

    /// <summary>Takes a body's Jitter body out of play: kept as a spare when nothing holds on to it, else removed from the world.</summary>
    private static void RetireBody(JBody jb)
    {
        if (!jb.IsValid) return;
        if (jb.Shapes.Count > 0 || jb.Constraints.Count > 0 || spareBodies.Count >= MaxSpareBodies)
        {
            World.Remove(jb);
            return;
        }
        // Asleep with nothing to touch: it costs the step nothing until a body takes it.
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        jb.AffectedByGravity = false;
        jb.EnableCcd = false;
        jb.Tag = null;
        jb.ClearContactCache();
        jb.SetActivationState(false);
        spareBodies.Push(jb);
    }

    private static void EnsureBody(Rigidbody rb)
    {
        var e = rb.Entry;
        if (e.Jitter is not null || rb.destroyed || !rb.SceneObject.ActiveInHierarchy) return;
        var jb = RentBody(rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic);
        jb.AllowedMotion = rb.AllowedAxes;
        jb.EnableCcd = rb.CollisionDetectionMode != CollisionDetectionMode.Discrete;
        jb.AffectedByGravity = rb.UseGravity;
        jb.Tag = rb;
        e.Jitter = jb;
        rb.Transform.PhysicsWatchers++;
        e.MassDirty = true;
        e.FirstStep = true;
        GravityDirty = true;
        e.WorldIndex = Bodies.Count;
        Bodies.Add(rb);
        nestedDirty = true;
        PlaceBody(rb);
    }

    /// <summary>Puts the Jitter body where the object is (its position is the centre of mass).</summary>
    private static void PlaceBody(Rigidbody rb)
    {
        var e = rb.Entry;
        var jb = e.Jitter!;
        var t = rb.Transform;
        var rot = t.Rotation;
        jb.Position = t.Position + Vector3.Transform(e.Com, rot);
        jb.Orientation = rot;
        e.SyncPosition = t.Position;
        e.SyncRotation = rot;
        e.SyncScale = t.LossyScale;
        e.SyncStamp = t.PoseStamp;
        e.PreviousPosition = e.SyncPosition; // a teleport is not smoothed
        e.PreviousRotation = rot;
        e.HasDrawnPose = false;
    }

    internal static void TeleportBody(Rigidbody rb)
    {
        if (rb.Entry.Jitter is not { } jb) return;
        PlaceBody(rb);
        jb.SetActivationState(true);
    }
}
