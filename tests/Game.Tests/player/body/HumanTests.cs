using System.Numerics;
using Engine;
using Engine.Physics;
using Game.GlobalComponent;

namespace Game.Tests.Player.Body;

/// <summary>The hero's body on a flat ground: its counted immunities, and what knocks it into the ragdoll.</summary>
public class HumanTests : EngineTest
{
    public static TheoryData<bool[], bool> ImmunitySequences => new()
    {
        { new[] { true }, true },
        { new[] { true, true, false }, true },
        { new[] { true, false }, false },
        { new[] { true, true, false, false }, false },
        // A clear below zero stays at zero: the next set turns it on at once.
        { new[] { false, false, true }, true },
        { new[] { false, true, false }, false },
    };

    [Theory]
    [MemberData(nameof(ImmunitySequences))]
    public void Immunities_count_their_sets_and_clears(bool[] sets, bool expected)
    {
        var body = new BodyWorld().Body;
        foreach (var s in sets) body.RDCollInvul = s;
        foreach (var s in sets) body.RDExpInvul = s;
        Assert.Equal(expected, body.RDCollInvul);
        Assert.Equal(expected, body.RDExpInvul);
        Assert.Equal(expected, body.RDFullInvul);
    }

    [Fact]
    public void The_full_immunity_reads_both_and_counts_both()
    {
        var body = new BodyWorld().Body;
        body.RDFullInvul = true;
        body.RDCollInvul = true;
        body.RDFullInvul = false;
        Assert.True(body.RDCollInvul);
        Assert.False(body.RDExpInvul);
        Assert.False(body.RDFullInvul);
    }

    public static TheoryData<string, bool, float, bool, bool, bool, float> Contacts => new()
    {
        // case, has a wake-up template, box speed, from behind, on "BigDynamic", body is the player → knocked, impact taken
        { "slow from the front", true, 7f, false, false, true, 0f },
        { "hard from the front", true, 14f, false, false, true, 14f },
        { "hard, but no wake-up template", false, 30f, false, false, true, 0f },
        { "slow from behind counts twice", true, 7f, true, false, true, 14f },
        { "a heavy dynamic counts three times", true, 5f, false, true, false, 15f },
        { "but not against the player", true, 5f, false, true, true, 0f },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void A_hard_contact_knocks_the_body_into_the_ragdoll(string name, bool template, float speed, bool behind, bool bigDynamic, bool player, float impact)
    {
        var world = new BodyWorld(bodyIsPlayer: player);
        if (!template) world.Body.RagdollWakeUper = null;
        Frames(20);
        // The body faces +z; from behind is from -z.
        world.Throw(behind ? -Vector3.UnitZ : Vector3.UnitZ, speed, bigDynamic ? LayerKeys.BigDynamicLayer : 0);
        for (int i = 0; i < 30 && !world.Knocked; i++) Frames(1);

        Assert.True(impact > 0f == world.Knocked, $"{name}: knocked {world.Knocked}, last damage {world.Body.LastDamage}");
        if (impact > 0f)
        {
            Assert.Equal(DamageType.Collision, world.Body.LastDamageType);
            Assert.InRange(world.Body.LastDamage, impact * 0.85f, impact * 1.15f);
            Assert.Equal(100f - world.Body.LastDamage, world.Body.Health.Current, 3);
        }
        else
        {
            Assert.Equal(100f, world.Body.Health.Current);
        }
    }

    [Fact]
    public void A_knocked_body_lies_as_one_piece_and_stands_up_where_it_came_to_rest()
    {
        var world = new BodyWorld();
        Frames(20);
        world.Throw(Vector3.UnitZ, 20f);
        for (int i = 0; i < 30 && !world.Knocked; i++) Frames(1);
        Assert.True(world.Knocked, $"not knocked: last damage {world.Body.LastDamage} of {world.Body.LastDamageType}, at {world.Body.Transform.Position}");
        var ragdoll = world.Ragdoll!;
        Assert.Equal(LayerKeys.RagdollLayer, ragdoll.Transform.Find("metarig/hips/spine/chest")!.SceneObject.Layer);
        var hips = ragdoll.Transform.Find("metarig/hips")!;
        var joints = ragdoll.GetComponentsInChildren<CharacterJoint>();
        Vector3 rested = hips.Position;
        float widestGap = 0f;
        int frames = 0;
        while (world.Knocked && frames++ < 600)
        {
            rested = hips.Position;
            Frames(1);
            foreach (var j in joints)
                widestGap = MathF.Max(widestGap, Vector3.Distance(j.Transform.TransformPoint(j.Anchor), j.ConnectedBody!.Transform.TransformPoint(j.ConnectedAnchor)));
        }

        Assert.False(world.Knocked, "the body never got up");
        // A hard landing of the head may stretch the neck a little for a step; a body coming apart opens far more.
        Assert.True(widestGap < 0.1f, $"a joint opened by {widestGap}");
        var body = world.Body.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(rested.X, 0f, rested.Z), new Vector3(body.X, 0f, body.Z)) < 0.05f, $"stood at {body}, the hips lay at {rested}");
        Assert.InRange(body.Y, -0.05f, 0.1f);
        Assert.True(rested.Z < -2f, $"the box hit from the front, so the body flew back: it lay at {rested}");
        Assert.False(ragdoll.ActiveSelf);
        Assert.Null(world.Body.CurrentRagdoll);
    }

    [Fact]
    public void A_ragdoll_after_a_100_damage_hit_is_launched_with_seven_times_the_hit_vector()
    {
        var world = new BodyWorld();
        world.Body.Health.Setup(500f, 500f);
        Frames(5);
        var hit = new Vector3(0.6f, 0f, 0.8f);
        world.Body.OnHit(DamageType.Bullet, null, 100f, world.Body.Transform.Position, hit, 0f);
        world.Body.ReplaceOnRagdoll(true, false);

        Assert.Equal(35f, world.Body.LastDamage);
        Assert.Equal(400f, world.Body.Health.Current);
        foreach (var rb in world.Ragdoll!.GetComponentsInChildren<Rigidbody>())
            Assert.True(Vector3.Distance(hit * 7f, rb.Velocity) < 1e-3f, $"{rb.Name} flies at {rb.Velocity}");
    }

    /// <summary>Carries the body across the ground at a steady speed, placed from the step count so no error builds up.</summary>
    private sealed class Carrier : Behaviour
    {
        public Vector3 Start;
        public Vector3 Velocity;
        private int steps;

        public override void FixedUpdate() => Transform.Position = Start + Velocity * (float)(++steps * (double)Time.FixedDeltaTime);
    }

    private static BodyWorld Carried(Vector3 velocity)
    {
        var world = new BodyWorld();
        world.Body.MainRigidbody()!.IsKinematic = true;
        var carrier = world.Body.SceneObject.AddComponent<Carrier>();
        carrier.Start = world.Body.Transform.Position;
        carrier.Velocity = velocity;
        return world;
    }

    private void RunFor(float seconds, BodyWorld world)
    {
        float until = Time.ElapsedTime + seconds;
        while (Time.ElapsedTime < until && !world.Knocked) Frames(1);
    }

    [Theory]
    [InlineData(22f, false)]
    [InlineData(22.1f, true)]
    public void Moving_faster_than_22_across_the_ground_knocks_the_body_down(float speed, bool knocked)
    {
        // Up and down does not count: a fall of any speed is no knock-down of this kind.
        var world = Carried(new Vector3(0f, -15f, speed));
        RunFor(5f, world);
        Assert.Equal(knocked, world.Knocked);
    }

    [Fact]
    public void Speed_is_not_checked_for_two_seconds_after_the_body_is_enabled()
    {
        var world = Carried(new Vector3(0f, 0f, 30f));
        RunFor(1.9f, world);
        Assert.False(world.Knocked);
        RunFor(0.2f, world);
        Assert.True(world.Knocked);
    }

    public static TheoryData<string, float, string[]> DyingBodies => new()
    {
        // The avatar leaves nothing behind.
        { "avatar", 0f, Array.Empty<string>() },
        { "person, hurt player", 30f, new[] { "Money", "HealthPack" } },
        { "person, well player", 80f, new[] { "Money" } },
        { "person, no player", 0f, new[] { "Money" } },
    };

    [Theory]
    [MemberData(nameof(DyingBodies))]
    public void A_dying_body_drops_money_behind_it_a_health_pack_for_a_hurt_player_and_falls_for_good(string who, float playerHealth, string[] drops)
    {
        var world = new BodyWorld(bodyIsPlayer: who == "avatar");
        Game.Tests.Combat.Pickups.PickupWorld.Templates();
        if (world.StandBy != null && who != "person, no player")
        {
            world.Players.Player = world.StandBy;
            world.StandBy.Health.Set(playerHealth);
        }
        Frames(5);
        var at = world.Body.Transform.Position;
        world.Body.Die();

        Assert.True(world.Body.Dead);
        Assert.True(world.Knocked);
        Assert.Null(world.Ragdoll!.GetComponentInChildren<RagdollWakeUper>());
        var requested = Game.PickUps.PickUpManager.Instance.DropedPickups;
        Assert.Equal(drops, requested.Select(Game.Tests.Combat.Pickups.PickupWorld.KindOf).ToArray());
        // The body faces +z: the money lies behind it, the pack ahead.
        if (drops.Length > 0) Assert.Equal(at - Vector3.UnitZ, requested[0].Transform.Position);
        if (drops.Length > 1) Assert.Equal(at + Vector3.UnitZ, requested[1].Transform.Position);

        // Nothing comes to wake a body that died: it still lies there a while later.
        Frames(200);
        Assert.True(world.Knocked);
        // Dying again (a death clip's call, say) drops nothing more.
        world.Body.OnDieEventCaller();
        Assert.Equal(drops.Length, requested.Count);
    }

    [Fact]
    public void Drowning_hurts_by_its_rate_times_the_step_and_a_hit_with_an_owner_raises_the_area_alarm()
    {
        var world = new BodyWorld();
        var raised = new List<(HitEntity Disturber, HitEntity? Victim, float Range)>();
        EntityManager.Instance.OverallAlarmRaised += (d, v, _, r) => raised.Add((d, v, r));
        world.Body.Drowning(0f, 2f);
        Assert.Equal(DamageType.Water, world.Body.LastDamageType);
        Assert.Equal(100f - 10f * 2f * Time.DeltaTime, world.Body.Health.Current, 4);
        Assert.Empty(raised);

        var attacker = new SceneObject("Attacker").AddComponent<HitEntity>();
        world.Body.OnHit(DamageType.MeleeHit, attacker, 5f, Vector3.Zero, Vector3.UnitZ, 0f);
        var alarm = Assert.Single(raised);
        Assert.Same(attacker, alarm.Disturber);
        Assert.Same(world.Body, alarm.Victim);
        Assert.Equal(Human.AlarmShoutRange, alarm.Range);
    }

    [Fact]
    public void In_water_the_body_floats_at_its_swimming_depth_is_not_knocked_by_contacts_and_its_ragdoll_floats()
    {
        // The body's own float: the player swims only once deep enough, which its own tests cover.
        var world = new BodyWorld(bodyIsPlayer: false);
        var water = new SceneObject("Water") { Layer = 4 };
        water.Transform.Position = new Vector3(0f, 1.5f, 0f);
        var volume = water.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0f, -1f, 0f);
        volume.Size = new Vector3(20f, 2f, 20f);
        Frames(10);
        Assert.True(world.Body.IsInWater);

        var before = world.Body.Transform.Position;
        world.Body.Swim();
        float pulled = Mathx.Clamp01(world.Body.SwimLerpMult * Time.DeltaTime);
        Assert.Equal(before.Y + (1.5f + world.Body.SwimOffset - before.Y) * pulled, world.Body.Transform.Position.Y, 4);
        Assert.Equal(before.X, world.Body.Transform.Position.X);

        world.Throw(Vector3.UnitZ, 20f);
        Frames(20);
        Assert.False(world.Knocked);
        Assert.Equal(100f, world.Body.Health.Current);

        world.Body.ReplaceOnRagdoll(true, true);
        var floating = world.Ragdoll!.Transform.Find("metarig/hips")!.SceneObject.GetComponent<RagdollDrowning>();
        Assert.NotNull(floating);
        Assert.True(floating!.isInit);
        Assert.Equal(1.5f, floating.waterHight);
        world.Body.ClearCurrentRagdoll();
        Assert.Null(world.Ragdoll);
    }

    [Theory]
    // A body dropped standing takes about three seconds to fold up and settle; dragged longer, it starts to
    // rise on a whole-second check once it has stopped.
    [InlineData(3.5f, 4f)]
    [InlineData(4.5f, 5f)]
    public void A_ragdoll_is_checked_for_rest_a_second_after_the_fall_and_then_every_second(float pushedFor, float getsUpAfter)
    {
        var world = new BodyWorld();
        Frames(5);
        world.Body.ReplaceOnRagdoll(true, false);
        Assert.True(world.Knocked);
        var wakeUper = world.Ragdoll!.GetComponentInChildren<RagdollWakeUper>()!;
        Assert.Equal(RagdollState.Ragdolled, wakeUper.CurrentState);
        var bones = world.Ragdoll.GetComponentsInChildren<Rigidbody>();
        float fell = Time.ElapsedTime;
        while (wakeUper.CurrentState == RagdollState.Ragdolled && Time.ElapsedTime - fell < 7f)
        {
            // Dragged along the ground: bones faster than the rest speed keep the body down.
            if (Time.ElapsedTime - fell < pushedFor)
                foreach (var rb in bones) rb.Velocity = new Vector3(1f, 0f, 0f);
            Frames(1);
        }

        Assert.Equal(RagdollState.BlendToAnim, wakeUper.CurrentState);
        // On a whole-second check (give or take a frame), the first or second after the drag stops.
        float rose = Time.ElapsedTime - fell;
        Assert.InRange(rose, getsUpAfter, getsUpAfter + 1.1f);
        Assert.InRange(rose - MathF.Floor(rose), 0f, 0.1f);
        // The body stands once the blend and the get-up animation are over.
        float getUp = RagdollWakeUper.getUpTransTime + wakeUper.BlendTime + wakeUper.currentReplaceTime;
        Frames((int)((getUp - 0.1f) * 60f));
        Assert.True(world.Knocked, "stood before the get-up was over");
        Frames(12);
        Assert.False(world.Knocked);
        // Ended once: a second end asks nothing of a body that stands.
        wakeUper.DeInitRagdoll(false, true, false);
        Assert.True(world.Body.SceneObject.ActiveSelf);
        Assert.Null(world.Body.CurrentRagdoll);
    }

    [Fact]
    public void A_body_getting_up_over_a_gap_stands_where_it_lay_not_out_of_the_world()
    {
        // Lying across bodies, say: the floor is on a layer the probe skips, so it finds nothing below.
        var world = new BodyWorld(groundLayer: LayerKeys.CharacterLayer);
        Frames(5);
        world.Body.ReplaceOnRagdoll(true, false);
        var hips = world.Ragdoll!.Transform.Find("metarig/hips")!;
        var wakeUper = world.Ragdoll.GetComponentInChildren<RagdollWakeUper>()!;
        var lay = hips.Position;
        float lowest = float.MaxValue;
        for (int i = 0; i < 900 && world.Knocked; i++)
        {
            if (wakeUper.CurrentState == RagdollState.Ragdolled) lay = hips.Position;
            else lowest = MathF.Min(lowest, world.Ragdoll!.Transform.Position.Y);
            Frames(1);
        }
        Assert.False(world.Knocked);
        // The lying hips are a hand above the floor; the body stands on it, and never dropped on the way up.
        Assert.InRange(lay.Y, 0.05f, 0.3f);
        Assert.InRange(world.Body.Transform.Position.Y, -0.1f, 0.15f);
        Assert.InRange(lowest, -0.1f, 0.15f);
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(false, false, true)]
    // A transformer only falls for good.
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    public void A_push_swaps_the_body_for_its_ragdoll_and_shoves_the_hips(bool transformer, bool canWakeUp, bool swapped)
    {
        // In the air, so nothing but the push moves the ragdoll across.
        var world = new BodyWorld(groundLayer: -1);
        world.Body.IsTransformer = transformer;
        var push = new Vector3(0f, 0f, 22f);
        world.Body.ReplaceOnRagdoll(canWakeUp, push, false);

        Assert.Equal(swapped, world.Knocked);
        if (!swapped) return;
        Assert.Equal(canWakeUp, world.Ragdoll!.GetComponentInChildren<RagdollWakeUper>() != null);
        Frames(2);
        var momentum = Vector3.Zero;
        foreach (var rb in world.Ragdoll.GetComponentsInChildren<Rigidbody>()) momentum += rb.Mass * rb.Velocity;
        momentum.Y = 0f;
        Assert.True(Vector3.Distance(push, momentum) < 0.05f, $"the ragdoll carries {momentum}");
    }

    [Fact]
    public void With_bare_hands_only_the_attack_state_is_reset_to_asking_nothing()
    {
        var body = new BodyWorld().Body;
        var state = body.UpdateAttackState(false);
        state.MeleeAttackState = Game.Character.CharacterController.MeleeAttackState.PunchLeft1;
        state.RangedAttackState = Game.Character.CharacterController.RangedAttackState.Shoot;
        state.Aim = state.CanAttack = true;

        Assert.Same(state, body.UpdateAttackState(true));
        Assert.Equal(Game.Character.CharacterController.MeleeAttackState.None, state.MeleeAttackState);
        Assert.Equal(Game.Character.CharacterController.RangedAttackState.None, state.RangedAttackState);
        Assert.Equal(Game.Weapons.RangedWeaponType.None, state.RangedWeaponType);
        Assert.Equal(Game.Weapons.MeleeWeapon.MeleeWeaponType.Hand, state.MeleeWeaponType);
        Assert.False(state.Aim || state.CanAttack);
        Assert.Equal(Game.Weapons.WeaponArchetype.Melee, body.GetWeaponType());
        Assert.True(body.CheckWeaponAmmoExist());
    }
}
