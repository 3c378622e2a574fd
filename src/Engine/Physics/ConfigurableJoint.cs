using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// A joint frame (primary axis X = <see cref="Joint.Axis"/>, secondary Y = <see cref="SecondaryAxis"/>) with each linear and angular
/// axis locked, limited or free, and spring-damper drives (twist about X, swing about Y and Z, or one slerp drive)
/// toward <see cref="TargetRotation"/>, a rotation in the joint frame away from the pose at creation.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    private Vector3 secondaryAxis = Vector3.UnitY;
    private ConfigurableJointMotion xMotion, yMotion, zMotion, angularXMotion, angularYMotion, angularZMotion;
    private SoftJointLimit linearLimit;
    private SoftJointLimit lowAngularXLimit, highAngularXLimit, angularYLimit, angularZLimit;

    public Vector3 SecondaryAxis { get => secondaryAxis; set { secondaryAxis = value; dirty = true; } }
    public ConfigurableJointMotion XMotion { get => xMotion; set { xMotion = value; dirty = true; } }
    public ConfigurableJointMotion YMotion { get => yMotion; set { yMotion = value; dirty = true; } }
    public ConfigurableJointMotion ZMotion { get => zMotion; set { zMotion = value; dirty = true; } }
    public ConfigurableJointMotion AngularXMotion { get => angularXMotion; set { angularXMotion = value; dirty = true; } }
    public ConfigurableJointMotion AngularYMotion { get => angularYMotion; set { angularYMotion = value; dirty = true; } }
    public ConfigurableJointMotion AngularZMotion { get => angularZMotion; set { angularZMotion = value; dirty = true; } }

    /// <summary>How far each limited linear axis may move either way from the anchor.</summary>
    public SoftJointLimit LinearLimit { get => linearLimit; set { linearLimit = value; dirty = true; } }
    public SoftJointLimit LowAngularXLimit { get => lowAngularXLimit; set { lowAngularXLimit = value; dirty = true; } }
    public SoftJointLimit HighAngularXLimit { get => highAngularXLimit; set { highAngularXLimit = value; dirty = true; } }
    public SoftJointLimit AngularYLimit { get => angularYLimit; set { angularYLimit = value; dirty = true; } }
    public SoftJointLimit AngularZLimit { get => angularZLimit; set { angularZLimit = value; dirty = true; } }

    public RotationDriveMode RotationDriveMode { get; set; }

    /// <summary>The twist drive (about the primary axis).</summary>
    public JointDrive AngularXDrive { get; set; } = JointDrive.None;

    /// <summary>The swing drive (about the secondary and third axes).</summary>
    public JointDrive AngularYZDrive { get; set; } = JointDrive.None;

    public JointDrive SlerpDrive { get; set; } = JointDrive.None;

    /// <summary>
    /// The drives' target in the joint frame: the rotation from the goal back to the pose at creation
    /// (identity holds the creation pose).
    /// </summary>
    public Quaternion TargetRotation { get; set; } = Quaternion.Identity;

    /// <summary>The target angular velocity of the drives in the joint frame (radians per second).</summary>
    public Vector3 TargetAngularVelocity { get; set; }

    /// <summary>The joint frame in the body's local space: columns are the primary, secondary and third axes.</summary>
    internal Quaternion Frame => FrameOf(Axis, secondaryAxis);

    internal override void Build(JBody body, JBody connected, Vector3 worldAnchor, Vector3 worldAxis)
    {
        var worldFrame = Quaternion.Normalize(Transform.Rotation * Frame);
        var ax = Vector3.Transform(Vector3.UnitX, worldFrame);
        var ay = Vector3.Transform(Vector3.UnitY, worldFrame);
        var az = Vector3.Transform(Vector3.UnitZ, worldFrame);
        // The linear limits' bounce measures the anchor on each body and the axes fixed to the connected side.
        var toBody = Quaternion.Inverse((Quaternion)body.Orientation);
        var toConnected = Quaternion.Inverse((Quaternion)connected.Orientation);
        anchorOnBody = Vector3.Transform(worldAnchor - (Vector3)body.Position, toBody);
        anchorOnConnected = Vector3.Transform(worldAnchor - (Vector3)connected.Position, toConnected);
        linearAxesOnConnected = Quaternion.Normalize(toConnected * worldFrame);

        if (xMotion == ConfigurableJointMotion.Locked && yMotion == ConfigurableJointMotion.Locked && zMotion == ConfigurableJointMotion.Locked)
        {
            Add<BallSocket>(body, connected).Initialize(worldAnchor);
        }
        else
        {
            LinearAxis(body, connected, worldAnchor, ax, xMotion);
            LinearAxis(body, connected, worldAnchor, ay, yMotion);
            LinearAxis(body, connected, worldAnchor, az, zMotion);
        }

        bool swingLocked = angularYMotion == ConfigurableJointMotion.Locked && angularZMotion == ConfigurableJointMotion.Locked;
        if (swingLocked && angularXMotion == ConfigurableJointMotion.Locked)
        {
            Add<FixedAngle>(body, connected).Initialize();
            return;
        }
        var twist = TwistLimit();
        if (swingLocked)
        {
            Add<HingeAngle>(body, connected).Initialize(ax, twist ?? AngularLimit.Full);
            return;
        }
        if (twist is { } t) Add<TwistAngle>(body, connected).Initialize(ax, ax, t);
        if (angularYMotion != ConfigurableJointMotion.Free || angularZMotion != ConfigurableJointMotion.Free)
        {
            float ly = SwingLimit(angularYMotion, angularYLimit), lz = SwingLimit(angularZMotion, angularZLimit);
            Add<EllipticalConeLimit>(body, connected).Initialize(ax, ay, AngularLimit.FromDegree(0f, lz), AngularLimit.FromDegree(0f, ly));
        }
    }

    private AngularLimit? TwistLimit() => angularXMotion switch
    {
        ConfigurableJointMotion.Locked => AngularLimit.FromDegree(0f, 0f),
        // Jitter measures the twist the other way round.
        ConfigurableJointMotion.Limited => AngularLimit.FromDegree(-MathF.Max(lowAngularXLimit.Limit, highAngularXLimit.Limit), -MathF.Min(lowAngularXLimit.Limit, highAngularXLimit.Limit)),
        _ => null,
    };

    private static float SwingLimit(ConfigurableJointMotion m, SoftJointLimit l) => m switch
    {
        ConfigurableJointMotion.Locked => 0.05f,
        ConfigurableJointMotion.Limited => Math.Clamp(MathF.Abs(l.Limit), 0.05f, 177f),
        _ => 177f,
    };

    private void LinearAxis(JBody body, JBody connected, Vector3 anchor, Vector3 axis, ConfigurableJointMotion m)
    {
        if (m == ConfigurableJointMotion.Free) return;
        float l = m == ConfigurableJointMotion.Locked ? 0f : MathF.Abs(linearLimit.Limit);
        Add<PointOnPlane>(connected, body).Initialize(axis, anchor, anchor, Jitter2.Dynamics.Constraints.LinearLimit.FromMinMax(-l, l));
    }

    internal override void PreStep(float dt)
    {
        var a = builtBody!;
        var b = builtConnected!;
        if (!ActiveDrives(out var twistDrive, out var swingDrive)) return;

        // Everything below is in the joint frame fixed to the connected side at creation.
        var frame = Frame;
        // As with the engine the game was made for, the target is the rotation from the goal back to the start:
        // the body is driven to start · F · target⁻¹ · F⁻¹ (F the joint frame), which the usual conversion from a
        // desired local rotation q, target = F⁻¹ · (q⁻¹ · start) · F, turns into q.
        var goal = Quaternion.Normalize(initialRelative * frame * Quaternion.Inverse(TargetRotation) * Quaternion.Inverse(frame));
        var current = Relative(a, b);
        var error = Quaternion.Normalize(Quaternion.Inverse(current) * goal);
        if (error.W < 0f) error = new Quaternion(-error.X, -error.Y, -error.Z, -error.W);
        float angle = 2f * MathF.Acos(Math.Clamp(error.W, -1f, 1f));
        var v = new Vector3(error.X, error.Y, error.Z);
        Vector3 rotVec = v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) * angle : Vector3.Zero;
        var toJoint = Quaternion.Inverse(frame);
        var err = Vector3.Transform(rotVec, toJoint);
        var bodyRot = (Quaternion)a.Orientation;
        var relAngWorld = (Vector3)a.AngularVelocity - (Vector3)b.AngularVelocity;
        var relAng = Vector3.Transform(Vector3.Transform(relAngWorld, Quaternion.Inverse(bodyRot)), toJoint);
        var target = TargetAngularVelocity;
        var toWorld = Quaternion.Normalize(bodyRot * frame);
        var ax = Vector3.Transform(Vector3.UnitX, toWorld);
        var ay = Vector3.Transform(Vector3.UnitY, toWorld);
        var az = Vector3.Transform(Vector3.UnitZ, toWorld);
        float lx = SpringImpulse(a, b, ax, err.X, relAng.X, target.X, twistDrive.PositionSpring, twistDrive.PositionDamper, dt);
        float ly = SpringImpulse(a, b, ay, err.Y, relAng.Y, target.Y, swingDrive.PositionSpring, swingDrive.PositionDamper, dt);
        float lz = SpringImpulse(a, b, az, err.Z, relAng.Z, target.Z, swingDrive.PositionSpring, swingDrive.PositionDamper, dt);
        // The maximum force caps the twist torque and the swing torque as a whole.
        float twistCap = MathF.Max(0f, twistDrive.MaximumForce) * dt, swingCap = MathF.Max(0f, swingDrive.MaximumForce) * dt;
        lx = Math.Clamp(lx, -twistCap, twistCap);
        float swing = MathF.Sqrt(ly * ly + lz * lz);
        if (swing > swingCap) { ly *= swingCap / swing; lz *= swingCap / swing; }
        ApplyPair(a, b, ax * lx + ay * ly + az * lz);
    }

    [NonSerialized] private Vector3 anchorOnBody, anchorOnConnected;
    [NonSerialized] private Quaternion linearAxesOnConnected = Quaternion.Identity;
    [NonSerialized] private Vector3 offsetBefore, offsetSpeedBefore;

    private bool AngularBouncy =>
        (angularXMotion == ConfigurableJointMotion.Limited && (lowAngularXLimit.Bounciness > 0f || highAngularXLimit.Bounciness > 0f))
        || (angularYMotion == ConfigurableJointMotion.Limited && angularYLimit.Bounciness > 0f)
        || (angularZMotion == ConfigurableJointMotion.Limited && angularZLimit.Bounciness > 0f);

    private bool LinearBouncy => linearLimit.Bounciness > 0f
        && (xMotion == ConfigurableJointMotion.Limited || yMotion == ConfigurableJointMotion.Limited || zMotion == ConfigurableJointMotion.Limited);

    /// <summary>How far the body's anchor is from the connected side's along the joint's linear axes, and how fast it moves.</summary>
    private void LinearOffset(out Vector3 offset, out Vector3 speed, out Vector3 point, out Quaternion axes)
    {
        var a = builtBody!;
        var b = builtConnected!;
        point = (Vector3)a.Position + Vector3.Transform(anchorOnBody, (Quaternion)a.Orientation);
        var other = (Vector3)b.Position + Vector3.Transform(anchorOnConnected, (Quaternion)b.Orientation);
        axes = Quaternion.Normalize((Quaternion)b.Orientation * linearAxesOnConnected);
        var toAxes = Quaternion.Inverse(axes);
        offset = Vector3.Transform(point - other, toAxes);
        speed = Vector3.Transform(LimitBounce.PointVelocity(a, point) - LimitBounce.PointVelocity(b, point), toAxes);
    }

    internal override void CaptureLimits()
    {
        if (AngularBouncy) CaptureTwistSwing(Frame);
        if (LinearBouncy) LinearOffset(out offsetBefore, out offsetSpeedBefore, out _, out _);
    }

    internal override void BounceLimits()
    {
        if (AngularBouncy)
        {
            bool lowFirst = lowAngularXLimit.Limit <= highAngularXLimit.Limit;
            var low = lowFirst ? lowAngularXLimit : highAngularXLimit;
            var high = lowFirst ? highAngularXLimit : lowAngularXLimit;
            bool swingLimited = angularYMotion == ConfigurableJointMotion.Limited || angularZMotion == ConfigurableJointMotion.Limited;
            BounceTwistSwing(Frame, angularXMotion == ConfigurableJointMotion.Limited, low.Limit, high.Limit, low.Bounciness, high.Bounciness,
                swingLimited, SwingLimit(angularYMotion, angularYLimit), SwingLimit(angularZMotion, angularZLimit),
                angularYMotion == ConfigurableJointMotion.Limited ? angularYLimit.Bounciness : 0f,
                angularZMotion == ConfigurableJointMotion.Limited ? angularZLimit.Bounciness : 0f);
        }
        if (LinearBouncy)
        {
            LinearOffset(out var offset, out _, out var point, out var axes);
            float l = MathF.Abs(linearLimit.Limit);
            BounceLinear(xMotion, offsetBefore.X, offset.X, offsetSpeedBefore.X, l, point, Vector3.Transform(Vector3.UnitX, axes));
            BounceLinear(yMotion, offsetBefore.Y, offset.Y, offsetSpeedBefore.Y, l, point, Vector3.Transform(Vector3.UnitY, axes));
            BounceLinear(zMotion, offsetBefore.Z, offset.Z, offsetSpeedBefore.Z, l, point, Vector3.Transform(Vector3.UnitZ, axes));
        }
    }

    private void BounceLinear(ConfigurableJointMotion motion, float before, float after, float speedBefore, float limit, Vector3 point, Vector3 axis)
    {
        if (motion != ConfigurableJointMotion.Limited) return;
        int end = LimitBounce.Arrived(before, after, -limit, limit, LimitBounce.DistanceTolerance);
        if (LimitBounce.Into(end, speedBefore, LimitBounce.MinLinearSpeed))
            LimitBounce.Linear(builtBody!, builtConnected!, point, axis, speedBefore, linearLimit.Bounciness);
    }

    internal override bool Drives => ActiveDrives(out _, out _);

    internal override float DriveFrequency()
    {
        if (!ActiveDrives(out var twist, out var swing)) return 0f;
        // A drive on a locked axis moves nothing, so only the axes left to turn count.
        var toWorld = Quaternion.Normalize((Quaternion)builtBody!.Orientation * Frame);
        float f = 0f;
        if (angularXMotion != ConfigurableJointMotion.Locked) f = SpringFrequency(MathF.Abs(twist.PositionSpring), Vector3.Transform(Vector3.UnitX, toWorld));
        if (angularYMotion != ConfigurableJointMotion.Locked) f = MathF.Max(f, SpringFrequency(MathF.Abs(swing.PositionSpring), Vector3.Transform(Vector3.UnitY, toWorld)));
        if (angularZMotion != ConfigurableJointMotion.Locked) f = MathF.Max(f, SpringFrequency(MathF.Abs(swing.PositionSpring), Vector3.Transform(Vector3.UnitZ, toWorld)));
        return f;
    }

    private bool ActiveDrives(out JointDrive twist, out JointDrive swing)
    {
        bool slerp = RotationDriveMode == RotationDriveMode.Slerp;
        twist = slerp ? SlerpDrive : AngularXDrive;
        swing = slerp ? SlerpDrive : AngularYZDrive;
        return twist.PositionSpring != 0f || twist.PositionDamper != 0f || swing.PositionSpring != 0f || swing.PositionDamper != 0f;
    }
}
