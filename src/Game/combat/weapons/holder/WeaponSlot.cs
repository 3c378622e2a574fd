using Engine;
using Game.Shop;

namespace Game.Weapons;

/// <summary>One slot of the hero's loadout: the equipped template, its live copy on the body and the item that unlocks it.</summary>
[Serializable]
public class WeaponSlot
{
    public WeaponSlotTypes WeaponSlotType;

    /// <summary>The template equipped in the slot; none when the slot is empty.</summary>
    public Weapon? WeaponPrefab;

    /// <summary>The live copy taken from the pool, hanging under <see cref="Placeholder"/>.</summary>
    public Weapon? WeaponInstance;

    public Transform? Placeholder;

    /// <summary>When set, the slot is usable only once the shop owns this item.</summary>
    public GameItem? BuyToUnlock;

    public bool Available => BuyToUnlock == null || (ShopManager.Instance?.BoughtAlredy(BuyToUnlock) ?? false);
}
