using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JConstraint = Jitter2.Dynamics.Constraints.Constraint;

namespace Engine.Physics;

/// <summary>
/// Ties the body on this object to a connected body (or to the world when none). Anchor and axis are in this object's local space.
/// A joint whose force or torque over a step exceeds its break values breaks: it is removed and OnJointBreak is sent.
/// </summary>
[RequireComponent(typeof(Rigidbody))]
public abstract class Joint : Component
{
    private Rigidbody? connectedBody;
    private Vector3 anchor;
    private Vector3 axis = Vector3.UnitX;
    private Vector3 connectedAnchor;
    private bool autoConfigureConnectedAnchor = true;
    private bool enableCollision;

    [NonSerialized] internal readonly List<JConstraint> constraints = new();
    [NonSerialized] internal JBody? builtBody;
    [NonSerialized] internal JBody? builtConnected;
    [NonSerialized] internal bool registered;
    [NonSerialized] internal bool dirty = true;
    [NonSerialized] internal bool broken;
    [NonSerialized] internal Quaternion initialRelative = Quaternion.Identity;

    static Joint() => PhysicsWorld.EnsureStarted();

    public Rigidbody? ConnectedBody { get => connectedBody; set { connectedBody = value; dirty = true; } }
    public Vector3 Anchor { get => anchor; set { anchor = value; dirty = true; } }
    public Vector3 Axis { get => axis; set { axis = value; dirty = true; } }

    /// <summary>The anchor in the connected body's local space (world space without one); computed at build when auto-configured.</summary>
    public Vector3 ConnectedAnchor { get => connectedAnchor; set { connectedAnchor = value; autoConfigureConnectedAnchor = false; dirty = true; } }

    public bool AutoConfigureConnectedAnchor { get => autoConfigureConnectedAnchor; set { autoConfigureConnectedAnchor = value; dirty = true; } }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool EnableCollision { get => enableCollision; set { enableCollision = value; dirty = true; } }

    public float BreakForce { get; set; } = float.PositiveInfinity;
    public float BreakTorque { get; set; } = float.PositiveInfinity;

    /// <summary>The force and torque the joint applied in the last step.</summary>
    public Vector3 CurrentForce { get; private set; }
    public Vector3 CurrentTorque { get; private set; }

    public bool IsBroken => broken;

    internal Rigidbody? Body => SceneObject.GetComponent<Rigidbody>();

    internal Vector3 WorldAnchor => Transform.TransformPoint(anchor);
    internal Vector3 WorldAxis => Mathx.SafeNormalize(Transform.TransformDirection(axis));

    /// <summary>Makes the Jitter constraints between the two bodies (the body pose at this moment is the rest pose).</summary>
    internal abstract void Build(JBody body, JBody connected, Vector3 worldAnchor, Vector3 worldAxis);

    /// <summary>Springs, motors and drives, before the step.</summary>
    internal virtual void PreStep(float dt) { }

    internal T Add<T>(JBody a, JBody b) where T : JConstraint, new()
    {
        var c = PhysicsWorld.World.CreateConstraint<T>(a, b);
        constraints.Add(c);
        return c;
    }

    internal override void OnActiveChanged(bool active)
    {
        if (active && !broken)
        {
            if (!registered) { PhysicsWorld.Joints.Add(this); registered = true; }
            dirty = true;
        }
        else Unregister();
    }

    internal override void OnDestroyedInternal() => Unregister();

    private void Unregister()
    {
        Teardown();
        if (registered) { PhysicsWorld.Joints.Remove(this); registered = false; }
    }

    internal void Teardown()
    {
        foreach (var c in constraints)
            if (c.IsValid) PhysicsWorld.World.Remove(c);
        constraints.Clear();
        if (builtBody is not null && builtConnected is not null && !enableCollision) PhysicsWorld.SetIgnoreBodies(builtBody, builtConnected, false);
        builtBody = null;
        builtConnected = null;
    }

    private void EnsureBuilt()
    {
        var rb = Body;
        var jb = rb?.body;
        var cb = connectedBody is null ? PhysicsWorld.World.NullBody : connectedBody.body;
        if (jb is null || cb is null || ReferenceEquals(jb, cb))
        {
            if (constraints.Count > 0) Teardown();
            return;
        }
        if (!dirty && ReferenceEquals(jb, builtBody) && ReferenceEquals(cb, builtConnected) && AllValid()) return;
        Teardown();
        dirty = false;
        var worldAnchor = WorldAnchor;
        if (autoConfigureConnectedAnchor)
            connectedAnchor = connectedBody is null ? worldAnchor : connectedBody.Transform.InverseTransformPoint(worldAnchor);
        initialRelative = Relative(jb, cb);
        Build(jb, cb, worldAnchor, WorldAxis);
        builtBody = jb;
        builtConnected = cb;
        if (!enableCollision) PhysicsWorld.SetIgnoreBodies(jb, cb, true);
        jb.SetActivationState(true);
    }

    private bool AllValid()
    {
        foreach (var c in constraints) if (!c.IsValid) return false;
        return true;
    }

    /// <summary>The body's orientation relative to the connected body.</summary>
    internal static Quaternion Relative(JBody body, JBody connected)
        => Quaternion.Normalize(Quaternion.Inverse((Quaternion)connected.Orientation) * (Quaternion)body.Orientation);

    /// <summary>Adds a torque for one step to a dynamic body (nothing for static or kinematic ones).</summary>
    internal static void ApplyTorque(JBody b, Vector3 torque, float dt)
    {
        if (b.MotionType != Jitter2.Dynamics.MotionType.Dynamic || !Rigidbody.IsFinite(torque)) return;
        JVector l = torque * dt;
        b.AngularVelocity += JVector.Transform(l, b.Data.InverseInertiaWorld);
        b.SetActivationState(true);
    }

    internal static void PreStepAll(float dt)
    {
        var joints = PhysicsWorld.Joints;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.broken) continue;
            j.EnsureBuilt();
            if (j.builtBody is not null) j.PreStep(dt);
        }
    }

    internal static void PostStepAll(float dt)
    {
        var joints = PhysicsWorld.Joints;
        for (int i = joints.Count - 1; i >= 0; i--)
        {
            if (i >= joints.Count) continue;
            var j = joints[i];
            if (j.broken || j.constraints.Count == 0) continue;
            Vector3 force = Vector3.Zero, torque = Vector3.Zero;
            foreach (var c in j.constraints)
            {
                switch (c)
                {
                    case BallSocket bs: force += bs.Impulse; break;
                    case PointOnPlane pp: force += j.WorldAxis * pp.Impulse; break;
                    case FixedAngle fa: torque += fa.Impulse; break;
                    case HingeAngle ha: torque += ha.Impulse; break;
                    case AngularMotor am: torque += j.WorldAxis * am.Data.AccumulatedImpulse; break;
                }
            }
            j.CurrentForce = force / dt;
            j.CurrentTorque = torque / dt;
            if (j.CurrentForce.Length() > j.BreakForce || j.CurrentTorque.Length() > j.BreakTorque) j.Break();
        }
    }

    private static readonly Action<Behaviour, float> breakCall = static (b, f) => b.OnJointBreak(f);

    private void Break()
    {
        broken = true;
        Unregister();
        PhysicsCallbackMasks.Send(SceneObject, PhysicsCallbacks.JointBreak, BreakForce, breakCall);
        Destroy(this);
    }
}
