/*
 * Checks how a rigid body answers to forces, torques, direct writes, constraints, sleep, kinematic
 * moves and parenting. A typical test places bodies with the fixture's helpers, changes them,
 * advances the world with Steps, and compares the result with a value worked out by hand. Forces
 * take effect in the next step, while several property writes are checked at once, so the place of
 * each Steps call is part of what is tested. Bodies used for exact numbers have gravity off, and
 * often angular drag set to 0, so that nothing else changes the motion. Some tests also write
 * static physics and time settings.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.PhysicsLayer.PhysicsWorldFixture;

namespace Engine.Tests.PhysicsLayer;

using Physics = Engine.Physics.Physics;

/// <summary>
/// Gravity, the substep count and the fixed step are static, so these tests must not overlap with
/// others that use the engine. xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("Engine")]
public class RigidbodyTests
{
    /// <summary>
    /// Runs before each test case, each row of a theory included, because xUnit builds a new
    /// instance for every case.
    /// </summary>
    public RigidbodyTests() => Fresh();

    /// <summary>
    /// Force and Impulse divide by the mass, Acceleration and VelocityChange do not; Force and
    /// Acceleration are also multiplied by the step time. So a push of 10 on 2 kg gives 5 · Dt as a
    /// Force but 10 as a VelocityChange.
    /// </summary>
    public static TheoryData<ForceMode, float, float> ForceModes => new()
    {
        // mode, mass, expected velocity after one step from a push of 10 along x
        { ForceMode.Force, 1f, 10f * Dt },
        { ForceMode.Force, 2f, 5f * Dt },
        { ForceMode.Acceleration, 1f, 10f * Dt },
        { ForceMode.Acceleration, 2f, 10f * Dt },
        { ForceMode.Impulse, 1f, 10f },
        { ForceMode.Impulse, 2f, 5f },
        { ForceMode.VelocityChange, 1f, 10f },
        { ForceMode.VelocityChange, 2f, 10f },
    };

    /// <summary>
    /// The second step tells a force that is used up from one that is kept: a kept impulse of 10 on
    /// 1 kg would read 20 after it.
    /// </summary>
    [Theory]
    [MemberData(nameof(ForceModes))]
    public void ForceModesChangeVelocityAtTheNextStep(ForceMode mode, float mass, float expected)
    {
        var rb = Box(new Vector3(0, 5, 0), mass: mass, gravity: false);
        rb.AddForce(new Vector3(10, 0, 0), mode);
        Assert.Equal(0f, rb.Velocity.X); // nothing happens before the step
        Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 4);
        Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 4); // a force lasts one step only
    }

    /// <summary>
    /// The two impulses add up before the mass divides them, (4 + 6) / 2 = 5, while the velocity
    /// change of 3 skips the mass. Mixing modes between two steps must not make one overwrite
    /// another.
    /// </summary>
    [Fact]
    public void ForcesAddedBetweenStepsAccumulate()
    {
        var rb = Box(new Vector3(0, 5, 0), mass: 2f, gravity: false);
        rb.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        rb.AddForce(new Vector3(6, 0, 0), ForceMode.Impulse);
        rb.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        Steps(1);
        Assert.Equal(5f, rb.Velocity.X, 4);
        Assert.Equal(3f, rb.Velocity.Z, 4);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 1)]
    [InlineData(4f, 1)]
    [InlineData(4f, 4)]
    public void DragScalesVelocityEachStep(float drag, int substeps)
    {
        // Drag has to act once per step however finely the step is divided. With a step of 0.02 s
        // and a drag of 4, three steps leave 10 / 1.08³ ≈ 7.938; damping in each of four substeps
        // would leave about 7.885 and fail.
        Physics.SubstepCount = substeps;
        var rb = Box(new Vector3(0, 5, 0), gravity: false);
        rb.Drag = drag;
        rb.Velocity = new Vector3(10, 0, 0);
        Steps(3);
        float expected = 10f * MathF.Pow(1f / (1f + drag * Dt), 3);
        Assert.Equal(expected, rb.Velocity.X, 3);
    }

    [Fact]
    public void GravityAcceleratesAFreeBodyAndCanBeSwitchedOff()
    {
        var falling = Box(new Vector3(0, 50, 0));
        var floating = Box(new Vector3(5, 50, 0), gravity: false);
        Steps(10);
        // Ten steps of 0.02 s give about -1.962 m/s. The comparison is this tight because the body
        // has no drag by default.
        Assert.Equal(-9.81f * Dt * 10, falling.Velocity.Y, 3);
        Assert.True(falling.Transform.Position.Y < 50f);
        Assert.Equal(50f, floating.Transform.Position.Y, 5);
    }

    [Fact]
    public void FrozenPositionAxesDoNotMove()
    {
        var rb = Box(new Vector3(0, 5, 0));
        // Gravity stays on here, so the frozen y axis has to hold against it as well as against
        // the push of 7.
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ;
        rb.AddForce(new Vector3(3, 7, 9), ForceMode.VelocityChange);
        Steps(20);
        Assert.Equal(5f, rb.Transform.Position.Y, 4);
        Assert.Equal(0f, rb.Transform.Position.Z, 4);
        // The free axis keeps its full speed: 3 m/s over 20 steps of 0.02 s is 1.2 m.
        Assert.True(rb.Transform.Position.X > 1f);
    }

    [Fact]
    public void FrozenPitchAndRollStillLetAnUprightBodyTurn()
    {
        var so = new SceneObject("Walker");
        so.Transform.Position = new Vector3(0, 5, 0);
        so.AddComponent<CapsuleCollider>();
        var rb = so.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        // The torque asks for spin about x, y and z at once; with x and z frozen, just the 2 rad/s
        // about y may remain.
        rb.AddTorque(new Vector3(3, 2, 3), ForceMode.VelocityChange);
        Steps(20);
        Assert.Equal(new Vector3(0, 2, 0), rb.AngularVelocity);
        Assert.Equal(0f, Vector3.Dot(so.Transform.Up, Vector3.UnitY) - 1f, 4); // still upright
        // 2 rad/s for 0.4 s is 0.8 rad, about 45.8 degrees, so the yaw must be neither slowed nor
        // sped up by the frozen axes.
        Assert.Equal(2f * 20 * Dt * 180f / MathF.PI, Mathx.Angle(Quaternion.Identity, so.Transform.Rotation), 1);
        // No step follows this write: the frozen part has to be removed by the time the property
        // is read back.
        rb.AngularVelocity = new Vector3(5, 0, 0);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
    }

    // Rotation freezes hold about the body's own axes: a bike frozen against roll (its forward, local z)
    // does not roll when shoved sideways high up, whichever way it heads, and can still turn.
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-35f)]
    public void AFrozenRollAxisTurnsWithTheBody(float heading)
    {
        var so = new SceneObject("Bike");
        so.Transform.Position = new Vector3(0, 5, 0);
        // The heading is set before the body is added, so the frozen local z points along a
        // different world direction in each row.
        so.Transform.Rotation = Mathx.Euler(0f, heading, 0f);
        var box = so.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f, 1.2f, 2f);
        var rb = so.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        rb.Constraints = RigidbodyConstraints.FreezeRotationZ;
        var right = so.Transform.Right;
        // The push acts at the top face, 0.6 above the centre, and straight across the heading.
        // Its turning effect of 0.6 · 40 = 24 is therefore wholly about the frozen forward axis.
        rb.AddForceAtPosition(right * 40f, so.Transform.Position + so.Transform.Up * 0.6f, ForceMode.Impulse);
        rb.AddTorque(Vector3.UnitY * 2f, ForceMode.VelocityChange);
        Steps(10);
        Assert.Equal(0f, Vector3.Dot(so.Transform.Forward, rb.AngularVelocity), 3);
        Assert.True(Vector3.Dot(so.Transform.Up, Vector3.UnitY) > 0.999f, $"rolled: up {so.Transform.Up}");
        // 2 rad/s over 0.2 s is about 23 degrees, so 10 leaves room while still showing that the
        // yaw is free.
        Assert.True(Mathx.Angle(Mathx.Euler(0f, heading, 0f), so.Transform.Rotation) > 10f, "the yaw still turns it");
        // A spin written along the current forward axis, which has turned since the start, must
        // vanish. A freeze held about the starting axis would let part of it through.
        rb.AngularVelocity = so.Transform.Forward * 3f;
        Assert.Equal(0f, rb.AngularVelocity.Length(), 4);
    }

    [Fact]
    public void FrozenRotationKeepsACapsuleUprightWhenHitOffCentre()
    {
        Ground();
        var so = new SceneObject("Hero");
        so.Transform.Position = new Vector3(0, 1.01f, 0);
        so.AddComponent<CapsuleCollider>();
        var rb = so.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        // Lets the capsule settle from its small starting gap before it is hit.
        Steps(5);
        // Hitting 0.9 above the centre would tip a free capsule over. The later check on x makes
        // sure that the push still moves it.
        rb.AddForceAtPosition(new Vector3(50, 0, 0), so.Transform.Position + new Vector3(0, 0.9f, 0), ForceMode.Impulse);
        Steps(30);
        Assert.Equal(0f, Mathx.Angle(Quaternion.Identity, so.Transform.Rotation), 1);
        Assert.True(so.Transform.Position.X > 1f);
    }

    /// <summary>
    /// The rotational counterpart of ForceModes, with inertia in the place of mass: an impulse of 4
    /// on an inertia of 8 gives 0.5 rad/s, while a VelocityChange gives 4 whatever the inertia.
    /// </summary>
    public static TheoryData<ForceMode, float, float> TorqueModes => new()
    {
        // mode, inertia about y, spin after one step from a torque of 4 about y
        { ForceMode.Force, 2f, 4f / 2f * Dt },
        { ForceMode.Force, 8f, 4f / 8f * Dt },
        { ForceMode.Acceleration, 2f, 4f * Dt },
        { ForceMode.Acceleration, 8f, 4f * Dt },
        { ForceMode.Impulse, 2f, 2f },
        { ForceMode.Impulse, 8f, 0.5f },
        { ForceMode.VelocityChange, 2f, 4f },
        { ForceMode.VelocityChange, 8f, 4f },
    };

    [Theory]
    [MemberData(nameof(TorqueModes))]
    public void TorqueModesUseTheInertiaWhereTheyShould(ForceMode mode, float inertia, float expected)
    {
        var rb = Box(new Vector3(0, 5, 0), gravity: false);
        // The default angular drag is 0.05, which would pull the spin below the tabled values.
        rb.AngularDrag = 0f;
        // The same inertia on the three axes keeps a torque about y from causing spin about
        // another axis.
        rb.InertiaTensor = new Vector3(inertia);
        rb.AddTorque(new Vector3(0, 4, 0), mode);
        Steps(1);
        Assert.Equal(expected, rb.AngularVelocity.Y, 4);
        Assert.Equal(0f, rb.AngularVelocity.X, 5);
    }

    [Fact]
    public void RelativeForcesAndTorquesFollowTheBodysAxes()
    {
        var rb = Box(new Vector3(0, 5, 0), gravity: false);
        rb.AngularDrag = 0f;
        rb.Rotation = Mathx.Euler(0, 90, 0); // its forward is world +x, its right world -z
        rb.AddRelativeForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        // Local x points along world -z after the yaw, so a spin of 2 about it must read as -2
        // about world z.
        rb.AddRelativeTorque(new Vector3(2, 0, 0), ForceMode.VelocityChange);
        Steps(1);
        Assert.Equal(3f, rb.Velocity.X, 3);
        Assert.Equal(0f, rb.Velocity.Z, 3);
        Assert.Equal(-2f, rb.AngularVelocity.Z, 3);
        Assert.Equal(0f, rb.AngularVelocity.X, 3);
    }

    [Fact]
    public void AForceAtAPointPushesAndTurnsAboutTheCentreOfMass()
    {
        var rb = Box(new Vector3(0, 5, 0), mass: 2f, gravity: false);
        rb.AngularDrag = 0f;
        rb.InertiaTensor = new Vector3(2f);
        // 2 N·s along +z one metre to the right: (1, 0, 0) × (0, 0, 2) = (0, −2, 0) about the centre.
        rb.AddForceAtPosition(new Vector3(0, 0, 2), new Vector3(1, 5, 0), ForceMode.Impulse);
        // Mass and inertia are both 2, so the impulse of 2 gives 1 m/s along z, and the turning
        // impulse of -2 gives -1 rad/s about y.
        Steps(1);
        Assert.Equal(1f, rb.Velocity.Z, 3);
        Assert.Equal(-1f, rb.AngularVelocity.Y, 3);
    }

    [Fact]
    public void CentreOfMassCanBeMovedWithoutMovingTheObject()
    {
        var rb = Box(new Vector3(1, 5, 2), gravity: false);
        Assert.Equal(Vector3.Zero, rb.CenterOfMass);
        rb.CenterOfMass = new Vector3(0, -0.4f, 0);
        // The step shows that simulating about the shifted centre does not write a shifted
        // position back to the object.
        Steps(1);
        Assert.Equal(new Vector3(1, 5, 2), rb.Transform.Position);
        // The offset is in the body's own space: 5 - 0.4 = 4.6 for this unrotated box.
        Assert.Equal(new Vector3(1, 4.6f, 2).Y, rb.WorldCenterOfMass.Y, 4);
        // A push through the centre of mass does not spin the body.
        rb.AddForceAtPosition(new Vector3(10, 0, 0), rb.WorldCenterOfMass, ForceMode.Impulse);
        Steps(5);
        Assert.Equal(0f, rb.AngularVelocity.Length(), 4);
        // The reset goes back to the centre of the box collider, which is the object's origin.
        rb.ResetCenterOfMass();
        Assert.Equal(Vector3.Zero, rb.CenterOfMass);
    }

    [Fact]
    public void CentreOfMassFollowsOffsetColliders()
    {
        var so = new SceneObject("Lopsided");
        so.Transform.Position = new Vector3(0, 5, 0);
        var child = new SceneObject("Weight");
        child.Transform.SetParent(so.Transform, false);
        child.Transform.LocalPosition = new Vector3(2, 0, 0);
        child.AddComponent<BoxCollider>();
        // The body is added after the collider, which sits on a child. It has to find that
        // collider by itself, and the centre of mass must be right without a step. As the root has
        // no collider of its own, the centre is that of the child's box, 2 along x.
        var rb = so.AddComponent<Rigidbody>();
        Assert.Equal(2f, rb.CenterOfMass.X, 4);
        Assert.Same(rb, child.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void InertiaComesFromTheCollidersAndResetsToThem()
    {
        var rb = Box(new Vector3(0, 5, 0), gravity: false);
        Assert.Equal(1f / 6f, rb.InertiaTensor.X, 4); // a unit cube of 1 kg: m (b² + c²) / 12
        // Inertia follows the mass: 6 · (1 + 1) / 12 = 1 on each axis.
        rb.Mass = 6f;
        Assert.Equal(1f, rb.InertiaTensor.Y, 4);
        rb.InertiaTensor = new Vector3(3, 4, 5);
        Assert.Equal(new Vector3(3, 4, 5), rb.InertiaTensor);
        rb.ResetInertiaTensor();
        // The reset uses the present mass of 6, so it gives 1 and not the 1/6 of the first
        // reading.
        Assert.Equal(1f, rb.InertiaTensor.Z, 4);
    }

    [Fact]
    public void ZeroInertiaBecomesATenth()
    {
        // With no collider there is no shape to take inertia from, so the fallback of 0.1 per axis
        // applies. Writing a tensor of zeros ends at the same fallback, unlike a tensor with a
        // zero on just one axis, which blocks the turn about that axis.
        var rb = new SceneObject("Bare").AddComponent<Rigidbody>();
        Assert.Equal(new Vector3(0.1f), rb.InertiaTensor);
        rb.InertiaTensor = Vector3.Zero;
        Assert.Equal(new Vector3(0.1f), rb.InertiaTensor);
        rb.InertiaTensor = new Vector3(3, 4, 5);
        Assert.Equal(new Vector3(3, 4, 5), rb.InertiaTensor);
        rb.ResetInertiaTensor();
        Assert.Equal(new Vector3(0.1f), rb.InertiaTensor);
    }

    [Fact]
    public void MaximumAngularVelocityCapsSpin()
    {
        var rb = Box(new Vector3(0, 5, 0), gravity: false);
        rb.MaxAngularVelocity = 3f;
        rb.AngularDrag = 0f;
        // At 3 rad/s one step of 0.02 s turns the body about 3.4 degrees; at the 50 written here
        // it would be about 57. This is how the angle check below tells a limit held during the
        // step from one applied on reading.
        rb.AngularVelocity = new Vector3(0, 50, 0);
        Steps(1);
        Assert.Equal(3f, rb.AngularVelocity.Length(), 3);
        // The limit holds during the step, not only when read after it.
        Assert.Equal(3f * Dt * 180f / MathF.PI, Mathx.Angle(Quaternion.Identity, rb.Transform.Rotation), 1);
        // The limit must also hold for spin gained from a torque, not just for a written value.
        rb.AddTorque(new Vector3(0, 100, 0), ForceMode.VelocityChange);
        Steps(1);
        Assert.Equal(3f, rb.AngularVelocity.Length(), 3);
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(1f, 0f)] // the point is the centre of mass: no spin part
    [InlineData(2f, -2f)]
    public void PointVelocityAddsTheSpinAboutTheCentreOfMass(float comZ, float expectedX)
    {
        var rb = Box(new Vector3(0, 5, 0), gravity: false);
        rb.AngularDrag = 0f;
        rb.CenterOfMass = new Vector3(0, 0, comZ);
        rb.AngularVelocity = new Vector3(0, 2, 0);
        rb.Velocity = new Vector3(0, 0, 3);
        // The point lies 1 - comZ along z from the centre of mass, so the spin adds (0, 2, 0) ×
        // (0, 0, 1 - comZ) = (2 · (1 - comZ), 0, 0). For a comZ of 2 that is -2. No step is taken,
        // so the values just written must already count.
        var v = rb.GetPointVelocity(new Vector3(0, 5, 1));
        Assert.Equal(expectedX, v.X, 4);
        Assert.Equal(3f, v.Z, 4);
    }

    [Fact]
    public void WritingTheObjectPositionTeleportsTheBody()
    {
        var rb = Box(new Vector3(0, 5, 0), gravity: false);
        Steps(1);
        rb.Transform.Position = new Vector3(10, 5, 0);
        Steps(1);
        Assert.Equal(10f, rb.Transform.Position.X, 4);
        // The ray asks the physics world, not the object, so it proves that the body itself was
        // moved.
        Assert.True(Physics.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(rb, hit.Rigidbody);
        // A turned long box: written as the object's rotation, its body turns with it.
        rb.GetComponent<BoxCollider>()!.Size = new Vector3(4, 0.2f, 0.2f);
        rb.Transform.Rotation = Mathx.Euler(0, 90, 0);
        Steps(1);
        // The box is 4 long on its own x axis, which the yaw lays along world z. It now reaches 2
        // from the centre along z, so the ray 1.5 away hits, but just 0.1 along x, so the next ray
        // misses.
        Assert.True(Physics.Raycast(new Vector3(10, 10, 1.5f), -Vector3.UnitY));
        Assert.False(Physics.Raycast(new Vector3(11.5f, 10, 0), -Vector3.UnitY));
    }

    [Fact]
    public void KinematicBodyPushesADynamicOne()
    {
        Ground();
        var pusher = Box(new Vector3(-2, 0.5f, 0), name: "Pusher");
        pusher.IsKinematic = true;
        var crate = Box(new Vector3(0, 0.5f, 0), name: "Crate");
        Steps(10);
        for (int i = 0; i < 50; i++)
        {
            // 50 moves of 2 · Dt carry the pusher 2 m, from -2 to 0. Its front face ends at 0.5,
            // which puts the centre of the 1 m crate near 1.
            pusher.MovePosition(pusher.Position + new Vector3(2f * Dt, 0, 0));
            Steps(1);
        }
        Assert.Equal(0f, pusher.Transform.Position.X, 1);
        Assert.True(crate.Transform.Position.X > 0.8f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void AKinematicPlatformReportsTheVelocityOfItsMoves()
    {
        // What a character standing on it reads: the platform's velocity at its feet, between the steps.
        var platform = Box(new Vector3(0, 1, 0), size: new Vector3(4, 0.2f, 4), gravity: false, name: "Platform");
        platform.IsKinematic = true;
        float yaw = 0f;
        for (int i = 0; i < 10; i++)
        {
            // 90 degrees a second is π/2 rad/s. MoveRotation takes the target rotation, not a
            // change, so the angle is summed up here.
            yaw += 90f * Dt;
            platform.MovePosition(platform.Position + new Vector3(3f * Dt, 0, 0));
            platform.MoveRotation(Mathx.Euler(0, yaw, 0));
            Steps(1);
        }
        Assert.Equal(3f, platform.Velocity.X, 2);
        Assert.Equal(MathF.PI / 2f, platform.AngularVelocity.Y, 2);
        var feet = platform.WorldCenterOfMass + new Vector3(0, 0.1f, 1f);
        var v = platform.GetPointVelocity(feet);
        Assert.Equal(3f + MathF.PI / 2f, v.X, 2); // (0, π/2, 0) × (0, 0.1, 1) adds π/2 along x
        // The velocity comes from the move requested for each step. It must drop to zero in a step
        // without one, or a rider would go on being carried.
        Steps(1); // no move this step: it stands still
        Assert.Equal(Vector3.Zero, platform.Velocity);
    }

    [Fact]
    public void AKinematicBodyTurnedByMoveRotationSweepsADynamicOne()
    {
        var paddle = Box(new Vector3(0, 0.5f, 0), size: new Vector3(4, 0.6f, 0.3f), gravity: false, name: "Paddle");
        paddle.IsKinematic = true;
        // The ball starts 0.15 clear of the paddle: 0.6 minus half the paddle's thickness, 0.15,
        // and the ball's radius, 0.3. Its speed can therefore come only from being swept.
        var ball = Sphere(new Vector3(1.5f, 0.5f, -0.6f), radius: 0.3f, gravity: false);
        float yaw = 0f;
        for (int i = 0; i < 40; i++)
        {
            yaw += 120f * Dt; // a positive turn moves the paddle's +x end toward −z, into the ball
            paddle.MoveRotation(Mathx.Euler(0, yaw, 0));
            Steps(1);
        }
        // The turn adds up to 120 · 0.8 = 96 degrees, short of 180, so the angle between the two
        // rotations still equals yaw.
        Assert.Equal(yaw, Mathx.Angle(Quaternion.Identity, paddle.Transform.Rotation), 1);
        Assert.Equal(new Vector3(0, 0.5f, 0), paddle.Transform.Position);
        Assert.True(ball.Velocity.Length() > 1f, $"ball at {ball.Transform.Position} moving {ball.Velocity}");
    }

    [Fact]
    public void KinematicBodiesGoWhereCodeMovesThemWhateverTheirConstraints()
    {
        var rb = Box(Vector3.Zero, gravity: false);
        // The constraints are set first and left on, so the moves below have to succeed in spite
        // of FreezeAll.
        rb.Constraints = RigidbodyConstraints.FreezeAll;
        rb.IsKinematic = true;
        rb.MovePosition(new Vector3(1, 2, 3));
        rb.MoveRotation(Mathx.Euler(0, 90, 0));
        Steps(1);
        Assert.Equal(new Vector3(1, 2, 3).Y, rb.Transform.Position.Y, 3);
        Assert.Equal(3f, rb.Transform.Position.Z, 3);
        Assert.True(Mathx.Angle(Mathx.Euler(0, 90, 0), rb.Transform.Rotation) < 0.5f);
        // Dynamic again, the constraints hold once more.
        rb.IsKinematic = false;
        // Unfrozen, 5 m/s over five steps of 0.02 s would shift the body by 0.5, far outside the
        // tolerance.
        rb.AddForce(new Vector3(5, 5, 5), ForceMode.VelocityChange);
        Steps(5);
        Assert.Equal(3f, rb.Transform.Position.Z, 3);
    }

    [Fact]
    public void PausingAsKinematicAndResumingRestoresTheMotion()
    {
        var rb = Box(new Vector3(0, 50, 0), mass: 3f);
        Steps(5);
        // Going kinematic clears the velocity, so a caller who wants to resume the motion has to
        // read it first.
        var saved = rb.Velocity;
        rb.IsKinematic = true;
        Steps(5);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        float y = rb.Transform.Position.Y;
        rb.IsKinematic = false;
        rb.AddForce(saved, ForceMode.VelocityChange);
        // An impulse depends on the mass, so 3 / 3 = 1 m/s shows that the kinematic spell did not
        // alter it. The velocity change above could not show that.
        rb.AddForce(new Vector3(3, 0, 0), ForceMode.Impulse);
        Steps(1);
        Assert.Equal(1f, rb.Velocity.X, 3); // still 3 kg
        Assert.Equal(saved.Y - 9.81f * Dt, rb.Velocity.Y, 3);
        Assert.True(rb.Transform.Position.Y < y);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASleepingBodyFallsWhenItsGroundGoes(bool destroy)
    {
        var ground = Ground();
        var rb = Box(new Vector3(0, 0.5f, 0));
        // Four seconds at rest let the box fall asleep. The assertion after it matters, as a box
        // still awake would fall in any case and prove nothing.
        Steps(200);
        Assert.True(rb.IsSleeping());
        if (destroy) EngineObject.Destroy(ground.SceneObject);
        else ground.SceneObject.SetActive(false);
        // In 0.4 s of free fall the box drops about 0.8 m from its height of 0.5, which takes it
        // below zero.
        Steps(20);
        Assert.True(rb.Transform.Position.Y < 0f, $"still at {rb.Transform.Position.Y}");
    }

    [Fact]
    public void ASleepingBodyFallsWhenItsPlatformIsMovedAway()
    {
        var ground = Ground(size: 4f);
        var rb = Box(new Vector3(0, 0.5f, 0));
        Steps(200);
        Assert.True(rb.IsSleeping());
        // Moves the small ground 20 along x, clear of the box. Here the ground still exists, so
        // its change of place alone has to wake the sleeper.
        ground.Transform.Position = new Vector3(20, -0.5f, 0);
        Steps(20);
        Assert.True(rb.Transform.Position.Y < 0f, $"still at {rb.Transform.Position.Y}");
    }

    [Fact]
    public void SleepingBodiesWakeWhenTheirVelocityIsWritten()
    {
        Ground();
        var rb = Box(new Vector3(0, 0.5f, 0));
        Steps(200);
        Assert.True(rb.IsSleeping());
        rb.Velocity = new Vector3(0, 3, 0);
        Assert.False(rb.IsSleeping());
        Steps(1);
        Assert.True(rb.Transform.Position.Y > 0.5f);
        // Sleep and WakeUp act at once, with no step between the call and the reading, even though
        // the box was moving upwards.
        rb.Sleep();
        Assert.True(rb.IsSleeping());
        rb.WakeUp();
        Assert.False(rb.IsSleeping());
        // The body is put back to sleep so that writing the spin is tested apart from writing the
        // velocity.
        rb.Sleep();
        rb.AngularVelocity = new Vector3(0, 1, 0);
        Assert.False(rb.IsSleeping());
    }

    [Fact]
    public void ExplosionPushesAwayAndFallsOffWithDistance()
    {
        var near = Sphere(new Vector3(2, 0, 0), gravity: false, name: "Near");
        var far = Sphere(new Vector3(0, 0, 5), gravity: false, name: "Far");
        var outside = Sphere(new Vector3(-20, 0, 0), gravity: false, name: "Outside");
        // Distance is measured to the nearest point of the body: 4.5 for the far sphere, which
        // leaves 100 · (1 - 0.45) = 55, and 19.5 for the outside one, which is beyond the radius
        // of 10 and gets nothing.
        foreach (var rb in new[] { near, far, outside }) rb.AddExplosionForce(100f, Vector3.Zero, 10f, 0f, ForceMode.Impulse);
        Steps(1);
        Assert.True(near.Velocity.X > 0f);
        Assert.True(far.Velocity.Z > 0f);
        Assert.True(near.Velocity.Length() > far.Velocity.Length());
        Assert.Equal(Vector3.Zero, outside.Velocity);
        // near: nearest point 1.5 from the centre, so 100 · (1 − 0.15) along +x
        Assert.Equal(85f, near.Velocity.X, 1);
    }

    [Fact]
    public void ExplosionUpwardModifierLiftsAndAZeroRadiusReachesEverything()
    {
        var lifted = Sphere(new Vector3(2, 0, 0), gravity: false, name: "Lifted");
        var distant = Sphere(new Vector3(0, 0, 50), gravity: false, name: "Distant");
        // The centre is taken 2 below for the direction only: from (0, −2, 0) to the body, 45° up; the falloff still uses 1.5.
        lifted.AddExplosionForce(100f, Vector3.Zero, 10f, 2f, ForceMode.Impulse);
        // A radius of 0 means no limit and no falloff, so the sphere 50 away gets the full 100.
        distant.AddExplosionForce(100f, Vector3.Zero, 0f, 0f, ForceMode.Impulse);
        Steps(1);
        // The push of 85 is split equally over x and y by the 45 degree direction, about 60.1
        // each.
        Assert.Equal(85f / MathF.Sqrt(2f), lifted.Velocity.X, 1);
        Assert.Equal(85f / MathF.Sqrt(2f), lifted.Velocity.Y, 1);
        Assert.Equal(100f, distant.Velocity.Z, 2);
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Discrete, true)]
    [InlineData(CollisionDetectionMode.Continuous, false)]
    public void ContinuousCollisionStopsFastBodiesAtThinWalls(CollisionDetectionMode mode, bool tunnels)
    {
        var wall = Static<BoxCollider>(new Vector3(0, 0, 10), "Wall");
        wall.Size = new Vector3(4, 4, 0.1f);
        var bullet = Sphere(Vector3.Zero, radius: 0.1f, gravity: false, name: "Bullet");
        bullet.CollisionDetectionMode = mode;
        // 200 m/s is 4 m per step, so the bullet goes from 8 to 12 in one step. The wall is just
        // 0.1 thick around 10, and a check at the end positions alone misses it.
        bullet.Velocity = new Vector3(0, 0, 200f);
        Steps(10);
        Assert.Equal(tunnels, bullet.Transform.Position.Z > 10f);
    }

    [Fact]
    public void NonFiniteInputsAreIgnored()
    {
        var rb = Box(new Vector3(0, 5, 0), gravity: false);
        rb.AddForce(new Vector3(float.NaN, 0, 0));
        rb.Velocity = new Vector3(float.PositiveInfinity, 0, 0);
        rb.Drag = float.NaN; // the step could not damp by it
        rb.AngularDrag = float.PositiveInfinity;
        rb.MaxAngularVelocity = float.NaN;
        rb.MoveRotation(default); // a zero rotation has no direction
        rb.Rotation = new Quaternion(float.NaN, 0, 0, 1);
        rb.AddExplosionForce(10f, Vector3.Zero, float.NaN);
        Steps(1);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        // These are the defaults, which shows that the bad writes were dropped rather than
        // clamped.
        Assert.Equal((0f, 0.05f, 7f), (rb.Drag, rb.AngularDrag, rb.MaxAngularVelocity));
        Assert.Equal(Quaternion.Identity, rb.Transform.Rotation);
        Assert.Equal(new Vector3(0, 5, 0), rb.Transform.Position);
        // A mass of zero is the exception here: it is refused with an exception instead of being
        // ignored.
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0f);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void ABodyBelowAMovingBodyMovesOnlyByItsOwnSimulation(bool childMadeFirst, bool kinematicParent)
    {
        Rigidbody parent, child;
        // The order of creation is varied because the outcome must not depend on whether the
        // parent or the child is handled first in a step.
        if (childMadeFirst)
        {
            child = Box(new Vector3(0, 5, 0), gravity: false, name: "Child");
            parent = Box(new Vector3(3, 5, 0), gravity: false, name: "Parent");
        }
        else
        {
            parent = Box(new Vector3(3, 5, 0), gravity: false, name: "Parent");
            child = Box(new Vector3(0, 5, 0), gravity: false, name: "Child");
        }
        child.Transform.SetParent(parent.Transform);
        // Two levels are needed to show that a move is not passed on through the child either.
        var grandchild = Box(new Vector3(0, 8, 0), gravity: false, name: "Grandchild");
        grandchild.Transform.SetParent(child.Transform);
        parent.Drag = 0f;
        parent.IsKinematic = kinematicParent;
        for (int i = 0; i < 20; i++)
        {
            // Both branches cover the same distance, 20 · 0.1 or 5 m/s for 0.4 s, so one check on
            // z = 2 serves both.
            if (kinematicParent) parent.MovePosition(new Vector3(3, 5, 0.1f * (i + 1)));
            else parent.Velocity = new Vector3(0, 0, 5);
            Steps(1);
        }
        Assert.Equal(2f, parent.Position.Z, 3);
        // Neither the body below nor the one below that was carried along by the write-back of the one above.
        Assert.Equal(new Vector3(0, 5, 0), child.Position);
        Assert.Equal(new Vector3(0, 5, 0), child.Transform.Position);
        Assert.Equal(new Vector3(0, 8, 0), grandchild.Position);

        // Code moving the object above still moves what is below it.
        parent.Transform.Position += new Vector3(0, 0, 10);
        Steps(1);
        Assert.Equal(10f, child.Position.Z, 3);
        Assert.Equal(10f, grandchild.Position.Z, 3);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.None, 1f, 0f, 0.5f)]
    [InlineData(RigidbodyConstraints.FreezeRotationX, 0f, 0f, 0.5f)]
    [InlineData(RigidbodyConstraints.FreezeRotationZ, 1f, 0f, 0f)]
    public void AZeroOnTheInertiaTensorMeansNoTurnAboutThatAxis(RigidbodyConstraints constraints, float spinX, float spinY, float spinZ)
    {
        var rb = Box(new Vector3(0, 5, 0), gravity: false);
        rb.AngularDrag = 0f;
        rb.Constraints = constraints;
        rb.InertiaTensor = new Vector3(1f, 0f, 2f); // Jitter cannot invert this tensor itself
        // Each free axis gains 1 / inertia: 1 about x and 0.5 about z. The zero on y gives no
        // spin, not a division by zero, and a frozen axis stays at 0 whatever its inertia.
        rb.AddTorque(new Vector3(1f, 1f, 1f), ForceMode.Impulse);
        Steps(1);
        var w = rb.AngularVelocity;
        Assert.Equal(spinX, w.X, 3);
        Assert.Equal(spinY, w.Y, 3);
        Assert.Equal(spinZ, w.Z, 3);
    }

    [Theory]
    [InlineData("body gravity off", 0f)]
    [InlineData("world gravity off", 0f)]
    [InlineData("world gravity doubled", -2f * 9.81f * 0.02f * 2f)]
    [InlineData("half the fixed step", -9.81f * 0.02f * 2f)] // four steps of 0.01 s over the two frames
    public void AGravityChangeActsFromTheVeryNextStep(string change, float expectedChange)
    {
        var rb = Box(new Vector3(0, 50, 0));
        rb.Drag = 0f;
        // The body runs under the old settings first, so that a value kept from earlier steps
        // would show up after the change.
        Steps(5);
        float before = rb.Velocity.Y;
        switch (change)
        {
            case "body gravity off": rb.UseGravity = false; break;
            case "world gravity off": Physics.Gravity = Vector3.Zero; break;
            case "world gravity doubled": Physics.Gravity = 2f * Physics.DefaultGravity; break;
            // Half the step means twice as many steps in the same time, so the gain in speed stays
            // that of two 0.02 s steps, about -0.392. Four steps that each still added the gain of
            // a 0.02 s step would give twice that.
            default: Time.FixedDeltaTime = 0.01f; break;
        }
        Steps(2);
        Assert.Equal(expectedChange, rb.Velocity.Y - before, 4);
    }

    /// <summary>
    /// Keeps a name for each enter event and does not remove repeats, so a second enter by the same
    /// object would show in the list.
    /// </summary>
    private sealed class Entered : Behaviour
    {
        public readonly List<string> Names = new();

        public override void OnTriggerEnter(Collider other) => Names.Add(other.SceneObject.Name);
    }

    [Fact]
    public void AKinematicBodyBelowAMovingBodyIsCarriedAlongAndMeetsTriggersOnTheWay()
    {
        var walker = Box(new Vector3(0, 5, 0), gravity: false, name: "Walker");
        walker.Drag = 0f;
        // A reach of its own above the walker: a trigger on a kinematic body.
        var reach = Sphere(new Vector3(0, 6, 0), radius: 1f, gravity: false, name: "Reach");
        // The reach is never moved by this test directly: being kinematic, it follows its parent,
        // while a dynamic body below the walker would stay where its own simulation puts it.
        reach.IsKinematic = true;
        reach.GetComponent<SphereCollider>()!.IsTrigger = true;
        reach.Transform.SetParent(walker.Transform);
        // A still trigger without a body, ahead of the walker.
        var coin = Static<SphereCollider>(new Vector3(0, 6.8f, 3), "Coin");
        coin.Radius = 0.3f;
        coin.IsTrigger = true;
        var heard = coin.SceneObject.AddComponent<Entered>();

        for (int i = 0; i < 25; i++)
        {
            walker.Velocity = new Vector3(0, 0, 5);
            Steps(1);
        }

        Assert.Equal(2.5f, walker.Position.Z, 2);
        Assert.Equal(walker.Transform.Position + Vector3.UnitY, reach.Transform.Position);
        // Its body takes up the carried pose at the next step.
        Assert.InRange(reach.Position.Z, walker.Position.Z - 0.11f, walker.Position.Z);
        Assert.Equal(new[] { "Reach" }, heard.Names);
    }

    [Fact]
    public void ABodyWithSeveralCollidersLeavesTheWorldWithoutAllocatingOnceWarm()
    {
        var car = new SceneObject("Car");
        car.AddComponent<Rigidbody>().UseGravity = false;
        for (int i = 0; i < 4; i++)
        {
            var part = new SceneObject("Part" + i);
            part.Transform.SetParent(car.Transform, false);
            part.Transform.LocalPosition = new Vector3(i * 2f, 0f, 0f);
            // The last of the four parts is a trigger, so removal is measured for solid and
            // trigger colliders together.
            part.AddComponent<BoxCollider>().IsTrigger = i == 3;
        }
        Steps(2);
        // The smallest of four rounds is kept: early rounds may allocate while buffers grow or
        // code is compiled, and one round without allocation is enough to pass.
        long least = long.MaxValue;
        for (int w = 0; w < 4; w++)
        {
            car.SetActive(true);
            // The step lets the world take up the reactivated car, and it stays outside the
            // measured span, which covers SetActive(false) alone.
            Steps(1);
            long before = GC.GetAllocatedBytesForCurrentThread();
            car.SetActive(false);
            least = System.Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        car.SetActive(true);
        Steps(1);
        // Leaving and returning must not lose a link: the four colliders, the trigger included,
        // have to point to the car's body again.
        Assert.Equal(4, car.GetComponentsInChildren<Collider>().Count(c => ReferenceEquals(c.AttachedRigidbody, car.GetComponent<Rigidbody>())));
    }
}
