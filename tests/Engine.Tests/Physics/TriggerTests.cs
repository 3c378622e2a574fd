/*
 * Checks what trigger colliders report to both sides of an overlap as objects fall, walk, sleep,
 * switch off or get destroyed inside them. A test builds a small scene from the fixture's helpers,
 * adds a PhysicsRecorder to a side it wants to hear, advances the world with Steps and reads the
 * recorded strings. Those strings join an event (tenter, tstay, texit) to the other object's name,
 * so the names given to scene objects are part of the expected results. The world is shared
 * through static helpers, so the constructor resets it before a test builds anything.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.PhysicsLayer.PhysicsWorldFixture;

namespace Engine.Tests.PhysicsLayer;

using Physics = Engine.Physics.Physics;

/// <summary>
/// Sharing one xUnit collection keeps these tests from running in parallel with others in it, which
/// matters because they all step the same static world.
/// </summary>
[Collection("Engine")]
public class TriggerTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, including each row of a theory, so every
    /// case starts from its own Fresh world.
    /// </summary>
    public TriggerTests() => Fresh();

    private static BoxCollider Zone(Vector3 at, Vector3 size, string name = "Zone")
    {
        // The zone gets no Rigidbody here, so a pair with it needs the other side to bring one, or
        // to be a character controller.
        var z = Static<BoxCollider>(at, name);
        z.Size = size;
        z.IsTrigger = true;
        return z;
    }

    [Fact]
    public void ABodyFallingThroughAStaticTriggerEntersStaysAndLeavesInOrder()
    {
        var zone = Zone(new Vector3(0, 5, 0), new Vector3(4, 2, 4));
        var zoneLog = zone.SceneObject.AddComponent<PhysicsRecorder>();
        var ball = Sphere(new Vector3(0, 8, 0), radius: 0.25f);
        var ballLog = ball.SceneObject.AddComponent<PhysicsRecorder>();
        // The zone spans y 4 to 6. The ball touches it after falling 1.75 (about 0.6 s) and clears
        // it after 4.25 (about 0.93 s), so 100 steps of 0.02 s cover the whole passage with some
        // 17 steps inside.
        Steps(100);
        Assert.Equal(1, zoneLog.Count("tenter Ball"));
        Assert.Equal(1, zoneLog.Count("texit Ball"));
        Assert.True(zoneLog.Count("tstay Ball") > 3);
        int enter = zoneLog.Log.IndexOf("tenter Ball"), exit = zoneLog.Log.IndexOf("texit Ball");
        // First and last positions in the log prove the order: a stay before the enter or after
        // the exit would break one of the two comparisons.
        Assert.True(enter < zoneLog.Log.IndexOf("tstay Ball") && zoneLog.Log.LastIndexOf("tstay Ball") < exit);
        Assert.Equal(zoneLog.Log.Select(l => l.Replace("Ball", "Zone")), ballLog.Log); // the body hears the same, about the zone
        Assert.DoesNotContain(ballLog.Log, l => l.StartsWith("enter")); // triggers make no contact
    }

    [Fact]
    public void ACharacterControllerWalkingThroughAStaticTriggerEntersAndLeaves()
    {
        Ground();
        // Zones spread out along the walk, and bodies elsewhere, so the trigger sweep has movers to sort and skip.
        var zones = new List<PhysicsRecorder>();
        for (int i = 0; i < 4; i++) zones.Add(Zone(new Vector3(i * 6f, 1, 0), new Vector3(2, 2, 2), "Zone" + i).SceneObject.AddComponent<PhysicsRecorder>());
        for (int i = 0; i < 6; i++) Sphere(new Vector3(i * 3f, 0.5f, 10f), name: "Ball" + i);
        var so = new SceneObject("Walker");
        so.Transform.Position = new Vector3(-4, 1.05f, 0);
        var cc = so.AddComponent<CharacterController>();
        // 130 moves of 0.2 carry the walker 26 units, from x = -4 to about 22, past the last
        // zone's far face at x = 19. Each zone is 2 wide, so the walker spends at least ten steps
        // in it.
        for (int i = 0; i < 130; i++)
        {
            cc.Move(new Vector3(0.2f, 0, 0));
            Steps(1);
        }
        Assert.True(so.Transform.Position.X > 20f, $"walked to {so.Transform.Position.X}");
        foreach (var z in zones)
        {
            Assert.Equal(1, z.Count("tenter Walker"));
            Assert.Equal(1, z.Count("texit Walker"));
            Assert.True(z.Count("tstay Walker") > 3);
            // The balls sit at z = 10 while the zones reach only z = 1, so a ball in a log would
            // mean the sweep paired objects that overlap on x alone.
            Assert.DoesNotContain(z.Log, l => l.Contains("Ball"));
        }
    }

    [Fact]
    public void TriggerTriggerPairsReportOnceEach()
    {
        var a = Zone(new Vector3(0, 0, 0), Vector3.One, "A");
        var bObj = new SceneObject("B");
        bObj.Transform.Position = new Vector3(0.5f, 0, 0);
        var b = bObj.AddComponent<SphereCollider>();
        b.IsTrigger = true;
        var rb = bObj.AddComponent<Rigidbody>();
        // The kinematic body makes B the moving side of the pair; two colliders without a body
        // would not be paired at all, as the next test shows.
        rb.IsKinematic = true;
        var aLog = a.SceneObject.AddComponent<PhysicsRecorder>();
        var bLog = bObj.AddComponent<PhysicsRecorder>();
        Steps(3);
        // Three steps give one enter and two stays: the step that reports the enter does not also
        // report a stay.
        Assert.Equal(new[] { "tenter B", "tstay B", "tstay B" }, aLog.Log);
        Assert.Equal(new[] { "tenter A", "tstay A", "tstay A" }, bLog.Log);
    }

    [Fact]
    public void TwoStaticCollidersNeverPair()
    {
        var zone = Zone(Vector3.Zero, new Vector3(2, 2, 2));
        Static<BoxCollider>(Vector3.Zero, "Wall");
        var log = zone.SceneObject.AddComponent<PhysicsRecorder>();
        Steps(3);
        Assert.Empty(log.Log);
    }

    [Fact]
    public void SleepingBodiesStayInsideTheirTrigger()
    {
        Ground();
        var zone = Zone(new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var log = zone.SceneObject.AddComponent<PhysicsRecorder>();
        var box = Box(new Vector3(0, 0.5f, 0));
        Steps(200);
        Assert.True(box.IsSleeping());
        int stays = log.Count("tstay Box");
        // The box is already asleep here, so five more stays in five steps show that sleeping
        // neither pauses the stay reports nor ends the overlap.
        Steps(5);
        Assert.Equal(stays + 5, log.Count("tstay Box"));
        Assert.Equal(0, log.Count("texit Box"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DeactivatingEitherSideSendsTheExits(bool deactivateTrigger)
    {
        var zone = Zone(new Vector3(0, 5, 0), new Vector3(4, 4, 4));
        var zoneLog = zone.SceneObject.AddComponent<PhysicsRecorder>();
        // Without gravity the ball rests at the zone's centre, so only the change of active state
        // can end or restart the overlap.
        var ball = Sphere(new Vector3(0, 5, 0), gravity: false);
        var ballLog = ball.SceneObject.AddComponent<PhysicsRecorder>();
        Steps(3);
        (deactivateTrigger ? zone.SceneObject : ball.SceneObject).SetActive(false);
        // No step runs between SetActive and these checks, so the exits must be sent during the
        // call itself.
        Assert.Equal(1, zoneLog.Count("texit Ball"));
        Assert.Equal(1, ballLog.Count("texit Zone"));
        Steps(3);
        // Further steps must not send the exit again for a pair that has already ended.
        Assert.Equal(1, zoneLog.Count("texit Ball"));
        (deactivateTrigger ? zone.SceneObject : ball.SceneObject).SetActive(true);
        Steps(1);
        // Reactivation counts as a new overlap: the second enter arrives on the next step, making
        // two in total.
        Assert.Equal(2, zoneLog.Count("tenter Ball"));
    }

    [Fact]
    public void DestroyingAnObjectInsideSendsTheExit()
    {
        var zone = Zone(new Vector3(0, 5, 0), new Vector3(4, 4, 4));
        var zoneLog = zone.SceneObject.AddComponent<PhysicsRecorder>();
        var ball = Sphere(new Vector3(0, 5, 0), gravity: false);
        Steps(2);
        EngineObject.Destroy(ball.SceneObject);
        // Unlike deactivation above, the exit is looked for only after a step has followed the
        // Destroy call.
        Steps(1);
        Assert.Equal(1, zoneLog.Count("texit Ball"));
    }

    [Fact]
    public void AnimatedChildTriggersOnABodyFollowTheirObject()
    {
        var target = Sphere(new Vector3(3, 0, 0), gravity: false, name: "Target");
        target.IsKinematic = true;
        var hero = new SceneObject("Hero");
        var rb = hero.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var fist = new SceneObject("Fist");
        // The fist has a collider but no body of its own; it hangs under the hero's kinematic
        // body, which never moves in this test.
        fist.Transform.SetParent(hero.Transform, false);
        var vol = fist.AddComponent<SphereCollider>();
        vol.Radius = 0.3f;
        vol.IsTrigger = true;
        var log = fist.AddComponent<PhysicsRecorder>();
        Steps(2);
        Assert.Empty(log.Log);
        // Only the child's local position changes, from 3 units away to 0.5 from the target's
        // centre, so the collider has to be placed from its own transform and not from an offset
        // remembered when it was added.
        fist.Transform.LocalPosition = new Vector3(2.5f, 0, 0); // the punch reaches out
        Steps(1);
        Assert.Equal(new[] { "tenter Target" }, log.Log);
    }

    [Fact]
    public void LayerMatrixAppliesToTriggersToo()
    {
        var zone = Zone(new Vector3(0, 5, 0), new Vector3(4, 4, 4));
        zone.SceneObject.Layer = 10;
        var log = zone.SceneObject.AddComponent<PhysicsRecorder>();
        var ball = Sphere(new Vector3(0, 5, 0), gravity: false);
        ball.SceneObject.Layer = 11;
        // Physics means the static class here, through the alias inside the namespace; without it
        // the name would resolve to the Engine.Physics namespace. The rule is set before the first
        // step, so no enter can slip in earlier.
        Physics.IgnoreLayerCollision(10, 11);
        Steps(2);
        Assert.Empty(log.Log);
    }

    [Fact]
    public void TriggerReportsAreExactNotBoundsOnly()
    {
        var zoneObj = new SceneObject("Zone");
        zoneObj.Transform.Rotation = Mathx.Euler(0, 45, 0);
        var zone = zoneObj.AddComponent<BoxCollider>();
        zone.Size = new Vector3(2, 2, 2);
        zone.IsTrigger = true;
        var log = zoneObj.AddComponent<PhysicsRecorder>();
        // Inside the rotated box's bounds (±1.41) but outside the box itself.
        Sphere(new Vector3(1.15f, 0, 1.15f), radius: 0.1f, gravity: false);
        // Along the diagonal the sphere's centre is 1.15 · √2 ≈ 1.63 from the middle and the box's
        // face is at 1, which leaves a gap of about 0.53 after the radius of 0.1. A test on bounds
        // alone would report an enter.
        Steps(2);
        Assert.Empty(log.Log);
    }
}
