/*
 * Exercises wheel colliders by putting a four-wheeled box car on flat or sloping ground, or in the
 * air, and comparing its motion with values worked out by hand. Car builds the body and its
 * wheels, and TestCar passes motor, brake and steering input to the right ones. Tests on the
 * ground usually step the world first so the suspension settles, then apply input or set a
 * velocity, step again and measure. Steps last 0.02 s, so 50 of them make one second, and the
 * constructor resets the shared world before each case.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.PhysicsLayer.PhysicsWorldFixture;

namespace Engine.Tests.PhysicsLayer;

[Collection("Engine")]
public class WheelColliderTests
{
    public WheelColliderTests() => Fresh();

    private sealed class TestCar
    {
        public Rigidbody Body = null!;
        /// <summary>
        /// Motor and Steer pick wheels by index, so this order has to match the spots array in Car.
        /// </summary>
        public WheelCollider[] Wheels = null!; // front left, front right, rear left, rear right
        public Vector3 Velocity => Body.Velocity;
        public Vector3 Position => Body.Transform.Position;

        /// <summary>
        /// Only the rear pair is driven, so the front wheels turn just from rolling over the
        /// ground; several tests use wheel 0 as the undriven reference.
        /// </summary>
        public void Motor(float torque) { Wheels[2].MotorTorque = torque; Wheels[3].MotorTorque = torque; }
        public void Brake(float torque) { foreach (var w in Wheels) w.BrakeTorque = torque; }
        public void Steer(float degrees) { Wheels[0].SteerAngle = degrees; Wheels[1].SteerAngle = degrees; }
    }

    /// <summary>A 1000 kg box car facing +z on four wheels of radius 0.35 with 0.3 of travel, resting near y = 0.8 on flat ground.</summary>
    private static TestCar Car(Vector3 at, Quaternion rotation, float drag = 0.05f)
    {
        // The wheel mounts sit 0.3 below the body's centre. With radius 0.35 and the suspension at
        // half of its 0.3 travel, the centre rests at 0.3 + 0.15 + 0.35 = 0.8.
        var root = new SceneObject("Car");
        root.Transform.Position = at;
        root.Transform.Rotation = rotation;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.8f, 0.6f, 4f);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1000f;
        rb.Drag = drag;
        rb.AngularDrag = 0.5f;
        var wheels = new WheelCollider[4];
        var spots = new[] { new Vector3(-0.9f, -0.3f, 1.4f), new Vector3(0.9f, -0.3f, 1.4f), new Vector3(-0.9f, -0.3f, -1.4f), new Vector3(0.9f, -0.3f, -1.4f) };
        for (int i = 0; i < 4; i++)
        {
            var w = new SceneObject("Wheel" + i);
            // Parenting under the root puts the wheels on the car's body; passing false keeps the
            // local values, so the position set next is relative to the car.
            w.Transform.SetParent(root.Transform, false);
            w.Transform.LocalPosition = spots[i];
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.35f;
            wc.SuspensionDistance = 0.3f;
            wc.SuspensionSpring = new JointSpring(35000f, 4500f, 0.5f);
            wheels[i] = wc;
        }
        return new TestCar { Body = rb, Wheels = wheels };
    }

    [Theory]
    // target along the travel (1 fully extended), the compression and the car's height at rest
    [InlineData(0.5f, 0.5f, 0.8f)]
    [InlineData(0.2f, 0.8f, 0.71f)]
    [InlineData(0.8f, 0.2f, 0.89f)]
    public void SuspensionRestsAtItsTargetPointCarryingTheWeight(float target, float compression, float height)
    {
        Ground();
        var car = Car(new Vector3(0, 0.9f, 0), Quaternion.Identity);
        // The expected height is 0.3 + target · 0.3 + 0.35, for example 0.3 + 0.06 + 0.35 = 0.71
        // for a target of 0.2, and the compression is 1 - target. A plain spring of 35000 would
        // sag a further 0.07 under a quarter of the weight (2452 N); these values leave no room
        // for such a sag.
        foreach (var w in car.Wheels) w.SuspensionSpring = new JointSpring(35000f, 4500f, target);
        Steps(150);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
        Assert.All(car.Wheels, w => Assert.Equal(compression, w.Compression, 2));
        Assert.Equal(height, car.Position.Y, 2);
        Assert.True(MathF.Abs(car.Velocity.Y) < 0.01f);
        float total = 0f;
        foreach (var w in car.Wheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.True(hit.Normal.Y > 0.99f);
            Assert.Equal("Ground", hit.Collider!.Name);
            total += hit.Force;
        }
        // At rest the four ground forces must add up to the weight, 9810 N; the last argument is a
        // tolerance of 50 N, not a number of decimals.
        Assert.Equal(1000f * 9.81f, total, 50f);
        car.Wheels[0].GetWorldPose(out var pose, out _);
        // The pose gives the wheel's centre, which hangs below its mount by the part of the travel
        // still extended.
        Assert.Equal(car.Wheels[0].Transform.Position.Y - target * 0.3f, pose.Y, 2);
    }

    [Theory]
    // the default forward curve: extremum (0.4, 1), asymptote (0.8, 0.5)
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0.5f)]
    [InlineData(-0.4f, 1f)]
    [InlineData(0.6f, 0.75f)] // halfway between, on a smooth step
    [InlineData(0.8f, 0.5f)]
    [InlineData(3f, 0.5f)]
    public void FrictionCurvesRiseToTheExtremumAndSettleOnTheAsymptote(float slip, float value)
    {
        // The rows cover both halves of the curve: -0.4 gives the same as 0.4, so the sign of the
        // slip is ignored, and 3 lies beyond the asymptote, where the value stays at 0.5.
        Assert.Equal(value, WheelFrictionCurve.DefaultForward.Evaluate(slip), 4);
    }

    [Fact]
    public void InputsThatAreNotNumbersAreIgnored()
    {
        Ground();
        var car = Car(new Vector3(0, 0.9f, 0), Quaternion.Identity);
        Steps(100);
        // The height is taken before the bad values go in, so the later comparison also covers
        // SuspensionDistance, which is not read back directly.
        var rest = car.Position;
        foreach (var w in car.Wheels)
        {
            w.MotorTorque = float.NaN;
            w.BrakeTorque = float.PositiveInfinity;
            w.SteerAngle = float.NaN;
            w.Radius = float.NaN;
            w.SuspensionDistance = float.NegativeInfinity;
        }
        car.Wheels[0].BrakeTorque = -50f; // never negative
        Steps(20);
        Assert.Equal(rest.Y, car.Position.Y, 2);
        Assert.True(Rigidbody.IsFinite(car.Velocity));
        // The radius keeps its earlier 0.35, so a value that is not finite leaves the setting as
        // it was instead of clearing it.
        Assert.Equal((0f, 0f, 0f, 0.35f), (car.Wheels[1].MotorTorque, car.Wheels[1].BrakeTorque, car.Wheels[1].SteerAngle, car.Wheels[1].Radius));
        Assert.Equal(0f, car.Wheels[0].BrakeTorque);
    }

    [Fact]
    public void AirborneWheelsHangAtFullTravel()
    {
        var car = Car(new Vector3(0, 20f, 0), Quaternion.Identity);
        Steps(2);
        Assert.All(car.Wheels, w => Assert.False(w.IsGrounded));
        Assert.False(car.Wheels[0].GetGroundHit(out _));
        car.Wheels[0].GetWorldPose(out var pose, out _);
        // With nothing underneath, the suspension extends fully, so the wheel's centre hangs the
        // whole 0.3 below its mount.
        Assert.Equal(car.Wheels[0].Transform.Position.Y - 0.3f, pose.Y, 2);
    }

    [Fact]
    public void AirborneWheelsSpinUpUnderTorqueAndStopUnderTheBrake()
    {
        var car = Car(new Vector3(0, 200f, 0), Quaternion.Identity);
        car.Body.UseGravity = false;
        car.Motor(100f);
        Steps(10);
        // 100 N·m on a 20 kg wheel of 0.35 (inertia ½ m r² ≈ 1.2) for 0.2 s, less the wheel's own damping.
        float rpm = car.Wheels[2].Rpm;
        // Without damping the wheel would reach 100 / 1.225 · 0.2 ≈ 16.3 rad/s, or 156 rpm, so the
        // window leaves room below for the damping.
        Assert.True(rpm > 120f && rpm < 160f, $"rpm {rpm}");
        Assert.Equal(0f, car.Wheels[0].Rpm); // not driven
        car.Motor(0f);
        car.Brake(1000f);
        Steps(3);
        // 1000 N·m can take off about 16 rad/s in a single step, so three are ample. The exact
        // zero requires the brake to stop at standstill and not push the wheel into reverse.
        Assert.Equal(0f, car.Wheels[2].Rpm);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBrakeHoldsTheCarOnATenDegreeSlope(bool braked)
    {
        var slope = Mathx.Euler(-10f, 0, 0); // rising toward +z
        Ground(size: 200f, at: Vector3.Zero, rotation: slope);
        // The start point is rotated with the slope, so the car stands 1.3 off the surface along
        // its normal and drops squarely onto its four wheels.
        var car = Car(Vector3.Transform(new Vector3(0, 1.3f, 0), slope), slope);
        if (braked) car.Brake(3000f);
        // The distance is measured only after a second of settling, so the drop onto the
        // suspension does not count as sliding.
        Steps(50);
        var start = car.Position;
        // The slope pulls with 1000 · 9.81 · sin 10° ≈ 1700 N, which takes about 150 N·m per wheel
        // to hold, far below the 3000 applied. Left free for these 4 s, the car should roll well
        // past the 1 m asked for.
        Steps(200);
        float moved = Vector3.Distance(start, car.Position);
        if (braked) Assert.True(moved < 0.05f, $"slid {moved}");
        else Assert.True(moved > 1f, $"rolled only {moved}");
    }

    [Fact]
    public void AConstantTorqueReachesASteadySpeed()
    {
        Ground(size: 2000f);
        var car = Car(new Vector3(0, 0.85f, 0), Quaternion.Identity, drag: 0.5f);
        Steps(50);
        car.Motor(300f);
        // Drag of 0.5 gives a time constant of about 2 s, so after 15 s the speed is within a
        // fraction of a percent of its limit; the names v15 and v20 count the seconds under power.
        Steps(750);
        float v15 = car.Velocity.Z;
        Steps(250);
        float v20 = car.Velocity.Z;
        // Drive force 2 · 300 / 0.35 against drag m · v · 0.5 settles near 3.4 m/s.
        Assert.Equal(3.43f, v20, 0);
        // Precision 0 above compares whole numbers, so it only needs a speed that rounds to 3;
        // this closer check is what shows the speed has stopped changing.
        Assert.True(MathF.Abs(v20 - v15) < 0.05f, $"{v15} then {v20}");
        Assert.True(MathF.Abs(car.Velocity.X) < 0.05f, "no drift sideways");
        float rpm = car.Wheels[0].Rpm;
        // The undriven front wheel should roll without slipping, so its spin follows from the
        // ground speed: 3.43 / 0.35 ≈ 9.8 rad/s, or about 94 rpm, within 2.
        Assert.Equal(v20 / 0.35f * 60f / (2f * MathF.PI), rpm, 2f);
        // Rolling forward, the wheel's pose turns about its axle with the top moving ahead.
        car.Wheels[0].GetWorldPose(out _, out var before);
        Steps(1);
        car.Wheels[0].GetWorldPose(out _, out var after);
        var turn = after * Quaternion.Inverse(before);
        Assert.True(turn.X > 0f, $"turned {turn}");
        // One step should turn the pose by v / r · Dt, here about 0.196 rad or 11.2°, so the
        // visible rotation has to keep pace with the rolling speed.
        Assert.True(MathF.Abs(car.Velocity.Z / 0.35f * Dt * 180f / MathF.PI - Mathx.Angle(before, after)) < 0.3f, $"turned {Mathx.Angle(before, after)}°");
    }

    [Fact]
    public void ABrakingTorqueStopsTheCar()
    {
        Ground(size: 2000f);
        var car = Car(new Vector3(0, 0.85f, 0), Quaternion.Identity);
        Steps(50);
        car.Body.Velocity = new Vector3(0, 0, 10f);
        Steps(5);
        car.Brake(2000f);
        // Even with locked wheels at a grip of 0.5, stopping from 10 m/s takes about 10 / (0.5 ·
        // 9.81) ≈ 2 s, so 3 s are enough.
        Steps(150);
        Assert.True(car.Velocity.Length() < 0.05f, $"still at {car.Velocity}");
        Assert.True(car.Position.Z > 3f, "it rolled before stopping");
    }

    [Fact]
    public void ARadiusSetAtRunTimeLiftsTheCar()
    {
        Ground();
        var car = Car(new Vector3(0, 0.9f, 0), Quaternion.Identity);
        Steps(150);
        Assert.Equal(0.8f, car.Position.Y, 2);
        foreach (var w in car.Wheels) w.Radius = 0.55f;
        Steps(150);
        // The mount offset and half travel stay the same, so the height grows by just the added
        // radius: 0.3 + 0.15 + 0.55 = 1.0.
        Assert.Equal(1.0f, car.Position.Y, 2);
        car.Wheels[0].GetWorldPose(out var pose, out _);
        Assert.Equal(0.55f, pose.Y, 2); // the wheel's centre rides its radius above the ground
    }

    [Fact]
    public void GroundHitsReportSlipsAndThePoseShowsTheSteering()
    {
        Ground(size: 2000f);
        var car = Car(new Vector3(0, 0.85f, 0), Quaternion.Identity);
        Steps(50);
        Assert.True(car.Wheels[0].GetGroundHit(out var rolling));
        Assert.Equal(0f, rolling.ForwardSlip);
        // Sliding sideways toward +x, the tyre's sideways direction.
        car.Body.Velocity = new Vector3(3, 0, 0);
        Steps(1);
        car.Wheels[0].GetGroundHit(out var sliding);
        Assert.Equal(Vector3.UnitX, sliding.SidewaysDir);
        Assert.True(sliding.SidewaysSlip > 1f, $"sideways slip {sliding.SidewaysSlip}");
        // This second lets the sideways slide die out before the drive test begins.
        Steps(50);
        // Far more torque than the tyres can hold: the driven wheels spin faster than the ground passes.
        car.Motor(30000f);
        Steps(2);
        car.Wheels[2].GetGroundHit(out var spinning);
        // Forward slip is negative when the wheel turns faster than the ground passes and positive
        // when it turns slower, as the locked wheel below shows with exactly 1.
        Assert.True(spinning.ForwardSlip < -1f, $"forward slip {spinning.ForwardSlip}");
        Assert.True(car.Wheels[2].Rpm > car.Velocity.Z / 0.35f * 60f / (2f * MathF.PI) * 2f, "spinning faster than rolling");
        car.Motor(0f);
        // The motor is cut and the speed set afresh so that the lock test starts from a known 10
        // m/s and not from what the wheelspin left behind.
        car.Body.Velocity = new Vector3(0, 0, 10f);
        Steps(1);
        // A brake far stronger than the grip locks the wheel: it stops turning and slides.
        car.Brake(800000f);
        Steps(2);
        car.Wheels[2].GetGroundHit(out var locked);
        Assert.Equal(1f, locked.ForwardSlip);
        Assert.Equal(0f, car.Wheels[2].Rpm);
        Assert.True(car.Velocity.Z > 5f, "still sliding");
        car.Steer(30f);
        Steps(1);
        car.Wheels[0].GetWorldPose(out _, out var turned);
        // Spin turns about the axle, steering turns the axle: seen from the car, 30° from its right toward its back.
        var axle = Vector3.Transform(Vector3.Transform(Vector3.UnitX, turned), Quaternion.Inverse(car.Body.Transform.Rotation));
        Assert.Equal(MathF.Cos(MathF.PI / 6f), axle.X, 3);
        Assert.Equal(-MathF.Sin(MathF.PI / 6f), axle.Z, 3);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0f, true)]
    public void SidewaysStiffnessHoldsTheCarAcrossASlope(float stiffness, bool slides)
    {
        var slope = Mathx.Euler(0, 0, 10f); // falling away sideways
        Ground(size: 200f, at: Vector3.Zero, rotation: slope);
        var car = Car(Vector3.Transform(new Vector3(0, 1.3f, 0), slope), slope);
        // Both rows brake hard, so rolling cannot explain any movement; only the sideways grip
        // differs.
        car.Brake(3000f);
        foreach (var w in car.Wheels)
        {
            // The curve is read, changed and assigned back, so the wheel receives the new
            // stiffness through its setter even if the property hands out a copy.
            var f = w.SidewaysFriction;
            f.Stiffness = stiffness;
            w.SidewaysFriction = f;
        }
        Steps(50);
        var start = car.Position;
        Steps(100);
        float moved = Vector3.Distance(start, car.Position);
        // With no sideways grip the car gains up to 9.81 · sin 10° ≈ 1.7 m/s each second, which
        // carries it well past 1 m over the two seconds measured.
        if (slides) Assert.True(moved > 1f, $"slid only {moved}");
        else Assert.True(moved < 0.05f, $"slid {moved}");
    }

    [Fact]
    public void ForcesAppliedHigherUpRollTheCarLessInATurn()
    {
        float Roll(float appPoint)
        {
            // Both runs happen inside one test, so the constructor's reset is not enough: without
            // this, the second car would share the world with the first.
            Fresh();
            Ground(size: 2000f);
            var car = Car(new Vector3(0, 0.85f, 0), Quaternion.Identity, drag: 0.1f);
            foreach (var w in car.Wheels) w.ForceAppPointDistance = appPoint;
            Steps(50);
            car.Body.Velocity = new Vector3(0, 0, 12f);
            car.Steer(15f);
            float most = 0f;
            for (int i = 0; i < 60; i++)
            {
                Steps(1);
                // The height of the car's unit right vector is the sine of its roll angle; the
                // largest value is kept because the lean varies during the turn.
                most = MathF.Max(most, MathF.Abs(Vector3.Dot(car.Body.Transform.Right, Vector3.UnitY)));
            }
            return most;
        }
        float low = Roll(0f), high = Roll(0.8f); // 0.8 is the height of the centre of mass above the wheels' base
        Assert.True(high < low * 0.5f, $"roll {low} at the ground, {high} at the centre of mass");
    }

    [Theory]
    // a locked tyre slides with the grip of its forward curve's far end: the default 0.5, or a curve that stays at 1
    [InlineData(0.5f, 10.2f)]
    [InlineData(1f, 5.1f)]
    public void LockedWheelsSlideWithTheAsymptoteGrip(float asymptote, float distance)
    {
        Ground(size: 2000f);
        // Drag is zero so that tyre friction alone decides the stopping distance.
        var car = Car(new Vector3(0, 0.85f, 0), Quaternion.Identity, drag: 0f);
        foreach (var w in car.Wheels)
        {
            var f = w.ForwardFriction;
            f.AsymptoteValue = asymptote;
            w.ForwardFriction = f;
        }
        Steps(50);
        car.Body.Velocity = new Vector3(0, 0, 10f);
        Steps(1);
        // The start is taken just before the brake goes on, so the rolling step above is not
        // counted.
        var start = car.Position;
        car.Brake(800000f);
        Steps(200);
        // v² / (2 μ g) from 10 m/s
        Assert.True(car.Velocity.Length() < 0.05f, $"still at {car.Velocity}");
        // With a grip of 0.5 this is 100 / (2 · 0.5 · 9.81) ≈ 10.2 m, and a grip of 1 halves it to
        // 5.1. Precision 0 rounds both sides to whole metres, so about half a metre of error
        // passes.
        Assert.Equal(distance, car.Position.Z - start.Z, 0);
    }

    [Fact]
    public void SteeringTurnsTowardPositiveX()
    {
        Ground(size: 2000f);
        var car = Car(new Vector3(0, 0.85f, 0), Quaternion.Identity, drag: 0.2f);
        Steps(50);
        car.Motor(300f);
        car.Steer(20f);
        Steps(200);
        // The car starts out facing +z, so a positive steer angle must both carry it toward +x and
        // swing its nose that way; checking the heading too rules out a mere sideways slide.
        Assert.True(car.Position.X > 1f, $"at {car.Position}");
        Assert.True(car.Body.Transform.Forward.X > 0.2f);
    }
}
