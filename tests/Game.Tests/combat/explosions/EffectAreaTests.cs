/*
 * Tests the areas that explosions and fires leave behind and the effects tied to them. Fire and
 * Standing build a burning area and a person, and tests then step whole physics frames and read
 * hits, radius and activity. Each frame lasts exactly Time.FixedDeltaTime, so FramesFor can turn
 * seconds into a frame count. Checks of timing sit about a tenth of a second either side of the
 * expected moment, which leaves room for the frame on which a thing starts or ends.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Weapons;

namespace Game.Tests.Combat.Explosions;

/// <summary>Fire left on the ground, the areas that grow, and the timing of their visual effects.</summary>
public sealed class EffectAreaTests : EngineTest
{
    public EffectAreaTests()
    {
        LayerKeys.RegisterWithEngine();
        host.FrameDelta = Time.FixedDeltaTime;
    }

    /// <summary>
    /// Rounds instead of truncating, so that a quotient falling just under a whole number does not
    /// lose a frame.
    /// </summary>
    private static int FramesFor(float seconds) => (int)MathF.Round(seconds / Time.FixedDeltaTime);

    private static DamageOverTimeArea Fire(float radius, float duration = 0f)
    {
        var so = new SceneObject("Fire");
        // The radii, duration and damage type have to be set before the area wakes, hence the
        // inactive start.
        so.SetActive(false);
        so.AddComponent<SphereCollider>().Radius = radius;
        // As the shipped flames: a body of their own, so people without one are noticed walking in.
        so.AddComponent<Rigidbody>().IsKinematic = true;
        var fire = so.AddComponent<DamageOverTimeArea>();
        // Equal bounds leave no room to grow, so the fire keeps the given radius.
        fire.MinRadius = fire.MaxRadius = radius;
        fire.EffectDuration = duration;
        fire.DamageType = DamageType.Explosion;
        so.SetActive(true);
        return fire;
    }

    /// <summary>A person; the people of the city stand in trigger solids.</summary>
    private static HitEntity Standing(Vector3 at, float health, bool triggerSolid = false)
    {
        var so = new SceneObject("Person") { Layer = LayerKeys.CharacterLayer };
        so.Transform.Position = at;
        var body = so.AddComponent<CapsuleCollider>();
        body.Center = new Vector3(0f, 1f, 0f);
        body.IsTrigger = triggerSolid;
        // The city's people are moved by their controllers and have no body of their own.
        if (!triggerSolid) so.AddComponent<Rigidbody>().IsKinematic = true;
        var e = so.AddComponent<HitEntity>();
        e.Health.Setup(health, health);
        return e;
    }

    [Fact]
    public void FireHitsWhoeverStandsInItOnceASecondAndLetsTheDeadGo()
    {
        var person = Standing(Vector3.Zero, 250f);
        var outside = Standing(new Vector3(10f, 0f, 0f), 250f);
        int hits = 0;
        person.DamageEvent += (_, _) => hits++;
        Frames(1);
        var fire = Fire(2f);
        Frames(1);
        Assert.True(fire.IsActive);
        // The person stood there before the fire was created, so the area must pick up those
        // already inside and not only those who enter.
        Assert.Contains(person, fire.affectedHitEntities);

        // The first hit comes after a full second, not on contact: none by 0.9 s, one by 1.1 s,
        // then one more for each further second.
        Frames(FramesFor(0.9f));
        Assert.Equal(0, hits);
        Frames(FramesFor(0.2f));
        Assert.Equal(1, hits);
        Frames(FramesFor(1f));
        Assert.Equal(2, hits);
        Frames(FramesFor(1f));

        Assert.Equal(3, hits);
        // Three hits use up the 250 health, after which the dead person is dropped from the
        // affected list.
        Assert.True(person.Dead);
        Assert.DoesNotContain(person, fire.affectedHitEntities);
        Assert.Equal(250f, outside.Health.Current);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SomeoneWalkingIntoTheFireIsHurtAndStopsBeingHurtOnceOut(bool triggerSolid)
    {
        // The person starts 6 away from a fire of radius 2, and 1.5 s pass there without a hit.
        // The one second spent inside then covers a single hit, and two seconds outside add none.
        var fire = Fire(2f);
        var person = Standing(new Vector3(6f, 0f, 0f), 1000f, triggerSolid);
        int hits = 0;
        person.DamageEvent += (_, _) => hits++;
        Frames(FramesFor(1.5f));
        Assert.Equal(0, hits);

        person.Transform.Position = Vector3.Zero;
        Frames(FramesFor(1f));
        Assert.Equal(1, hits);

        person.Transform.Position = new Vector3(6f, 0f, 0f);
        Frames(FramesFor(2f));
        Assert.Equal(1, hits);
        Assert.Empty(fire.affectedHitEntities);
    }

    [Fact]
    public void ATimedAreaEndsAfterItsDurationAndForgetsWhoWasInside()
    {
        var person = Standing(Vector3.Zero, 1000f);
        Frames(1);
        var fire = Fire(2f, duration: 3f);
        // Names the person as the area's initiator, who is still counted among those inside.
        fire.Activate(person);
        Frames(1);
        Assert.Equal(person, fire.areaInitiator);
        Assert.Single(fire.affectedColliders);

        Frames(FramesFor(3.1f));

        Assert.False(fire.IsActive);
        Assert.Empty(fire.affectedColliders);
        Assert.Empty(fire.affectedHitEntities);
        // The trigger is switched off as well as the lists emptied, so nobody can be added to an
        // ended area.
        Assert.False(fire.TriggerCollider!.Enabled);
    }

    [Fact]
    public void AGrowingAreaWidensUntilOneStepPastItsBound()
    {
        var so = new SceneObject("Cloud");
        so.SetActive(false);
        var sphere = so.AddComponent<SphereCollider>();
        var cloud = so.AddComponent<EffectGrowingArea>();
        cloud.MinRadius = 1f;
        cloud.MaxRadius = 2f;
        cloud.GrowPerSecond = 1f;
        // Much longer than the growth, so the radius stops because of its bound and not because
        // the area ended.
        cloud.EffectDuration = 10f;
        so.SetActive(true);
        Assert.Equal(1f, sphere.Radius);

        cloud.Activate();
        Frames(FramesFor(0.5f));
        Assert.Equal(1.5f, sphere.Radius, 2);
        Frames(FramesFor(2f));

        // From 1 at 1 per second the bound of 2 is reached after one second, and 2.5 s have
        // passed. The last step still lands, which leaves the radius one frame's growth above the
        // maximum.
        Assert.Equal(2f + Time.FixedDeltaTime, sphere.Radius, 3);
    }

    /// <summary>
    /// At 2 s the first run has 3 s left. Stacked, that gives 2 + 3 + 5 = 10; otherwise the time
    /// simply restarts, 2 + 5 = 7.
    /// </summary>
    public static TheoryData<bool, float> Stacking => new()
    {
        // stackable → seconds after the first start that the effect ends (5 s each, started again at 2 s)
        { true, 10f },
        { false, 7f },
    };

    [Theory]
    [MemberData(nameof(Stacking))]
    public void AStackableEffectStartedAgainRunsOnTopOfWhatItHadLeft(bool stackable, float ends)
    {
        var fx = new SceneObject("Flames").AddComponent<BaseFX>();
        fx.EffectDuration = 5f;
        fx.StackableDuration = stackable;
        Frames(1);
        float start = Time.ElapsedTime;
        fx.StartEffect();
        Frames(FramesFor(2f));
        fx.StartEffect();

        Assert.Equal(start + ends, fx.timeToStop, 2);
        // Two seconds are already spent, so this stops 0.1 s before the expected end; the next 0.2
        // s carry it past.
        Frames(FramesFor(ends - 2f - 0.1f));
        Assert.True(fx.IsActive);
        Frames(FramesFor(0.2f));
        Assert.False(fx.IsActive);
        Assert.Equal(0f, fx.timeToStop);
    }

    [Fact]
    public void AnAreaSwitchesItsObjectEffectOnAndOffWithIt()
    {
        var so = new SceneObject("Smoke");
        so.SetActive(false);
        so.AddComponent<SphereCollider>();
        // A separate object and not a child, so its state can change only through the effect's
        // list.
        var flames = new SceneObject("Flames");
        var fx = so.AddComponent<BaseGameObjectsVFX>();
        fx.GameObjects = new[] { flames };
        var area = so.AddComponent<EffectArea>();
        area.EffectDuration = 1f;
        area.VisualEffects = fx;
        so.SetActive(true);

        area.Activate();
        // Checked with no frame in between: the effect is switched on within Activate itself.
        Assert.True(flames.ActiveSelf);
        Frames(FramesFor(1.1f));

        Assert.False(area.IsActive);
        Assert.False(flames.ActiveSelf);
    }
}
