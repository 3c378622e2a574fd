/*
 * Kills a pooled civilian and checks that it leaves one pickup beside it, chosen by the player's
 * health, and goes back to the pool. A test builds its scene first, then calls Kill, which lands
 * one deadly hit, and reads the result from the pickup registry or from the reported problems.
 */
using System.Numerics;
using Engine;
using Game.GlobalComponent;
using Game.PickUps;
using Game.Tests.Combat.Npc;

namespace Game.Tests.Combat.Pickups;

public sealed class NpcDropTests : EngineTest
{
    private static readonly Vector3 Spot = new(4f, 0f, 5f);

    /// <summary>A civilian facing +x, so its right is −z, killed by a gang member.</summary>
    private static BaseStatusNPC Kill(PoolManager pool)
    {
        var template = new SceneObject("Walker");
        // Inactive, the template itself stays out of play; the copy the pool makes is the one that
        // lives and dies.
        template.SetActive(false);
        NpcFixture.WithControllers(template.AddComponent<BaseNPC>());
        template.AddComponent<HumanoidStatusNPC>().Faction = Faction.Civilian;
        var walker = pool.GetFromPool(template, Spot, Mathx.Euler(0f, 90f, 0f)).GetComponent<BaseStatusNPC>()!;
        var thug = new SceneObject("Thug").AddComponent<HitEntity>();
        thug.Faction = Faction.Gang;
        walker.OnHit(DamageType.Bullet, thug, 1000f, walker.Transform.Position, Vector3.UnitZ);
        return walker;
    }

    /// <summary>
    /// The edge lies at a quarter of 100: 26 still gives cash, 25 gives a pack. The last row's 0 is
    /// not applied, because that case removes the player instead.
    /// </summary>
    public static TheoryData<string, float, string> Drops => new()
    {
        { "unhurt player", 100f, "Money" },
        { "player above a quarter", 26f, "Money" },
        { "player at a quarter", 25f, "HealthPack" },
        { "player nearly dead", 3f, "HealthPack" },
        { "no player", 0f, "Money" },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void ADeadPersonDropsCashOrAHealthPackForAPlayerAtAQuarterBesideItAndGoesBack(string who, float playerHealth, string drop)
    {
        var world = new PickupWorld();
        if (who == "no player") PlayerManager.instance!.Player = null;
        else world.Hero.Health.Set(playerHealth);

        var walker = Kill(world.Pool);

        Assert.True(walker.Dead);
        Assert.False(walker.SceneObject.ActiveSelf);
        var dropped = Assert.Single(world.Pickups.DropedPickups);
        Assert.Equal(drop, PickupWorld.KindOf(dropped));
        // Its right being −z, a walker killed at (4, 0, 5) must leave the pickup at (4, 0, 4).
        Assert.True(Vector3.Distance(Spot - Vector3.UnitZ, dropped.Transform.Position) < 1e-4f, $"dropped at {dropped.Transform.Position}");
        Assert.True(dropped.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void APersonDyingWhereNoPickupCanBeMadeStillDiesAndGoesBack()
    {
        // With a pool but no templates fitted, the cash drop can only report its text, and the
        // death must still run to its end.
        var pool = new SceneObject("Pool").AddComponent<PoolManager>();

        var walker = Kill(pool);

        Assert.True(walker.Dead);
        Assert.False(walker.SceneObject.ActiveSelf);
        Assert.Contains(PickUpManager.MoneyNotAssignedMessage, Problems);
    }
}
