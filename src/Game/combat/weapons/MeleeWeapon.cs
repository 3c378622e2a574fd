using Engine;

namespace Game.Weapons;

/// <summary>
/// A fist, bat, knife or blade. For now only its kind, which the humanoid's attack state hands to the
/// animator; the swings come with the weapons.
/// </summary>
public class MeleeWeapon : Behaviour
{
    /// <summary>The animator's set of attack moves for the weapon.</summary>
    public enum MeleeWeaponType
    {
        Hand = 0,
        Knife = 1,
        DoubleHand = 2,
        BattleAxe = 3,
    }

    public MeleeWeaponType MeleeType;
}
