/*
 * Checks that joint limits throw a body back according to their bounciness, and that a body
 * pressed onto a bouncy limit comes to rest. Setup builds one joint per LimitKind, starts the body
 * toward the limit and returns a function that reads its speed in that direction, so one test can
 * drive hinge, character and configurable joints alike. Cases pairs each kind with three
 * bounciness values. Speeds are in radians per second for the turning kinds and in units per
 * second for the linear one.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.PhysicsLayer.PhysicsWorldFixture;

namespace Engine.Tests.PhysicsLayer;

[Collection("Engine")]
public class JointBounceTests
{
    public JointBounceTests() => Fresh();

    /// <summary>
    /// Cases takes every value of this enum. Setup handles ConfigurableLinear in its default
    /// branch, so a new value without a case of its own would be run as a linear limit.
    /// </summary>
    public enum LimitKind { HingeHigh, HingeLow, CharacterTwistHigh, CharacterTwistLow, CharacterSwing, ConfigurableTwist, ConfigurableSwing, ConfigurableLinear }

    /// <summary>A free-floating body on a joint, set moving into one of its limits; gives its speed toward that limit.</summary>
    private static Func<float> Setup(LimitKind kind, float bounciness, float speed)
    {
        // Without gravity and drag the body keeps its starting speed until the limit acts, so any
        // change of speed can be put down to the joint.
        var rb = Box(new Vector3(0, 2, 0), size: new Vector3(0.4f, 0.4f, 0.4f), gravity: false, name: "Swinger");
        rb.AngularDrag = 0f;
        rb.Drag = 0f;
        var soft = new SoftJointLimit(0f) { Bounciness = bounciness };
        SoftJointLimit Limit(float degrees) { var l = soft; l.Limit = degrees; return l; }
        switch (kind)
        {
            case LimitKind.HingeHigh:
            case LimitKind.HingeLow:
                {
                    var h = rb.SceneObject.AddComponent<HingeJoint>();
                    h.Axis = Vector3.UnitY;
                    h.UseLimits = true;
                    h.Limits = new JointLimits(-20f, 35f) { Bounciness = bounciness };
                    float sign = kind == LimitKind.HingeHigh ? 1f : -1f;
                    rb.AngularVelocity = new Vector3(0, sign * speed, 0);
                    // The hinge gives its velocity in degrees per second, so it is converted to
                    // match the radians of the starting spin. The sign makes motion toward the
                    // chosen limit positive for both ends.
                    return () => sign * h.Velocity * MathF.PI / 180f;
                }
            case LimitKind.CharacterTwistHigh:
            case LimitKind.CharacterTwistLow:
                {
                    var c = rb.SceneObject.AddComponent<CharacterJoint>();
                    c.Axis = Vector3.UnitY;
                    c.SwingAxis = Vector3.UnitX;
                    // The end being struck carries the tested bounciness and the opposite one is
                    // left plain, so a joint that read the wrong end's value would fail the bouncy
                    // rows.
                    c.LowTwistLimit = kind == LimitKind.CharacterTwistLow ? Limit(-25f) : new SoftJointLimit(-25f);
                    c.HighTwistLimit = kind == LimitKind.CharacterTwistHigh ? Limit(40f) : new SoftJointLimit(40f);
                    float sign = kind == LimitKind.CharacterTwistHigh ? 1f : -1f;
                    rb.AngularVelocity = new Vector3(0, sign * speed, 0);
                    return () => sign * rb.AngularVelocity.Y;
                }
            case LimitKind.CharacterSwing:
                {
                    var c = rb.SceneObject.AddComponent<CharacterJoint>();
                    c.Axis = Vector3.UnitX;
                    c.SwingAxis = Vector3.UnitY;
                    c.Swing1Limit = Limit(30f);
                    c.Swing2Limit = Limit(30f);
                    rb.AngularVelocity = new Vector3(0, speed, 0); // turns about the swing axis
                    return () => rb.AngularVelocity.Y;
                }
            case LimitKind.ConfigurableTwist:
                {
                    var j = rb.SceneObject.AddComponent<ConfigurableJoint>();
                    j.Axis = Vector3.UnitY;
                    j.SecondaryAxis = Vector3.UnitX;
                    j.AngularXMotion = ConfigurableJointMotion.Limited;
                    // Locking the other two axes leaves the turn about the joint's main axis, here
                    // world Y, as the one way the body can rotate.
                    j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Locked;
                    j.LowAngularXLimit = new SoftJointLimit(-10f);
                    j.HighAngularXLimit = Limit(30f);
                    rb.AngularVelocity = new Vector3(0, speed, 0);
                    return () => rb.AngularVelocity.Y;
                }
            case LimitKind.ConfigurableSwing:
                {
                    var j = rb.SceneObject.AddComponent<ConfigurableJoint>();
                    j.Axis = Vector3.UnitX;
                    j.SecondaryAxis = Vector3.UnitY;
                    j.AngularXMotion = ConfigurableJointMotion.Free;
                    j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Limited;
                    j.AngularYLimit = Limit(25f);
                    j.AngularZLimit = Limit(45f);
                    rb.AngularVelocity = new Vector3(0, 0, speed); // about the third axis: the 45° side of the cone
                    return () => rb.AngularVelocity.Z;
                }
            default:
                {
                    var j = rb.SceneObject.AddComponent<ConfigurableJoint>();
                    j.XMotion = j.ZMotion = ConfigurableJointMotion.Locked;
                    j.YMotion = ConfigurableJointMotion.Limited;
                    j.Axis = Vector3.UnitX;
                    j.SecondaryAxis = Vector3.UnitY;
                    // At 2 units per second and 0.04 a step, the 0.3 of travel is used up in about
                    // eight steps.
                    j.LinearLimit = new SoftJointLimit(0.3f) { Bounciness = bounciness };
                    rb.Velocity = new Vector3(0, speed, 0);
                    return () => rb.Velocity.Y;
                }
        }
    }

    public static IEnumerable<object[]> Cases()
    {
        foreach (LimitKind kind in Enum.GetValues<LimitKind>())
            foreach (float b in new[] { 0f, 0.5f, 1f })
                yield return new object[] { kind, b };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ABodyHittingALimitComesBackWithTheBouncinessTimesItsSpeed(LimitKind kind, float bounciness)
    {
        const float speed = 2f;
        var toward = Setup(kind, bounciness, speed);
        Steps(1);
        // One step in, the body must still move at full speed; otherwise the joint itself is
        // braking it and the later comparison would mean nothing.
        Assert.Equal(speed, toward(), 1);
        int steps = 0;
        // Falling to half the speed marks the hit, for a dead stop as well as a rebound. The
        // farthest angle, 45° at about 2.3° a step, takes about 20 steps, so 100 is ample and
        // keeps a missing limit from looping forever.
        while (toward() > speed * 0.5f && steps < 100) { Steps(1); steps++; }
        Assert.True(steps < 100, "it never reached the limit");
        Steps(2);
        // The reading is positive toward the limit, so it is negated to give the return speed.
        // With a bounciness of 0.5 the expected value is 1, give or take 0.24.
        float back = -toward();
        // A dead limit lets Jitter's push back out of its small overshoot through (a tenth or two of the speed).
        float tolerance = (bounciness > 0f ? 0.12f : 0.2f) * speed;
        Assert.True(MathF.Abs(back - bounciness * speed) <= tolerance, $"came back at {back}, expected {bounciness * speed}");
    }

    [Fact]
    public void ABodyRestingOnABouncyLimitStaysAtRest()
    {
        // A bar hanging on a hinge whose limit holds it out sideways: gravity presses it on the limit every step.
        var bar = Box(new Vector3(0.5f, 2, 0), size: new Vector3(1f, 0.1f, 0.1f), name: "Bar");
        var h = bar.SceneObject.AddComponent<HingeJoint>();
        // The bar is 1 long and centred at x = 0.5, so this anchor puts the hinge at its left end
        // and the weight hangs out to one side.
        h.Anchor = new Vector3(-0.5f, 0, 0);
        h.Axis = Vector3.UnitZ;
        h.UseLimits = true;
        h.Limits = new JointLimits(-10f, 10f) { Bounciness = 1f };
        // The bar starts level and first drops the 10° to its limit. Three seconds let that
        // landing die out, after which the steady push of gravity must not be turned into new
        // bounces.
        Steps(150);
        Assert.True(MathF.Abs(h.Velocity) < 2f, $"still moving at {h.Velocity}°/s");
        // The size of the angle is compared, so the check does not depend on which direction the
        // hinge counts as positive.
        Assert.Equal(10f, MathF.Abs(h.Angle), 0);
    }
}
