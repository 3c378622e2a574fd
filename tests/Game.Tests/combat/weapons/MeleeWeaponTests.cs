/*
 * Checks the timing, targets and attack speed of melee weapons. Fighter builds an armed character
 * whose moves each have a trigger volume one metre ahead, and Victim places a body inside that
 * volume. A swing opens the volumes for part of the move, and the weapon's callbacks record
 * attacks and hits in the two fields for the tests to read. Frames are 0.02 s long, so frame
 * counts convert directly to swing time.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character.CharacterController;
using Game.Weapons;

namespace Game.Tests.Combat.Weapons;

public sealed class MeleeWeaponTests : EngineTest
{
    /// <summary>
    /// Filled by the callbacks set in Fighter. xUnit creates a new instance of the class per test,
    /// so both records start empty.
    /// </summary>
    private readonly List<(HitEntity Victim, Vector3 At)> hits = new();
    private int attacks;

    public MeleeWeaponTests()
    {
        LayerKeys.RegisterWithEngine();
        host.FrameDelta = 0.02f;
        // Gives the scene its faction service, which the tests of friend and stranger depend on.
        new SceneObject("Factions").AddComponent<FactionsManager>();
    }

    /// <summary>A fighter at the origin with a weapon of as many moves as lengths, each volume a metre ahead.</summary>
    private MeleeWeapon Fighter(Faction faction, params float[] lengths)
    {
        var man = new SceneObject("Fighter") { Layer = LayerKeys.CharacterLayer };
        // Kinematic, so the body stays where it was placed and the distance to the volume does not
        // change.
        man.AddComponent<Rigidbody>().IsKinematic = true;
        man.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 1f, 0f);
        man.AddComponent<HitEntity>().Faction = faction;
        var w = new SceneObject("Weapon");
        w.Transform.SetParent(man.Transform, false);
        var weapon = w.AddComponent<MeleeWeapon>();
        weapon.AttackDelay = 1f;
        // One move per length, with states counting up from PunchLeft1. No lengths give an empty
        // array, the weapon without moves.
        weapon.MeleeAnimations = lengths.Select((l, i) =>
        {
            var v = new SceneObject($"Volume{i}");
            v.Transform.SetParent(w.Transform, false);
            v.Transform.LocalPosition = new Vector3(0f, 1f, 1f);
            var sphere = v.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 0.5f;
            return new MeleeWeapon.MeleeAnim { AnimationState = MeleeAttackState.PunchLeft1 + i, AnimationLength = l, DamageTrigger = v.AddComponent<MeleeDamageTrigger>() };
        }).ToArray();
        // One frame lets the new components start before the weapon is initialised.
        Frames(1);
        weapon.Init();
        weapon.PerformAttackEvent = _ => attacks++;
        weapon.InflictDamageEvent = (_, _, victim, at, _, _) => hits.Add((victim, at));
        return weapon;
    }

    /// <summary>
    /// At the default z = 1 the capsule, centred at height 1, shares its centre with the volume at
    /// (0, 1, 1).
    /// </summary>
    private HitEntity Victim(Faction faction, float z = 1f)
    {
        var so = new SceneObject("Victim") { Layer = LayerKeys.CharacterLayer };
        so.Transform.Position = new Vector3(0f, 0f, z);
        so.AddComponent<Rigidbody>().IsKinematic = true;
        so.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 1f, 0f);
        var e = so.AddComponent<HitEntity>();
        e.Faction = faction;
        return e;
    }

    [Fact]
    public void AttackSpeedTwoOpensAOneSecondMoveFromATenthToAHalfSecondAndHalvesTheRest()
    {
        var weapon = Fighter(Faction.Gang, 1f);
        // Speed 2 divides the times: the delay falls from 1 s to 0.5 s, and the one-second move
        // closes its volume at 0.5 s.
        weapon.UpdateDelay(2f);
        var volume = weapon.MeleeAnimations[0].DamageTrigger!;
        Assert.Equal(0.5f, weapon.AttackDelay);

        weapon.MeleeAttack(0);
        var open = new List<bool>();
        for (int i = 0; i < 30; i++)
        {
            Frames(1);
            open.Add(volume.IsOpen);
        }
        // Frame i ends at (i + 1) × 0.02 s after the swing.
        Assert.All(open.Take(4), o => Assert.False(o));
        // Frames 4 and 24 end exactly at 0.10 s and 0.50 s, where rounding could go either way, so
        // they are left out. Frames 5 to 23 end between 0.12 s and 0.48 s and must be open; from
        // frame 25, at 0.52 s, the volume must be closed.
        Assert.All(open.Skip(5).Take(19), o => Assert.True(o));
        Assert.All(open.Skip(25), o => Assert.False(o));
    }

    [Fact]
    public void ABodyStandingInTheVolumeIsHitOncePerOpening()
    {
        var weapon = Fighter(Faction.Gang, 0.5f);
        var victim = Victim(Faction.Civilian);
        Frames(1);

        weapon.MeleeAttack(0);
        // 0.8 s, longer than the 0.5 s move, so the volume has opened and closed again before the
        // hits are counted.
        Frames(40);
        Assert.Single(hits);
        Assert.Same(victim, hits[0].Victim);

        // Only 0.8 s of the 1 s delay has passed, so the last attack is moved into the past. The
        // victim never left the volume, which shows that a new opening hits it again without a new
        // entry.
        weapon.lastAttackTime = -10f;
        weapon.MeleeAttack(0);
        Frames(40);
        Assert.Equal(2, hits.Count);
    }

    [Fact]
    public void AFriendInTheVolumeIsNotHit()
    {
        var weapon = Fighter(Faction.Police, 0.5f);
        Victim(Faction.Police);
        Frames(1);
        weapon.MeleeAttack(0);
        // Waits as long as the test that does score a hit, so an empty list is not a matter of
        // timing.
        Frames(40);
        Assert.Empty(hits);
    }

    [Fact]
    public void EverySwingOpensEveryMovesVolumeAndRaisesAnEventPerMove()
    {
        var weapon = Fighter(Faction.Gang, 0.5f, 0.5f, 0.5f);
        // The argument does not pick one move: all three volumes open, and the three events are
        // raised within the call itself.
        weapon.MeleeAttack(3);
        Assert.Equal(3, attacks);
        // 0.3 s into moves of 0.5 s, while the volumes are still open.
        Frames(15);
        Assert.All(weapon.MeleeAnimations, a => Assert.True(a.DamageTrigger!.IsOpen));
    }

    [Fact]
    public void AWeaponWithoutMovesAnswersNoneAndARestingOneIdle()
    {
        var weapon = Fighter(Faction.Gang);
        // Puts the last attack far in the past, so the answer None comes from the lack of moves
        // and not from cooling down.
        weapon.lastAttackTime = -10f;
        Assert.Equal(MeleeAttackState.None, weapon.GetMeleeAttackState());
        var armed = Fighter(Faction.Gang, 0.5f, 0.5f);
        armed.lastAttackTime = -10f;
        var picked = armed.GetMeleeAttackState();
        // Any of the weapon's moves is accepted, as the choice between them is not fixed.
        Assert.Contains(picked, armed.MeleeAnimations.Select(a => a.AnimationState));
        armed.lastAttackTime = Time.ElapsedTime;
        Assert.Equal(MeleeAttackState.Idle, armed.GetMeleeAttackState());
    }

    [Fact]
    public void PuttingTheWeaponAwayClosesAndHidesItsVolumes()
    {
        var weapon = Fighter(Faction.Gang, 0.5f);
        weapon.MeleeAttack(0);
        // Stops 0.2 s into the 0.5 s move, so DeInit interrupts a swing instead of following a
        // finished one.
        Frames(10);
        weapon.DeInit();
        var volume = weapon.MeleeAnimations[0].DamageTrigger!;
        Assert.False(volume.IsOpen);
        Assert.False(volume.SceneObject.ActiveSelf);
        // Damage still reaches the volume while it is hidden.
        weapon.SetDamage(33f);
        Assert.Equal(33f, volume.Damage);
    }

    [Fact]
    public void TheHerosAttackSpeedSpeedsAWeaponUpOnEquipButNeverSlowsItDown()
    {
        var so = new SceneObject("Hero") { Layer = LayerKeys.CharacterLayer };
        var hero = so.AddComponent<Game.Character.Player>();
        // One row of value 1 gives a base speed of 1, which leaves the weapon's times unchanged;
        // the bonus is added to it below.
        hero.stats.upgradeValues = Game.Character.Stats.UpgradeList.Load("{\"MeleeWeaponAttackSpeed\": [1]}", "test rows");
        var speed = hero.stats.upgradeValues.GetStatMas(Game.Character.Stats.StatsList.MeleeWeaponAttackSpeed)!;
        var w = new SceneObject("Bat");
        w.Transform.SetParent(so.Transform, false);
        var bat = w.AddComponent<MeleeWeapon>();
        bat.AttackDelay = 1f;
        bat.MeleeAnimations = new[] { new MeleeWeapon.MeleeAnim { AnimationState = MeleeAttackState.DoubleArmHit1, AnimationLength = 1f } };
        Frames(1);
        Assert.Equal((1f, 1f), (bat.AttackDelay, bat.MeleeAnimations[0].AnimationLength));

        speed.bonusvalue = 1f; // speed 2
        bat.UpdateStats(hero);
        Assert.Equal((0.5f, 0.5f), (bat.AttackDelay, bat.MeleeAnimations[0].AnimationLength));

        // At 1.25 a one-second delay would become 0.8 s, longer than the present 0.5 s, so the
        // faster times are kept.
        speed.bonusvalue = 0.25f; // speed 1.25: slower than what the weapon has
        bat.UpdateStats(hero);
        Assert.Equal((0.5f, 0.5f), (bat.AttackDelay, bat.MeleeAnimations[0].AnimationLength));
    }
}
