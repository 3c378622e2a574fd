using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

// The step: poses moved by code pushed to the bodies, pending changes applied, Jitter's step, and the poses written back.
internal static partial class PhysicsWorld
{
    // Bodies below another body in the hierarchy, parents first: writing a body's pose moves the objects below it, so
    // those with bodies of their own are put back at their own pose after the write-back.
    private static readonly List<Rigidbody> nestedBodies = new();
    private static int nestedHierarchyVersion = -1;
    private static bool nestedDirty = true;
    private static float preparedSubstepDt = -1f;
    private static Vector3 preparedGravity;
    private static int seenHierarchyVersion = -1;

    internal static void Step(float dt)
    {
        if (dt <= 0f) return;
        Stepping = true;
        try
        {
            SyncTransforms();
            ApplyPendingChanges(dt);
            PairMaterials.Update();
            WheelCollider.StepAll(dt);
            Joint.PreStepAll();
            int substeps = Physics.SubstepCount > 0 ? Physics.SubstepCount : JointSubsteps.Choose(dt);
            if (World.SubstepCount != substeps) World.SubstepCount = substeps;
            Physics.CurrentSubstepCount = substeps;
            if ((Vector3)World.Gravity != Physics.Gravity) World.Gravity = Physics.Gravity;
            float h = dt / substeps;
            if (GravityDirty || h != preparedSubstepDt || Physics.Gravity != preparedGravity) PrepareGravity(h);
            World.Step(dt, false);
            WriteBack();
        }
        finally
        {
            Stepping = false;
        }
        Joint.PostStepAll(dt / World.SubstepCount);
        ContactTracker.Update();
        TriggerTracker.Update();
    }

    /// <summary>
    /// Jitter prepares each body's velocity change per substep (its gravity) at the end of a step, for that step's gravity,
    /// substep length and switches, and applies it in the next. After a change of any of them the step gets the values it
    /// runs with: otherwise the step after eight substeps became one would give every body an eighth of its gravity (and
    /// eight times after the other way round, a kick to everything resting or hanging), and a body whose gravity was
    /// switched off, or a world whose gravity changed, would fall one more step as before. New bodies get theirs here too.
    /// </summary>
    private static void PrepareGravity(float h)
    {
        GravityDirty = false;
        preparedSubstepDt = h;
        preparedGravity = Physics.Gravity;
        var perSubstep = Physics.Gravity * h;
        for (int i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i];
            var jb = rb.Entry.Jitter!;
            if (jb.MotionType != MotionType.Dynamic) continue;
            ref var data = ref jb.Data;
            data.DeltaVelocity = jb.AffectedByGravity ? rb.Masked(perSubstep, true) : JVector.Zero;
            data.DeltaAngularVelocity = JVector.Zero; // the layer turns its torques into velocity itself
        }
    }

    /// <summary>Pushes object poses moved by code to their bodies (a teleport) and re-attaches colliders after re-parenting.</summary>
    internal static void SyncTransforms()
    {
        // Only transforms that changed (or had something above them change) since the last look are queued: the
        // city's unmoved blocks cost nothing, however many there are and however deep they sit.
        var moved = Transform.PhysicsMoved;
        if (seenHierarchyVersion != Transform.HierarchyVersion)
        {
            seenHierarchyVersion = Transform.HierarchyVersion;
            // Re-parenting queues the moved transform and all below it: only colliders there can have a new body.
            for (int i = 0; i < moved.Count; i++)
            {
                var list = moved[i].SceneObject.ComponentList;
                for (int k = 0; k < list.Count; k++)
                {
                    if (list[k] is not Collider c || !c.Entry.InWorld) continue;
                    if (c.Node.PoseStamp == c.Entry.SyncStamp) continue;
                    var want = FindBody(c);
                    if (!ReferenceEquals(want, c.Entry.Body)) { DetachShapes(c); Attach(c, want); }
                }
            }
        }
        for (int i = 0; i < moved.Count; i++)
        {
            if (BodyOn(moved[i]) is not { } rb) continue;
            var e = rb.Entry;
            var t = rb.Transform;
            long stamp = t.PoseStamp;
            if (stamp == e.SyncStamp) continue;
            e.SyncStamp = stamp;
            var p = t.Position;
            var r = t.Rotation;
            if ((p != e.SyncPosition || r != e.SyncRotation) && !BodyInterpolation.ShowsDrawnPose(rb, p, r)) TeleportBody(rb);
            if (t.LossyScale != e.SyncScale)
            {
                e.SyncScale = t.LossyScale;
                foreach (var c in e.Colliders.ToArray()) Rebuild(c);
            }
        }
        for (int i = 0; i < moved.Count; i++)
        {
            var list = moved[i].SceneObject.ComponentList;
            for (int k = 0; k < list.Count; k++)
                if (list[k] is Collider c && c.Entry.InWorld) SyncCollider(c);
        }
        Transform.ClearPhysicsQueue();
    }

    private static Rigidbody? BodyOn(Transform t)
    {
        var list = t.SceneObject.ComponentList;
        for (int k = 0; k < list.Count; k++)
            if (list[k] is Rigidbody rb && rb.Entry.Jitter is not null) return rb;
        return null;
    }

    private static void SyncCollider(Collider c)
    {
        var e = c.Entry;
        var t = c.Node;
        long stamp = t.PoseStamp;
        if (stamp == e.SyncStamp) return;
        e.SyncStamp = stamp;
        if (e.Body is null)
        {
            var p = t.Position;
            var r = t.Rotation;
            if (t.LossyScale != e.SyncScale) { Rebuild(c); return; }
            if (p == e.SyncPosition && r == e.SyncRotation) return;
            e.SyncPosition = p;
            e.SyncRotation = r;
            if (e.StaticBody is not null)
            {
                e.StaticBody.Position = p;
                e.StaticBody.Orientation = r;
            }
        }
        else
        {
            var rb = e.Body;
            var be = rb.Entry;
            var bt = rb.Transform;
            if (ReferenceEquals(bt, t)) return;
            var inv = Quaternion.Inverse(bt.Rotation);
            var relPos = Vector3.Transform(t.Position - bt.Position, inv);
            var relRot = Quaternion.Normalize(inv * t.Rotation);
            if (t.LossyScale != e.SyncScale) { Rebuild(c); return; }
            if (relPos == e.SyncPosition && relRot == e.SyncRotation) return;
            if (Vector3.DistanceSquared(relPos, e.SyncPosition) < 1e-12f && MathF.Abs(Quaternion.Dot(relRot, e.SyncRotation)) > 0.9999999f) return;
            e.SyncPosition = relPos;
            e.SyncRotation = relRot;
            var m = Collider.ToMatrix(relRot);
            foreach (var s in e.Shapes)
                s.Place(relPos + JVector.Transform(s.LocalOffset, m), JMatrix.Multiply(m, s.LocalRotation), be.Com);
            if (!c.IsTrigger) be.MassDirty = true;
            be.Jitter?.SetActivationState(true);
        }
    }

    internal static void ApplyPendingChanges(float dt)
    {
        for (int i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i];
            var e = rb.Entry;
            var jb = e.Jitter!;
            RebuildMassNow(rb);
            if (rb.IsKinematic)
            {
                Vector3 v = Vector3.Zero, w = Vector3.Zero;
                var rot = (Quaternion)jb.Orientation;
                if (e.RotateTarget is { } q)
                {
                    var delta = Quaternion.Normalize(q * Quaternion.Inverse(rot));
                    if (delta.W < 0f) delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
                    float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                    var axis = new Vector3(delta.X, delta.Y, delta.Z);
                    if (axis.LengthSquared() > 1e-12f && angle > 1e-7f) w = Vector3.Normalize(axis) * (angle / dt);
                    rot = q;
                }
                if (e.MoveTarget is { } target)
                {
                    var comTarget = target + Vector3.Transform(e.Com, rot);
                    v = (comTarget - (Vector3)jb.Position) / dt;
                }
                e.MoveTarget = null;
                e.RotateTarget = null;
                if (v != Vector3.Zero || w != Vector3.Zero || (Vector3)jb.Velocity != Vector3.Zero || (Vector3)jb.AngularVelocity != Vector3.Zero)
                {
                    jb.Velocity = v;
                    jb.AngularVelocity = w;
                    if (v != Vector3.Zero || w != Vector3.Zero) jb.SetActivationState(true);
                }
                rb.ClearPendingForces();
                e.HasPending = false;
                e.PreStepVelocity = v;
                continue;
            }
            if (e.MoveTarget is { } mt || e.RotateTarget is not null)
            {
                var rot = e.RotateTarget ?? (Quaternion)jb.Orientation;
                var pos = e.MoveTarget ?? ((Vector3)jb.Position - Vector3.Transform(e.Com, (Quaternion)jb.Orientation));
                jb.Orientation = rot;
                jb.Position = pos + Vector3.Transform(e.Com, rot);
                e.MoveTarget = null;
                e.RotateTarget = null;
            }
            // Drag is Jitter's per-step damping with the factor that makes v' = v / (1 + drag·dt).
            float lin = rb.Drag * dt / (1f + rb.Drag * dt), ang = rb.AngularDrag * dt / (1f + rb.AngularDrag * dt);
            if (lin != e.AppliedDamping.X || ang != e.AppliedDamping.Y)
            {
                jb.Damping = (lin, ang);
                e.AppliedDamping = new Vector2(lin, ang);
            }
            // The spin limit holds during the step, not only when read after it.
            if (jb.IsActive && !e.HasPending)
            {
                Vector3 spin = jb.AngularVelocity;
                if (spin.LengthSquared() > rb.MaxAngularVelocity * rb.MaxAngularVelocity) jb.AngularVelocity = rb.LimitSpin(spin);
            }
            if (!e.HasPending && !e.FirstStep)
            {
                // Untouched bodies are left alone: every velocity write counts against Jitter's sleep test.
                e.PreStepVelocity = jb.IsActive ? jb.Velocity : Vector3.Zero;
                continue;
            }
            Vector3 vel = jb.Velocity;
            Vector3 angVel = jb.AngularVelocity;
            // Gravity is left to Jitter inside the step: its sleep test needs the resting velocity it integrates itself.
            vel += e.VelocityChangeSum + e.AccelerationSum * dt;
            e.FirstStep = false;
            if (e.TorqueForceSum != Vector3.Zero || e.TorqueImpulseSum != Vector3.Zero)
            {
                JVector tq = e.TorqueImpulseSum + e.TorqueForceSum * dt;
                angVel += (Vector3)JVector.Transform(tq, jb.Data.InverseInertiaWorld);
            }
            angVel += e.AngularVelocityChangeSum + e.AngularAccelerationSum * dt;
            vel = rb.Masked(vel, true);
            angVel = rb.LimitSpin(rb.Masked(angVel, false));
            jb.Velocity = vel;
            jb.AngularVelocity = angVel;
            if (e.HasPending) jb.SetActivationState(true);
            rb.ClearPendingForces();
            e.HasPending = false;
            e.PreStepVelocity = vel;
        }
    }

    internal static void WriteBack()
    {
        for (int i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i];
            var e = rb.Entry;
            var jb = e.Jitter!;
            e.ActivationRequest = 0;
            e.PreviousPosition = e.SyncPosition;
            e.PreviousRotation = e.SyncRotation;
            if (!jb.IsActive) continue;
            if (!rb.IsKinematic)
            {
                Vector3 w = jb.AngularVelocity;
                if (w.LengthSquared() > rb.MaxAngularVelocity * rb.MaxAngularVelocity) jb.AngularVelocity = rb.LimitSpin(w);
            }
            var rot = (Quaternion)jb.Orientation;
            var pos = (Vector3)jb.Position - Vector3.Transform(e.Com, rot);
            var t = rb.Transform;
            if (pos == e.SyncPosition && rot == e.SyncRotation) continue;
            t.SetPositionAndRotation(pos, rot);
            e.SyncPosition = t.Position;
            e.SyncRotation = t.Rotation;
            e.SyncStamp = t.PoseStamp;
        }
        if (nestedDirty || nestedHierarchyVersion != Transform.HierarchyVersion) FindNestedBodies();
        for (int i = 0; i < nestedBodies.Count; i++)
        {
            // A body's own simulation places it, not the body above it: the next step must not take the move for a teleport.
            // A kinematic body has no simulation of its own: it goes where its object goes, carried by the body above.
            var rb = nestedBodies[i];
            if (rb.IsKinematic) continue;
            var e = rb.Entry;
            var t = rb.Transform;
            if (t.Position == e.SyncPosition && t.Rotation == e.SyncRotation) continue;
            t.SetPositionAndRotation(e.SyncPosition, e.SyncRotation);
            e.SyncPosition = t.Position;
            e.SyncRotation = t.Rotation;
            e.SyncStamp = t.PoseStamp;
        }
    }

    private static void FindNestedBodies()
    {
        nestedDirty = false;
        nestedHierarchyVersion = Transform.HierarchyVersion;
        nestedBodies.Clear();
        for (int i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i];
            for (var up = rb.Transform.Parent; up is not null; up = up.Parent)
            {
                if (BodyOn(up) is null) continue;
                nestedBodies.Add(rb);
                break;
            }
        }
        if (nestedBodies.Count > 1) nestedBodies.Sort(static (a, b) => Depth(a.Transform).CompareTo(Depth(b.Transform)));
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var up = t.Parent; up is not null; up = up.Parent) d++;
        return d;
    }

    internal static Vector3 BodyVelocity(Collider c) => c.Entry.Body is { } rb && rb.Entry.Jitter is not null ? rb.Entry.PreStepVelocity : Vector3.Zero;
}
