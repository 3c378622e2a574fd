/*
 * Checks what the physics world tells listeners about touching colliders, and how contact
 * materials and collision filters change the motion. Each test builds a small scene from the
 * fixture's helpers, attaches a recorder or a small listener behaviour, advances the world with
 * Steps, then compares the recorded enter, stay and exit events or the final positions. The world
 * is shared static state, so the constructor starts a fresh one and the tests belong to one
 * collection. Listeners hear what happens from the moment they are added, so the point at which a
 * test adds them is part of the scenario.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.PhysicsLayer.PhysicsWorldFixture;

namespace Engine.Tests.PhysicsLayer;

using Physics = Engine.Physics.Physics;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which these need because they step and
/// configure one static physics world.
/// </summary>
[Collection("Engine")]
public class ContactTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every InlineData row starts in its own
    /// world, not just every method.
    /// </summary>
    public ContactTests() => Fresh();

    /// <summary>
    /// Mass and speed vary apart from each other, so an impulse that ignored one of them would fail
    /// a row: the rows expect 3, 6 and 24.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(6f, 1f)]
    [InlineData(6f, 4f)]
    public void EnterReportsApproachSpeedNormalAndImpulse(float speed, float mass)
    {
        var ground = Ground();
        // The gap is half of one step's travel, so the ball arrives within the first step. At
        // speed 3 and a step of 0.02 it starts 0.03 above touching. With gravity off it arrives at
        // exactly the given speed.
        var ball = Sphere(new Vector3(0, 0.5f + speed * Dt * 0.5f, 0), mass: mass, gravity: false);
        ball.Velocity = new Vector3(0, -speed, 0);
        var ballLog = ball.SceneObject.AddComponent<PhysicsRecorder>();
        var groundLog = ground.SceneObject.AddComponent<PhysicsRecorder>();
        // The extra steps after the touch give a wrongly repeated enter the chance to show up in
        // Assert.Single.
        Steps(3);
        var e = Assert.Single(ballLog.Enters);
        Assert.Equal("Ground", e.Other);
        // The other body's velocity minus this one's: the ground is still, the ball came down, so it points up.
        Assert.Equal(speed, e.RelativeVelocity.Y, 2);
        // The ball's contact normal points out of the ground toward the ball.
        Assert.True(e.Normal.Y > 0.99f, $"normal {e.Normal}");
        // A dead stop from that speed takes an impulse of m·v, pushing the ball up.
        Assert.Equal(mass * speed, e.Impulse.Y, 0);
        // The ground gets the same touch seen from its side, so velocity, normal and impulse all
        // change sign.
        var g = Assert.Single(groundLog.Enters);
        Assert.Equal(-speed, g.RelativeVelocity.Y, 2);
        Assert.True(g.Normal.Y < -0.99f);
        Assert.True(g.Impulse.Y < 0f);
    }

    [Fact]
    public void AWorldMadeAfreshHearsNothingOfTheWorldBefore()
    {
        // The same throw twice, each in a fresh world: the pair of the first goes back to the pool just after its
        // touch, and the second touch in the same step of its own world takes it up again.
        (Vector3 RelativeVelocity, Vector3 Impulse, int Contacts) Throw()
        {
            // The wall's near face is at z = 2.9, so a ball starting at the origin at 0.2 a step
            // arrives well within the 40 steps the loop allows.
            var wall = Static<BoxCollider>(new Vector3(0, 0, 3), "Wall");
            wall.Size = new Vector3(10, 10, 0.2f);
            var ball = Sphere(Vector3.Zero, mass: 2f, gravity: false);
            ball.Velocity = new Vector3(0, 0, 10f);
            var log = ball.SceneObject.AddComponent<PhysicsRecorder>();
            // Stops in the very step the enter is heard, so both throws go on from the same point
            // of their touch. If no touch comes, the loop ends and Assert.Single fails.
            for (int i = 0; i < 40 && log.Enters.Count == 0; i++) Steps(1);
            var e = Assert.Single(log.Enters);
            // Moving the ball far off ends the touch, and the steps let the world process that
            // before it is replaced. Without them the pair would still be live when Fresh runs.
            ball.Transform.Position = new Vector3(0, 20, 0);
            Steps(3);
            Fresh();
            return (e.RelativeVelocity, e.Impulse, e.Contacts);
        }
        var first = Throw();
        var second = Throw();
        Assert.Equal(-10f, second.RelativeVelocity.Z, 2);
        // The tuples are compared exactly, without a tolerance, so anything left over from the
        // first world that shifts the impulse or the contact count even slightly fails the test.
        Assert.Equal(first, second);
    }

    /// <summary>
    /// Overrides the enter callback alone, so the object has no stay or exit listener that could
    /// cause the report to be filled in. The values are read out during the callback.
    /// </summary>
    private sealed class EnterOnly : Behaviour
    {
        public readonly List<(string Other, int Contacts, Vector3 RelativeVelocity, Vector3 Impulse)> Heard = new();
        public override void OnCollisionEnter(Collision c) => Heard.Add((c.Collider.Name, c.ContactCount, c.RelativeVelocity, c.Impulse));
    }

    private sealed class ExitOnly : Behaviour
    {
        public readonly List<(string Other, int Contacts, Vector3 Normal)> Heard = new();
        /// <summary>
        /// With no contacts a zero normal is noted instead of calling GetContact(0), so an empty
        /// report reaches the test's own asserts and fails there with a clear message.
        /// </summary>
        public override void OnCollisionExit(Collision c) => Heard.Add((c.Collider.Name, c.ContactCount, c.ContactCount > 0 ? c.GetContact(0).Normal : Vector3.Zero));
    }

    [Fact]
    public void AnEnterOrExitListenerAloneGetsAFullReport()
    {
        // Listening to one callback only must not leave that callback with an empty or stale report.
        Ground();
        // Both balls start half a step's travel above touching, 0.04 at speed 4, and 3 apart so
        // that they meet the ground but not each other.
        var first = Sphere(new Vector3(0, 0.5f + 4f * Dt * 0.5f, 0), gravity: false, name: "First");
        var second = Sphere(new Vector3(3, 0.5f + 4f * Dt * 0.5f, 0), gravity: false, name: "Second");
        first.Velocity = second.Velocity = new Vector3(0, -4f, 0);
        var enter = first.SceneObject.AddComponent<EnterOnly>();
        var exit = second.SceneObject.AddComponent<ExitOnly>();
        Steps(10);
        var e = Assert.Single(enter.Heard);
        Assert.Equal("Ground", e.Other);
        Assert.True(e.Contacts > 0);
        Assert.Equal(4f, e.RelativeVelocity.Y, 2);
        Assert.True(e.Impulse.Y > 3f, $"impulse {e.Impulse}");
        // The second ball has been touching all this time, so its listener must have stayed silent
        // until the lift below.
        Assert.Empty(exit.Heard);
        // Lifting the ball by hand ends the touch without a bounce. The exit report must then
        // describe contacts that no longer exist at the new position.
        second.Transform.Position = new Vector3(3, 5, 0);
        Steps(2);
        var x = Assert.Single(exit.Heard);
        Assert.Equal("Ground", x.Other);
        Assert.True(x.Contacts > 0, "the exit carries the last touching step's contacts");
        Assert.True(x.Normal.Y > 0.99f, $"normal {x.Normal}");
    }

    [Fact]
    public void StayEveryStepThenExitWhenLifted()
    {
        Ground();
        var box = Box(new Vector3(0, 0.5f, 0));
        var log = box.SceneObject.AddComponent<PhysicsRecorder>();
        Steps(10);
        Assert.Equal("enter Ground", log.Log[0]);
        // Nine events in ten steps leaves room for the first contact to be found one step late,
        // but not for a gap later on.
        Assert.True(log.Log.Count >= 9, "contact from the first steps on");
        Assert.Equal(log.Log.Count - 1, log.Count("stay Ground")); // every step after the enter
        box.Transform.Position = new Vector3(0, 5, 0);
        Steps(2);
        Assert.Equal(1, log.Count("exit Ground"));
        Assert.Equal("exit Ground", log.Log.Last());
    }

    [Fact]
    public void AListenerAddedWhileTouchingHearsTheNextStay()
    {
        var ground = Ground();
        var box = Box(new Vector3(0, 0.5f, 0));
        Steps(5); // the pair is live, and nobody listened yet
        // Both recorders are added after the touch began, so the next step must bring a stay. An
        // enter here would mean that adding a listener restarted the pair.
        var groundLog = ground.SceneObject.AddComponent<PhysicsRecorder>();
        var boxLog = box.SceneObject.AddComponent<PhysicsRecorder>();
        Steps(1);
        Assert.Equal(new[] { "stay Box" }, groundLog.Log);
        Assert.Equal(new[] { "stay Ground" }, boxLog.Log);
    }

    [Fact]
    public void OneReportPerColliderPairEvenOverManyTriangles()
    {
        var so = new SceneObject("Floor");
        var mesh = so.AddComponent<MeshCollider>();
        // Eight triangles in a fan around the origin; the box sits over all of them.
        var verts = new List<Vector3> { Vector3.Zero };
        for (int i = 0; i < 8; i++) verts.Add(new Vector3(MathF.Cos(i * MathF.Tau / 8) * 5, 0, MathF.Sin(i * MathF.Tau / 8) * 5));
        var tris = new List<int>();
        // The modulo closes the fan: for i = 7 the triangle is 0, 1, 8. In this index order the
        // cross product of the two edges from the centre points up, toward the box.
        for (int i = 0; i < 8; i++) { tris.Add(0); tris.Add(1 + (i + 1) % 8); tris.Add(1 + i); }
        mesh.SetTriangles(verts.ToArray(), tris.ToArray());
        var box = Box(new Vector3(0, 0.5f, 0), size: new Vector3(2, 1, 2));
        var log = box.SceneObject.AddComponent<PhysicsRecorder>();
        Steps(5);
        // Five steps must give one enter and four stays, so the touch has to be found in the first
        // step. Reports made per triangle would multiply both counts.
        Assert.Equal(1, log.Count("enter Floor"));
        Assert.Equal(4, log.Count("stay Floor"));
        Assert.True(box.Transform.Position.Y > 0.4f, "the box rests on the mesh");
    }

    [Fact]
    public void ChildCollidersReportToTheirObjectAndToTheBody()
    {
        Ground();
        var root = new SceneObject("Car");
        root.Transform.Position = new Vector3(0, 0.5f, 0);
        var left = new SceneObject("Left");
        left.Transform.SetParent(root.Transform, false);
        left.Transform.LocalPosition = new Vector3(-1, 0, 0);
        left.AddComponent<BoxCollider>();
        var right = new SceneObject("Right");
        right.Transform.SetParent(root.Transform, false);
        right.Transform.LocalPosition = new Vector3(1, 0, 0);
        right.AddComponent<BoxCollider>();
        // The body is added to the root after both child colliders exist, and has to take them in
        // as its own shapes. The root has no collider itself, so what it hears comes from the
        // children.
        root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<PhysicsRecorder>();
        var leftLog = left.AddComponent<PhysicsRecorder>();
        Steps(3);
        Assert.Equal(2, rootLog.Count("enter Ground")); // one per collider pair
        Assert.Equal(1, leftLog.Count("enter Ground"));
    }

    [Fact]
    public void ATouchingColliderMovedToAnotherBodyReportsToTheNewOne()
    {
        Ground();
        var cart = Box(new Vector3(0, 0.5f, 0), name: "Cart");
        var truck = Box(new Vector3(6, 0.5f, 0), name: "Truck");
        var load = new SceneObject("Load");
        load.Transform.SetParent(cart.Transform, false);
        // Puts the load at x = 2, clear of the cart's box at 0 and the truck's at 6, and level
        // with both so that it rests on the ground as well.
        load.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        load.AddComponent<BoxCollider>();
        Steps(20); // resting: the load's pair with the ground lives on from step to step
        var cartLog = cart.SceneObject.AddComponent<PhysicsRecorder>();
        var truckLog = truck.SceneObject.AddComponent<PhysicsRecorder>();
        Steps(1);
        // Confirms the starting split, two for the cart and one for the truck, so that the counts
        // after the move show a real change of owner.
        Assert.Equal(2, cartLog.Count("stay Ground")); // its own box and the load
        Assert.Equal(1, truckLog.Count("stay Ground"));
        load.Transform.SetParent(truck.Transform, true);
        cartLog.Log.Clear();
        truckLog.Log.Clear();
        Steps(3);
        // Every step from here on, the cart hears its own box only and the truck its box and the load.
        Assert.Equal(3, cartLog.Log.Count(l => l.EndsWith(" Ground")));
        // Three steps times two colliders. The filter accepts any kind of event, so an additional
        // exit or enter caused by the move would break the count too.
        Assert.Equal(6, truckLog.Log.Count(l => l.EndsWith(" Ground")));
    }

    [Fact]
    public void DeactivatingATouchingObjectSendsTheExitToBothSides()
    {
        var ground = Ground();
        var box = Box(new Vector3(0, 0.5f, 0));
        var boxLog = box.SceneObject.AddComponent<PhysicsRecorder>();
        var groundLog = ground.SceneObject.AddComponent<PhysicsRecorder>();
        Steps(3);
        box.SceneObject.SetActive(false);
        // Checked before any further step: the exits are sent during SetActive itself, and the box
        // hears its own although it is being switched off.
        Assert.Equal(1, groundLog.Count("exit Box"));
        Assert.Equal(1, boxLog.Count("exit Ground"));
        Steps(2);
        // The steps after it must not report the same ended touch a second time.
        Assert.Equal(1, groundLog.Count("exit Box"));
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheOthersStillRun()
    {
        Ground();
        var box = Box(new Vector3(0, 0.5f, 0));
        // Added before the recorder on the same object, so an exception that stopped the round of
        // callbacks would keep the recorder from hearing the enter.
        box.SceneObject.AddComponent<Thrower>();
        var log = box.SceneObject.AddComponent<PhysicsRecorder>();
        var errors = new List<string>();
        Debug.MessageLogged += (level, text) => { if (level == LogLevel.Error) errors.Add(text); };
        Steps(2);
        Assert.Equal(1, log.Count("enter Ground"));
        Assert.Contains(errors, e => e.Contains("boom"));
    }

    private sealed class Thrower : Behaviour
    {
        public override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }

    [Theory]
    // The ramp's friction is 0.9 and tan 20° ≈ 0.36: the pair slides only when the combined friction is below that.
    [InlineData(0f, PhysicMaterialCombine.Minimum, true)]
    [InlineData(0.3f, PhysicMaterialCombine.Multiply, true)]
    [InlineData(0f, PhysicMaterialCombine.Average, false)]
    [InlineData(1f, PhysicMaterialCombine.Maximum, false)]
    public void FrictionCombineDecidesWhetherACapsuleSlidesDownARamp(float friction, PhysicMaterialCombine combine, bool slides)
    {
        // Against the ramp's 0.9 the rows expect a combined friction of 0, 0.27, 0.45 and 1. The
        // first two lie below 0.36 and slide, the others hold.
        var ramp = Ground(size: 40f, at: Vector3.Zero, rotation: Mathx.Euler(20f, 0f, 0f));
        ramp.SharedMaterial = new PhysicMaterial("Ramp") { DynamicFriction = 0.9f, StaticFriction = 0.9f };
        var so = new SceneObject("Capsule");
        // Turning the offset by the ramp's rotation measures the 1.55 along the ramp's normal, so
        // the capsule starts straight above the slope and drops onto it with little sideways
        // shift.
        so.Transform.Position = Vector3.Transform(new Vector3(0, 1.55f, 0), Mathx.Euler(20f, 0f, 0f));
        so.Transform.Rotation = Mathx.Euler(20f, 0f, 0f);
        var cap = so.AddComponent<CapsuleCollider>();
        cap.Direction = CapsuleDirection.X; // lying across the slope would roll, so keep it from turning
        cap.SharedMaterial = new PhysicMaterial("Skin") { DynamicFriction = friction, StaticFriction = friction, FrictionCombine = combine };
        var rb = so.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        Steps(20); // land on the ramp
        // The start is taken after the landing, so the drop itself does not count as sliding.
        var start = so.Transform.Position;
        Steps(80);
        float moved = Vector3.Distance(start, so.Transform.Position);
        if (slides) Assert.True(moved > 0.5f, $"moved {moved}");
        else Assert.True(moved < 0.05f, $"moved {moved}");
    }

    /// <summary>
    /// When the two modes differ, one of them wins: the rows put Average lowest, then Minimum,
    /// Multiply and Maximum. So 0.2 with Multiply and 0.8 with Minimum gives the product 0.16, not
    /// 0.2.
    /// </summary>
    [Theory]
    [InlineData(0.2f, PhysicMaterialCombine.Average, 0.8f, PhysicMaterialCombine.Average, 0.5f)]
    [InlineData(0.2f, PhysicMaterialCombine.Minimum, 0.8f, PhysicMaterialCombine.Average, 0.2f)]
    [InlineData(0.2f, PhysicMaterialCombine.Multiply, 0.8f, PhysicMaterialCombine.Minimum, 0.16f)]
    [InlineData(0.2f, PhysicMaterialCombine.Multiply, 0.8f, PhysicMaterialCombine.Maximum, 0.8f)]
    public void CombineModesFollowTheirPriority(float a, PhysicMaterialCombine ma, float b, PhysicMaterialCombine mb, float expected)
    {
        Assert.Equal(expected, PhysicMaterial.Combine(a, ma, b, mb), 5);
        // Swapping the two sides must change nothing, because the order in which a pair's
        // colliders are found should not affect its friction or bounce.
        Assert.Equal(expected, PhysicMaterial.Combine(b, mb, a, ma), 5);
    }

    [Fact]
    public void BouncinessMakesABallBounce()
    {
        var ground = Ground();
        ground.SharedMaterial = new PhysicMaterial { Bounciness = 1f, BounceCombine = PhysicMaterialCombine.Maximum };
        var ball = Sphere(new Vector3(0, 3, 0));
        float lowest = 10f, laterHigh = 0f;
        for (int i = 0; i < 120; i++)
        {
            Steps(1);
            float y = ball.Transform.Position.Y;
            // The first 50 steps, one second, cover the fall and the first landing. Heights are
            // taken as a rebound only after that, otherwise the starting height of 3 would pass
            // for a bounce.
            if (i < 50) lowest = MathF.Min(lowest, y);
            else laterHigh = MathF.Max(laterHigh, y);
        }
        Assert.True(lowest < 0.7f);
        Assert.True(laterHigh > 1.5f, $"rose to {laterHigh}");
    }

    [Theory]
    [InlineData(1, 0)] // the same pair starts again where it was
    [InlineData(4, 3)] // others' contacts come, go and fall asleep around each pair
    public void BodiesTouchingOnAndOffHearEveryTouchOnceInTurn(int balls, int boxes)
    {
        // Bouncing balls dropped from different heights touch and leave the ground at different steps, so the same pairs
        // start again and again, while boxes settle and fall asleep beside them: each touch must be one enter, a stay
        // every step it lasts and one exit, on both sides, however the pairs are found from step to step.
        var ground = Ground();
        var bouncy = new PhysicMaterial { Bounciness = 1f, BounceCombine = PhysicMaterialCombine.Maximum };
        var bodies = new List<Rigidbody>();
        // The balls stand 2 apart in x and the boxes in a row at z = 3, so the bodies meet the
        // ground and not each other.
        for (int i = 0; i < balls; i++)
        {
            var ball = Sphere(new Vector3(i * 2f, 1.2f + i * 0.4f, 0), name: "Body" + i);
            ball.GetComponent<SphereCollider>()!.SharedMaterial = bouncy;
            bodies.Add(ball);
        }
        for (int i = 0; i < boxes; i++) bodies.Add(Box(new Vector3(i * 2f, 0.6f + i * 0.5f, 3f), name: "Body" + (balls + i)));
        var logs = bodies.Select(b => b.SceneObject.AddComponent<PhysicsRecorder>()).ToList();
        var groundLog = ground.SceneObject.AddComponent<PhysicsRecorder>();
        var touching = new bool[bodies.Count];
        var touches = new int[bodies.Count];
        for (int step = 0; step < 250; step++)
        {
            // ToArray takes the counts now. Left as a lazy query, they would be read after the
            // step and every body would seem to have heard nothing.
            int[] before = logs.Select(l => l.Log.Count).ToArray();
            int groundBefore = groundLog.Log.Count;
            Steps(1);
            var groundHeard = groundLog.Log.Skip(groundBefore).ToList();
            for (int i = 0; i < bodies.Count; i++)
            {
                string seen = string.Join(", ", logs[i].Log.Skip(before[i]));
                // Exactly one event is allowed per step. An empty string fails here, so a box that
                // has fallen asleep while touching must still hear its stay, and an exit with an
                // enter in one step fails as well.
                if (touching[i]) Assert.True(seen is "stay Ground" or "exit Ground", $"step {step}, body {i} touching heard '{seen}'");
                else Assert.True(seen is "" or "enter Ground", $"step {step}, body {i} apart heard '{seen}'");
                if (seen == "enter Ground") { touching[i] = true; touches[i]++; }
                if (seen == "exit Ground") touching[i] = false;
                // The ground hears the same of this body in the same step.
                Assert.Equal(seen.Replace("Ground", "Body" + i), string.Join(", ", groundHeard.Where(h => h.EndsWith(" Body" + i))));
            }
        }
        // The balls must have come back at least twice, which proves that pairs really restarted.
        // The boxes touch once and stay. In the row without boxes the last two checks run over
        // nothing.
        Assert.All(touches.Take(balls), n => Assert.True(n >= 3, $"touched {string.Join(" ", touches)} times"));
        Assert.All(touches.Skip(balls), n => Assert.Equal(1, n));
        Assert.All(bodies.Skip(balls), b => Assert.True(b.IsSleeping(), "the boxes fell asleep on the ground"));
    }

    /// <summary>
    /// The ways a collider can come by a bouncy material once contacts with the old one exist: a
    /// new shared one, one of its own, an edit of the one it has, or a swap while inactive.
    /// </summary>
    public enum BounceGiven { SharedAssigned, OwnAssigned, SharedEdited, AssignedWhileAway }

    [Theory]
    [InlineData(BounceGiven.SharedAssigned)]
    [InlineData(BounceGiven.OwnAssigned)]
    [InlineData(BounceGiven.SharedEdited)]
    [InlineData(BounceGiven.AssignedWhileAway)]
    public void ABallGivenABouncyMaterialAfterRestingBouncesOnItsNextLanding(BounceGiven how)
    {
        // The ball first rests with plain materials, so whatever the world noted of them then is out of date after the change.
        // The ground is the one that changes while away: a static collider comes back with the shapes it left with.
        var ground = Ground();
        var ball = Sphere(new Vector3(0, 0.5f, 0));
        var collider = ball.GetComponent<SphereCollider>()!;
        var skin = new PhysicMaterial("Skin");
        collider.SharedMaterial = skin;
        var bouncy = new PhysicMaterial("Bouncy") { Bounciness = 1f, BounceCombine = PhysicMaterialCombine.Maximum };
        Steps(20);
        switch (how)
        {
            case BounceGiven.SharedAssigned: collider.SharedMaterial = bouncy; break;
            case BounceGiven.OwnAssigned: collider.Material = bouncy; break;
            case BounceGiven.SharedEdited:
                // Changes the object the collider already holds, so no property of the collider is
                // set and the world has to pick up the new values from the material itself.
                skin.Bounciness = 1f;
                skin.BounceCombine = PhysicMaterialCombine.Maximum;
                break;
            default:
                ground.SceneObject.SetActive(false);
                ground.SharedMaterial = bouncy;
                ground.SceneObject.SetActive(true);
                break;
        }
        // Lifts the ball and clears its velocity so that it falls from a known height, as in the
        // plain bounce test, and has to start a new touch.
        ball.Transform.Position = new Vector3(0, 3, 0);
        ball.Velocity = Vector3.Zero;
        float laterHigh = 0f;
        for (int i = 0; i < 120; i++)
        {
            Steps(1);
            if (i >= 50) laterHigh = MathF.Max(laterHigh, ball.Transform.Position.Y);
        }
        Assert.True(laterHigh > 1.5f, $"rose to {laterHigh}");
    }

    [Fact]
    public void LayerMatrixAndIgnoredPairsLetBodiesPassThrough()
    {
        Ground();
        var a = Box(new Vector3(0, 0.5f, 0), name: "A");
        var b = Box(new Vector3(0, 3, 0), name: "B");
        var c = Box(new Vector3(5, 0.5f, 0), name: "C");
        var d = Box(new Vector3(5, 3, 0), name: "D");
        a.SceneObject.Layer = 8;
        b.SceneObject.Layer = 9;
        // Physics is the alias declared at the top of the namespace. Without it the name would be
        // taken for the Engine.Physics namespace.
        Physics.IgnoreLayerCollision(8, 9);
        // Asked with the layers swapped, since the setting must hold for both orders. The mask
        // check then expects bit 9 to be cleared for layer 8.
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
        Assert.Equal(0, Physics.GetLayerCollisionMask(8) & (1 << 9));
        // C and D are given no layer of their own here, so their passing through each other rests
        // on the ignored pair alone.
        Physics.IgnoreCollision(c.GetComponent<BoxCollider>()!, d.GetComponent<BoxCollider>()!);
        Steps(80);
        // A body stopped by the box below would rest near 1.5, so a height under 0.7 means it went
        // through and lies on the ground.
        Assert.True(b.Transform.Position.Y < 0.7f, $"B fell through A to {b.Transform.Position.Y}");
        Assert.True(d.Transform.Position.Y < 0.7f, $"D fell through C to {d.Transform.Position.Y}");
        Assert.True(a.Transform.Position.Y > 0.4f);
    }
}
