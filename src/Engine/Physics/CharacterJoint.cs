using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>A ball socket for limbs: twist about the axis between two limits and swing within two limits (degrees).</summary>
public sealed class CharacterJoint : Joint
{
    private Vector3 swingAxis = Vector3.UnitY;
    private SoftJointLimit lowTwistLimit = new(-20f);
    private SoftJointLimit highTwistLimit = new(70f);
    private SoftJointLimit swing1Limit = new(40f);
    private SoftJointLimit swing2Limit = new(40f);

    public Vector3 SwingAxis { get => swingAxis; set { swingAxis = value; dirty = true; } }
    public SoftJointLimit LowTwistLimit { get => lowTwistLimit; set { lowTwistLimit = value; dirty = true; } }
    public SoftJointLimit HighTwistLimit { get => highTwistLimit; set { highTwistLimit = value; dirty = true; } }

    /// <summary>Swing about the swing axis.</summary>
    public SoftJointLimit Swing1Limit { get => swing1Limit; set { swing1Limit = value; dirty = true; } }

    /// <summary>Swing about the axis normal to the twist and swing axes.</summary>
    public SoftJointLimit Swing2Limit { get => swing2Limit; set { swing2Limit = value; dirty = true; } }

    internal override void Build(JBody body, JBody connected, Vector3 worldAnchor, Vector3 worldAxis)
    {
        Add<BallSocket>(body, connected).Initialize(worldAnchor);
        float lo = MathF.Min(lowTwistLimit.Limit, highTwistLimit.Limit), hi = MathF.Max(lowTwistLimit.Limit, highTwistLimit.Limit);
        // Jitter measures the twist the other way round.
        Add<TwistAngle>(body, connected).Initialize(worldAxis, worldAxis, AngularLimit.FromDegree(-hi, -lo));
        var swing = Mathx.SafeNormalize(Mathx.ProjectOnPlane(Transform.TransformDirection(swingAxis), worldAxis));
        if (swing.LengthSquared() < 0.5f) swing = Mathx.SafeNormalize(Vector3.Cross(worldAxis, MathF.Abs(worldAxis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        // Swinging the twist axis toward the swing axis is a turn about the third axis (swing 2), and the other way round.
        float s1 = Math.Clamp(MathF.Abs(swing1Limit.Limit), 0.1f, 177f), s2 = Math.Clamp(MathF.Abs(swing2Limit.Limit), 0.1f, 177f);
        Add<EllipticalConeLimit>(body, connected).Initialize(worldAxis, swing, AngularLimit.FromDegree(0f, s2), AngularLimit.FromDegree(0f, s1));
    }

    /// <summary>The twist and swing frame in the body's local space (twist axis, swing axis, their normal).</summary>
    private Quaternion Frame => FrameOf(Axis, swingAxis);

    private bool Bouncy => lowTwistLimit.Bounciness > 0f || highTwistLimit.Bounciness > 0f || swing1Limit.Bounciness > 0f || swing2Limit.Bounciness > 0f;

    internal override void CaptureLimits()
    {
        if (Bouncy) CaptureTwistSwing(Frame);
    }

    internal override void BounceLimits()
    {
        if (!Bouncy) return;
        bool lowFirst = lowTwistLimit.Limit <= highTwistLimit.Limit;
        var low = lowFirst ? lowTwistLimit : highTwistLimit;
        var high = lowFirst ? highTwistLimit : lowTwistLimit;
        BounceTwistSwing(Frame, true, low.Limit, high.Limit, low.Bounciness, high.Bounciness,
            true, MathF.Abs(swing1Limit.Limit), MathF.Abs(swing2Limit.Limit), swing1Limit.Bounciness, swing2Limit.Bounciness);
    }
}
