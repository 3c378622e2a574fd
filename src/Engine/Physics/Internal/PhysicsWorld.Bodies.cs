using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

// Bodies entering and leaving the world, taking over the colliders below them, and teleports.
internal static partial class PhysicsWorld
{
    internal static void SetBodyActive(Rigidbody rb, bool active)
    {
        if (active && !rb.destroyed && rb.SceneObject.ActiveInHierarchy)
        {
            if (rb.body is not null) return;
            EnsureBody(rb);
            // Colliders below that were static or on an outer body now belong to this one.
            foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider>())
            {
                if (!c.inWorld || ReferenceEquals(c.body, rb)) continue;
                if (!ReferenceEquals(FindBody(c), rb)) continue;
                DetachShapes(c);
                Attach(c, rb);
            }
            RebuildMassNow(rb);
            return;
        }
        if (rb.body is null) return;
        var jb = rb.body;
        var owned = rb.colliders.ToArray();
        rb.body = null;
        rb.Transform.PhysicsWatchers--;
        foreach (var c in owned)
        {
            DetachShapes(c);
            if (c.WantsWorld && c.SceneObject.ActiveInHierarchy) Attach(c, FindBody(c) is { } other && !ReferenceEquals(other, rb) ? other : null);
            else RemoveFromWorld(c);
        }
        rb.colliders.Clear();
        int i = rb.worldIndex, last = Bodies.Count - 1;
        if (i >= 0 && i <= last && ReferenceEquals(Bodies[i], rb))
        {
            Bodies[i] = Bodies[last];
            Bodies[i].worldIndex = i;
            Bodies.RemoveAt(last);
        }
        rb.worldIndex = -1;
        nestedDirty = true;
        if (jb.IsValid) World.Remove(jb);
        ContactTracker.BodyRemoved(rb);
    }

    private static void EnsureBody(Rigidbody rb)
    {
        if (rb.body is not null || rb.destroyed || !rb.SceneObject.ActiveInHierarchy) return;
        var jb = CreateJitterBody(rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic);
        jb.AllowedMotion = rb.AllowedAxes;
        jb.EnableCcd = rb.CollisionDetectionMode != CollisionDetectionMode.Discrete;
        jb.AffectedByGravity = rb.UseGravity;
        jb.Tag = rb;
        rb.body = jb;
        rb.Transform.PhysicsWatchers++;
        rb.massDirty = true;
        rb.firstStep = true;
        GravityDirty = true;
        rb.worldIndex = Bodies.Count;
        Bodies.Add(rb);
        nestedDirty = true;
        PlaceBody(rb);
    }

    /// <summary>Puts the Jitter body where the object is (its position is the centre of mass).</summary>
    private static void PlaceBody(Rigidbody rb)
    {
        var jb = rb.body!;
        var t = rb.Transform;
        var rot = t.Rotation;
        jb.Position = t.Position + Vector3.Transform(rb.com, rot);
        jb.Orientation = rot;
        rb.syncPosition = t.Position;
        rb.syncRotation = rot;
        rb.syncScale = t.LossyScale;
        rb.syncStamp = t.PoseStamp;
        rb.previousPosition = rb.syncPosition; // a teleport is not smoothed
        rb.previousRotation = rot;
        rb.hasDrawnPose = false;
    }

    internal static void TeleportBody(Rigidbody rb)
    {
        if (rb.body is null) return;
        PlaceBody(rb);
        rb.body.SetActivationState(true);
    }
}
