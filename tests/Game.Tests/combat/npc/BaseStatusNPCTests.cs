/*
 * Checks what a person's status does with hits: health lost, crimes charged to the player, death
 * and the return to the pool, and how a body part hands its hits on. The constructor prepares an
 * inactive civilian template and a hero of the player's faction, and Walker() takes a live person
 * from the pool. The fixture's one pair puts civilians under the police's protection, so the
 * standing with the police shows how many crimes were counted.
 */
using System.Numerics;
using Engine;
using Game.GlobalComponent;

namespace Game.Tests.Combat.Npc;

public sealed class BaseStatusNPCTests : EngineTest
{
    private readonly PoolManager pool;
    private readonly FactionsManager factions;
    private readonly SceneObject template;
    private readonly HitEntity hero;

    public BaseStatusNPCTests()
    {
        pool = new SceneObject("Pool").AddComponent<PoolManager>();
        factions = Game.Tests.Combat.Factions.FactionsFixture.Manager();
        template = new SceneObject("Walker");
        // Inactive while it is put together, so that the pooled copies wake and register, not the
        // template.
        template.SetActive(false);
        NpcFixture.WithControllers(template.AddComponent<BaseNPC>());
        template.AddComponent<HumanoidStatusNPC>().Faction = Faction.Civilian;
        hero = new SceneObject("Hero").AddComponent<HitEntity>();
        hero.Faction = Faction.Player;
    }

    private BaseStatusNPC Walker() => pool.GetFromPool(template, new Vector3(0f, 0f, 5f), Quaternion.Identity).GetComponent<BaseStatusNPC>()!;

    [Fact]
    public void A_person_taken_from_the_pool_is_whole_and_registered()
    {
        var walker = Walker();

        Assert.Equal(walker.Health.Max, walker.Health.Current);
        Assert.True(EntityManager.Instance.IsRegistered(walker));
        // The link has to hold both ways: the status finds its NPC, and the NPC finds this same
        // status.
        Assert.Same(walker, walker.BaseNPC!.StatusNpc);
    }

    [Fact]
    public void The_players_attacks_are_one_crime_and_the_kill_another_then_the_person_goes_back()
    {
        var walker = Walker();

        walker.OnHit(DamageType.MeleeHit, hero, 30f, walker.Transform.Position, Vector3.UnitZ);
        walker.OnHit(DamageType.MeleeHit, hero, 30f, walker.Transform.Position, Vector3.UnitZ);
        // Two hits in one life are a single crime of half a point.
        Assert.Equal(-0.5f, factions.GetPlayerRelationsValue(Faction.Police));

        walker.OnHit(DamageType.MeleeHit, hero, 60f, walker.Transform.Position, Vector3.UnitZ);

        Assert.True(walker.Dead);
        // The attack was already counted, so the last hit adds only the half point for the kill.
        Assert.Equal(-1f, factions.GetPlayerRelationsValue(Faction.Police));
        Assert.True(EntityManager.Instance.EntityWasKilled(walker));
        Assert.False(walker.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Hurt_by_someone_else_or_by_nobody_no_crime_is_counted()
    {
        var walker = Walker();
        var thug = new SceneObject("Thug").AddComponent<HitEntity>();
        thug.Faction = Faction.Gang;

        walker.OnHit(DamageType.Bullet, thug, 30f, walker.Transform.Position, Vector3.UnitZ);
        // A hit without an owner must be accepted, and here it also kills; neither it nor the
        // gang's hit may be charged to the player.
        walker.OnHit(DamageType.Water, null, 100f, walker.Transform.Position, Vector3.UnitZ);

        Assert.True(walker.Dead);
        Assert.Equal(0f, factions.GetPlayerRelationsValue(Faction.Police));
    }

    /// <summary>
    /// Each row holds the damage type, the part's weight and the health lost for a hit of 10. A
    /// bullet at 2.5 costs 25, while a melee hit with the same weight still costs 10.
    /// </summary>
    public static TheoryData<DamageType, float, float> PartCases => new()
    {
        { DamageType.Bullet, 2.5f, 25f },
        { DamageType.Explosion, 0.5f, 5f },
        // A punch or a blade counts the same wherever it lands.
        { DamageType.MeleeHit, 2.5f, 10f },
    };

    [Theory]
    [MemberData(nameof(PartCases))]
    public void A_body_part_passes_its_hits_on_weighted_but_melee_as_it_came(DamageType type, float weight, float lost)
    {
        var body = new SceneObject("Body").AddComponent<HitEntity>();
        var head = new SceneObject("Head").AddComponent<BodyPartDamageReciever>();
        head.RerouteEntity = body;
        head.DamageCounter = weight;

        head.OnHit(type, hero, 10f, Vector3.Zero, Vector3.UnitZ);

        Assert.Equal(100f - lost, body.Health.Current, 3);
        // The part only passes the hit on; its own health stays whole.
        Assert.Equal(100f, head.Health.Current);
    }
}
