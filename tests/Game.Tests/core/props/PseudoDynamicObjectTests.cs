/*
 * Tests street props that stand still until a hard enough hit turns them into physics bodies. The
 * constructor sets up a ground, a manager running one configuration, and a lamp with its own
 * animator. Tests then knock the lamp over through OnContact, ReplaceOnDynamic or a real
 * collision, and step the world with Frames to watch speed, pose and animator. An impulse divided
 * by the mass of 190 gives the change in speed, from which the numbers in the tests follow.
 */
using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.GlobalComponent;
using Game.World;

namespace Game.Tests.Core.Props;

public class PseudoDynamicObjectTests : EngineTest
{
    private readonly PdoConfiguration config;
    private readonly PseudoDynamicObject lamp;
    private readonly Animator swing;

    public PseudoDynamicObjectTests()
    {
        host.FrameDelta = Time.FixedDeltaTime;
        config = DataAssets.Create<PdoConfiguration>("TestPdo");
        var manager = new SceneObject("PDOManager").AddComponent<PDOManager>();
        // The manager must know the configuration, since the speed cap is applied through it to
        // the props in its m_UpdateList.
        manager.m_PdoConfigs = new[] { config };
        var ground = new SceneObject("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        // The box is 1 high, so lowering its centre by 0.5 puts the surface at height 0, where the
        // props stand.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        lamp = MakeProp(new Vector3(0, 0, 0));
        swing = lamp.SceneObject.GetComponent<Animator>()!;
    }

    /// <summary>A lamp post made as the city makes its props, with an idle animator of its own unless told otherwise.</summary>
    private PseudoDynamicObject MakeProp(Vector3 at, bool animated = true)
    {
        var o = new SceneObject("Lamp");
        // The object stays inactive until the configuration and animator are in place, because the
        // prop looks for its animator when it wakes.
        o.SetActive(false);
        o.Transform.Position = at;
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(0.3f, 5.5f, 0.3f);
        // Half of the height of 5.5, so the foot of the post sits at the object's position.
        c.Center = new Vector3(0, 2.75f, 0);
        var pdo = o.AddComponent<PseudoDynamicObject>();
        pdo.m_Config = config;
        if (animated) o.AddComponent<Animator>();
        o.SetActive(true);
        return pdo;
    }

    private static Rigidbody Body(string name, float mass)
    {
        var o = new SceneObject(name);
        o.AddComponent<BoxCollider>();
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    [Fact]
    public void ANewConfigurationHasTheShippedTuning()
    {
        Assert.Equal(190, config.BodyMass);
        Assert.Equal(9000f, config.StayImpulse);
        Assert.Equal(75f, config.MaxVelocity);
        Assert.Equal(75f * 75f, config.MaxSqrVelocity);
        Assert.Contains(lamp, config.m_UpdateList);
    }

    [Fact]
    public void TheCitysPropsShareTheShippedConfigurationRunByOneManager()
    {
        var shared = PDOManager.SharedConfiguration();
        Assert.Same(shared, PDOManager.SharedConfiguration());
        Assert.Equal((190, 9000f, 75f, 75f * 75f), (shared.BodyMass, shared.StayImpulse, shared.MaxVelocity, shared.MaxSqrVelocity));
        var managers = EngineObject.FindObjectsOfType<PDOManager>();
        // The constructor's manager runs only the test configuration, so exactly one further
        // manager must be running the shared one.
        Assert.Single(managers, m => m.m_PdoConfigs.Contains(shared));
    }

    [Theory]
    [InlineData(8999f, false)]
    [InlineData(9000f, true)]
    [InlineData(20000f, true)]
    public void AContactKnocksThePropOverFromTheThresholdOnAndTheHitterKeepsItsSpeed(float impulse, bool knocked)
    {
        var car = Body("Car", 1200f);
        var approach = new Vector3(0, 0, 14f);
        car.Velocity = new Vector3(0, 0, 3f); // slowed by the hit
        lamp.OnContact(car, impulse, approach);
        Assert.Equal(knocked, lamp.AlreadyDynamic);
        Assert.Equal(knocked, lamp.SceneObject.GetComponent<Rigidbody>() is not null);
        // A knocked prop gives the hitter back its speed from before the contact, 14; otherwise
        // the slowed 3 stays untouched.
        Assert.Equal(knocked ? approach : new Vector3(0, 0, 3f), car.Velocity);
        Assert.Equal(!knocked, swing.Enabled);
        if (knocked) Assert.Equal(190f, lamp.OwnRigidbody!.Mass);
    }

    [Fact]
    public void APropFindsItsOwnIdleAnimationWhenMadeAndStopsItOnlyWhileItIsABody()
    {
        Assert.Same(swing, lamp.m_Animation);
        var bench = MakeProp(new Vector3(10, 0, 0), animated: false);
        Assert.Null(bench.m_Animation);

        // The bench is knocked over first, while the lamp's animator is still running, so a search
        // beyond the prop's own object would show.
        bench.ReplaceOnDynamic(new Vector3(0, 0, 100f), Vector3.Zero);
        Assert.True(bench.AlreadyDynamic);
        Assert.True(swing.Enabled); // the neighbour's animator is not the bench's

        lamp.ReplaceOnDynamic(Vector3.Zero, Vector3.Zero);
        Assert.False(swing.Enabled);
    }

    [Fact]
    public void AContactWithoutABodyNeverKnocksThePropOver()
    {
        // The impulse is far above the threshold, so only the missing body can be what stops the
        // knock.
        lamp.OnContact(null, 1e9f, new Vector3(0, 0, 50));
        Assert.False(lamp.AlreadyDynamic);
        Assert.Null(lamp.SceneObject.GetComponent<Rigidbody>());
    }

    [Fact]
    public void ASecondPushAddsSpeedButNoSecondBody()
    {
        // 380 / 190 adds a speed of 2, and the second push of 570 / 190 adds 3. The final check
        // asks for more than 2, which leaves room for losses within the step.
        lamp.ReplaceOnDynamic(new Vector3(190f * 2f, 0, 0), Vector3.Zero);
        Frames(1);
        var rb = lamp.OwnRigidbody!;
        float first = rb.Velocity.X;
        lamp.ReplaceOnDynamic(new Vector3(190f * 3f, 0, 0), Vector3.Zero);
        Frames(1);
        Assert.Single(lamp.SceneObject.GetComponents<Rigidbody>());
        Assert.Equal(190f, rb.Mass);
        Assert.True(rb.Velocity.X > first + 2f);
    }

    [Fact]
    public void APropLaunchedAt200IsSlowedTo75AtTheNextStep()
    {
        lamp.ReplaceOnDynamic(new Vector3(0, 0, 190f * 200f), Vector3.Zero);
        Frames(1); // the impulse acts in this step
        // The speed is still near 200 here, which shows that the cap had something to cut.
        Assert.True(lamp.OwnRigidbody!.Velocity.Length() > 150f);
        Frames(1); // the cap runs before the next one
        // The small margin allows for rounding, and the lower bound below makes sure that the prop
        // was slowed and not stopped.
        Assert.True(lamp.OwnRigidbody!.Velocity.Length() <= 75.01f);
        Assert.True(lamp.OwnRigidbody!.Velocity.Length() > 60f);
    }

    [Fact]
    public void AKnockedPropWhoseSectorSleepsStandsAtItsFirstPoseAgain()
    {
        var start = lamp.Transform.Position;
        lamp.ReplaceOnDynamic(new Vector3(0, 0, 3000f), new Vector3(500f, 0, 0));
        Frames(30);
        Assert.NotEqual(start, lamp.Transform.Position);
        // Switching the whole object off and on stands for its sector going to sleep and waking.
        // The prop must drop its body, regain its pose and restart its animator.
        lamp.SceneObject.SetActive(false);
        lamp.SceneObject.SetActive(true);
        Assert.Equal(start, lamp.Transform.Position);
        Assert.Equal(Quaternion.Identity, lamp.Transform.Rotation);
        Assert.False(lamp.AlreadyDynamic);
        Assert.Null(lamp.SceneObject.GetComponent<Rigidbody>());
        Assert.True(swing.Enabled);
        // A leftover body would let the prop fall or drift during these frames.
        Frames(30);
        Assert.Equal(start, lamp.Transform.Position); // static again
    }

    [Fact]
    public void SwitchingOffOnlyTheComponentKeepsTheBody()
    {
        lamp.ReplaceOnDynamic(Vector3.Zero, Vector3.Zero);
        // Only the component goes off, not the object, so the prop leaves the update list but is
        // not reset as in the test above.
        lamp.Enabled = false;
        Assert.True(lamp.AlreadyDynamic);
        Assert.DoesNotContain(lamp, config.m_UpdateList);
    }

    [Fact]
    public void AHeavyFastBodyKnocksALampOverAndALightSlowOneDoesNot()
    {
        var other = MakeProp(new Vector3(20, 0, 0));
        var slow = Body("Crate", 20f);
        slow.Transform.Position = new Vector3(20, 1, -3);
        slow.Velocity = new Vector3(0, 0, 3f);
        var heavy = Body("Ram", 2000f);
        heavy.Transform.Position = new Vector3(0, 1, -4);
        heavy.Transform.LocalScale = new Vector3(1.5f);
        // Without gravity the ram does not sink to the ground, so friction there cannot slow it
        // before the final speed check.
        heavy.UseGravity = false;
        heavy.Velocity = new Vector3(0, 0, 30f);
        Frames(40);
        Assert.True(lamp.AlreadyDynamic);
        Assert.True(heavy.Velocity.Z > 20f); // it ploughed on
        Assert.False(other.AlreadyDynamic);
    }

    [Fact]
    public void DisableVisualHidesThePropFiveSecondsLaterOnlyWhenSetTo()
    {
        lamp.DisableVisual();
        // Waits past the five seconds to show that the first call had no effect while
        // disableWhenBeHit was off.
        host.RunSeconds(6f);
        Assert.True(lamp.SceneObject.ActiveSelf);
        lamp.disableWhenBeHit = true;
        lamp.DisableVisual();
        // 4.9 s and then 0.2 s more bracket the delay of 5 s from both sides.
        host.RunSeconds(4.9f);
        Assert.True(lamp.SceneObject.ActiveSelf);
        host.RunSeconds(0.2f);
        Assert.False(lamp.SceneObject.ActiveSelf);
    }
}
