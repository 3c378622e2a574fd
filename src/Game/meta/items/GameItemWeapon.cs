using Corvel.Framework;
using Game.Weapons;

/// <summary>A weapon of the catalogue: the template a slot of the hero's holder takes a copy of.</summary>
public class GameItemWeapon : GameItem
{
    public const float DamageLimit = 300f;

    /// <summary>The largest damage of all weapon items, capped at <see cref="DamageLimit"/>; the shop's info panels compare against it.</summary>
    public static float maxDamage;

    /// <summary>The smallest attack delay of all weapon items.</summary>
    public static float minAttackDelay;

    static GameItemWeapon() => RuntimeResetHooks.Register(() => maxDamage = minAttackDelay = 0f);

    public Weapon? Weapon;

    public override void Init()
    {
        if (Weapon == null) return;
        if (Weapon.Damage > maxDamage) maxDamage = Weapon.Damage;
        if (maxDamage > DamageLimit) maxDamage = DamageLimit;
        if (minAttackDelay == 0f || Weapon.AttackDelay < minAttackDelay) minAttackDelay = Weapon.AttackDelay;
    }
}
