/*
 * Checks how the physics layer chooses its substep count for jointed bodies, and that springs,
 * gravity and joint forces stay right at different counts. The count, its bound and the bodies are
 * shared static state, so the constructor calls Fresh, and tests that compare settings call it
 * again between runs. A Physics.SubstepCount of 0 leaves the choice to the layer and a positive
 * one forces it; Physics.CurrentSubstepCount tells what a step used, so it is read after Steps.
 * Rope builds the hard case, and WorstStretch swings it and leaves its peak count in mostSubsteps.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.PhysicsLayer.PhysicsWorldFixture;

namespace Engine.Tests.PhysicsLayer;

using Physics = Engine.Physics.Physics;

[Collection("Engine")]
public class JointSubstepTests
{
    private const float Spacing = 0.5f;

    public JointSubstepTests() => Fresh();

    /// <summary>A rope of ball joints hung from the world: light links, then a load at the end.</summary>
    private static List<Rigidbody> Rope(int links, float linkMass, float loadMass)
    {
        var rope = new List<Rigidbody>();
        Rigidbody? above = null;
        // The loop includes i == links, so the rope has links + 1 bodies: the light ones first,
        // then the load as the last element, which callers reach with rope[^1].
        for (int i = 0; i <= links; i++)
        {
            var rb = Sphere(new Vector3(0, 20 - i * Spacing, 0), radius: 0.1f, mass: i == links ? loadMass : linkMass, name: "Link" + i);
            var j = rb.SceneObject.AddComponent<ConfigurableJoint>();
            j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Free;
            if (above is not null)
            {
                j.ConnectedBody = above;
                // The anchor lies one spacing above the link's centre, which is the centre of the
                // body above. A joint that holds therefore keeps the two centres exactly Spacing
                // apart, and WorstStretch can read any excess as stretch.
                j.Anchor = new Vector3(0, Spacing, 0);
            }
            rope.Add(rb);
            above = rb;
        }
        return rope;
    }

    /// <summary>The most substeps a step of the last <see cref="WorstStretch"/> ran (the rope may be asleep by its end).</summary>
    private static int mostSubsteps;

    /// <summary>Swings the rope's end sideways and returns how far any link pulled away from the one above it.</summary>
    private static float WorstStretch(List<Rigidbody> rope, int steps = 300)
    {
        float worst = 0f;
        mostSubsteps = 0;
        for (int s = 0; s < steps; s++)
        {
            // The push waits ten steps so that it hits a rope already hanging under load, and a
            // velocity change gives the end the same sideways speed whatever its mass.
            if (s == 10) rope[^1].AddForce(new Vector3(5, 0, 0), ForceMode.VelocityChange);
            Steps(1);
            mostSubsteps = System.Math.Max(mostSubsteps, Physics.CurrentSubstepCount);
            for (int i = 1; i < rope.Count; i++)
            {
                float d = Vector3.Distance(rope[i].Transform.Position, rope[i - 1].Transform.Position);
                // A position that has blown up to NaN or infinity counts as infinite stretch. Left
                // as NaN it would fail both the "stretches" and the "holds" comparison and hide
                // which run broke. Links that move closer give a negative value, which the
                // starting 0 drops.
                worst = MathF.Max(worst, float.IsFinite(d) ? d - Spacing : float.PositiveInfinity);
            }
        }
        return worst;
    }

    [Theory]
    [InlineData(10, 0.2f, 50f)]  // a heavy load on a light rope flies apart in one substep
    [InlineData(1, 1f, 100f)]    // one light link holding a hundred times its mass
    [InlineData(20, 0.2f, 10f)]
    [InlineData(40, 1f, 1f)]     // a long rope of equal links
    public void HeavyLightAndLongChainsHoldTogetherWithTheChosenSubsteps(int links, float linkMass, float loadMass)
    {
        // The forced single substep is the control run: it has to stretch by more than 0.15, or
        // the second run would prove nothing about the chosen count.
        Physics.SubstepCount = 1;
        float single = WorstStretch(Rope(links, linkMass, loadMass));

        Fresh();
        Assert.Equal(0, Physics.SubstepCount); // the layer chooses by default
        float chosen = WorstStretch(Rope(links, linkMass, loadMass));
        // Copied after the second run, since both runs write the same static field and only the
        // layer's own choice is of interest here.
        int used = mostSubsteps;

        Assert.True(single > 0.15f, $"one substep stretches only {single} (the case does not show the fault)");
        Assert.True(chosen < 0.05f, $"with {used} substeps a link still pulls out {chosen}");
        Assert.InRange(used, 2, Physics.DefaultMaxSubstepCount);
    }

    [Fact]
    public void LooseJointsAndEmptyWorldsKeepOneSubstep()
    {
        Box(new Vector3(5, 5, 0));
        Steps(2);
        Assert.Equal(1, Physics.CurrentSubstepCount);

        // The door has a joint but no heavy load or stiff drive, so having a joint in the world
        // must not raise the count by itself.
        var door = Box(new Vector3(0, 1, 0), gravity: false, name: "Door");
        var hinge = door.SceneObject.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitY;
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor(30f, 10f);
        Steps(2);
        Assert.Equal(1, Physics.CurrentSubstepCount);
    }

    [Fact]
    public void AnExplicitCountOverridesAndTheBoundCapsTheChoice()
    {
        Rope(10, 0.2f, 50f);
        Physics.MaxSubstepCount = 3;
        Steps(2);
        Assert.Equal(3, Physics.CurrentSubstepCount);

        // MaxSubstepCount is still 3 here, so reading back 5 shows that the bound limits only the
        // layer's own choice and not an explicit count.
        Physics.SubstepCount = 5;
        Steps(1);
        Assert.Equal(5, Physics.CurrentSubstepCount);

        Physics.SubstepCount = 0;
        // With the bound back at its default the plain choice shows: the load of 50 over a link of
        // 0.2 is a ratio of 250, its root is about 15.8, and 15.8 / 2.5 = 6.3 rounds up to 7.
        Physics.MaxSubstepCount = Physics.DefaultMaxSubstepCount;
        Steps(1);
        Assert.Equal(7, Physics.CurrentSubstepCount); // √250 / 2.5 rounded up
    }

    [Fact]
    public void ASleepingChainAsksForNoSubsteps()
    {
        var ground = Ground();
        var rope = Rope(10, 0.2f, 50f);
        Steps(1);
        Assert.True(Physics.CurrentSubstepCount > 1);
        foreach (var rb in rope) rb.Sleep();
        Steps(3); // a sleep request takes effect within the next step, so the one after it sees the chain asleep
        Assert.All(rope, rb => Assert.True(rb.IsSleeping()));
        Assert.Equal(1, Physics.CurrentSubstepCount);
        // Only the load is woken, yet the count has to rise again, so one awake end is enough to
        // bring the chain's demand back.
        rope[^1].WakeUp();
        Steps(2);
        Assert.True(Physics.CurrentSubstepCount > 1);
        Assert.NotNull(ground);
    }

    [Theory]
    [InlineData(300f, 100f, 40f)]  // the ragdoll's strongest preset on a light limb
    [InlineData(5000f, 0f, -60f)]  // far too stiff for one step, no damping at all
    [InlineData(50f, 2f, 25f)]
    public void StiffHingeSpringsSettleOnTheirTargetAtAnySubstepCount(float spring, float damper, float target)
    {
        // 1 forces a single step and 0 lets the layer choose; the spring must settle either way,
        // so its stability may not depend on extra substeps.
        foreach (int substeps in new[] { 1, 0 })
        {
            Fresh();
            Physics.SubstepCount = substeps;
            var limb = Box(new Vector3(0, 1, 0), size: new Vector3(0.1f, 0.4f, 0.1f), mass: 0.5f, gravity: false, name: "Limb");
            // Without drag nothing outside the joint slows the limb, and the high speed limit
            // keeps a clamp from hiding a spring that runs away.
            limb.AngularDrag = 0f;
            limb.MaxAngularVelocity = 1000f;
            var hinge = limb.SceneObject.AddComponent<HingeJoint>();
            hinge.Axis = Vector3.UnitY;
            hinge.UseSpring = true;
            hinge.Spring = new JointSpring(spring, damper, target);
            float widest = 0f;
            for (int i = 0; i < 300; i++) { Steps(1); widest = MathF.Max(widest, MathF.Abs(hinge.Angle)); }
            // An undamped spring released at 0 swings to twice its target, 80° for a target of
            // 40°, so 2.05 (82°) leaves a little slack while growing swings still fail.
            Assert.True(widest <= MathF.Abs(target) * 2.05f, $"{substeps} substeps: it swung out to {widest}");
            Assert.Equal(target, hinge.Angle, 0);
            Assert.True(MathF.Abs(hinge.Velocity) < 1f, $"{substeps} substeps: still turning at {hinge.Velocity}°/s");
        }
    }

    [Fact]
    public void AJointedWorldStepsWithoutAllocatingOnceWarm()
    {
        var rope = Rope(10, 0.2f, 50f);
        foreach (var rb in rope) rb.Interpolation = RigidbodyInterpolation.Interpolate;
        var limb = Box(new Vector3(4, 2, 0), size: new Vector3(0.1f, 0.4f, 0.1f), mass: 0.5f, gravity: false, name: "Limb");
        var drive = limb.SceneObject.AddComponent<ConfigurableJoint>();
        drive.AngularXMotion = drive.AngularYMotion = drive.AngularZMotion = ConfigurableJointMotion.Limited;
        drive.HighAngularXLimit = new SoftJointLimit(30f) { Bounciness = 0.5f };
        drive.LowAngularXLimit = new SoftJointLimit(-30f) { Bounciness = 0.5f };
        drive.AngularYLimit = drive.AngularZLimit = new SoftJointLimit(30f) { Bounciness = 0.5f };
        drive.AngularXDrive = drive.AngularYZDrive = new JointDrive(300f, 10f);
        // One radian is about 57°, well past the 30° limits, so the drive keeps pressing the limb
        // against a limit and the limit code runs while allocations are counted. The door's spring
        // does the same with a target of 40° and a limit of 20°.
        drive.TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var door = Box(new Vector3(-4, 2, 0), gravity: false, name: "Door");
        var hinge = door.SceneObject.AddComponent<HingeJoint>();
        hinge.UseSpring = true;
        hinge.Spring = new JointSpring(50f, 1f, 40f);
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-20f, 20f) { Bounciness = 0.8f };
        void Frame()
        {
            BodyInterpolation.BeforeSteps();
            PhysicsWorld.Step(Dt);
            BodyInterpolation.AfterSteps();
        }
        for (int i = 0; i < 60; i++) Frame();
        // Makes sure the measured frames run several substeps; with one, the allocation check
        // would miss the substep loop.
        Assert.True(Physics.CurrentSubstepCount > 1);
        Assert.Equal(0, Allocations.Least(Frame, 50));
    }

    [Fact]
    public void AStiffDriveOnALightLimbAsksForMoreSubsteps()
    {
        var limb = Box(new Vector3(0, 1, 0), size: new Vector3(0.1f, 0.4f, 0.1f), mass: 0.5f, gravity: false, name: "Limb");
        var j = limb.SceneObject.AddComponent<ConfigurableJoint>();
        j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Free;
        j.AngularXDrive = new JointDrive(5f, 0f);
        j.AngularYZDrive = new JointDrive(5f, 0f);
        Steps(2);
        Assert.Equal(1, Physics.CurrentSubstepCount);
        // Nothing pushes the limb, so the rise can only come from the stiffer drive. Only the
        // swing drive changes, so the choice has to look at it and not just at the twist drive.
        j.AngularYZDrive = new JointDrive(300f, 100f);
        Steps(2);
        Assert.True(Physics.CurrentSubstepCount > 1, $"{Physics.CurrentSubstepCount}");
    }

    [Theory]
    [InlineData(1, 8)]
    [InlineData(1, 3)]
    [InlineData(8, 1)]
    [InlineData(4, 2)]
    public void AChangeOfTheSubstepCountGivesTheStepItsOwnGravity(int before, int after)
    {
        var falling = Box(new Vector3(10, 20, 0), name: "Falling");
        falling.Drag = 0f;
        var load = Box(new Vector3(0, 5, 0), mass: 10f, name: "Load");
        var hanger = load.SceneObject.AddComponent<FixedJoint>();
        float weight = 10f * 9.81f;
        // The margin of 1.5 catches impulses carried over unscaled. At one substep the joint gives
        // 98.1 N times the step, at eight an eighth of that in a substep, so the old impulse would
        // read as eight times the weight and break the joint.
        hanger.BreakForce = 1.5f * weight;
        Physics.SubstepCount = before;
        Steps(20);
        float v0 = falling.Velocity.Y;

        Physics.SubstepCount = after;
        Steps(1);
        Assert.Equal(after, Physics.CurrentSubstepCount);
        // One step of gravity, whatever the substeps were before.
        Assert.Equal(-9.81f * Dt, falling.Velocity.Y - v0, 3);
        Assert.False(hanger.IsBroken, "the hanging load pulled the joint apart on the change");
        Assert.Equal(weight, hanger.CurrentForce.Length(), 0);
    }
}
