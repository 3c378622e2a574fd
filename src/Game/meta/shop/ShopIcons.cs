using Engine;
using Engine.UI;

namespace Game.Shop;

/// <summary>The shop's look settings the game reads outside the shop screen.</summary>
[Serializable]
public class ShopIcons
{
    public Sprite? Money;
    public Sprite? Gems;
    public string Equip = "EQUIP";
    public string Unequip = "UNEQUIP";

    /// <summary>The icon of a weapon slot still behind its unlocking item.</summary>
    public Sprite? LockedSlotSprite;

    public Sprite? LockedWeaponBGSprite;
}
