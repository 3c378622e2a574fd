using Engine;
using Game.Shop;
using Game.Weapons;

namespace Game.DebugTools;

/// <summary>
/// A debug aid (F9, on the debug panel) standing in for the shop: each press grants the next weapon of
/// the catalogue as a purchase does, with a stack of its ammunition. A weapon whose slots are all taken
/// replaces the first slot of its kind, as choosing that slot in the shop's slot dialog would; a slot of its
/// kind still locked is unlocked first, as buying its unlocking item would. The granted weapon is then taken
/// in hand, so each press shows what it gave instead of leaving the hero with what he held.
/// </summary>
public class DebugNextWeapon : Behaviour
{
    public const string Binding = "NextWeapon";

    public KeyCode Key = KeyCode.F9;

    private DebugAction? entry;
    private int next;

    public override void OnEnable() => entry = DebugPanel.Add(new DebugAction(Binding, "Hero: next weapon", Key, () => Run()));

    public override void OnDisable() => DebugPanel.Remove(entry);

    public override void Update()
    {
        if (entry is { Pressed: true }) Run();
    }

    /// <summary>Grants the next weapon and answers it; none without a shop or a catalogue weapon.</summary>
    public GameItemWeapon? Run()
    {
        var shop = ShopManager.Instance;
        var holder = PlayerManager.instance?.DefaultWeaponController;
        var weapons = ItemsManager.Instance?.Items.Values.OfType<GameItemWeapon>()
            .Where(i => i.Weapon != null && i.Weapon.Type != WeaponTypes.None).OrderBy(i => i.ID).ToList();
        if (shop == null || holder == null || weapons == null || weapons.Count == 0) return null;
        var item = weapons[next++ % weapons.Count];
        shop.Give(item, true);
        if (StuffManager.AlredyEquipedKey(item) == null)
        {
            int slot = holder.WeaponSet.FirstSlotOfType(holder.GetTargetSlot(item.Weapon!));
            // A launcher's heavy slot is locked until bought: the aid grants the unlocking item as well.
            if (slot >= 0 && holder.WeaponSet.Slots[slot] is { Available: false, BuyToUnlock: { } unlock }) shop.Give(unlock, true);
            if (slot >= 0 && holder.WeaponSet.Slots[slot].Available) StuffManager.Instance?.EquipWeapon(item, slot, false);
        }
        if (item.Weapon is RangedWeapon { EnergyCost: 0f } gun && ItemsManager.Instance!.GetItem(HeroArsenal.AmmoItemId(gun.AmmoType)) is GameItemAmmo ammo)
            shop.Give(ammo, true);
        // Taken in hand after its ammunition is in the pouch: a gun loads what the pouch holds when raised.
        int held = Array.FindIndex(holder.WeaponSet.Slots, s => s.WeaponPrefab == item.Weapon);
        if (held >= 0) holder.ChooseSlot(held);
        Debug.Log($"Debug: {item.ShopVariables.Name} equipped");
        return item;
    }
}
