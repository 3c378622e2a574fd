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
    [NonSerialized] internal int substepGroup = -1;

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

    /// <summary>Springs, motors and drives, before each solver substep (dt is the substep's length).</summary>
    internal virtual void PreStep(float dt) { }

    /// <summary>Before the step: notes where the joint stands against its bouncy limits.</summary>
    internal virtual void CaptureLimits() { }

    /// <summary>After the step: sends back what arrived at a bouncy limit in it.</summary>
    internal virtual void BounceLimits() { }

    /// <summary>Whether the joint pushes with a spring or drive of its own (and so keeps its bodies awake).</summary>
    internal virtual bool Drives => false;

    /// <summary>
    /// How fast the joint's springs and drives would swing its two bodies (radians per second, the highest over the axes
    /// they act on; 0 without any): the stiffer the spring and the lighter the bodies about its axis, the faster.
    /// </summary>
    internal virtual float DriveFrequency() => 0f;

    /// <summary>The natural frequency of a spring of this stiffness about a world axis between the two built bodies.</summary>
    internal float SpringFrequency(float spring, Vector3 axis)
        => spring > 0f ? MathF.Sqrt(spring * (InverseInertiaAbout(builtBody!, axis) + InverseInertiaAbout(builtConnected!, axis))) : 0f;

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
        if (constraints.Count > 0) JointSubsteps.Version++;
        constraints.Clear();
        if (builtBody is not null && builtConnected is not null && !enableCollision) PhysicsWorld.SetIgnoreBodies(builtBody, builtConnected, false);
        builtBody = null;
        builtConnected = null;
    }

    private void EnsureBuilt()
    {
        var rb = Body;
        var jb = rb?.Entry.Jitter;
        var cb = connectedBody is null ? PhysicsWorld.World.NullBody : connectedBody.Entry.Jitter;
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
        JointSubsteps.Version++;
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

    /// <summary>A joint frame in the body's local space from a primary and a secondary axis: columns primary, secondary, third.</summary>
    internal static Quaternion FrameOf(Vector3 primary, Vector3 secondary)
    {
        var x = Mathx.SafeNormalize(primary);
        if (x == Vector3.Zero) x = Vector3.UnitX;
        var y = Mathx.SafeNormalize(Mathx.ProjectOnPlane(secondary, x));
        if (y.LengthSquared() < 0.5f) y = Mathx.SafeNormalize(Vector3.Cross(x, MathF.Abs(x.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitY));
        var z = Vector3.Cross(x, y);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>
    /// The body's turn away from its pose at creation, in a joint frame: the twist about the primary axis (degrees, positive
    /// for a positive turn of the body), the swing of the primary axis (degrees, 0 to 180), and the swing's turn axis
    /// (unit, in the frame, with no primary part). The swing is measured on the connected side, the twist on the body.
    /// </summary>
    internal void TwistSwing(Quaternion frame, out float twist, out float swing, out Vector3 swingAxis)
    {
        var d = Quaternion.Inverse(frame) * Quaternion.Inverse(initialRelative) * Relative(builtBody!, builtConnected!) * frame;
        d = Quaternion.Normalize(d);
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        var t = new Quaternion(d.X, 0f, 0f, d.W);
        float tl = t.Length();
        t = tl > 1e-6f ? Quaternion.Multiply(t, 1f / tl) : Quaternion.Identity;
        twist = 2f * MathF.Atan2(t.X, t.W) * (180f / MathF.PI);
        var sw = Quaternion.Normalize(d * Quaternion.Inverse(t));
        if (sw.W < 0f) sw = new Quaternion(-sw.X, -sw.Y, -sw.Z, -sw.W);
        swing = 2f * MathF.Acos(Math.Clamp(sw.W, -1f, 1f)) * (180f / MathF.PI);
        var axis = new Vector3(0f, sw.Y, sw.Z);
        swingAxis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
    }

    /// <summary>The twist axis (on the body) and a swing axis (on the connected side, from the frame) in world space.</summary>
    internal void TwistSwingAxes(Quaternion frame, Vector3 swingAxis, out Vector3 twistWorld, out Vector3 swingWorld)
    {
        var rb = (Quaternion)builtBody!.Orientation;
        var rc = (Quaternion)builtConnected!.Orientation;
        twistWorld = Vector3.Normalize(Vector3.Transform(Vector3.UnitX, rb * frame));
        swingWorld = Vector3.Normalize(Vector3.Transform(swingAxis, rc * initialRelative * frame));
    }

    [NonSerialized] private float twistBefore, twistRateBefore, swingBefore, swingRateBefore;

    /// <summary>Notes the twist and swing and their rates before the step.</summary>
    internal void CaptureTwistSwing(Quaternion frame)
    {
        TwistSwing(frame, out twistBefore, out swingBefore, out var swingAxis);
        TwistSwingAxes(frame, swingAxis, out var tw, out var sw);
        var rel = (Vector3)builtBody!.AngularVelocity - (Vector3)builtConnected!.AngularVelocity;
        twistRateBefore = Vector3.Dot(rel, tw);
        swingRateBefore = Vector3.Dot(rel, sw);
    }

    /// <summary>
    /// Bounces a twist that arrived at its low or high limit, and a swing that arrived at its cone (limits in degrees;
    /// the cone's half-angles are about the secondary and third axes; a zero bounciness does nothing).
    /// </summary>
    internal void BounceTwistSwing(Quaternion frame, bool twistLimited, float low, float high, float lowBounce, float highBounce,
        bool swingLimited, float limitY, float limitZ, float bounceY, float bounceZ)
    {
        TwistSwing(frame, out float twist, out float swing, out var swingAxis);
        TwistSwingAxes(frame, swingAxis, out var tw, out var sw);
        var a = builtBody!;
        var b = builtConnected!;
        if (twistLimited)
        {
            int end = LimitBounce.Arrived(twistBefore, twist, low, high, LimitBounce.AngleTolerance);
            float bounce = end > 0 ? highBounce : lowBounce;
            if (bounce > 0f && LimitBounce.Into(end, twistRateBefore, LimitBounce.MinAngularSpeed)) LimitBounce.Angular(a, b, tw, twistRateBefore, bounce);
        }
        if (swingLimited)
        {
            // The cone is an ellipse: its half-angle toward this swing and the bounciness blend between the two axes.
            float c = swingAxis.Y, s = swingAxis.Z;
            float ly = MathF.Max(limitY, 0.01f), lz = MathF.Max(limitZ, 0.01f);
            float limit = 1f / MathF.Sqrt(c * c / (ly * ly) + s * s / (lz * lz));
            float bounce = c * c * bounceY + s * s * bounceZ;
            int end = LimitBounce.Arrived(swingBefore, swing, float.NegativeInfinity, limit, LimitBounce.AngleTolerance);
            if (end > 0 && bounce > 0f && swingRateBefore > LimitBounce.MinAngularSpeed) LimitBounce.Angular(a, b, sw, swingRateBefore, bounce);
        }
    }

    /// <summary>Turns a dynamic body by an angular impulse about its centre (nothing for static or kinematic ones).</summary>
    internal static void ApplyAngularImpulse(JBody b, Vector3 impulse)
    {
        if (b.MotionType != Jitter2.Dynamics.MotionType.Dynamic || !Rigidbody.IsFinite(impulse)) return;
        b.AngularVelocity += JVector.Transform(impulse, b.Data.InverseInertiaWorld);
    }

    /// <summary>How easily a body turns about a world axis (0 for static and kinematic bodies).</summary>
    internal static float InverseInertiaAbout(JBody b, Vector3 axis)
    {
        if (b.MotionType != Jitter2.Dynamics.MotionType.Dynamic) return 0f;
        return Vector3.Dot(axis, JVector.Transform(axis, b.Data.InverseInertiaWorld));
    }

    /// <summary>
    /// The angular impulse (about a unit world axis, on the body; the connected body takes the opposite) of a spring-damper
    /// over a substep of h seconds. error is the angle still to turn, speed the body's turn rate relative to the connected body,
    /// targetSpeed the rate the damper drives toward. The step is backward Euler, so a stiff spring on a light limb settles
    /// instead of overshooting further each step; short substeps make it follow the true spring closely.
    /// </summary>
    internal static float SpringImpulse(JBody a, JBody b, Vector3 axis, float error, float speed, float targetSpeed, float spring, float damper, float h)
    {
        float w = InverseInertiaAbout(a, axis) + InverseInertiaAbout(b, axis);
        if (!(w > 0f) || (spring == 0f && damper == 0f)) return 0f;
        float hw = h * w;
        float next = (speed + hw * (spring * error + damper * targetSpeed)) / (1f + hw * (damper + h * spring));
        float impulse = (next - speed) / w;
        return float.IsFinite(impulse) ? impulse : 0f;
    }

    /// <summary>Applies an angular impulse to the body and its opposite to the connected body.</summary>
    internal static void ApplyPair(JBody a, JBody b, Vector3 impulse)
    {
        ApplyAngularImpulse(a, impulse);
        ApplyAngularImpulse(b, -impulse);
    }

    /// <summary>Before the step: builds what changed and keeps driven bodies awake.</summary>
    internal static void PreStepAll()
    {
        var joints = PhysicsWorld.Joints;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.broken) continue;
            j.EnsureBuilt();
            if (j.builtBody is not null && j.constraints.Count > 0) j.CaptureLimits();
            if (j.builtBody is not null && j.Drives)
            {
                j.builtBody.SetActivationState(true);
                if (j.builtConnected!.MotionType == Jitter2.Dynamics.MotionType.Dynamic) j.builtConnected.SetActivationState(true);
            }
        }
    }

    /// <summary>Each solver substep: springs, motors and drives over the substep.</summary>
    internal static void DriveAll(float h)
    {
        var joints = PhysicsWorld.Joints;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (!j.broken && j.builtBody is not null && j.constraints.Count > 0) j.PreStep(h);
        }
    }

    /// <summary>After the step; h is the length of one substep (Jitter reports the impulses of the last substep).</summary>
    internal static void PostStepAll(float h)
    {
        float dt = h;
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
            j.BounceLimits();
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
