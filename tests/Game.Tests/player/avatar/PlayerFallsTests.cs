/*
 * Covers what falls, knocks and water do to the hero. BodyWorld supplies the hero and its ragdoll;
 * the landing cases call the impact methods directly with a velocity, while the water cases put a
 * trigger volume around the hero and let frames pass. The results are read from health, death, the
 * ragdoll and its RagdollWakeUper, whose presence means that the hero will get up. Where drowning
 * is timed, the frame length is set to the fixed step, so that counting frames measures time.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Tests.Player.Body;

namespace Game.Tests.Player.Avatar;

/// <summary>The hero's landings, swimming and drowning, on a flat ground.</summary>
public class PlayerFallsTests : EngineTest
{
    private readonly BodyWorld world;

    public PlayerFallsTests() => world = new BodyWorld();

    private Game.Character.Player Hero => (Game.Character.Player)world.Body;

    /// <summary>
    /// False both without a ragdoll and with one that lacks the component.
    /// </summary>
    private bool HasWakeUper => world.Ragdoll?.GetComponentInChildren<RagdollWakeUper>() != null;

    /// <summary>
    /// The damage fits (speed - 10) squared, scaled by mass / 75, with the sign of the speed
    /// ignored: 15 gives 5 x 5 = 25, and 20 at double mass gives 2 x 100 = 200. Water cancels it,
    /// while immunity only prevents the knock-down.
    /// </summary>
    public static TheoryData<float, float, bool, bool, float, bool> Landings => new()
    {
        // landing speed down, body mass, in water, contact-immune → damage, knocked down (to get up)
        { 10f, 75f, false, false, 0f, false },
        { 9f, 75f, false, false, 0f, false },
        { 20f, 75f, false, false, 100f, true },
        { -20f, 75f, false, false, 100f, true },
        { 15f, 75f, false, false, 25f, true },
        { 20f, 150f, false, false, 200f, true },
        { 20f, 75f, true, false, 0f, false },
        { 20f, 75f, false, true, 100f, false },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void A_landing_hurts_by_the_square_of_its_excess_speed_and_knocks_the_hero_down_unless_immune(float vy, float mass, bool water, bool immune, float damage, bool knocked)
    {
        Frames(5);
        var hero = Hero;
        // Enough health to live through every case, so only the landing's own effect shows.
        hero.Health.Setup(1000f, 1000f);
        hero.MainRigidbody()!.Mass = mass;
        hero.IsInWater = water;
        if (immune) hero.RDCollInvul = true;

        // The sideways parts, 3 and 1, must not count: with them a fall at 10 would be about 10.49
        // fast and already hurt.
        hero.OnFallImpact(new Vector3(3f, vy, 1f));

        Assert.Equal(1000f - damage, hero.Health.Current, 2);
        if (damage > 0f) Assert.Equal(DamageType.Collision, hero.LastDamageType);
        Assert.Equal(knocked, world.Knocked);
        Assert.Equal(knocked, HasWakeUper);
        Assert.False(hero.Dead);
    }

    [Fact]
    public void A_landing_that_kills_leaves_the_hero_lying_dead_without_getting_up()
    {
        Frames(5);
        // A landing at 20 takes 100, the hero's whole health here.
        Hero.OnFallImpact(new Vector3(0f, -20f, 0f));
        Assert.True(Hero.Dead);
        Assert.True(world.Knocked);
        Assert.False(HasWakeUper, "a dead hero's ragdoll must not get up");
        Frames(300);
        Assert.False(Hero.SceneObject.ActiveSelf);
    }

    private Collider Sea(float surface)
    {
        var water = new SceneObject("Sea") { Layer = 4 };
        water.Transform.Position = new Vector3(0f, surface, 0f);
        var volume = water.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // Centred 10 below the object with a height of 20, the volume has its top face exactly at
        // the surface height.
        volume.Center = new Vector3(0f, -10f, 0f);
        volume.Size = new Vector3(40f, 20f, 40f);
        return volume;
    }

    /// <summary>
    /// Out of stamina the hero loses 10 health a second: 50 after 5 s, 99 after 9.9 s, and he is
    /// dead just past 10 s.
    /// </summary>
    public static TheoryData<float, float, float, bool> Drownings => new()
    {
        // stamina, seconds in deep water → health left, dead
        { 50f, 5f, 100f, false },
        { 0f, 5f, 50f, false },
        { 0f, 9.9f, 1f, false },
        { 0f, 10.1f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Drownings))]
    public void A_swimming_hero_drowns_only_out_of_stamina_and_then_in_ten_seconds(float stamina, float seconds, float health, bool dead)
    {
        var sea = Sea(3f);
        host.FrameDelta = Time.FixedDeltaTime;
        Hero.MainRigidbody()!.IsKinematic = true;
        Frames(5);
        // Told directly: how the engine's triggers reach the sensor is the sensor's own tests' business.
        var probe = Hero.SceneObject.GetComponent<SurfaceSensor>()!;
        probe.OnTriggerEnter(sea);
        Hero.stats.stamina.Setup(stamina, 100f);
        // Regeneration is off so that an empty reserve stays empty through the whole swim.
        Hero.stats.stamina.RegenPerSecond = 0f;
        // Rounded, because a float quotient just under a whole number would lose a step in the
        // cast.
        int steps = (int)MathF.Round(seconds / Time.FixedDeltaTime);
        int swum = 0;
        for (int i = 0; i < steps && !Hero.Dead; i++)
        {
            // Held 3 under the surface: the swim's float would lift it toward its depth.
            Hero.Transform.Position = Vector3.Zero;
            Frames(1);
            if (Hero.IsSwiming) swum++;
        }
        Assert.Equal(dead, Hero.Dead);
        // Each frame has to have counted as swimming, or the health check would cover less time
        // than planned. A dead hero is left out, since the loop ends early for him.
        if (!dead) Assert.True(steps == swum, $"swum {swum} of {steps}: in water {probe.InWater} at {probe.CurrWaterSurfaceHeight}, hero at {Hero.Transform.Position}, flying {Hero.IsFlying}, layer {WaterSensor.WaterLayerNumber}, active {Hero.SceneObject.ActiveSelf}, ragdoll {Hero.CurrentRagdoll != null}, stamina {stamina}, health {Hero.Health.Current}, t {Time.ElapsedTime}");
        Assert.Equal(health, Hero.Health.Current, 0.05f);
    }

    [Fact]
    public void Shallow_water_is_waded_not_swum_and_nobody_drowns_in_it()
    {
        // The water reaches 1 above the ground: enough to be in it, too little to swim, so empty
        // stamina does no harm.
        Sea(1f);
        Frames(5);
        Hero.stats.stamina.Setup(0f, 100f);
        Frames(100);
        Assert.True(Hero.IsInWater);
        Assert.False(Hero.IsSwiming);
        Assert.False(Hero.IsDrowning);
        Assert.Equal(100f, Hero.Health.Current);
    }

    public static TheoryData<int, bool> ContactLayers => new()
    {
        { 0, true },
        { LayerKeys.SmallDynamicLayer, false },
        { LayerKeys.BigDynamicLayer, true },
    };

    [Theory]
    [MemberData(nameof(ContactLayers))]
    public void Light_loose_things_never_knock_the_hero_down(int layer, bool knocked)
    {
        Frames(20);
        world.Throw(Vector3.UnitZ, 20f, layer);
        for (int i = 0; i < 30 && !world.Knocked; i++) Frames(1);
        Assert.Equal(knocked, world.Knocked);
    }

    [Fact]
    public void A_superhero_landing_blasts_only_once_the_level_has_settled_and_never_hurts()
    {
        var template = new SceneObject("LandingBlast");
        template.SetActive(false);
        template.AddComponent<Game.Weapons.Explosion>();
        Hero.LandingExplosionTemplate = template;
        Hero.UseSuperLandingExplosion = true;
        // Counts inactive explosions too, and picks them by initiator so that the template is left
        // out.
        int Blasts() => EngineObject.FindObjectsOfType<Game.Weapons.Explosion>(true).Count(e => ReferenceEquals(e.explosionInitiator, Hero));

        Frames(5);
        Hero.OnFallImpactSuperhero(new Vector3(0f, -30f, 0f));
        Assert.Equal(0, Blasts());

        host.FrameDelta = 0.1f;
        // 25 frames of 0.1 s let 2.5 s pass, after which the same fall does set off a blast.
        Frames(25);
        // Only the vertical speed counts, and it must reach 5.
        Hero.OnFallImpactSuperhero(new Vector3(30f, -4.9f, 30f));
        Assert.Equal(0, Blasts());
        Hero.OnFallImpactSuperhero(new Vector3(0f, -30f, 0f));
        Assert.Equal(1, Blasts());
        Assert.Equal(100f, Hero.Health.Current);
        Assert.False(world.Knocked);
    }

    [Fact]
    public void A_hero_killed_while_lying_stays_down_and_one_that_gets_up_runs_its_step_again()
    {
        Frames(20);
        Hero.ReplaceOnRagdoll(true, false);
        Assert.True(HasWakeUper);
        // The step is switched off on purpose, as getting up has to turn it on again.
        Hero.Enabled = false;
        Frames(600);
        Assert.False(world.Knocked, "the hero never got up");
        Assert.True(Hero.Enabled, "the hero got up with its own step off");

        Hero.ReplaceOnRagdoll(true, false);
        var ragdoll = world.Ragdoll!;
        // Dying while down must keep the same ragdoll but take away its means of getting up.
        Hero.Die();
        Assert.True(Hero.Dead);
        Assert.Same(ragdoll, world.Ragdoll);
        Assert.False(HasWakeUper, "the dead hero's ragdoll still gets up");
        Frames(600);
        Assert.False(Hero.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 90f)]
    [InlineData(false, 100f)]
    public void A_hero_seated_in_water_drowns_through_its_surface_sensor_while_its_own_step_is_off(bool seated, float health)
    {
        Sea(3f);
        host.FrameDelta = Time.FixedDeltaTime;
        var sensor = Hero.SceneObject.GetComponent<PlayerSurfaceSensor>()!;
        Frames(5);
        Assert.Same(Hero, sensor.player);
        Hero.InVehicle = seated;
        Hero.Enabled = false;
        // These 50 fixed steps cost the seated hero 10 health; the unseated one loses nothing
        // while his own step is off.
        Frames(50);
        Assert.Equal(health, Hero.Health.Current, 0.05f);
    }
}
