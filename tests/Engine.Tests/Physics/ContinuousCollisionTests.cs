using System.Numerics;
using Engine.Physics;
using static Engine.Tests.PhysicsLayer.PhysicsWorldFixture;

namespace Engine.Tests.PhysicsLayer;

[Collection("Engine")]
public class ContinuousCollisionTests
{
    public ContinuousCollisionTests() => Fresh();

    // A fast ball at a thin static wall: a continuous body must be stopped by the wall, and both sides
    // must hear of it once, in the step it arrives, with the approach speed and a stopping impulse.
    [Theory]
    [InlineData(60f, CollisionDetectionMode.Continuous)]
    [InlineData(120f, CollisionDetectionMode.Continuous)]
    [InlineData(120f, CollisionDetectionMode.ContinuousDynamic)]
    [InlineData(250f, CollisionDetectionMode.ContinuousSpeculative)]
    public void AFastContinuousBodyHitsAThinWallAndBothSidesAreTold(float speed, CollisionDetectionMode mode)
    {
        var wall = Static<BoxCollider>(new Vector3(0, 0, 10), "Wall");
        wall.Size = new Vector3(10, 10, 0.1f);
        var wallLog = wall.SceneObject.AddComponent<PhysicsRecorder>();
        var ball = Sphere(new Vector3(0, 0, 0), radius: 0.25f, mass: 2f, gravity: false);
        ball.CollisionDetectionMode = mode;
        ball.Velocity = new Vector3(0, 0, speed);
        var ballLog = ball.SceneObject.AddComponent<PhysicsRecorder>();
        int arrival = (int)MathF.Ceiling((10f - 0.05f - 0.25f) / (speed * Dt));
        int enteredAt = -1;
        for (int i = 1; i <= arrival + 5; i++)
        {
            Steps(1);
            if (enteredAt < 0 && ballLog.Enters.Count > 0) enteredAt = i;
        }
        Assert.True(ball.Transform.Position.Z < 10f, $"the ball went through to z={ball.Transform.Position.Z}");
        var e = Assert.Single(ballLog.Enters);
        Assert.Equal("Wall", e.Other);
        Assert.InRange(enteredAt, arrival - 1, arrival + 1);
        Assert.True(e.Normal.Z < -0.99f, $"normal {e.Normal}");
        Assert.Equal(-speed, e.RelativeVelocity.Z, 1);
        // The predicted contact lets the ball close most of the gap in the arrival step and stops it over
        // the next: the arrival's impulse pushes back, and by the end the ball is at rest against the wall.
        Assert.True(e.Impulse.Z < -1f, $"impulse {e.Impulse}");
        Assert.True(ball.Velocity.Length() < 1f, $"still moving at {ball.Velocity}");
        Assert.Single(wallLog.Enters);
    }

    /// <summary>Writes each step's report of one pair and the body's momentum change over that step.</summary>
    private sealed class ArrivalLog : Behaviour
    {
        public readonly List<(string Kind, float Impulse, float RelativeSpeed)> Heard = new();
        public override void OnCollisionEnter(Collision c) => Heard.Add(("enter", c.Impulse.Length(), c.RelativeVelocity.Length()));
        public override void OnCollisionStay(Collision c) => Heard.Add(("stay", c.Impulse.Length(), c.RelativeVelocity.Length()));
    }

    public static TheoryData<float, float, CollisionDetectionMode, int, float, float> Arrivals => new()
    {
        // A heavy crate thrown at a post, stopped dead within the arrival step while the world runs several substeps.
        { 900f, 35f, CollisionDetectionMode.Continuous, 4, 0f, 0f },
        { 900f, 35f, CollisionDetectionMode.Continuous, 2, 0.69f, 0f },
        // A phase where the predicted contact leaves the crate short of the post and it stops over the next steps.
        { 900f, 35f, CollisionDetectionMode.Continuous, 2, 0.13f, 0f },
        { 900f, 35f, CollisionDetectionMode.Continuous, 1, 0.13f, 0f },
        { 60f, 12f, CollisionDetectionMode.Continuous, 3, 3.1f, 0f },
        { 900f, 35f, CollisionDetectionMode.Discrete, 4, 0.27f, 0f },
        // A bouncy post throws the crate back in the arrival step: the rebound is part of what the contact did.
        { 900f, 35f, CollisionDetectionMode.Continuous, 1, 0f, 1f },
        { 900f, 35f, CollisionDetectionMode.Continuous, 3, 0.41f, 0.5f },
    };

    // What a listener is told is what the solver did: each step the pair is reported, its impulse is the momentum the
    // body lost in that step, however many substeps the world ran, so the whole arrival adds up to the stop.
    [Theory]
    [MemberData(nameof(Arrivals))]
    public void EachStepOfAnArrivalReportsTheImpulseThatStoppedTheBody(float mass, float speed, CollisionDetectionMode mode, int substeps, float start, float bounciness)
    {
        Engine.Physics.Physics.SubstepCount = substeps;
        var post = Static<BoxCollider>(new Vector3(0, 2.5f, 10), "Post");
        post.Size = new Vector3(0.3f, 5f, 0.3f);
        post.SharedMaterial = new PhysicMaterial { Bounciness = bounciness, BounceCombine = PhysicMaterialCombine.Maximum };
        var log = post.SceneObject.AddComponent<ArrivalLog>();
        var box = Box(new Vector3(0, 1.5f, start), size: new Vector3(1.4f), mass: mass, gravity: false);
        box.CollisionDetectionMode = mode;
        box.Velocity = new Vector3(0, 0, speed);
        float reported = 0f;
        for (int i = 0; i < 35; i++)
        {
            float before = box.Velocity.Z;
            int heard = log.Heard.Count;
            Steps(1);
            if (log.Heard.Count == heard) continue;
            var (kind, impulse, _) = Assert.Single(log.Heard.Skip(heard));
            float lost = mass * (before - box.Velocity.Z);
            Assert.True(MathF.Abs(impulse - lost) <= 0.05f * mass * speed, $"step {i}: {kind} reported {impulse} N·s, the body lost {lost}");
            reported += impulse;
        }
        Assert.Equal("enter", log.Heard[0].Kind);
        Assert.Equal(speed, log.Heard[0].RelativeSpeed, 1);
        // It ends at rest against the post, or going back at about the bounciness times its speed.
        Assert.InRange(-box.Velocity.Z, bounciness * speed - 1f, bounciness * speed + 1f);
        float change = mass * (speed - box.Velocity.Z);
        Assert.InRange(reported, 0.9f * change, 1.1f * change);
    }

    // The predicted contact a continuous body carries toward what lies ahead is not a touch:
    // nothing is reported while the ball is still on its way.
    [Fact]
    public void NoEnterBeforeTheBodyArrives()
    {
        var wall = Static<BoxCollider>(new Vector3(0, 0, 3), "Wall");
        wall.Size = new Vector3(10, 10, 0.1f);
        var ball = Sphere(Vector3.Zero, radius: 0.25f, gravity: false);
        ball.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        ball.Velocity = new Vector3(0, 0, 50f); // 1 unit a step, 2.7 units to go
        var log = ball.SceneObject.AddComponent<PhysicsRecorder>();
        Steps(2);
        Assert.Empty(log.Log);
        Steps(2);
        Assert.Single(log.Enters);
    }

    // A bouncy wall throws the ball back: the touch that lasted part of one step still ends with an exit.
    [Fact]
    public void ABounceOffAWallIsAnEnterThenAnExit()
    {
        var wall = Static<BoxCollider>(new Vector3(0, 0, 10), "Wall");
        wall.Size = new Vector3(10, 10, 0.1f);
        wall.SharedMaterial = new PhysicMaterial { Bounciness = 1f, BounceCombine = PhysicMaterialCombine.Maximum };
        var ball = Sphere(Vector3.Zero, radius: 0.25f, gravity: false);
        ball.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        ball.Velocity = new Vector3(0, 0, 80f);
        var log = ball.SceneObject.AddComponent<PhysicsRecorder>();
        Steps(20);
        Assert.Equal("enter Wall", log.Log[0]);
        Assert.Equal(1, log.Count("exit Wall"));
        Assert.True(ball.Velocity.Z < -10f, $"velocity after the bounce {ball.Velocity}");
        // Head on, it comes straight back (the solver's rounding leaves a sideways trace well under 1%).
        Assert.True(MathF.Abs(ball.Velocity.X) + MathF.Abs(ball.Velocity.Y) < 0.8f, $"a head-on bounce goes straight back, not {ball.Velocity}");
    }

    // A thin loose plate in the way of a fast swept ball is struck, told, and pushed along.
    [Fact]
    public void AFastSweptBodyStrikesALooseThinPlate()
    {
        var plate = Box(new Vector3(0, 0, 10), size: new Vector3(4, 4, 0.1f), mass: 5f, gravity: false, name: "Plate");
        var plateLog = plate.SceneObject.AddComponent<PhysicsRecorder>();
        var ball = Sphere(Vector3.Zero, radius: 0.25f, mass: 1f, gravity: false);
        ball.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        ball.Velocity = new Vector3(0, 0, 150f);
        var ballLog = ball.SceneObject.AddComponent<PhysicsRecorder>();
        Steps(10);
        Assert.Equal("Plate", Assert.Single(ballLog.Enters).Other);
        Assert.Equal("Ball", Assert.Single(plateLog.Enters).Other);
        Assert.True(plate.Velocity.Z > 5f, $"plate velocity {plate.Velocity}");
    }
}
