using System.Numerics;
using Engine.Physics;
using static Engine.Tests.PhysicsLayer.PhysicsWorldFixture;

namespace Engine.Tests.PhysicsLayer;

using Physics = Engine.Physics.Physics;

[Collection("Engine")]
public class BodyInterpolationTests
{
    private static readonly Vector3 Speed = new(10f, 0f, 0f);
    private const float Spin = 2f; // radians per second about up

    public BodyInterpolationTests() => Fresh();

    private static float Yaw(Quaternion q) => Mathx.SignedAngle(Vector3.UnitZ, Mathx.ProjectOnPlane(Vector3.Transform(Vector3.UnitZ, q), Vector3.UnitY), Vector3.UnitY) * MathF.PI / 180f;

    private static Rigidbody Mover(RigidbodyInterpolation mode)
    {
        var rb = Box(new Vector3(0, 5, 0), gravity: false, name: "Mover");
        rb.Interpolation = mode;
        rb.Drag = 0f;
        rb.AngularDrag = 0f;
        rb.Velocity = Speed;
        rb.AngularVelocity = new Vector3(0, Spin, 0);
        return rb;
    }

    /// <summary>Frames of a quarter step: the physics steps every fourth frame.</summary>
    private static void QuarterFrames(int n)
    {
        for (int i = 0; i < n; i++) EngineRuntime.Frame(Dt / 4f);
    }

    [Theory]
    [InlineData(RigidbodyInterpolation.None, 0f)]
    [InlineData(RigidbodyInterpolation.Interpolate, -0.5f)] // half way from the step before to the last step
    [InlineData(RigidbodyInterpolation.Extrapolate, 0.5f)]  // half a step ahead of the last step
    public void BetweenStepsTheObjectIsDrawnByTheTimeSinceTheLastStep(RigidbodyInterpolation mode, float stepsFromLast)
    {
        var rb = Mover(mode);
        Steps(3);
        QuarterFrames(2); // two quarter frames: half a step since the last one, no step run
        Assert.Equal(3, EngineRuntime.FixedStepCount);
        var physics = rb.Position;
        float physicsYaw = Yaw(rb.Rotation);
        var drawn = rb.Transform.Position;

        Assert.Equal(5f, physics.Y, 4);
        Assert.Equal(Speed.X * Dt * 3, physics.X, 3);
        Assert.Equal(physics.X + Speed.X * Dt * stepsFromLast, drawn.X, 3);
        Assert.Equal(physicsYaw + Spin * Dt * stepsFromLast, Yaw(rb.Transform.Rotation), 3);
    }

    [Theory]
    [InlineData(RigidbodyInterpolation.Interpolate)]
    [InlineData(RigidbodyInterpolation.Extrapolate)]
    public void FixedUpdateAndTheStepSeeThePhysicsPose(RigidbodyInterpolation mode)
    {
        var rb = Mover(mode);
        var probe = rb.SceneObject.AddComponent<FixedProbe>();
        probe.Body = rb;
        for (int i = 0; i < 40; i++) EngineRuntime.Frame(Dt * 0.3f);
        Assert.True(probe.Seen.Count > 5);
        Assert.All(probe.Seen, s => Assert.Equal(s.Physics, s.Drawn));
        // The drawn pose never teleported the body: it moved at its own speed all along.
        Assert.Equal(Speed.X, rb.Velocity.X, 3);
        Assert.Equal(Speed.X * Dt * EngineRuntime.FixedStepCount, rb.Position.X, 3);
    }

    [Fact]
    public void WritingTheObjectBetweenStepsTeleportsTheBody()
    {
        var rb = Mover(RigidbodyInterpolation.Interpolate);
        Steps(3);
        QuarterFrames(1);
        Physics.SyncTransforms(); // the drawn pose is not a move by code
        Assert.Equal(Speed.X * Dt * 3, rb.Position.X, 3);

        rb.Transform.Position = new Vector3(0, 5, 20);
        QuarterFrames(1);
        Assert.Equal(new Vector3(0, 5, 20), rb.Transform.Position); // no step yet: left where it was put
        QuarterFrames(2); // the step runs and takes the new place
        Assert.Equal(4, EngineRuntime.FixedStepCount);
        Assert.Equal(Speed.X * Dt, rb.Position.X, 3);
        Assert.Equal(20f, rb.Position.Z, 3);
        // The teleport is not smoothed from the old place: the object is drawn at or after the new one.
        Assert.InRange(rb.Transform.Position.X, -1e-3f, Speed.X * Dt + 1e-3f);
        Assert.Equal(20f, rb.Transform.Position.Z, 3);
    }

    [Fact]
    public void SwitchingInterpolationOffLeavesTheObjectAtThePhysicsPose()
    {
        var rb = Mover(RigidbodyInterpolation.Interpolate);
        Steps(3);
        QuarterFrames(2);
        Assert.NotEqual(rb.Position, rb.Transform.Position);
        rb.Interpolation = RigidbodyInterpolation.None;
        Assert.Equal(rb.Position, rb.Transform.Position);
        QuarterFrames(1);
        Assert.Equal(rb.Position, rb.Transform.Position);
    }

    /// <summary>Turns its object a little in every Update, touching only the rotation.</summary>
    private sealed class Turner : Behaviour
    {
        public override void Update() => Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Time.FrameCount * 0.01f);
    }

    /// <summary>Moves its object a little along z in every Update, touching only the position.</summary>
    private sealed class Slider : Behaviour
    {
        public override void Update() => Transform.Position += new Vector3(0f, 0f, 0.01f);
    }

    [Theory]
    [InlineData(RigidbodyInterpolation.Interpolate, false)]
    [InlineData(RigidbodyInterpolation.Extrapolate, false)]
    [InlineData(RigidbodyInterpolation.Interpolate, true)]
    [InlineData(RigidbodyInterpolation.Extrapolate, true)]
    public void CodeWritingOnlyThePositionOrOnlyTheRotationKeepsTheOtherAtThePhysicsPose(RigidbodyInterpolation mode, bool turn)
    {
        var rb = Box(new Vector3(0, 5, 0), gravity: false, name: "Mover");
        rb.Interpolation = mode;
        rb.Drag = 0f;
        rb.AngularDrag = 0f;
        rb.Velocity = Speed;
        if (turn) rb.SceneObject.AddComponent<Turner>();
        else
        {
            rb.AngularVelocity = new Vector3(0, Spin, 0);
            rb.SceneObject.AddComponent<Slider>();
        }
        for (int i = 0; i < 100; i++) EngineRuntime.Frame(Dt / 2f);
        int steps = EngineRuntime.FixedStepCount;
        Assert.Equal(50, steps);
        if (turn)
        {
            // The drawn place is not a place code chose: the body kept its own speed.
            Assert.Equal(Speed.X * Dt * steps, rb.Position.X, 3);
        }
        else
        {
            // The drawn turn is not a turn code chose: the body kept its own spin.
            float yaw = Yaw(rb.Rotation);
            float expected = Spin * Dt * steps;
            Assert.Equal(MathF.Atan2(MathF.Sin(expected), MathF.Cos(expected)), yaw, 2);
        }
    }

    [Theory]
    [InlineData(false, RigidbodyInterpolation.Interpolate)]
    [InlineData(true, RigidbodyInterpolation.Interpolate)]
    [InlineData(false, RigidbodyInterpolation.Extrapolate)]
    [InlineData(true, RigidbodyInterpolation.Extrapolate)]
    public void ABodyBelowAnInterpolatedBodyIsNotMovedByTheDrawing(bool childMadeFirst, RigidbodyInterpolation mode)
    {
        Rigidbody parent, child;
        if (childMadeFirst)
        {
            child = Box(new Vector3(0, 8, 0), gravity: false, name: "Child");
            child.Interpolation = mode; // drawn before the body above it
            parent = Mover(mode);
        }
        else
        {
            parent = Mover(mode);
            child = Box(new Vector3(0, 8, 0), gravity: false, name: "Child");
        }
        child.Transform.SetParent(parent.Transform);
        child.Interpolation = mode;
        child.Velocity = new Vector3(0, 0, 1f);
        child.Drag = 0f;
        for (int i = 0; i < 60; i++) EngineRuntime.Frame(Dt / 3f);
        int steps = EngineRuntime.FixedStepCount;
        Assert.Equal(Speed.X * Dt * steps, parent.Position.X, 3);
        Assert.Equal(0f, child.Position.X, 3);
        Assert.Equal(1f * Dt * steps, child.Position.Z, 3);
    }

    private sealed class FixedProbe : Behaviour
    {
        public Rigidbody? Body;
        public readonly List<(Vector3 Physics, Vector3 Drawn)> Seen = new();
        public override void FixedUpdate() => Seen.Add((Body!.Position, Transform.Position));
    }
}
