/*
 * Exercises the life of a HitEntity: taking hits, dying, being resurrected or initialized again,
 * healing and being copied from a template. Entity builds a target with its health set and hooks
 * it to one shared Heard, which counts the entity's own events; kills reach the same Heard through
 * the GameEventManager made in the constructor. The constructor also sets up a blood effect whose
 * particle count shows whether a hit drew blood. Tests act on the entity directly, without running
 * frames, and then compare its state with what was heard.
 */
using System.Numerics;
using Engine;
using Game.GlobalComponent.Qwest;

namespace Game.Tests.Player.Damage;

public sealed class HitEntityTests : EngineTest
{
    /// <summary>Everything an entity tells its listeners during a test.</summary>
    private sealed class Heard : IEvent
    {
        /// <summary>
        /// Totals over all watched entities, the attacker included, so a test must reset them if
        /// its setup already causes deaths.
        /// </summary>
        public int Hits, Deaths, Resurrections, Kills;
        public readonly List<float> Damages = new();
        /// <summary>
        /// The killer named by the latest kill event; null before the first one, or when that event
        /// names nobody.
        /// </summary>
        public HitEntity? KillCredit;

        /// <summary>
        /// Subscribes to this entity's own events only. Kills are not counted here, since they come
        /// through NpcKilledEvent.
        /// </summary>
        public void Watch(HitEntity e)
        {
            e.OnHitEvent += _ => Hits++;
            e.DamageEvent += (d, _) => Damages.Add(d);
            e.DiedEvent += () => Deaths++;
            e.ResurrectedEvent += () => Resurrections++;
        }

        public void NpcKilledEvent(Vector3 position, Faction faction, HitEntity victim, HitEntity? killer)
        {
            Kills++;
            KillCredit = killer;
        }
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the counts start at zero
    /// every time.
    /// </summary>
    private readonly Heard heard = new();
    private readonly ParticleSystem blood;

    public HitEntityTests()
    {
        new SceneObject("Quests").AddComponent<GameEventManager>().AddEventReceiver(heard);
        var fx = new SceneObject("Blood");
        // Kept inactive while its parts are added and filled in, so the effect wakes only at
        // SetActive(true), with its particle list and emit count in place.
        fx.SetActive(false);
        var effect = fx.AddComponent<BloodHitEffect>();
        blood = fx.AddComponent<ParticleSystem>();
        // Without this the system could emit on its own, and the exact count of three particles
        // per hit would not hold.
        blood.Main.PlayOnAwake = false;
        blood.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        effect.m_Particles = [blood];
        effect.countEmit = 3;
        fx.SetActive(true);
    }

    /// <summary>
    /// Initialization fills health to the maximum of 100, and Health.Set then lowers only the
    /// current value. Watching comes last because Initialization drops death listeners added before
    /// it.
    /// </summary>
    private HitEntity Entity(float health = 100f)
    {
        var e = new SceneObject("Target").AddComponent<HitEntity>();
        e.Initialization(setUpHealth: true, registerIManager: true);
        e.Health.Set(health);
        heard.Watch(e);
        return e;
    }

    /// <summary>
    /// The share of damage let through is 1 minus (defence - reduction), with that difference held
    /// between 0 and 1. Third row: 0.5 - 0.2 = 0.3, so 70 of 100 gets through and 30 health is
    /// left. Fourth row: 0.2 - 0.5 is below 0 and counts as 0, so the full 30 lands.
    /// </summary>
    public static TheoryData<float, float, float, bool, bool, float, float, int, int> Hits => new()
    {
        // defence, reduction, damage, immortal, dead before -> health, LastDamage, hits heard, deaths
        { 0f, 0f, 30f, false, false, 70f, 30f, 1, 0 },
        { 0.25f, 0f, 40f, false, false, 70f, 30f, 1, 0 },
        { 0.5f, 0.2f, 100f, false, false, 30f, 70f, 1, 0 },
        { 0.2f, 0.5f, 30f, false, false, 70f, 30f, 1, 0 },     // reduction beyond the defence: full damage
        { 1f, 0f, 50f, false, false, 100f, 0f, 1, 0 },         // fully resisted, still recorded
        { 1.5f, 0f, 40f, false, false, 100f, 0f, 1, 0 },       // a summed defence past 1 never heals
        { 0f, 0f, 250f, false, false, 0f, 250f, 1, 1 },        // overkill: health exactly 0, full damage told
        { 0f, 0f, float.NaN, false, false, 100f, 0f, 1, 0 },   // not a number: no damage, health stays a number
        { 0f, 0f, 30f, true, false, 100f, 30f, 0, 0 },         // immortal: recorded, nothing changes
        { 0f, 0f, 30f, false, true, 0f, 0f, 0, 0 },            // already dead: ignored
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void OnHitTakesTheDefenceOffAndTellsWhatHappened(float defence, float reduction, float damage, bool immortal, bool deadBefore,
        float health, float lastDamage, int hits, int deaths)
    {
        var e = Entity();
        var attacker = Entity();
        if (defence > 1f)
        {
            // The way a multiplier gets past 1: adding two defences sums their limits as well.
            var extra = new Defence();
            // SetValue cuts each part at 1, so 1.5 has to be built as 1 + 0.5 under the summed
            // limit of 2.
            extra.SetValue(DamageType.Bullet, defence - 1f);
            var baseline = new Defence();
            baseline.SetValue(DamageType.Bullet, 1f);
            e.Defence = baseline + extra;
            Assert.Equal(defence, e.Defence.GetValue(DamageType.Bullet), 5);
        }
        else
        {
            e.Defence.SetValue(DamageType.Bullet, defence);
        }
        e.Immortal = immortal;
        if (deadBefore)
        {
            // Emptying the health does not by itself report a death here; OnDie does. The counters
            // are cleared afterwards so that only what the coming hit causes is compared.
            e.Health.Set(0f);
            e.OnDie();
            heard.Deaths = 0;
            heard.Kills = 0;
        }
        int particles = blood.ParticleCount;
        var at = new Vector3(3, 1, 4);

        e.OnHit(DamageType.Bullet, attacker, damage, at, Vector3.UnitX, reduction);

        Assert.Equal(health, e.Health.Current, 4);
        Assert.Equal(lastDamage, e.LastDamage, 4);
        Assert.Equal(hits, heard.Hits);
        Assert.Equal(deaths, heard.Deaths);
        Assert.Equal(deaths, heard.Kills);
        // A hit that is heard also tells its damage once, after defence, even when that is 0.
        // Immortal and dead targets tell nothing.
        Assert.Equal(hits == 1 ? [lastDamage] : Array.Empty<float>(), heard.Damages.ToArray());
        // A hit on the dead draws no blood and the remaining checks do not apply. The immortal row
        // does go on: it still records the attacker and bleeds.
        if (deadBefore)
        {
            Assert.Equal(particles, blood.ParticleCount);
            return;
        }
        Assert.Same(attacker, e.LastHitOwner);
        Assert.Equal(DamageType.Bullet, e.LastDamageType);
        Assert.Equal(Vector3.UnitX, e.LastHitVector);
        Assert.Equal(particles + 3, blood.ParticleCount);
        Assert.Equal(at, BloodHitEffect.Instance!.Transform.Position);
    }

    /// <summary>
    /// With 40 health the blow is 80. A defence of 0.5 leaves 40, just enough to kill; a defence of
    /// 1 leaves 0 and the entity survives.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, true)]
    [InlineData(1f, false)]
    public void DieHitsForTwiceTheHealthLeft(float instantDefence, bool dies)
    {
        var e = Entity(health: 40f);
        e.Defence.SetValue(DamageType.Instant, instantDefence);

        e.Die();

        Assert.Equal(dies, e.Dead);
        Assert.Equal(80f * (1f - instantDefence), e.LastDamage, 4);
        Assert.Equal(DamageType.Instant, e.LastDamageType);
        Assert.Null(e.LastHitOwner);
    }

    [Fact]
    public void DeathHappensOncePerLifeAndCreditsTheLastHitter()
    {
        var e = Entity();
        var killer = Entity();

        // This hit takes all 100 health and is the real death. The three calls after it try other
        // ways of dying and must add no event.
        e.OnHit(DamageType.MeleeHit, killer, 100f, Vector3.Zero, Vector3.Zero, 0f);
        e.OnDie();
        e.OnDieEventCaller();
        e.Die(killer);

        Assert.Equal(1, heard.Deaths);
        Assert.Equal(1, heard.Kills);
        Assert.Same(killer, heard.KillCredit);
        Assert.True(EntityManager.Instance.EntityWasKilled(e));
    }

    [Fact]
    public void ResurrectBringsBackOnlyTheDeadAndTheyCanDieAgain()
    {
        var e = Entity(health: 60f);
        // On a living entity this must do nothing, not even top its 60 health up to 100.
        e.Resurrect(true);
        Assert.Equal(0, heard.Resurrections);
        Assert.Equal(60f, e.Health.Current);

        e.Die();
        e.Resurrect(true);

        Assert.False(e.Dead);
        Assert.Equal(100f, e.Health.Current);
        Assert.Equal(1, heard.Resurrections);
        Assert.False(EntityManager.Instance.EntityWasKilled(e));
        // A second death is counted, so resurrection both rearms the once-per-life rule and keeps
        // the death listeners, unlike Initialization.
        e.Die();
        Assert.Equal(2, heard.Deaths);
    }

    [Fact]
    public void InitializationForgetsDeathListenersAndStartsAFreshLife()
    {
        var e = Entity(health: 10f);
        e.Die();
        e.Initialization(setUpHealth: true, registerIManager: false);

        Assert.False(e.Dead);
        Assert.Equal(100f, e.Health.Current);
        Assert.Equal(DamageType.Instant, e.LastDamageType);
        e.Die();
        Assert.Equal(1, heard.Deaths); // the listener added before was dropped
    }

    /// <summary>
    /// Healing stops at the maximum: 90 + 20 gives 100, not 110. The result is false even when
    /// health did rise.
    /// </summary>
    [Theory]
    [InlineData(100f, 20f, 100f)]
    [InlineData(50f, 20f, 70f)]
    [InlineData(90f, 20f, 100f)]
    public void AHealthPickUpHealsTheHurtButIsNeverUsedUp(float health, float hp, float after)
    {
        var e = Entity(health);
        Assert.False(e.OnHealthPickUp(hp));
        Assert.Equal(after, e.Health.Current);
    }

    /// <summary>
    /// Two properties differ only in case: NpcShootVectorOffset gives back the local offset as set,
    /// while NPCShootVectorOffset reads it turned by the entity's rotation. Writing the latter
    /// takes local axes, so its value does not read back unchanged once the entity is turned.
    /// </summary>
    [Fact]
    public void TheShootOffsetIsTakenInTheEntitysOwnAxes()
    {
        var e = Entity();
        e.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        e.NPCShootVectorOffset = new Vector3(0f, 1f, 2f);

        Assert.Equal(new Vector3(0f, 1f, 2f), e.NpcShootVectorOffset);
        var world = e.NPCShootVectorOffset;
        var expected = Vector3.UnitY + 2f * e.Transform.Forward;
        Assert.True(Vector3.Distance(expected, world) < 1e-4f, $"{world}");
        Assert.True(MathF.Abs(world.X) > 1.9f, "a quarter turn swings forward onto x");
    }

    [Fact]
    public void DeadByDamageAsksWhetherAHitWouldKill()
    {
        var e = Entity(health: 30f);
        Assert.False(e.DeadByDamage(29.9f));
        // Damage equal to the health left counts as deadly.
        Assert.True(e.DeadByDamage(30f));
    }

    [Fact]
    public void CopiesOfOneTemplateEachHaveTheirOwnHealthDefenceAndListeners()
    {
        var template = Entity();
        template.Defence.SetValue(DamageType.Bullet, 0.5f);
        template.Health.RegenPerSecond = 1f;
        template.Health.Set(50f);
        template.Health.DoFixedUpdate(); // the template's regeneration timer exists now
        // Refills the template to 100, so the copies start full and a hit on one cannot be
        // confused with the template's earlier 50.
        template.Health.Setup();
        var first = EngineObject.Instantiate(template.SceneObject).GetComponent<HitEntity>()!;
        var second = EngineObject.Instantiate(template.SceneObject).GetComponent<HitEntity>()!;

        // The copied defence of 0.5 halves 40 to 20, leaving 80 on this copy alone.
        first.OnHit(DamageType.Bullet, null, 40f, Vector3.Zero, Vector3.Zero, 0f);
        second.Defence.SetValue(DamageType.Bullet, 0f);

        Assert.Equal((100f, 80f, 100f), (template.Health.Current, first.Health.Current, second.Health.Current));
        Assert.Equal(0.5f, template.Defence.GetValue(DamageType.Bullet));
        Assert.Equal(0.5f, first.Defence.GetValue(DamageType.Bullet));
        Assert.Equal(0, heard.Hits); // the template's listener was not handed to the copies
        Assert.NotNull(template.Health.slowUpdateProc);
        Assert.Null(first.Health.slowUpdateProc);        // its own timer comes with its own first step
    }

    [Fact]
    public void A_copy_of_a_template_that_never_woke_wakes_with_its_defence_room_made()
    {
        // As the pool keeps them: the template parked inactive, the copy built inactive and woken later.
        var parked = new SceneObject("Templates");
        // Everything under an inactive parent is inactive too, so neither the template nor the
        // copy made beneath it wakes yet.
        parked.SetActive(false);
        var template = new SceneObject("Walker");
        template.Transform.SetParent(parked.Transform, false);
        template.AddComponent<HitEntity>().Defence.SetValue(DamageType.Bullet, 0.5f);
        var copy = EngineObject.Instantiate(template, parked.Transform).GetComponent<HitEntity>()!;
        // Must be read before the copy leaves its parent, since waking could otherwise be what
        // made the room.
        int roomBuilt = copy.Defence.defencePrimitives.Capacity;

        // Leaving the inactive parent makes the copy active in the hierarchy, and so wakes it.
        copy.Transform.SetParent(null, false);

        Assert.True(copy.SceneObject.ActiveInHierarchy);
        // The creation hook found its room there already, made with the copy rather than while the copy wakes.
        Assert.Equal((10, 10), (roomBuilt, copy.Defence.defencePrimitives.Capacity));
        Assert.NotSame(template.GetComponent<HitEntity>()!.Defence, copy.Defence);
        Assert.Equal(0.5f, copy.Defence.GetValue(DamageType.Bullet));
    }
}
