using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.GlobalComponent;

namespace Game.Tests.Combat.Ragdoll;

/// <summary>A person of the city knocked down: how its ragdoll lies, is hurt, gets up, falls again, drowns and dies.</summary>
public class RagdollWakeUperTests : EngineTest
{
    private const float Fps = 60f;

    private void Seconds(float s) => Frames((int)MathF.Ceiling(s * Fps));

    /// <summary>Gets the lying body up at once and runs the blend out, so it stands animated.</summary>
    private void ToState(RagdollWakeUper wakeUper, RagdollState state)
    {
        if (state == RagdollState.Ragdolled) return;
        wakeUper.SetRagdollWakeUpStatus(true);
        if (state == RagdollState.Animated) Seconds(RagdollWakeUper.getUpTransTime + wakeUper.BlendTime + 0.05f);
        Assert.Equal(state, wakeUper.CurrentState);
    }

    public enum Act { GetUp, KnockDown, Hit }

    public static TheoryData<RagdollState, Act, RagdollState, bool> Transitions => new()
    {
        // from, what happens, state after, whether the person is handed back once the get-up has run
        { RagdollState.Ragdolled, Act.GetUp, RagdollState.BlendToAnim, true },
        { RagdollState.Ragdolled, Act.KnockDown, RagdollState.Ragdolled, false },
        { RagdollState.BlendToAnim, Act.GetUp, RagdollState.BlendToAnim, true },
        // While the blend runs, falls and hits only cost health.
        { RagdollState.BlendToAnim, Act.KnockDown, RagdollState.BlendToAnim, true },
        { RagdollState.BlendToAnim, Act.Hit, RagdollState.BlendToAnim, true },
        { RagdollState.Animated, Act.GetUp, RagdollState.Animated, true },
        // Standing animated, before the hand-back: down again, and the pending hand-back is cancelled.
        { RagdollState.Animated, Act.KnockDown, RagdollState.Ragdolled, false },
        { RagdollState.Animated, Act.Hit, RagdollState.Ragdolled, false },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void The_wake_up_state_moves_only_as_the_table_says(RagdollState from, Act act, RagdollState after, bool handedBack)
    {
        // In the air without gravity, so nothing but the table moves the body.
        Physics.Gravity = Vector3.Zero;
        var world = new RagdollWorld(ground: false);
        var wakeUper = world.KnockDown(at: new Vector3(0f, 5f, 0f));
        ToState(wakeUper, from);
        float health = world.Status.Health.Current;

        switch (act)
        {
            case Act.GetUp: wakeUper.SetRagdollWakeUpStatus(true); break;
            case Act.KnockDown: wakeUper.SetRagdollWakeUpStatus(false); break;
            case Act.Hit: world.Reciever("chest").OnHit(DamageType.MeleeHit, null, 5f, world.Bone("chest").Position, Vector3.UnitZ); break;
        }

        Assert.Equal(after, wakeUper.CurrentState);
        if (act == Act.Hit) Assert.Equal(health - 5f, world.Status.Health.Current, 3);
        // Long enough for any get-up to end, too short for a body knocked down again to rest and rise.
        Seconds(RagdollWakeUper.getUpTransTime + wakeUper.BlendTime + wakeUper.currentReplaceTime + 0.1f);
        if (!handedBack)
        {
            Assert.True(world.Down, "a body knocked down again was handed back");
            return;
        }
        Assert.False(world.Down);
        Assert.Null(wakeUper.mainObject);
        Assert.False(world.Pool.IsInUse(world.Ragdoll));
        Assert.False(world.Pool.IsInUse(wakeUper.SceneObject));
    }

    public static TheoryData<Vector3, Vector3, string> Facings => new()
    {
        // the hips' forward, an up that is not along it, the get-up played
        { -Vector3.UnitY, Vector3.UnitZ, RagdollWakeUper.GetUpFromChest },
        { new Vector3(0f, -0.05f, 1f), Vector3.UnitY, RagdollWakeUper.GetUpFromChest },
        // Lying on the side, the forward level: counts as face down.
        { Vector3.UnitX, Vector3.UnitY, RagdollWakeUper.GetUpFromChest },
        { new Vector3(0f, 0.05f, 1f), Vector3.UnitY, RagdollWakeUper.GetUpFromBack },
        { Vector3.UnitY, Vector3.UnitZ, RagdollWakeUper.GetUpFromBack },
    };

    [Theory]
    [MemberData(nameof(Facings))]
    public void A_body_face_down_or_level_gets_up_from_the_chest_and_one_face_up_from_the_back(Vector3 forward, Vector3 up, string getUp)
    {
        Physics.Gravity = Vector3.Zero;
        var world = new RagdollWorld(ground: false);
        var wakeUper = world.KnockDown(at: new Vector3(0f, 5f, 0f));
        world.Hips.Rotation = Mathx.LookRotation(Vector3.Normalize(forward), up);

        wakeUper.SetRagdollWakeUpStatus(true);

        bool chest = getUp == RagdollWakeUper.GetUpFromChest;
        Assert.Equal(chest, wakeUper.anim!.GetBool(RagdollWakeUper.GetUpFromChest));
        Assert.Equal(!chest, wakeUper.anim.GetBool(RagdollWakeUper.GetUpFromBack));
        Assert.Equal(chest ? wakeUper.WakeUpFromChestAnimLength : wakeUper.WakeUpFromBackAnimationLength, wakeUper.currentReplaceTime);
        Assert.True(wakeUper.currentReplaceTime > 1f);
        // Both switches are off again once the blend is over.
        Seconds(RagdollWakeUper.getUpTransTime + wakeUper.BlendTime + 0.05f);
        Assert.False(wakeUper.anim.GetBool(RagdollWakeUper.GetUpFromChest));
        Assert.False(wakeUper.anim.GetBool(RagdollWakeUper.GetUpFromBack));
    }

    public static TheoryData<string, float, float, float> BoneHits => new()
    {
        // bone, damage, health lost, push per bone (the hit one takes 1.5 times as much)
        { "head", 10f, 50f, 0.5f },
        { "chest", 10f, 10f, 0.5f },
        { "shin.L", 10f, 10f, 0.5f },
        // The push takes the raw damage up to 15.
        { "head", 30f, 150f, 0.75f },
        { "hips", 100f, 100f, 0.75f },
    };

    [Theory]
    [MemberData(nameof(BoneHits))]
    public void A_bone_hit_weighs_the_head_five_times_and_pushes_every_bone_the_hit_one_most(string bone, float damage, float lost, float push)
    {
        Physics.Gravity = Vector3.Zero;
        var world = new RagdollWorld(ground: false);
        world.KnockDown(1000f, 1000f, at: new Vector3(0f, 5f, 0f));
        Frames(2);
        var bodies = world.Bodies;
        var before = bodies.Aggregate(Vector3.Zero, (p, rb) => p + rb.Mass * rb.Velocity);
        float mass = bodies.Sum(rb => rb.Mass);
        float hitMass = world.Bone(bone).SceneObject.GetComponent<Rigidbody>()!.Mass;

        world.Reciever(bone).OnHit(DamageType.Bullet, null, damage, world.Bone(bone).Position, new Vector3(0f, 0f, 4f));
        Frames(3);

        Assert.Equal(1000f - lost, world.Status.Health.Current, 2);
        // The joints share the push out among the bones, but they keep the whole of it.
        var gained = bodies.Aggregate(Vector3.Zero, (p, rb) => p + rb.Mass * rb.Velocity) - before;
        float expected = push * (mass + 0.5f * hitMass);
        Assert.Equal(expected, gained.Z, expected * 0.02f);
        Assert.Equal(0f, gained.X, 0.05f);
    }

    public static TheoryData<int, RagdollState, bool> Contacts => new()
    {
        // the layer of what flies into the body, the state it is in, whether it hurts
        { LayerKeys.TerrainLayer, RagdollState.Ragdolled, true },
        { LayerKeys.TerrainLayer, RagdollState.Animated, false },
        { LayerKeys.BuildingLayer, RagdollState.BlendToAnim, false },
        { LayerKeys.SimpleStaticObjectLayer, RagdollState.Animated, false },
        { 0, RagdollState.Animated, true },
        { LayerKeys.BigDynamicLayer, RagdollState.BlendToAnim, true },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void The_ground_and_buildings_hurt_only_a_body_lying_loose_anything_else_always(int layer, RagdollState state, bool hurts)
    {
        Physics.Gravity = Vector3.Zero;
        var world = new RagdollWorld(ground: false);
        var wakeUper = world.KnockDown(at: new Vector3(0f, 5f, 0f));
        ToState(wakeUper, state);
        if (state == RagdollState.BlendToAnim) Frames(1);
        float health = world.Status.Health.Current;

        RagdollWorld.Throw(world.Bone("chest").Position + new Vector3(0f, 0.1f, 0f), Vector3.UnitX, 15f, layer);
        Frames(6);

        if (hurts) Assert.True(world.Status.Health.Current < health - 5f, $"health {world.Status.Health.Current} of {health}");
        else Assert.Equal(health, world.Status.Health.Current);
    }

    [Theory]
    [InlineData(true)]
    // A template without get-up clips has nothing to blend into: the person stands at once.
    [InlineData(false)]
    public void A_person_lying_still_rises_at_the_first_check_where_it_lay_and_the_ragdoll_goes_back(bool getUpClips)
    {
        var world = new RagdollWorld();
        if (!getUpClips) world.WakeUperTemplate.WakeUpAnimController = null;
        Frames(2);
        var wakeUper = world.KnockDown(100f, 60f);
        var ragdoll = world.Ragdoll!;
        float fell = Time.ElapsedTime;
        Vector3 lay = world.Hips.Position;
        while (world.Down && wakeUper.CurrentState == RagdollState.Ragdolled && Time.ElapsedTime - fell < 8f)
        {
            lay = world.Hips.Position;
            Frames(1);
        }
        Assert.Equal(getUpClips, world.Down);
        // A person's ragdoll is at rest below 0.1: it took a few seconds to fold up, then rose on a whole second.
        float rose = Time.ElapsedTime - fell;
        Assert.InRange(rose - MathF.Floor(rose), 0f, 0.1f);
        if (getUpClips)
        {
            Assert.Equal(RagdollState.BlendToAnim, wakeUper.CurrentState);
            Seconds(RagdollWakeUper.getUpTransTime + wakeUper.BlendTime + wakeUper.currentReplaceTime + 0.1f);
        }

        Assert.False(world.Down);
        var stood = world.Person.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(stood.X, stood.Z), new Vector2(lay.X, lay.Z)) < 0.3f, $"stood at {stood}, lay at {lay}");
        Assert.InRange(stood.Y, -0.05f, 0.1f);
        Assert.Equal(60f, world.Person.Health.Current);
        Assert.False(world.Pool.IsInUse(ragdoll));
        Assert.False(EntityManager.Instance.IsLivingRagdoll(world.Status));
        Assert.NotNull(world.Hips.SceneObject.GetComponent<RagdollMark>());
    }

    [Fact]
    public void A_ragdoll_killed_kills_the_person_once_and_lies_dead_with_its_mark()
    {
        var world = new RagdollWorld();
        var wakeUper = world.KnockDown(100f, 20f);
        int died = 0;
        world.Person.DiedEvent += () => died++;
        world.Reciever("head").OnHit(DamageType.Bullet, null, 5f, world.Bone("head").Position, Vector3.UnitZ);

        Assert.True(world.Status.Dead);
        Assert.True(world.Person.Dead);
        Assert.Equal(1, died);
        Assert.Null(wakeUper.mainObject);
        Assert.True(world.Down);
        Assert.True(world.Pool.IsInUse(world.Ragdoll));
        Assert.NotNull(world.Hips.SceneObject.GetComponent<RagdollMark>());
        Assert.False(EntityManager.Instance.IsLivingRagdoll(world.Status));
        Seconds(3f);
        Assert.True(world.Down);
    }

    [Fact]
    public void A_person_drowned_as_a_ragdoll_keeps_floating_at_the_water_height_until_its_ragdoll_goes_back()
    {
        RagdollWorld.Water(0f);
        var world = new RagdollWorld(ground: false, playerAt: new Vector3(0f, 0f, -6f));
        // Sinking in the middle of the water, in the player's sight.
        var wakeUper = world.KnockDown(at: new Vector3(0f, -2f, 0f));
        var ragdoll = world.Ragdoll!;
        var hips = world.Hips;
        for (int i = 0; i < 120 && !world.Person.Dead; i++) Frames(1);

        Assert.True(world.Person.Dead, $"never drowned: hips at {hips.Position}");
        Assert.Null(wakeUper.mainObject);
        var floating = hips.SceneObject.GetComponent<RagdollDrowning>();
        Assert.NotNull(floating);
        float height = floating.waterHight;
        Assert.Equal(-1.6f, height, 2);
        Seconds(3f);
        Assert.NotNull(hips.SceneObject.GetComponent<RagdollDrowning>());
        // Held by the hips with the rest of the body hanging below: a little under the float height, and there it stays.
        float held = hips.Position.Y;
        Assert.InRange(held, height - 1f, height + 0.2f);
        Seconds(2f);
        Assert.Equal(held, hips.Position.Y, 1);

        world.Pool.ReturnToPool(ragdoll);
        Frames(1);
        Assert.Null(hips.SceneObject.GetComponent<RagdollDrowning>());
    }

    [Fact]
    public void Taking_the_get_up_controller_keeps_the_pose_the_ragdoll_was_given()
    {
        var world = new RagdollWorld();
        // The first use binds the animator; the second must not put the bones back as they were then.
        var first = world.KnockDown(at: new Vector3(0f, 0f, 0f));
        first.DeInitRagdoll(false, true, true);
        Frames(1);

        var ragdoll = world.Pool.GetFromPool(world.RagdollTemplate, new Vector3(3f, 0f, 0f), Quaternion.Identity);
        Assert.Same(world.Ragdoll, ragdoll);
        var thigh = ragdoll.Transform.FindDeep("thigh.L")!;
        var bent = Mathx.Euler(-70f, 0f, 10f);
        thigh.LocalRotation = bent;
        var hips = ragdoll.Transform.Find("metarig/hips")!;
        var wakeUper = world.Pool.GetFromPool<RagdollWakeUper>(world.WakeUperTemplate.SceneObject);
        wakeUper.Transform.SetParent(hips, false);
        wakeUper.Init(world.Person.SceneObject, 100f, 100f, world.Person.Defence, world.Person.Faction);

        Assert.True(Quaternion.Dot(bent, thigh.LocalRotation) > 0.9999f, $"the thigh went to {Mathx.ToEuler(thigh.LocalRotation)}");
        Assert.False(wakeUper.anim!.Enabled);
        Assert.True(wakeUper.anim.HasController);
    }

    [Fact]
    public void Without_a_chest_sensor_from_the_pool_the_bones_after_the_chest_take_no_hits()
    {
        var world = new RagdollWorld();
        var source = world.WakeUperTemplate.rdStatus!.BoneSource!;
        for (int i = 0; i < PoolManager.DefaultMaximumCount; i++) world.Pool.GetFromPool(source);

        world.KnockDown();

        Assert.Equal(["hips", "chest"], world.Status.damageRecievers.Select(r => r.SceneObject.Name));
        Assert.Null(world.Reciever("chest").RecieverSensor);
        Assert.Contains(Problems, p => p.Contains("exhausted"));
        // The body still lies and rises.
        Assert.Equal(RagdollState.Ragdolled, world.WakeUper!.CurrentState);
    }
}

/// <summary>The player's own ragdoll, which a body that will not settle has to work loose.</summary>
public class StuckPlayerRagdollTests : EngineTest
{
    [Theory]
    // A hit costs the player the raw damage beside the ragdoll's own loss after defence.
    [InlineData(8f, 42f)]
    // A contact pulling away reads as a negative impact: it heals neither.
    [InlineData(-8f, 50f)]
    public void A_hit_on_the_players_ragdoll_costs_the_player_the_raw_damage_and_never_heals(float damage, float left)
    {
        var world = new Game.Tests.Player.Body.BodyWorld();
        Frames(5);
        world.Body.Health.Set(50f);
        world.Body.ReplaceOnRagdoll(true, false);
        var status = world.Ragdoll!.GetComponentInChildren<RagdollStatus>()!;

        status.OnHit(DamageType.Collision, null, damage, status.Transform.Position, Vector3.UnitY);

        Assert.Equal(left, world.Body.Health.Current, 3);
        Assert.Equal(left, status.Health.Current, 3);
        // The player lying is only hurt: it stays down as it was.
        Assert.Equal(RagdollState.Ragdolled, status.wakeUper!.CurrentState);
    }

    [Fact]
    public void A_player_kept_moving_over_ten_seconds_shoves_big_things_near_loses_ten_a_check_and_straightens_at_most_every_three_seconds()
    {
        var world = new Game.Tests.Player.Body.BodyWorld();
        Frames(5);
        world.Body.ReplaceOnRagdoll(true, false);
        var wakeUper = world.Ragdoll!.GetComponentInChildren<RagdollWakeUper>()!;
        var bones = world.Ragdoll.GetComponentsInChildren<Rigidbody>();
        var hips = world.Ragdoll.Transform.Find("metarig/hips")!.Position;
        Rigidbody Crate(float away)
        {
            var crate = new SceneObject("Crate") { Layer = LayerKeys.BigDynamicLayer };
            crate.Transform.Position = new Vector3(hips.X, 0.5f, hips.Z + away);
            crate.AddComponent<BoxCollider>().Size = Vector3.One;
            var rb = crate.AddComponent<Rigidbody>();
            rb.Mass = 10f;
            return rb;
        }
        var near = Crate(6f);
        var far = Crate(-14f);
        float fell = Time.ElapsedTime;
        float health = world.Body.Health.Current;
        var losses = new List<float>();
        var straightened = new List<float>();
        float lastResist = wakeUper.resistTime;
        bool nearMoved = false, farMoved = false;
        while (Time.ElapsedTime - fell < 16.5f)
        {
            // Rocked to and fro on the spot, every bone faster than the rest speed.
            float sway = MathF.Floor((Time.ElapsedTime - fell) * 2f) % 2f == 0f ? 1f : -1f;
            foreach (var rb in bones) rb.Velocity = new Vector3(sway, 0f, 0f);
            Frames(1);
            if (world.Body.Health.Current < health - 1f)
            {
                Assert.Equal(health - RagdollWakeUper.PeriodicDamage, world.Body.Health.Current, 2);
                losses.Add(Time.ElapsedTime - fell);
                health = world.Body.Health.Current;
            }
            if (wakeUper.resistTime != lastResist)
            {
                straightened.Add(wakeUper.resistTime - fell);
                lastResist = wakeUper.resistTime;
            }
            nearMoved |= near.Velocity.Length() > 0.05f;
            farMoved |= far.Velocity.Length() > 0.05f;
        }

        Assert.True(world.Knocked);
        Assert.Equal(RagdollState.Ragdolled, wakeUper.CurrentState);
        // One loss a check once ten seconds have passed: at about 11, 12, ... 16.
        Assert.InRange(losses.Count, 5, 7);
        Assert.True(losses[0] > RagdollWakeUper.ForceWakeupTime, $"first loss at {losses[0]}");
        for (int i = 1; i < losses.Count; i++) Assert.InRange(losses[i] - losses[i - 1], 0.95f, 1.1f);
        Assert.Equal(losses[0], straightened[0], 2);
        // Never twice within three seconds, though a check comes every second.
        Assert.InRange(straightened.Count, 2, 3);
        for (int i = 1; i < straightened.Count; i++) Assert.True(straightened[i] - straightened[i - 1] > RagdollWakeUper.ResistTimeout);
        Assert.True(nearMoved, "the crate 6 away was not shoved");
        Assert.False(farMoved, "the crate 14 away was shoved");
    }
}

/// <summary>The people of the city's own bodies knocked down with the wake-up template: their dead ragdolls and drownings.</summary>
public class NpcRagdollTests : EngineTest
{
    [Theory]
    [InlineData(10f, true)]
    [InlineData(0f, false)]
    public void A_person_killed_lying_leaves_its_ragdoll_for_its_destroy_time_and_with_none_for_good(float destroyTime, bool goesBack)
    {
        var world = new RagdollWorld();
        var npc = world.Npc(Vector3.Zero, destroyTime);
        npc.ReplaceOnRagdoll(true);
        var ragdoll = npc.currentRagdoll!;
        var wakeUper = npc.currentWakeUper!;
        Assert.Same(npc, wakeUper.humanoidNPC);
        Assert.Equal(destroyTime, wakeUper.ragDollDestroyTime);
        var head = ragdoll.Transform.FindDeep("head")!.SceneObject.GetComponent<RagdollDamageReciever>()!;

        head.OnHit(DamageType.Bullet, null, 30f, head.Transform.Position, Vector3.UnitZ);

        Assert.True(npc.Dead);
        Assert.False(world.Pool.IsInUse(wakeUper.SceneObject));
        Frames((int)(9.5f * 60f));
        Assert.True(world.Pool.IsInUse(ragdoll));
        Frames(60);
        Assert.Equal(!goesBack, world.Pool.IsInUse(ragdoll));
    }

    [Fact]
    public void A_person_knocked_into_deep_water_drowns_and_floats_until_its_ragdoll_goes_back()
    {
        RagdollWorld.Water(0f);
        var world = new RagdollWorld(ground: false, playerAt: new Vector3(0f, 0f, -6f));
        var npc = world.Npc(new Vector3(0f, -2f, 0f), 10f);
        npc.ReplaceOnRagdoll(true);
        var ragdoll = npc.currentRagdoll!;
        var hips = ragdoll.Transform.Find("metarig/hips")!;
        for (int i = 0; i < 120 && !npc.Dead; i++) Frames(1);
        Assert.True(npc.Dead, $"never drowned: hips at {hips.Position}");

        Frames(180);
        // The driver is gone with the death; the float is the ragdoll's for as long as it lies.
        Assert.NotNull(hips.SceneObject.GetComponent<RagdollDrowning>());
        float held = hips.Position.Y;
        Assert.InRange(held, -2.6f, -1.4f);
        Frames(120);
        Assert.Equal(held, hips.Position.Y, 1);

        Frames(6 * 60);
        Assert.False(world.Pool.IsInUse(ragdoll));
        Assert.Null(hips.SceneObject.GetComponent<RagdollDrowning>());
    }
}
