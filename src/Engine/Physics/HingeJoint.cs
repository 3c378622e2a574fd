using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// A rotation about one axis through the anchor, with optional limits (degrees from the pose at creation),
/// a spring toward a target angle, and a motor toward a target speed.
/// </summary>
public sealed class HingeJoint : Joint
{
    private bool useLimits;
    private JointLimits limits;
    private bool useMotor;
    private JointMotor motor;

    [NonSerialized] private HingeAngle? hinge;
    [NonSerialized] private AngularMotor? motorConstraint;

    public bool UseLimits { get => useLimits; set { useLimits = value; dirty = true; } }
    public JointLimits Limits { get => limits; set { limits = value; dirty = true; } }
    public bool UseSpring { get; set; }
    public JointSpring Spring { get; set; }
    public bool UseMotor { get => useMotor; set { useMotor = value; dirty = true; } }
    public JointMotor Motor { get => motor; set { motor = value; dirty = true; } }

    /// <summary>The hinge angle in degrees from the rest pose, positive for a positive turn of this body about the axis.</summary>
    public float Angle => hinge is not null && hinge.IsValid ? -hinge.Angle.Degree : 0f;

    /// <summary>The relative speed about the axis in degrees per second.</summary>
    public float Velocity
    {
        get
        {
            if (builtBody is null || builtConnected is null) return 0f;
            var rel = (Vector3)builtBody.AngularVelocity - (Vector3)builtConnected.AngularVelocity;
            return Vector3.Dot(rel, WorldAxis) * (180f / MathF.PI);
        }
    }

    internal override void Build(JBody body, JBody connected, Vector3 worldAnchor, Vector3 worldAxis)
    {
        Add<BallSocket>(body, connected).Initialize(worldAnchor);
        hinge = Add<HingeAngle>(body, connected);
        // Jitter measures the angle the other way round.
        var limit = useLimits ? AngularLimit.FromDegree(-MathF.Max(limits.Min, limits.Max), -MathF.Min(limits.Min, limits.Max)) : AngularLimit.Full;
        hinge.Initialize(worldAxis, limit);
        motorConstraint = null;
        if (useMotor)
        {
            motorConstraint = Add<AngularMotor>(body, connected);
            motorConstraint.Initialize(worldAxis);
        }
    }

    [NonSerialized] private float angleBefore, velocityBefore;

    internal override void CaptureLimits()
    {
        if (!useLimits || !(limits.Bounciness > 0f) || hinge is null) return;
        angleBefore = Angle;
        velocityBefore = Velocity;
    }

    internal override void BounceLimits()
    {
        if (!useLimits || !(limits.Bounciness > 0f) || hinge is null) return;
        const float toRad = MathF.PI / 180f;
        int end = LimitBounce.Arrived(angleBefore, Angle, MathF.Min(limits.Min, limits.Max), MathF.Max(limits.Min, limits.Max), LimitBounce.AngleTolerance);
        if (LimitBounce.Into(end, velocityBefore * toRad, LimitBounce.MinAngularSpeed))
            LimitBounce.Angular(builtBody!, builtConnected!, WorldAxis, velocityBefore * toRad, limits.Bounciness);
    }

    internal override bool Drives => UseSpring || motorConstraint is not null;

    internal override float DriveFrequency() => UseSpring ? SpringFrequency(MathF.Abs(Spring.Spring), WorldAxis) : 0f;

    internal override void PreStep(float dt)
    {
        var a = builtBody!;
        var b = builtConnected!;
        if (motorConstraint is not null)
        {
            float target = motor.TargetVelocity * (MathF.PI / 180f);
            float current = Velocity * (MathF.PI / 180f);
            // A free-spinning motor never slows the hinge: at or past its speed (or with none to reach) it lets go.
            bool coast = motor.FreeSpin && current * target >= 0f && MathF.Abs(current) >= MathF.Abs(target);
            motorConstraint.TargetVelocity = -target; // Jitter drives the other body relative to this one
            motorConstraint.MaximumTorque = coast ? 0f : MathF.Max(0f, motor.Force);
        }
        if (UseSpring && hinge is not null)
        {
            var s = Spring;
            const float toRad = MathF.PI / 180f;
            var axis = WorldAxis;
            float impulse = SpringImpulse(a, b, axis, (s.TargetPosition - Angle) * toRad, Velocity * toRad, 0f, s.Spring, s.Damper, dt);
            ApplyPair(a, b, axis * impulse);
        }
    }
}
