/*
 * Checks the attack state that the hero's UpdateAttackState builds from the weapon in hand and the
 * attack button. Each row puts fists or a gun in hand, ready or not, then asks once and compares
 * the whole answer. Aim follows the button even when the weapon cannot attack.
 */
using Engine;
using Game.Character.CharacterController;
using Game.Weapons;

namespace Game.Tests.Combat.Weapons;

/// <summary>What the hero's body asks of its animation with the weapon in hand.</summary>
public sealed class HumanWeaponGlueTests : EngineTest
{
    public enum Hand { Fists, FistsCooling, LoadedGun, EmptyGun }

    public static TheoryData<Hand, bool, RangedWeaponType, RangedAttackState, bool, bool, bool> Cases => new()
    {
        // in hand, attack, gun set, ranged state, aim, can attack, a melee move chosen
        { Hand.Fists, false, RangedWeaponType.None, RangedAttackState.None, false, false, false },
        { Hand.Fists, true, RangedWeaponType.None, RangedAttackState.None, true, true, true },
        { Hand.FistsCooling, true, RangedWeaponType.None, RangedAttackState.None, true, false, false },
        { Hand.LoadedGun, false, RangedWeaponType.Pistol, RangedAttackState.None, false, false, false },
        { Hand.LoadedGun, true, RangedWeaponType.Pistol, RangedAttackState.Shoot, true, true, false },
        { Hand.EmptyGun, true, RangedWeaponType.Pistol, RangedAttackState.Idle, true, false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_attack_state_follows_the_weapon_in_hand(Hand hand, bool attack, RangedWeaponType gunSet, RangedAttackState ranged, bool aim, bool canAttack, bool move)
    {
        // With 30 stored, drawing the gun fills its cartridge; with 0 there is nothing to load,
        // which makes the empty gun.
        var w = new HolderWorld(storedReserve: hand == Hand.EmptyGun ? 0 : 30);
        // A single move makes the chosen punch certain.
        w.Fists.MeleeAnimations = new[] { new MeleeWeapon.MeleeAnim { AnimationState = MeleeAttackState.PunchLeft1, AnimationLength = 0.5f } };
        w.Fists.AttackDelay = 1f;
        // Past the first second, so a weapon never used is not cooling down from time 0.
        Frames(70);
        // Swinging right before the question leaves the 1 s attack delay still running.
        if (hand == Hand.FistsCooling) w.Fists.MeleeAttack((int)MeleeAttackState.PunchLeft1);
        if (hand is Hand.LoadedGun or Hand.EmptyGun)
        {
            ((RangedWeapon)w.Pistol.Weapon!).RangedWeaponType = RangedWeaponType.Pistol;
            // The gun set is written to the catalogue weapon before equipping, so the weapon taken
            // in hand carries it.
            w.Holder.EquipWeapon(w.Pistol, 2, false);
            w.Holder.ChooseSlot(2);
        }

        var state = w.Hero.UpdateAttackState(attack);

        Assert.Equal(gunSet, state.RangedWeaponType);
        Assert.Equal(ranged, state.RangedAttackState);
        Assert.Equal(aim, state.Aim);
        Assert.Equal(canAttack, state.CanAttack);
        // Idle means a melee weapon that is still cooling down, while None covers both no attack
        // asked and a gun in hand.
        var expectedMove = move ? MeleeAttackState.PunchLeft1
            : hand == Hand.FistsCooling ? MeleeAttackState.Idle : MeleeAttackState.None;
        Assert.Equal(expectedMove, state.MeleeAttackState);
        Assert.Equal(hand is Hand.LoadedGun or Hand.EmptyGun ? WeaponArchetype.Ranged : WeaponArchetype.Melee, w.Hero.GetWeaponType());
        // Fists count as having ammunition, so only the dry gun answers false.
        Assert.Equal(hand != Hand.EmptyGun, w.Hero.CheckWeaponAmmoExist());
    }
}
