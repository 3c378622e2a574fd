using Game.Character.CharacterController;

namespace Game.Weapons;

/// <summary>A gun that fires on the player's stamina: its cartridge is what the stamina affords, and it never reloads.</summary>
public class EnergyAmmoRangedWeapon : RangedWeapon
{
    public float EnergyPerShot = 1f;

    /// <summary>Keeps its events and its charge when put away: there is nothing to hand back.</summary>
    public override void DeInit() { }

    public override int AmmoInCartridgeCount
    {
        get => player != null && EnergyPerShot > 0f ? (int)(player.stats.stamina.Current / EnergyPerShot) : ammoInCartridgeCount;
        set => ammoInCartridgeCount = value;
    }

    public override int AmmoCount => AmmoInCartridgeCount;

    public override string AmmoCountText => AmmoInCartridgeCount.ToString();

    public override void ChangeAmmo(int amount)
    {
        if (amount < 0)
        {
            if (WeaponOwner != null && player != null) player.stats.stamina.Change(-EnergyPerShot);
        }
        else
        {
            ammoInCartridgeCount += amount;
        }
        AmmoChangedEvent?.Invoke(this);
    }

    public override RangedAttackState GetRangedAttackState()
    {
        LastGetStateTime = Engine.Time.ElapsedTime;
        if (FriendInLineOfFire(needsHumanBody: true)) return RangedAttackState.ShootInFriendly;
        if (IsOnCooldown) return RangedAttackState.Idle;
        if (IsRecharging) return RangedAttackState.Recharge;
        return AmmoInCartridgeCount <= 0 ? RangedAttackState.Idle : RangedAttackState.Shoot;
    }
}
