using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;

namespace Engine.Physics;

// Bodies entering and leaving the world, taking over the colliders below them, and teleports.
internal static partial class PhysicsWorld
{
    private static readonly List<Collider> leavingColliders = new();

    internal static void SetBodyActive(Rigidbody rb, bool active)
    {
        var e = rb.Entry;
        if (active && !rb.destroyed && rb.SceneObject.ActiveInHierarchy)
        {
            if (e.Jitter is not null) return;
            EnsureBody(rb);
            // Colliders below that were static or on an outer body now belong to this one.
            foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider>())
            {
                if (!c.Entry.InWorld || ReferenceEquals(c.Entry.Body, rb)) continue;
                if (!ReferenceEquals(FindBody(c), rb)) continue;
                DetachShapes(c);
                Attach(c, rb);
            }
            RebuildMassNow(rb);
            return;
        }
        if (e.Jitter is not { } jb) return;
        // The body's own list changes as its colliders go: they are walked from a kept copy, so a pooled object
        // leaving the world (a parked car as its street falls asleep) allocates nothing.
        var owned = leavingColliders.Count == 0 ? leavingColliders : new List<Collider>();
        owned.AddRange(e.Colliders);
        e.Jitter = null;
        rb.Transform.PhysicsWatchers--;
        foreach (var c in owned)
        {
            DetachShapes(c);
            if (c.WantsWorld && c.SceneObject.ActiveInHierarchy) Attach(c, FindBody(c) is { } other && !ReferenceEquals(other, rb) ? other : null);
            else RemoveFromWorld(c);
        }
        owned.Clear();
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
        if (jb.IsValid) World.Remove(jb);
        ContactTracker.BodyRemoved(rb);
    }

    private static void EnsureBody(Rigidbody rb)
    {
        var e = rb.Entry;
        if (e.Jitter is not null || rb.destroyed || !rb.SceneObject.ActiveInHierarchy) return;
        var jb = CreateJitterBody(rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic);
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
