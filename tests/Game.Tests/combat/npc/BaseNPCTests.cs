/*
 * Checks how an NPC swaps its pooled controllers and what makes it do so: a direct request, an
 * alarm, or the end of a fight. xUnit makes a new instance for each test, so the constructor
 * builds a fresh pool, factions manager and inactive walker template, and Npc() takes a live copy
 * from the pool. The walker is a civilian, friend of the police and foe of the gang, and that
 * decides whom it fights.
 */
using System.Numerics;
using Engine;
using Game.GlobalComponent;

namespace Game.Tests.Combat.Npc;

/// <summary>The root of an NPC switching its pooled controllers.</summary>
public sealed class BaseNPCTests : EngineTest
{
    private readonly PoolManager pool;
    private readonly SceneObject template;
    private readonly FactionsManager factions;

    public BaseNPCTests()
    {
        pool = new SceneObject("Pool").AddComponent<PoolManager>();
        // Only the foe is added here; the friendship with the police comes from the fixture.
        factions = Game.Tests.Combat.Factions.FactionsFixture.Manager(new NpcRelations(Faction.Civilian, Faction.Gang, Relations.Hostile));
        template = new SceneObject("Walker");
        // Switched off before its components are added, so that they come to life on the pooled
        // copies and not on the template.
        template.SetActive(false);
        NpcFixture.WithControllers(template.AddComponent<BaseNPC>());
        template.AddComponent<BaseStatusNPC>().Faction = Faction.Civilian;
    }

    private BaseNPC Npc() => pool.GetFromPool(template, new Vector3(0f, 0f, 5f), Quaternion.Identity).GetComponent<BaseNPC>()!;

    [Fact]
    public void Each_controller_is_a_pooled_copy_of_its_template_riding_on_the_npc_and_goes_back_when_replaced()
    {
        var npc = Npc();
        var quiet = npc.CurrentController!;
        Assert.Equal(BaseNPC.NPCControllerType.Simple, npc.CurrentControllerType);
        // The pool remembers which template a copy came from, which proves that the quiet
        // controller was made from the first entry.
        Assert.Same(npc.Controllers[0].Controller!.SceneObject, pool.PrefabOf(quiet.SceneObject));
        Assert.Same(npc.Transform, quiet.Transform.Parent);
        Assert.True(quiet.IsInited);
        Assert.Same(npc, quiet.CurrentControlledNpc);

        npc.ChangeController(BaseNPC.NPCControllerType.Smart, out var smart);

        Assert.IsType<SmartHumanoidController>(smart);
        Assert.Same(smart, npc.CurrentController);
        Assert.False(quiet.IsInited);
        // Shutting the old controller down is not enough; it must also be back in the pool, or
        // each switch would use up another copy.
        Assert.False(pool.IsInUse(quiet.SceneObject));
        // Asking for the kind it has changes nothing.
        npc.ChangeController(BaseNPC.NPCControllerType.Smart, out var same);
        Assert.Same(smart, same);
    }

    [Fact]
    public void A_kind_without_a_template_raises_naming_the_kind_and_the_npc()
    {
        var npc = Npc();
        // The walker is given no template for Pedestrian, so the switch has to fail loudly rather
        // than leave it without a controller.
        var e = Assert.Throws<InvalidOperationException>(() => npc.ChangeController(BaseNPC.NPCControllerType.Pedestrian));
        Assert.Equal($"Controller type 'Pedestrian' for NPC '{npc.SceneObject.Name}' not assigned!", e.Message);
    }

    [Fact]
    public void Going_back_to_the_pool_keeps_the_controller_for_the_next_use()
    {
        var npc = Npc();
        npc.ChangeController(BaseNPC.NPCControllerType.Smart, out var smart);
        pool.ReturnToPool(npc.SceneObject);

        Assert.Same(smart, npc.CurrentController);
        Assert.True(smart.IsInited);
        // The controller still counts as in use while its NPC rests in the pool, so the pool
        // cannot hand it to another NPC meanwhile.
        Assert.True(pool.IsInUse(smart.SceneObject));
    }

    [Fact]
    public void An_alarm_by_a_friend_keeps_the_person_calm_and_one_by_a_foe_makes_it_fight_the_foe()
    {
        var npc = Npc();
        var cop = new SceneObject("Cop").AddComponent<HitEntity>();
        cop.Faction = Faction.Police;
        npc.OnAlarm(cop);
        Assert.Equal(BaseNPC.NPCControllerType.Simple, npc.CurrentControllerType);

        var thug = new SceneObject("Thug").AddComponent<HitEntity>();
        thug.Faction = Faction.Gang;
        npc.OnAlarm(thug);

        var smart = Assert.IsType<SmartHumanoidController>(npc.CurrentController);
        // The friendly cop's earlier alarm must not have left him among the targets.
        Assert.Equal([thug], smart.personalTargets);
        Assert.True(smart.BackToDummyLogic);
    }

    [Fact]
    public void A_fighter_with_nobody_left_to_fight_goes_back_to_its_quiet_controller_after_the_search()
    {
        var npc = Npc();
        var thug = new SceneObject("Thug").AddComponent<HitEntity>();
        thug.Faction = Faction.Gang;
        npc.OnAlarm(thug);
        var smart = (SmartHumanoidController)npc.CurrentController!;
        // A friend is never taken as a target.
        var cop = new SceneObject("Cop").AddComponent<HitEntity>();
        cop.Faction = Faction.Police;
        smart.AddPersonalTarget(cop);
        Assert.DoesNotContain(cop, smart.personalTargets);

        // While the foe lives the person fights on.
        host.RunSeconds(20f);
        Assert.Same(smart, npc.CurrentController);

        // Marked dead without any hit on the fighter, which has to notice by itself that its
        // target is gone.
        thug.Dead = true;
        // The quiet spell counted down by a physics step each half second, then three seconds of search.
        host.RunSeconds(SmartHumanoidController.BackToTargetSearchingTime / Time.FixedDeltaTime * SmartHumanoidController.SlowUpdatePeriod + 2f);
        // The quiet spell loses one fixed step per slow update, so it lasts its number of steps
        // times the slow period. The two seconds added to that reach into the three-second search
        // but not past it, so the fighter must still be there.
        Assert.Same(smart, npc.CurrentController);
        // Together with those two seconds this makes six, well past the three the search needs.
        host.RunSeconds(SmartHumanoidController.BackToDummyTime + 1f);

        Assert.Equal(BaseNPC.NPCControllerType.Simple, npc.CurrentControllerType);
        Assert.False(smart.IsInited);
    }
}
