/*
 * Checks what fixed, hinge, configurable and character joints do to simulated bodies: what they
 * hold, where limits stop, what motors, springs and drives reach, and when a joint breaks. A test
 * builds a body with Box or Sphere, adds and sets up a joint, runs Steps and reads the pose,
 * velocity or reported force. Many run one step before pushing, so that the joint is in the
 * simulation at the rest pose first. A joint without a ConnectedBody holds its body to the world.
 * The constructor calls Fresh for a clean world, and tests that loop over cases call it again in
 * the loop.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.PhysicsLayer.PhysicsWorldFixture;

namespace Engine.Tests.PhysicsLayer;

[Collection("Engine")]
public class JointTests
{
    public JointTests() => Fresh();

    /// <summary>
    /// Flattens the forward direction onto the ground plane and measures its signed angle from +Z
    /// about +Y, so tilt is ignored and a turn by positive Y torque reads positive. It has no
    /// meaning once forward points straight up or down.
    /// </summary>
    private static float YawDegrees(Transform t) => Mathx.SignedAngle(Vector3.UnitZ, Mathx.ProjectOnPlane(t.Forward, Vector3.UnitY), Vector3.UnitY);

    [Fact]
    public void FixedJointHoldsABodyToTheWorld()
    {
        var rb = Box(new Vector3(0, 5, 0));
        rb.SceneObject.AddComponent<FixedJoint>();
        Steps(100);
        // Gravity pulls for all 100 steps, so the 5 cm allows for a slight give of the solver but
        // not for a slow slide.
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), rb.Transform.Position) < 0.05f, $"at {rb.Transform.Position}");
        Assert.True(Mathx.Angle(Quaternion.Identity, rb.Transform.Rotation) < 1f);
    }

    [Fact]
    public void FixedJointBetweenTwoBodiesMovesThemTogether()
    {
        var a = Box(new Vector3(0, 5, 0), gravity: false, name: "A");
        var b = Box(new Vector3(1.5f, 5, 0), gravity: false, name: "B");
        var j = b.SceneObject.AddComponent<FixedJoint>();
        j.ConnectedBody = a;
        Steps(1);
        // The push acts at A's centre, off the pair's common centre, so the pair may also turn as
        // it flies. That is why the checks compare A with B, by distance and relative rotation,
        // and not with fixed world poses.
        a.AddForce(new Vector3(0, 0, 4), ForceMode.VelocityChange);
        Steps(50);
        Assert.True(b.Transform.Position.Z > 0.5f, "B is carried along");
        Assert.Equal(1.5f, Vector3.Distance(a.Transform.Position, b.Transform.Position), 1);
        Assert.True(Mathx.Angle(a.Transform.Rotation, b.Transform.Rotation) < 2f, "no turn between them");
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    public void HingeLimitsStopTheSwing(float limit)
    {
        var door = Box(new Vector3(0.5f, 1, 0), size: new Vector3(1, 2, 0.1f), gravity: false, name: "Door");
        var hinge = door.SceneObject.AddComponent<HingeJoint>();
        // The door is 1 wide and centred at x = 0.5, so this anchor puts the hinge on its edge at
        // world (0, 1, 0), the point the last check expects to stay still.
        hinge.Anchor = new Vector3(-0.5f, 0, 0);
        hinge.Axis = Vector3.UnitY;
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-limit, limit);
        Steps(1);
        for (int i = 0; i < 100; i++)
        {
            // A force lasts for one step, so the torque is added again before each one. The door
            // is then still being pushed into its limit when the angle is read, and a soft limit
            // would show as overshoot.
            door.AddTorque(new Vector3(0, 3, 0), ForceMode.Force);
            Steps(1);
        }
        // A precision of 0 compares the values rounded to whole degrees, so for a limit of 30 the
        // angle must lie between about 29.5 and 30.5.
        Assert.Equal(limit, hinge.Angle, 0);
        Assert.Equal(limit, YawDegrees(door.Transform), 0);
        // The door turned about its hinge: the hinge edge stayed put.
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), door.Transform.TransformPoint(new Vector3(-0.5f, 0, 0))) < 0.05f);
    }

    [Fact]
    public void HingeMotorReachesItsSpeed()
    {
        var wheel = Box(new Vector3(0, 1, 0), gravity: false, name: "Wheel");
        // Drag would work against the motor and leave the wheel short of its speed.
        wheel.AngularDrag = 0f;
        var hinge = wheel.SceneObject.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitY;
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor(90f, 100f);
        Steps(100);
        Assert.Equal(90f, hinge.Velocity, 0);
        // The motor and hinge.Velocity use degrees per second, the body radians: 90°/s is π/2,
        // about 1.57 rad/s. Reading both catches a unit slip that the joint's own value would
        // hide.
        Assert.Equal(MathF.PI / 2f, wheel.AngularVelocity.Y, 1);
    }

    [Fact]
    public void HingeSpringPullsTowardItsTarget()
    {
        var arm = Box(new Vector3(0, 1, 0), gravity: false, name: "Arm");
        var hinge = arm.SceneObject.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitY;
        hinge.UseSpring = true;
        hinge.Spring = new JointSpring(20f, 3f, 40f);
        Steps(300);
        Assert.Equal(40f, hinge.Angle, 0);
    }

    [Theory]
    [InlineData(RotationDriveMode.Slerp, 45f)]
    [InlineData(RotationDriveMode.XYAndZ, 45f)]
    [InlineData(RotationDriveMode.XYAndZ, -30f)]
    public void ConfigurableDriveTurnsTheBodyToTheTargetRotation(RotationDriveMode mode, float yaw)
    {
        var body = Box(new Vector3(0, 1, 0), gravity: false, name: "Torso");
        var j = body.SceneObject.AddComponent<ConfigurableJoint>();
        j.Axis = Vector3.UnitY; // twist about up
        j.SecondaryAxis = Vector3.UnitZ;
        j.AngularXMotion = ConfigurableJointMotion.Free;
        j.AngularYMotion = ConfigurableJointMotion.Free;
        j.AngularZMotion = ConfigurableJointMotion.Free;
        j.RotationDriveMode = mode;
        var drive = new JointDrive(40f, 6f);
        if (mode == RotationDriveMode.Slerp) j.SlerpDrive = drive;
        else { j.AngularXDrive = drive; j.AngularYZDrive = drive; }
        // The game's conversion of a desired local rotation into the joint's target (start rotation identity).
        var right = j.Axis;
        var forward = Vector3.Normalize(Vector3.Cross(j.Axis, j.SecondaryAxis));
        var up = Vector3.Normalize(Vector3.Cross(forward, right));
        var jr = Mathx.LookRotation(forward, up);
        var desired = Mathx.Euler(0, yaw, 0);
        // Moves the inverse of the wanted turn into the joint's frame. A yaw of 45° about world Y
        // becomes -45° about joint x, a pure twist, which in XYAndZ mode falls to AngularXDrive.
        j.TargetRotation = Quaternion.Inverse(jr) * (Quaternion.Inverse(desired) * Quaternion.Identity) * jr;
        Steps(250);
        Assert.Equal(yaw, YawDegrees(body.Transform), 0);
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), body.Transform.Position) < 0.02f);
    }

    [Fact]
    public void ConfigurableLinearLimitKeepsABodyWithinReach()
    {
        var bob = Sphere(new Vector3(0, 5, 0), radius: 0.2f, name: "Bob");
        var j = bob.SceneObject.AddComponent<ConfigurableJoint>();
        j.XMotion = ConfigurableJointMotion.Locked;
        j.YMotion = ConfigurableJointMotion.Limited;
        j.ZMotion = ConfigurableJointMotion.Locked;
        // The limit is a distance from the start: gravity drops the bob from 5 until it hangs 0.5
        // lower, at 4.5. X and Z are locked, so it can only go straight down.
        j.LinearLimit = new SoftJointLimit(0.5f);
        j.Axis = Vector3.UnitX;
        j.SecondaryAxis = Vector3.UnitY;
        j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Free;
        Steps(100);
        Assert.Equal(4.5f, bob.Transform.Position.Y, 1);
        Assert.Equal(0f, bob.Transform.Position.X, 2);
    }

    [Theory]
    [InlineData(false, 1f, 50f)]   // a positive turn about the twist axis stops at the high limit
    [InlineData(false, -1f, -20f)] // a negative one at the low limit
    [InlineData(true, 1f, 50f)]
    [InlineData(true, -1f, -20f)]
    public void TwistStopsAtTheLimitOnItsOwnSide(bool configurable, float direction, float expectedYaw)
    {
        var limb = Box(new Vector3(0, 1, 0), size: new Vector3(0.2f, 1, 0.2f), gravity: false, name: "Limb");
        if (configurable)
        {
            var j = limb.SceneObject.AddComponent<ConfigurableJoint>();
            j.Axis = Vector3.UnitY;
            j.SecondaryAxis = Vector3.UnitX;
            j.AngularXMotion = ConfigurableJointMotion.Limited;
            j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Free;
            // The low and high limits differ in size, so a joint that swaps them or turns the
            // wrong way stops at the wrong angle instead of passing by symmetry.
            j.LowAngularXLimit = new SoftJointLimit(-20f);
            j.HighAngularXLimit = new SoftJointLimit(50f);
        }
        else
        {
            var j = limb.SceneObject.AddComponent<CharacterJoint>();
            j.Axis = Vector3.UnitY;
            j.SwingAxis = Vector3.UnitX;
            j.LowTwistLimit = new SoftJointLimit(-20f);
            j.HighTwistLimit = new SoftJointLimit(50f);
        }
        Steps(1);
        // The torque keeps pushing up to the last step, so the yaw is read with the limb pressed
        // on its limit and not while it swings back.
        for (int i = 0; i < 150; i++) { limb.AddTorque(new Vector3(0, 0.5f * direction, 0)); Steps(1); }
        Assert.Equal(expectedYaw, YawDegrees(limb.Transform), 0);
    }

    [Fact]
    public void CharacterJointLimitsTheSwingPerAxis()
    {
        // Swing 1 turns about the swing axis, swing 2 about the axis normal to both.
        foreach (var (torque, expected) in new[] { (Vector3.UnitY, 25f), (Vector3.UnitZ, 45f) })
        {
            Fresh();
            var limb = Box(new Vector3(0, 1, 0), size: new Vector3(0.2f, 0.2f, 0.2f), gravity: false, name: "Limb");
            var j = limb.SceneObject.AddComponent<CharacterJoint>();
            j.Axis = Vector3.UnitX;
            j.SwingAxis = Vector3.UnitY;
            j.Swing1Limit = new SoftJointLimit(25f);
            j.Swing2Limit = new SoftJointLimit(45f);
            Steps(1);
            for (int i = 0; i < 150; i++) { limb.AddTorque(torque * 0.05f); Steps(1); }
            Assert.Equal(expected, Mathx.Angle(Quaternion.Identity, limb.Transform.Rotation), 0);
        }
    }

    [Fact]
    public void AJointBreaksUnderTooMuchForceAndSaysSo()
    {
        var rb = Box(new Vector3(0, 5, 0), mass: 10f, name: "Heavy");
        var j = rb.SceneObject.AddComponent<FixedJoint>();
        j.BreakForce = 50f; // the weight is 98 N
        var log = rb.SceneObject.AddComponent<BreakLog>();
        Steps(5);
        Assert.True(j.IsBroken);
        // The callback receives the joint's BreakForce and not the load measured at the break, and
        // the one-element list also proves that it is called a single time.
        Assert.Equal(new[] { 50f }, log.Forces);
        // Breaking removes the joint component from its object, while the reference kept in j can
        // still be asked for IsBroken.
        Assert.Null(rb.SceneObject.GetComponent<FixedJoint>());
        Steps(20);
        Assert.True(rb.Transform.Position.Y < 4.5f, "it falls once free");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)] // the solver's impulse is the last substep's, so the force is measured over a substep
    public void AStrongJointHoldsAndReportsItsForce(int substeps)
    {
        Engine.Physics.Physics.SubstepCount = substeps;
        var rb = Box(new Vector3(0, 5, 0), mass: 10f, name: "Heavy");
        var j = rb.SceneObject.AddComponent<FixedJoint>();
        j.BreakForce = 500f;
        Steps(30);
        Assert.False(j.IsBroken);
        // The joint must carry the weight, 10 × 9.81 = 98.1 N. With four substeps the last impulse
        // is only a quarter of the step's, so dividing it by the whole step would give about 24.5
        // N and miss the margin of 10.
        Assert.True(MathF.Abs(j.CurrentForce.Length() - 98.1f) < 10f, $"force {j.CurrentForce}");
    }

    [Fact]
    public void AJointBreaksUnderTooMuchTorqueAndSaysSo()
    {
        // Gravity is off, so the joint carries no load but the torque added below, and the
        // reported torque can be compared with it directly.
        var rb = Box(new Vector3(0, 5, 0), gravity: false, name: "Wrenched");
        var j = rb.SceneObject.AddComponent<FixedJoint>();
        j.BreakTorque = 5f;
        var log = rb.SceneObject.AddComponent<BreakLog>();
        Steps(3);
        Assert.False(j.IsBroken);
        rb.AddTorque(new Vector3(0, 2f, 0)); // held easily
        Steps(1);
        Assert.False(j.IsBroken);
        Assert.Equal(2f, j.CurrentTorque.Length(), 0);
        // The torque of 2 was used up by the step before, so this 20 stands alone against the
        // limit of 5.
        rb.AddTorque(new Vector3(0, 20f, 0));
        Steps(1);
        Assert.True(j.IsBroken);
        Assert.Single(log.Forces);
        Assert.Null(rb.SceneObject.GetComponent<FixedJoint>());
        rb.AddTorque(new Vector3(0, 2f, 0));
        Steps(1);
        Assert.True(rb.AngularVelocity.Y > 0.2f, "once free, the torque the joint held turns it");
    }

    [Fact]
    public void AFreeHingeTurnsOnlyAboutItsAxis()
    {
        var wheel = Box(new Vector3(0, 1, 0), gravity: false, name: "Wheel");
        wheel.AngularDrag = 0f;
        var hinge = wheel.SceneObject.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitX;
        Steps(1);
        // The spin is set after a step with the joint in place and has a part on all three axes:
        // the hinge must take out the 2s about Y and Z while leaving the 3 about its own axis
        // untouched.
        wheel.AngularVelocity = new Vector3(3f, 2f, 2f);
        Steps(30);
        Assert.Equal(3f, wheel.AngularVelocity.X, 1);
        Assert.Equal(0f, new Vector2(wheel.AngularVelocity.Y, wheel.AngularVelocity.Z).Length(), 1);
        // A dot product of 0.999 allows the wheel's axis to tilt by about 2.6°.
        Assert.True(Vector3.Dot(wheel.Transform.Right, Vector3.UnitX) > 0.999f, "the axis stayed put");
    }

    [Theory]
    [InlineData(false, 0f)]  // the motor brakes a faster spin down to its speed
    [InlineData(true, 180f)] // a free-spinning motor only drives, so the faster spin goes on
    public void AFreeSpinningMotorNeverBrakes(bool freeSpin, float expected)
    {
        var wheel = Box(new Vector3(0, 1, 0), gravity: false, name: "Wheel");
        wheel.AngularDrag = 0f;
        var hinge = wheel.SceneObject.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitY;
        hinge.UseMotor = true;
        // The target speed is 0 and the force is ample, so an ordinary motor stops the wheel
        // within the 40 steps, while the free-spinning one must leave the π rad/s, 180°/s, alone.
        hinge.Motor = new JointMotor(0f, 50f, freeSpin);
        Steps(1);
        wheel.AngularVelocity = new Vector3(0, MathF.PI, 0);
        Steps(40);
        Assert.Equal(expected, hinge.Velocity, 0);
    }

    public static IEnumerable<object[]> MotionCases()
    {
        var L = ConfigurableJointMotion.Locked;
        var F = ConfigurableJointMotion.Free;
        // linear x, y, z, angular x, y, z; then which of the six axes a push along or about each moves.
        yield return new object[] { new[] { L, L, L, L, L, L }, "------" };
        yield return new object[] { new[] { F, F, F, F, L, L }, "xyzX--" }; // a ragdoll's pelvis: moves freely, only pitches
        yield return new object[] { new[] { L, F, L, L, L, L }, "-y----" };
        yield return new object[] { new[] { L, L, L, F, F, F }, "---XYZ" };
        yield return new object[] { new[] { L, L, L, L, F, L }, "----Y-" };
        yield return new object[] { new[] { L, L, F, L, L, F }, "--z--Z" };
    }

    [Theory]
    [MemberData(nameof(MotionCases))]
    public void ConfigurableMotionsLockOrFreeEachAxis(ConfigurableJointMotion[] motions, string moves)
    {
        var axes = new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        for (int k = 0; k < 6; k++)
        {
            // A push gets a world of its own, so drift from one axis cannot count as movement on
            // the next.
            Fresh();
            var rb = Box(new Vector3(0, 3, 0), gravity: false, name: "Part");
            rb.Drag = rb.AngularDrag = 0f;
            var j = rb.SceneObject.AddComponent<ConfigurableJoint>();
            j.Axis = Vector3.UnitX;
            j.SecondaryAxis = Vector3.UnitY;
            j.XMotion = motions[0]; j.YMotion = motions[1]; j.ZMotion = motions[2];
            j.AngularXMotion = motions[3]; j.AngularYMotion = motions[4]; j.AngularZMotion = motions[5];
            Steps(1);
            if (k < 3) rb.AddForce(axes[k] * 1f, ForceMode.VelocityChange);
            else rb.AddTorque(axes[k - 3] * 1f, ForceMode.VelocityChange);
            Steps(20);
            // Turns are converted from degrees to radians, so one pair of thresholds serves both
            // kinds: a unit push gives 1 m/s or 1 rad/s. The travel is signed but the angle is
            // not, hence the absolute value where the axis must hold.
            float moved = k < 3
                ? Vector3.Dot(rb.Transform.Position - new Vector3(0, 3, 0), axes[k])
                : Mathx.Angle(Quaternion.Identity, rb.Transform.Rotation) * MathF.PI / 180f;
            bool expected = moves[k] != '-';
            Assert.True(expected ? moved > 0.3f : MathF.Abs(moved) < 0.03f, $"axis {"xyzXYZ"[k]} moved {moved}");
        }
    }

    [Theory]
    [InlineData(true, false, 0f, 40f, true)]   // twist drive on, twist target: reached
    [InlineData(false, true, 0f, 40f, false)]  // only the swing drive: a twist target is not its business
    [InlineData(false, true, 35f, 0f, true)]   // swing drive on, swing target: reached
    [InlineData(true, false, 35f, 0f, false)]  // only the twist drive: a swing target stays
    public void TwistAndSwingDrivesWorkSeparately(bool twistDrive, bool swingDrive, float swingDegrees, float twistDegrees, bool reached)
    {
        var body = Box(new Vector3(0, 1, 0), gravity: false, name: "Limb");
        var j = body.SceneObject.AddComponent<ConfigurableJoint>();
        j.Axis = Vector3.UnitX;
        j.SecondaryAxis = Vector3.UnitY;
        // The rotation is free about all three axes, so whatever turns the limb is a drive and
        // whatever keeps it still is the lack of one.
        j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Free;
        var drive = new JointDrive(40f, 6f);
        if (twistDrive) j.AngularXDrive = drive;
        if (swingDrive) j.AngularYZDrive = drive;
        // In the joint frame (x the primary axis): a turn about x is twist, one about y swing. The target is the
        // rotation from the goal back to the start, so the inverse of the wanted turn.
        var wanted = Quaternion.CreateFromAxisAngle(Vector3.UnitX, twistDegrees * MathF.PI / 180f)
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitY, swingDegrees * MathF.PI / 180f);
        // A case has only one angle other than zero, so the wanted turn is a pure twist or a pure
        // swing. The axes X and Y line the joint's frame up with the world, so it can be compared
        // directly with the body's rotation.
        j.TargetRotation = Quaternion.Inverse(wanted);
        Steps(300);
        float off = Mathx.Angle(wanted, body.Transform.Rotation);
        float turned = Mathx.Angle(Quaternion.Identity, body.Transform.Rotation);
        if (reached) Assert.True(off < 1.5f, $"{off}° from the target");
        else Assert.True(turned < 1f, $"turned {turned}° toward a target its drive does not serve");
    }

    /// <summary>
    /// Collects what OnJointBreak passes, so a test can check both the value and the number of
    /// calls.
    /// </summary>
    private sealed class BreakLog : Behaviour
    {
        public readonly List<float> Forces = new();
        public override void OnJointBreak(float breakForce) => Forces.Add(breakForce);
    }
}
