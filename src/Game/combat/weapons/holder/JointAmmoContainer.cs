using Engine;
using Game.Shop;

namespace Game.Weapons;

/// <summary>
/// The one reserve of a calibre that every gun of that calibre draws from and refills. The count lives
/// here during play and persists as the shop's owned count of the ammunition item.
/// </summary>
public class JointAmmoContainer : Behaviour
{
    public GameItemAmmo? GameItemAmmo;
    public int ammoCount;

    public int AmmoCount
    {
        get => GetAmmoCount();
        set => ammoCount = value;
    }

    public virtual int GetAmmoCount() => ammoCount;

    /// <summary>Re-reads the count from the shop's owned count, then refreshes the hero's ammunition text when its gun draws from here.</summary>
    public void UpdateAmmo()
    {
        var shop = ShopManager.Instance;
        if (GameItemAmmo != null && shop != null) ammoCount = shop.GetBIValue(GameItemAmmo.ID, false);
        RefreshPlayerAmmoText(this);
    }

    /// <summary>Writes the count to the shop's owned count of the item, which stores it.</summary>
    public void SaveAmmo()
    {
        var shop = ShopManager.Instance;
        if (GameItemAmmo == null || shop == null) return;
        shop.SetBIValue(GameItemAmmo.ID, AmmoCount);
    }

    /// <summary>The hero's gun draws from the one reserve of its calibre, so a gun of this calibre shows this count.</summary>
    internal static void RefreshPlayerAmmoText(JointAmmoContainer container)
    {
        var holder = PlayerManager.instance?.WeaponController;
        if (holder?.CurrentWeapon is RangedWeapon ranged && container.GameItemAmmo != null && ranged.AmmoType == container.GameItemAmmo.AmmoType)
            holder.UpdateAmmoText(ranged);
    }
}
