/*
 * Flies a hero through physics steps and checks what super-flight does to its controller, body,
 * player flags and buttons. A test builds the hero with Hero, switches flight through Fly, hands
 * over an input, runs frames and then reads the result. An input stays in force over the following
 * frames until another replaces it, so Still() is handed over to let go of the stick. The expected
 * numbers rest on steps of 0.02 seconds: 50 steps at 25 health a second must cost 25 health. Tests
 * in the open air leave out the floor, because nearness to the ground changes how flight behaves.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character;
using Game.Character.CharacterController;
using Game.Character.Stats;
using TestSupport;

namespace Game.Tests.Player.Controller;

/// <summary>Super-flight on the hero: its start and stop, the immunities it lends, its fly buttons, pitch near the ground and the height limit.</summary>
public sealed class AnimationControllerFlightTests : HeroMoveTest
{
    /// <summary>
    /// The floor has to exist before the hero does, since the ten frames that follow let the body
    /// settle on it. Without a floor the hero drifts or falls during those frames, so a start
    /// height is only approximate afterwards.
    /// </summary>
    private PlayerFixture Hero(Vector3? at = null, bool floor = true)
    {
        if (floor) HeroBodyFixture.Floor();
        var hero = new PlayerFixture(at);
        Frames(10);
        return hero;
    }

    /// <summary>
    /// The wish to fly is only set here; the controller picks it up in the next step, hence the one
    /// frame. The assertion makes each call a check that the switch really took place, so callers
    /// need not repeat it.
    /// </summary>
    private void Fly(PlayerFixture hero, bool on)
    {
        hero.Flying = on;
        Frames(1);
        Assert.Equal(on, hero.Controller.IsSuperFlying);
    }

    [Fact]
    public void Flight_follows_the_avatar_and_its_stop_hands_the_body_back_upright_with_its_drag()
    {
        var hero = Hero();
        var c = hero.Controller;
        int starts = 0, stops = 0;
        c.StartSuperFlyEvent += () => starts++;
        c.StopSuperFlyEvent += () => stops++;
        // Read before the start, because flight overwrites the body's drag with 1 and the stop is
        // expected to bring this value back.
        float drag = c.defaultDrag;
        Fly(hero, true);
        Assert.Equal(1f, hero.Body.Drag);
        Assert.Equal(AnimState.Fly, c.defAnimState);
        Assert.False(hero.Body.UseGravity);
        var sprint = HeroBodyFixture.Still();
        sprint.sprint = true;
        sprint.inputMove = new Vector3(0f, 1f, 0f);
        sprint.camMove = Vector3.UnitZ;
        hero.Input(sprint);
        Frames(20);
        Assert.Equal(CapsuleDirection.Z, c.capsule!.Direction);
        // Near the ground the sprint flies level along the view at the sprint speed.
        Assert.Equal(30f, hero.Body.Velocity.Z, 1.5f);
        Assert.Equal(0f, hero.Body.Position.Y, 0.1f);

        // The sprint is let go before flight stops, so the checks below see the stop alone and not
        // a body still driven forward.
        hero.Input(HeroBodyFixture.Still());
        Fly(hero, false);
        Assert.Equal((1, 1), (starts, stops));
        Assert.Equal(drag, hero.Body.Drag);
        Assert.Equal(CapsuleDirection.Y, c.capsule.Direction);
        // A forward vector without a Y part has no pitch: it is level whatever the yaw, so the
        // heading itself is left unchecked.
        Assert.True(MathF.Abs(hero.Player.Transform.Forward.Y) < 1e-4f, "only the yaw is kept");
        Assert.Equal(AnimState.Move, c.defAnimState);
    }

    public static TheoryData<string, bool> Knockdowns => new()
    {
        // how the knock-down leaves flight, whether the body still flies afterwards
        { "the knock-down ends flight", false },
        { "flight resumes after the knock-down", true },
    };

    [Theory]
    [MemberData(nameof(Knockdowns))]
    public void A_knock_down_in_flight_takes_back_the_immunities_and_the_drag_of_the_flight(string how, bool keepFlying)
    {
        var hero = Hero();
        var c = hero.Controller;
        // Both flags are set before the start because that is when flight lends the immunities;
        // setting them later would leave the player without them in this flight.
        c.RDCollInvulOnFly = true;
        c.RDExpInvulOnFly = true;
        Fly(hero, true);
        Assert.True(hero.Player.RDCollInvul && hero.Player.RDExpInvul);

        // The body's fall into its ragdoll resets the movement.
        hero.Flying = keepFlying;
        // No frame runs between the reset and the checks, so they see what Reset itself leaves
        // behind. With keepFlying false the flight, both immunities and the drag of 1 must be gone
        // at once; with true they must be in force again straight away.
        c.Reset();
        Assert.Equal(keepFlying, c.IsSuperFlying);
        Assert.Equal(keepFlying, hero.Player.RDCollInvul);
        Assert.Equal(keepFlying, hero.Player.RDExpInvul);
        Assert.Equal(keepFlying ? 1f : c.defaultDrag, hero.Body.Drag);

        // In the row that kept flying this is the real end of flight. In the other row flight is
        // already over, and the extra step shows that nothing brings the immunities back.
        hero.Flying = false;
        Frames(1);
        Assert.False(hero.Player.RDCollInvul, how);
        Assert.False(hero.Player.RDExpInvul, how);
    }

    public static TheoryData<bool, bool> SwitchOffs => new()
    {
        // explosion (else collision) immunity, another source holds one too
        { false, false },
        { false, true },
        { true, false },
        { true, true },
    };

    [Theory]
    [MemberData(nameof(SwitchOffs))]
    public void An_immunity_switched_off_in_flight_ends_at_once_and_the_stop_takes_no_other_source_s(bool explosion, bool other)
    {
        var hero = Hero();
        var c = hero.Controller;
        var p = hero.Player;
        // The two local functions pick the explosion or the collision flag by row, so one test
        // body covers both immunities.
        bool Immune() => explosion ? p.RDExpInvul : p.RDCollInvul;
        void Other(bool on)
        {
            if (explosion) p.RDExpInvul = on;
            else p.RDCollInvul = on;
        }
        // The other source takes hold before the flight does, so the flight starts on a player
        // that is already immune. For the row (false, true) collision immunity must read true
        // before, during and after the flight, and end only when Other(false) lets go.
        if (other) Other(true);
        if (explosion) c.RDExpInvulOnFly = true;
        else c.RDCollInvulOnFly = true;
        Fly(hero, true);
        Assert.True(Immune());

        if (explosion) c.SetExplosionInvulStatus(false);
        else c.SetCollisionInvulStatus(false);
        Assert.Equal(other, Immune());
        Assert.False(explosion ? c.RDExpInvulOnFly : c.RDCollInvulOnFly);

        Fly(hero, false);
        Assert.Equal(other, Immune());
        // Once the other source lets go nothing may remain. An immunity still on here would mean
        // that the flight had left its own share behind.
        if (other) Other(false);
        Assert.False(Immune());
        // Switched on again, it takes effect at the next start.
        if (explosion) c.SetExplosionInvulStatus(true);
        else c.SetCollisionInvulStatus(true);
        Assert.False(Immune());
        Frames(60);
        Fly(hero, true);
        Assert.True(Immune());
    }

    [Fact]
    public void Each_switch_hides_the_fly_buttons_for_a_second_and_a_switch_inside_that_second_flips_nothing()
    {
        var hero = Hero();
        var c = hero.Controller;
        var buttons = new[] { new SceneObject("FlyFoot"), new SceneObject("FlyAir") };
        c.FlyInputs = buttons;
        // Sixty steps are 1.2 seconds, so no earlier hiding period can still be running when the
        // first switch comes.
        Frames(60);
        Fly(hero, true);
        Assert.All(buttons, b => Assert.False(b.ActiveSelf));
        float flipped = c.FlyInputsCDstart;
        Frames(10);
        Fly(hero, false);
        // An unchanged start time means that the second switch did not begin a new second. The
        // buttons therefore come back one second after the first switch, not after the last.
        Assert.Equal(flipped, c.FlyInputsCDstart);
        Assert.All(buttons, b => Assert.False(b.ActiveSelf));
        // Counted from the first switch, 10 + 1 + 30 steps make 41, or 0.82 seconds, and the
        // buttons are still hidden. The next 15 steps reach 56, or 1.12 seconds, and they must be
        // back.
        Frames(30);
        Assert.All(buttons, b => Assert.False(b.ActiveSelf));
        Frames(15);
        Assert.All(buttons, b => Assert.True(b.ActiveSelf));
    }

    /// <summary>
    /// Positive pitch is nose down, so 350 stands for 10 degrees nose up. On the ground both 350
    /// and 20 end at 5 while 3 is kept; in the open air the starting pitch survives.
    /// </summary>
    public static TheoryData<string, float, float> Pitches => new()
    {
        // where, starting pitch (Euler x, 0..360), pitch after a sprint step with the look straight ahead
        { "on the ground", 350f, 5f },
        { "on the ground", 20f, 5f },
        { "on the ground", 3f, 3f },
        { "in the open air", 350f, 350f },
        { "in the open air", 20f, 20f },
    };

    [Theory]
    [MemberData(nameof(Pitches))]
    public void Near_the_ground_or_water_a_flight_sprint_pitches_at_most_5_degrees_nose_down(string where, float pitch, float after)
    {
        // The row's text chooses the scene, so it must match this literal exactly; other wording
        // builds the ground scene.
        bool air = where == "in the open air";
        var hero = Hero(air ? new Vector3(0f, 50f, 0f) : null, floor: !air);
        var c = hero.Controller;
        Fly(hero, true);
        var t = hero.Player.Transform;
        t.Rotation = Mathx.Euler(pitch, 0f, 0f);
        // Transform and body are turned together so that both enter the step with the same pitch.
        hero.Body.Rotation = t.Rotation;
        var sprint = HeroBodyFixture.Still();
        sprint.sprint = true;
        sprint.inputMove = new Vector3(0f, 1f, 0f);
        // Stick and look point both follow the nose as it already stands, so the input asks for no
        // turn and a change of pitch can come only from the limit near the ground.
        sprint.camMove = t.Forward;
        sprint.lookPos = t.Position + t.Forward * 100f;
        hero.Input(sprint);
        Frames(1);
        Assert.Equal(after, Mathx.ToEuler(t.Rotation).X, 0.5f);
        if (!air)
            Assert.True(hero.Body.Velocity.Y > -0.5f, "no diving into the ground or the water: " + hero.Body.Velocity);
    }

    [Fact]
    public void Above_the_height_limit_a_flier_loses_25_health_a_second_under_the_danger_overlay()
    {
        var canvas = new SceneObject("Canvas");
        var danger = DangerIndicator.Create(canvas.Transform);
        var hero = Hero(new Vector3(0f, 110f, 0f), floor: false);
        Fly(hero, true);
        float h0 = hero.Player.Health.Current;
        Frames(50);
        // Guards the measurement: had the flier sunk during the 50 steps, the loss of health would
        // no longer say anything about flying too high.
        Assert.True(hero.Player.Transform.Position.Y > 100f);
        // Fifty steps of 0.02 seconds at 25 a second make 25. One step costs 0.5, so the tolerance
        // of 1 allows for two steps more or less.
        Assert.Equal(25f, h0 - hero.Player.Health.Current, 1f);
        Assert.True(danger.IsActive);
        hero.Body.Position = new Vector3(0f, 60f, 0f);
        Frames(2);
        Assert.False(danger.IsActive);
        float h1 = hero.Player.Health.Current;
        // Had the drain gone on, these 20 steps would cost 10 health, far outside the tolerance
        // below.
        Frames(20);
        Assert.Equal(h1, hero.Player.Health.Current, 0.01f);
    }
    [Fact]
    public void Flying_into_a_building_keeps_the_heading_and_slides_along_the_wall_until_it_is_left()
    {
        var hero = Hero(new Vector3(0f, 20f, 0f), floor: false);
        var c = hero.Controller;
        // A wall across the way, turned 45 degrees, so flying straight on meets it at a slant.
        var wall = new SceneObject("Building") { Layer = LayerKeys.BuildingLayer };
        wall.Transform.Position = new Vector3(0f, 20f, 4f);
        wall.Transform.Rotation = Mathx.AngleAxis(45f, Vector3.UnitY);
        wall.AddComponent<BoxCollider>().Size = new Vector3(40f, 40f, 1f);
        // The wall was placed and turned through its transform, and the physics scene must know of
        // that before the hero flies at it.
        Physics.SyncTransforms();
        Fly(hero, true);
        var ahead = HeroBodyFixture.Still();
        ahead.inputMove = new Vector3(0f, 1f, 0f);
        ahead.camMove = Vector3.UnitZ;
        ahead.lookPos = hero.Player.Transform.Position + Vector3.UnitZ * 100f;
        hero.Input(ahead);
        // At 8 units a second three steps cover less than half a unit, and the wall's face is
        // about 3.3 ahead, so this speed is measured in free flight.
        Frames(3);
        // Without sprint: the flight speed times the 0.8 of the stick, along the view.
        Assert.Equal(10f * 0.8f, hero.Body.Velocity.Length(), 0.3f);
        Until(() => c.collisionNormal != Vector3.Zero, 60, "the body met the wall");
        Frames(5);
        Assert.True(c.FlyNearWalls);
        Assert.Equal(-1, c.turnAnimMult);
        var v = hero.Body.Velocity;
        // A velocity at right angles to the wall's normal runs along the wall. Of 8 units a second
        // met at 45 degrees about 5.7 point that way, so the bound of 3 below leaves room for some
        // loss but not for a body stuck in place.
        Assert.True(MathF.Abs(Vector3.Dot(v, c.collisionNormal)) < 0.5f, "it slides along the wall: " + v);
        Assert.True(v.Length() > 3f, "and keeps moving: " + v);

        hero.Input(HeroBodyFixture.Still());
        // This point lies about 24 units off the wall's plane, and with the stick released the
        // body cannot get back to it within the few steps that follow.
        hero.Body.Position = new Vector3(-20f, 20f, -10f);
        Until(() => c.collisionNormal == Vector3.Zero, 10, "leaving the wall clears it");
        Frames(1);
        Assert.False(c.FlyNearWalls);
        Assert.Equal(1, c.turnAnimMult);
    }
    [Fact]
    public void A_flight_and_a_glide_allocate_nothing_per_step()
    {
        var hero = Hero(new Vector3(0f, 60f, 0f), floor: false);
        var ahead = HeroBodyFixture.Still();
        // A slanted stick makes the measured steps include sideways flight as well as forward
        // flight.
        ahead.inputMove = new Vector3(0.5f, 1f, 0f);
        ahead.camMove = Vector3.UnitZ;
        hero.Input(ahead);
        Fly(hero, true);
        // These steps keep one-time work at the start of flight out of the measurement. The glide
        // gets ten steps of its own for the same reason.
        Frames(30);
        Assert.Equal(0, Allocations.Least(() => Frames(5), 1));

        Fly(hero, false);
        Until(() => hero.Controller.IsGliding, 120, "the fall became a glide");
        Frames(10);
        Assert.Equal(0, Allocations.Least(() => Frames(5), 1));
    }
    [Fact]
    public void Upgrades_of_flight_speed_and_melee_speed_reach_the_flight_and_the_melee()
    {
        var hero = Hero(new Vector3(0f, 30f, 0f), floor: false);
        var c = hero.Controller;
        Assert.Equal((10f, 5f, 5f, 30f, 1f), (c.SuperFlySpeed, c.SuperFlyBackwardsSpeed, c.SuperFlyStrafeSpeed, c.SuperFlySprintSpeed, c.meleeWeaponAttackSpeedMultipler));
        // Level 2 turns 10, 5, 5 and 30 into 12, 6, 6 and 36, and level 3 turns the melee factor 1
        // into 1.3, so each level adds a tenth of the base value.
        StatsManager.SaveStat(StatsList.SuperFlySpeedMult, 2);
        StatsManager.SaveStat(StatsList.MeleeWeaponAttackSpeed, 3);
        // The saved levels are taken up in this order, first the spent points and then the
        // player's stats; the controller's speeds are read only after both.
        hero.Player.stats.UpdateSpentPoints();
        hero.Player.UpdateStats(false);
        Assert.Equal(12f, c.SuperFlySpeed, 0.001f);
        Assert.Equal(6f, c.SuperFlyBackwardsSpeed, 0.001f);
        Assert.Equal(6f, c.SuperFlyStrafeSpeed, 0.001f);
        Assert.Equal(36f, c.SuperFlySprintSpeed, 0.001f);
        Assert.Equal(1.3f, c.meleeWeaponAttackSpeedMultipler, 0.001f);

        var ahead = HeroBodyFixture.Still();
        ahead.inputMove = new Vector3(0f, 1f, 0f);
        ahead.camMove = Vector3.UnitZ;
        hero.Input(ahead);
        Fly(hero, true);
        Frames(3);
        // The upgraded speed gives 9.6 where the base speed would give 8, so the tolerance of 0.3
        // tells them apart.
        Assert.Equal(12f * 0.8f, hero.Body.Velocity.Length(), 0.3f);
    }
}
