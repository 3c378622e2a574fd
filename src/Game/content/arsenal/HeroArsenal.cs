using System.Numerics;
using Engine;
using Engine.UI;
using Game.Character;
using Game.Character.Rigs;
using Game.GlobalComponent.HelpfulAds;
using Game.Items;
using Game.Shop;
using Game.Weapons;

/// <summary>
/// The gameplay scene's arsenal: the item catalogue (one weapon item per catalogue weapon, one ammunition
/// item per calibre, the two slot-unlocking items), the ammunition reserves, the shop and equipment
/// services, and the hero's weapon set: fists with their volumes on the hands, a melee slot, then
/// additional, main, main, heavy and universal, the last two behind their unlocking items.
/// </summary>
public static class HeroArsenal
{
    public const int AmmoItemBase = 2000;
    public const int HeavySlotUnlockId = 3005;
    public const int UniversalSlotUnlockId = 3006;
    public const int SlotUnlockPrice = 1000;

    public static readonly WeaponSlotTypes[] Layout =
    {
        WeaponSlotTypes.None, WeaponSlotTypes.Melee, WeaponSlotTypes.Additional, WeaponSlotTypes.Main,
        WeaponSlotTypes.Main, WeaponSlotTypes.Heavy, WeaponSlotTypes.Universal,
    };

    /// <summary>Rounds per purchase or grant of each calibre.</summary>
    public static readonly IReadOnlyDictionary<AmmoTypes, int> StackSizes = new Dictionary<AmmoTypes, int>
    {
        [AmmoTypes.mm9] = 60,
        [AmmoTypes.Magnum357] = 24,
        [AmmoTypes.NATO556mm] = 90,
        [AmmoTypes.mm762] = 60,
        [AmmoTypes.cal12] = 24,
        [AmmoTypes.Rocket] = 3,
        [AmmoTypes.HomingRocket] = 3,
        [AmmoTypes.Grenade] = 5,
        [AmmoTypes.Battery] = 50,
        [AmmoTypes.HVBattery] = 20,
    };

    public static int AmmoItemId(AmmoTypes type) => AmmoItemBase + (int)type;

    /// <summary>
    /// The services and the catalogue, built before the shop so its start finds them, then the hero's set.
    /// The loadout is put back once the hero is the player (<see cref="StuffManager.Init"/>).
    /// </summary>
    /// <returns>The scene's weapon manager, made here when the scene has none, for the weapon panel to close through.</returns>
    public static WeaponManager Build(Player hero, WeaponCatalogue? catalogue)
    {
        var items = new SceneObject("ItemsManager").AddComponent<ItemsManager>();
        var unlocks = AddItems(items, catalogue);
        var ammo = new SceneObject("AmmoManager").AddComponent<AmmoManager>();
        // The reserves are the scene's, so they read the stored counts when the manager first works.
        foreach (var item in items.SceneObject.GetComponentsInChildren<GameItemAmmo>(true))
        {
            var so = new SceneObject(item.AmmoType.ToString());
            so.Transform.SetParent(ammo.Transform, false);
            so.AddComponent<JointAmmoContainer>().GameItemAmmo = item;
        }
        new SceneObject("StuffManager").AddComponent<StuffManager>();
        // One vehicle service per scene: the factions may have made it already.
        if (EngineObject.FindObjectOfType<PlayerInteractionsManager>(true) == null) new SceneObject("PlayerInteractionsManager").AddComponent<PlayerInteractionsManager>();
        new SceneObject("HelpfullAdsManager").AddComponent<HelpfullAdsManager>();
        var shop = new SceneObject("ShopManager").AddComponent<ShopManager>();
        shop.ShopIcons.LockedSlotSprite = Sprite.Rounded(4, "LockedSlot");
        // Looked up, not asked for: objects of a scene being built are not registered yet.
        var manager = EngineObject.FindObjectOfType<WeaponManager>(true) ?? new SceneObject("WeaponManager").AddComponent<WeaponManager>();
        BuildWeaponSet(hero, catalogue, unlocks);
        return manager;
    }

    private static (GameItem Heavy, GameItem Universal) AddItems(ItemsManager items, WeaponCatalogue? catalogue)
    {
        if (catalogue != null)
        {
            foreach (var entry in catalogue.Entries)
            {
                var weapon = Item<GameItemWeapon>(items, entry.ItemId, entry.Weapon.Name);
                weapon.Weapon = entry.Weapon;
                entry.Weapon.image ??= Sprite.Rounded(10, entry.Weapon.Name);
            }
        }
        foreach (var (type, stack) in StackSizes)
        {
            var ammo = Item<GameItemAmmo>(items, AmmoItemId(type), type.ToString());
            ammo.AmmoType = type;
            ammo.ShopVariables.PerStackAmount = stack;
            ammo.ShopVariables.MaxAmount = 0;
            // Bought ammunition goes straight into its reserve.
            ammo.ShopVariables.InstantEquip = true;
        }
        var heavy = Item<GameItem>(items, HeavySlotUnlockId, "Heavy slot");
        var universal = Item<GameItem>(items, UniversalSlotUnlockId, "Universal slot");
        heavy.ShopVariables.price = universal.ShopVariables.price = SlotUnlockPrice;
        return (heavy, universal);
    }

    /// <summary>An item of the kind under the catalogue object, with its id and shop name.</summary>
    public static T Item<T>(ItemsManager items, int id, string name) where T : GameItem, new()
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(items.Transform, false);
        var item = so.AddComponent<T>();
        item.ID = id;
        item.ShopVariables.Name = name;
        return item;
    }

    private static void BuildWeaponSet(Player hero, WeaponCatalogue? catalogue, (GameItem Heavy, GameItem Universal) unlocks)
    {
        var holder = hero.GetComponent<WeaponController>() ?? hero.SceneObject.AddComponent<WeaponController>();
        var model = hero.Transform.Find(HeroBody.ModelName) ?? hero.Transform;
        var hand = model.FindDeep(HumanoidRig.WeaponsPlaceholder) ?? hero.Transform;
        var slots = new WeaponSlot[Layout.Length];
        for (int i = 0; i < slots.Length; i++)
            slots[i] = new WeaponSlot { WeaponSlotType = Layout[i], Placeholder = hand };
        slots[5].BuyToUnlock = unlocks.Heavy;
        slots[6].BuyToUnlock = unlocks.Universal;
        holder.WeaponSet = new WeaponSet { Slots = slots };

        var fistsTemplate = catalogue?.Find(WeaponNameList.Fists)?.Template;
        if (fistsTemplate == null) return;
        var fists = EngineObject.Instantiate(fistsTemplate, hand);
        fists.Name = fistsTemplate.Name;
        fists.Transform.LocalPosition = Vector3.Zero;
        fists.Transform.LocalRotation = Quaternion.Identity;
        fists.SetActive(false);
        var melee = fists.GetComponent<MeleeWeapon>();
        var left = model.Find(HumanoidRig.HandL);
        var right = model.Find(HumanoidRig.HandR);
        if (melee != null && left != null && right != null) WeaponModels.PlaceFistVolumes(melee, left, right);
        slots[0].WeaponInstance = melee;
    }
}
