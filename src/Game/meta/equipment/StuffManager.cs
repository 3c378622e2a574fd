using Corvel.Framework;
using Engine;
using Game.Shop;
using Game.Weapons;

/// <summary>Dresses characters with the clothes and accessories of a loadout.</summary>
public class StuffManager : Behaviour
{
    private const string DressedPrefix = "Dressed_";

    static StuffManager() => RuntimeResetHooks.Register(() => Instance = null);

    /// <summary>The scene's dresser, for what is dressed away from the menu (a fresh ragdoll).</summary>
    public static StuffManager? Instance { get; private set; }

    public override void Awake() => Instance = this;

    /// <summary>Registers the service, reads the saved loadout and puts its weapons back into their slots.</summary>
    public void Init()
    {
        Instance = this;
        // Read again even when one is in memory: a new game wipes only the stored one.
        PlayerStoreProfile.LoadLoadout();
        EquipAll();
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public const string UnknownWeaponMessage = "Trying to proceed unknown item as weapon.";

    // ---- weapons and ammunition ----

    /// <summary>Re-puts every weapon of the saved loadout into its slot of the hero's holder, as stored (nothing moved).</summary>
    public void EquipAll()
    {
        if (PlayerManager.instance?.DefaulPlayer == null) return;
        if (PlayerStoreProfile.CurrentLoadout == null) PlayerStoreProfile.LoadLoadout();
        var entries = PlayerStoreProfile.CurrentLoadout!.Weapons.ToList();
        var items = ItemsManager.Instance;
        foreach (var (key, id) in entries)
        {
            if (id == 0) continue;
            if (items?.GetItem(id) is not GameItemWeapon weapon)
            {
                Debug.LogWarning($"Loadout: '{key}' names item {id}, which is no weapon of the catalogue; the slot stays empty");
                continue;
            }
            EquipWeapon(weapon, Loadout.WeaponSlotFromKey(key), true);
        }
        PlayerManager.instance?.DefaulPlayer?.UpdateStats(false);
    }

    /// <summary>Equips by the item's kind: a weapon goes to a free slot of its type, ammunition refreshes its reserve.</summary>
    public void EquipItem(GameItem? item, bool equipOnly)
    {
        switch (item)
        {
            case null:
                break;
            case GameItemWeapon weapon:
                ProceedWeapon(weapon, equipOnly);
                break;
            case GameItemAmmo ammo:
                AmmoManager.Instance?.UpdateAmmo(ammo.AmmoType);
                break;
        }
        PlayerManager.instance?.Player?.UpdateStats(false);
    }

    /// <summary>Puts the weapon into the slot; with <paramref name="equipOnly"/> false a weapon already in the slot comes off instead.</summary>
    public void EquipWeapon(GameItemWeapon? item, int slotIndex, bool equipOnly)
    {
        var holder = PlayerManager.instance?.DefaultWeaponController;
        if (item == null || holder == null) return;
        string? key = AlredyEquipedKey(item);
        if (key != null && !equipOnly)
        {
            int occupied = Loadout.WeaponSlotFromKey(key);
            holder.UnEquipWeapon(occupied);
            if (occupied == slotIndex) return;
        }
        holder.EquipWeapon(item, slotIndex, false);
        if (!equipOnly) PlayerStoreProfile.SaveLoadout();
    }

    public void UnequipWeapon(string slotKey)
    {
        PlayerManager.instance?.DefaultWeaponController?.UnEquipWeapon(Loadout.WeaponSlotFromKey(slotKey));
        PlayerStoreProfile.SaveLoadout();
    }

    /// <summary>Whether a granted item can be put on at once: a bought weapon always, another only into a free usable slot of the hero's holder.</summary>
    public bool CanEquipInstantly(GameItem item, bool onBuy)
    {
        if (item is not GameItemWeapon weapon) return false;
        if (onBuy) return true;
        return FreeSlotFor(PlayerManager.instance?.WeaponController, weapon) >= 0;
    }

    private void ProceedWeapon(GameItemWeapon item, bool equipOnly)
    {
        var key = AlredyEquipedKey(item);
        if (key != null)
        {
            if (!equipOnly) UnequipWeapon(key);
            return;
        }
        if (!CanEquipInstantly(item, false)) return;
        var holder = PlayerManager.instance?.DefaultWeaponController;
        int slot = FreeSlotFor(holder, item);
        if (slot >= 0 && AlredyEquipedKey(item) == null) holder!.EquipWeapon(item, slot, false);
    }

    private static int FreeSlotFor(WeaponController? holder, GameItemWeapon item)
    {
        if (holder == null || item.Weapon == null) return -1;
        return holder.WeaponSet.GetEmptySlotOfTypeInt(holder.GetTargetSlot(item.Weapon));
    }

    /// <summary>The loadout key of the slot holding the item, or none.</summary>
    public static string? AlredyEquipedKey(GameItem item)
    {
        var loadout = PlayerStoreProfile.CurrentLoadout;
        if (loadout == null) return null;
        foreach (var (key, id) in loadout.Weapons)
            if (id == item.ID) return key;
        return null;
    }

    /// <summary>
    /// Puts on the character the clothing item of every skin slot of the loadout, in the loadout's
    /// order, replacing what the slot wore; an empty slot or an id the item database lacks is skipped.
    /// </summary>
    public void UpdateClothes(StuffHelper? customHelper, Loadout? customLoadout)
    {
        if (customHelper == null || customLoadout == null) return;
        var items = ItemsManager.Instance;
        foreach (var (key, id) in customLoadout.Skin)
        {
            if (id == 0 || items == null || !Loadout.SkinSlotFromKey.TryGetValue(key, out var slot)) continue;
            var item = items.GetItem(id);
            if (item?.ClothPrefab is null) continue;
            var point = customHelper.PointOf(slot);
            for (int i = point.ChildCount - 1; i >= 0; i--)
            {
                var child = point.GetChild(i).SceneObject;
                if (child.Name.StartsWith(DressedPrefix + key, StringComparison.Ordinal)) Destroy(child);
            }
            var worn = Instantiate(item.ClothPrefab, point);
            worn.Name = DressedPrefix + key;
        }
    }
}
