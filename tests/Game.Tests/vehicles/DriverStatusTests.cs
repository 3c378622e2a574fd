/*
 * Exercises pooled DriverStatus proxies seated for a hero or for an NPC driver. The constructor
 * registers the layers and builds the pool and the template first, because Proxy takes its copies
 * from them. A test then builds a driver, hands it to Init, sends hits through OnHit and reads the
 * health that should have dropped. For a hero that is the hero's own Health; for an NPC it is the
 * proxy's, and the death shows on the DummyDriver as DriverDead.
 */
using System.Numerics;
using Engine;
using Game.Character;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Game.Tests.Vehicles;

/// <summary>The proxy in the driver's seat: it passes hits to the hero, dies for an NPC, and armour stops all but an instant kill.</summary>
public sealed class DriverStatusTests : EngineTest
{
    private readonly PoolManager pool;
    private readonly SceneObject template;

    public DriverStatusTests()
    {
        LayerKeys.RegisterWithEngine();
        host.FrameDelta = Time.FixedDeltaTime;
        pool = new SceneObject("Pool").AddComponent<PoolManager>();
        template = Game.World.VehicleDamageContent.DriverStatusTemplate();
    }

    private DriverStatus Proxy() => pool.GetFromPool(template).GetComponent<DriverStatus>()!;

    private static Game.Character.Player Hero() => Game.Character.Rigs.HeroBody.Build<Game.Character.Player>(new Vector3(0f, 0f, 10f), Quaternion.Identity);

    /// <summary>
    /// Builds the two linked objects Init reads for an NPC: the dummy that sits in the vehicle and,
    /// through DriverNPC, the NPC whose status supplies health and faction.
    /// </summary>
    private static DummyDriver NpcDriver(float health, Faction faction)
    {
        var npc = new SceneObject("DriverNPC");
        var status = npc.AddComponent<BaseStatusNPC>();
        // Current health is half the maximum, so a proxy that mixed the two up would be caught: 40
        // gives Current 40 and Max 80.
        status.Health.Setup(health, health * 2f);
        status.Faction = faction;
        var dummy = new SceneObject("Dummy").AddComponent<DummyDriver>();
        dummy.DriverNPC = npc;
        return dummy;
    }

    [Fact]
    public void The_heros_proxy_takes_the_heros_health_and_side_and_passes_every_hit_on_to_the_hero()
    {
        var hero = Hero();
        hero.Health.Setup(80f, 120f);
        var proxy = Proxy();
        proxy.Init(hero.SceneObject, true);

        Assert.True(proxy.IsPlayer);
        Assert.False(proxy.InArmoredVehicle);
        Assert.Same(hero, proxy.playerScript);
        Assert.Equal(Faction.Player, proxy.Faction);
        Assert.Equal(120f, proxy.Health.Max);
        Assert.Equal(80f, proxy.Health.Current);

        var shooter = new SceneObject("Shooter").AddComponent<HitEntity>();
        proxy.OnHit(DamageType.Bullet, shooter, 30f, Vector3.Zero, Vector3.UnitX);
        Assert.Equal(50f, hero.Health.Current);
        Assert.Same(shooter, hero.LastHitOwner);
        // The proxy's copy of the health stays at 80 while the hero drops from 80 to 50, so the
        // hit is not counted twice.
        Assert.Equal(80f, proxy.Health.Current);
    }

    [Fact]
    public void An_npcs_proxy_carries_its_health_and_dies_for_it_and_goes_back_to_the_pool()
    {
        var dummy = NpcDriver(40f, Faction.Gang);
        var proxy = Proxy();
        proxy.Init(dummy.SceneObject, true);
        Assert.False(proxy.IsPlayer);
        Assert.Same(dummy, proxy.dummyDriver);
        Assert.Equal(Faction.Gang, proxy.Faction);
        Assert.Equal(80f, proxy.Health.Max);
        Assert.Equal(40f, proxy.Health.Current);

        proxy.OnHit(DamageType.Bullet, null, 25f, Vector3.Zero, Vector3.UnitX);
        Assert.Equal(15f, proxy.Health.Current);
        Assert.False(dummy.DriverDead);
        // The second hit takes more than the 15 left, so this is the one that kills: 40 - 25 = 15,
        // then 15 - 25 falls below zero.
        proxy.OnHit(DamageType.Bullet, null, 25f, Vector3.Zero, Vector3.UnitX);
        Assert.True(proxy.Dead);
        Assert.True(dummy.DriverDead);
        Assert.False(pool.IsInUse(proxy.SceneObject));
    }

    /// <summary>
    /// Columns are the damage type, whether the driver is a robot hero, and whether health should
    /// drop.
    /// </summary>
    public static TheoryData<DamageType, bool, bool> ArmourCases => new()
    {
        { DamageType.Bullet, false, false },
        { DamageType.Explosion, false, false },
        { DamageType.Instant, false, true },
        // Armour does not shield the robot.
        { DamageType.Bullet, true, true },
    };

    [Theory]
    [MemberData(nameof(ArmourCases))]
    public void In_an_armoured_vehicle_only_an_instant_hit_reaches_the_driver_unless_the_hero_is_a_robot(DamageType type, bool robotHero, bool hurt)
    {
        DriverStatus proxy = Proxy();
        // Read through a delegate because the health that drops belongs to the hero in one case
        // and to the proxy in the other.
        Func<float> health;
        if (robotHero)
        {
            var hero = Hero();
            hero.IsTransformer = true;
            // The second argument works inversely to InArmoredVehicle: false here gives an
            // armoured vehicle, true gives an open one.
            proxy.Init(hero.SceneObject, false);
            health = () => hero.Health.Current;
        }
        else
        {
            proxy.Init(NpcDriver(100f, Faction.Gang).SceneObject, false);
            health = () => proxy.Health.Current;
        }
        Assert.True(proxy.InArmoredVehicle);
        float before = health();
        proxy.OnHit(type, null, 10f, Vector3.Zero, Vector3.UnitX);
        Assert.Equal(hurt, health() < before);
    }
}
