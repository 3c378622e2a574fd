using Game.Weapons;

namespace Game.Character.CharacterController;

/// <summary>
/// The attack a humanoid asks of its animation this step. One per humanoid, shared by reference: its owner
/// fills it, the movement controller reads it. A new one is all zero until filled.
/// </summary>
public class AttackState
{
    public MeleeAttackState MeleeAttackState;
    public RangedAttackState RangedAttackState;
    public RangedWeaponType RangedWeaponType;
    public MeleeWeapon.MeleeWeaponType MeleeWeaponType;
    public bool Aim;
    public bool CanAttack;
}
