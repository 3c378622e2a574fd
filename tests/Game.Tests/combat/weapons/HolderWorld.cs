using System.Numerics;
using Engine;
using Game.Shop;
using Game.Tests.Player.Avatar;
using Game.Weapons;

namespace Game.Tests.Combat.Weapons;

/// <summary>
/// The hero on flat ground with a weapon set of seven slots (fists, melee, additional, main, main, heavy,
/// and a universal slot behind an unlocking item), an item catalogue of a pistol, a rifle, a second
/// pistol of the same calibre and a knife, one ammunition item with its reserve under the ammunition
/// manager, and the shop and equipment services.
/// </summary>
public sealed class HolderWorld
{
    public const int PistolId = 101, RifleId = 102, SecondPistolId = 103, KnifeId = 104, AmmoId = 500, UnlockId = 900;
    public const int Stack = 15;
    public const int Capacity = 10;

    /// <summary>The game's own layout of the hero's slots.</summary>
    public static WeaponSlotTypes[] Layout => HeroArsenal.Layout;

    public readonly AvatarWorld World;
    public readonly WeaponController Holder;
    public readonly ShopManager Shop;
    public readonly AmmoManager Ammo;
    public readonly JointAmmoContainer Reserve;
    public readonly GameItemWeapon Pistol, Rifle, SecondPistol, Knife;
    public readonly GameItemAmmo AmmoItem;
    public readonly GameItem Unlock;
    public readonly MeleeWeapon Fists;

    public Game.Character.Player Hero => World.Player;

    /// <param name="storedReserve">The reserve stored as the ammunition item's owned count before the scene starts; none leaves it unowned.</param>
    public HolderWorld(int? storedReserve = null)
    {
        if (storedReserve is int stored)
        {
            ShopManager.LoadBI();
            ShopManager.BoughtItemsCoins[AmmoId] = stored;
            ShopManager.SaveBI();
        }
        var templates = new SceneObject("Templates");
        templates.SetActive(false);

        var items = new SceneObject("ItemsManager").AddComponent<ItemsManager>();
        Pistol = WeaponItem(items, PistolId, "Pistol", Gun(templates, "Pistol", WeaponTypes.Pistol));
        Rifle = WeaponItem(items, RifleId, "Rifle", Gun(templates, "Rifle", WeaponTypes.Rifle));
        SecondPistol = WeaponItem(items, SecondPistolId, "SecondPistol", Gun(templates, "SecondPistol", WeaponTypes.Pistol));
        var knife = new SceneObject("Knife");
        knife.Transform.SetParent(templates.Transform, false);
        var knifeWeapon = knife.AddComponent<MeleeWeapon>();
        knifeWeapon.Type = WeaponTypes.Melee;
        knifeWeapon.Archetype = WeaponArchetype.Melee;
        knifeWeapon.Name = "Knife";
        knifeWeapon.Damage = 30f;
        Knife = WeaponItem(items, KnifeId, "Knife", knifeWeapon);
        AmmoItem = HeroArsenal.Item<GameItemAmmo>(items, AmmoId, "9mm");
        AmmoItem.AmmoType = AmmoTypes.mm9;
        AmmoItem.ShopVariables.PerStackAmount = Stack;
        AmmoItem.ShopVariables.MaxAmount = 0;
        AmmoItem.ShopVariables.InstantEquip = true;
        Unlock = HeroArsenal.Item<GameItem>(items, UnlockId, "Slot");

        Ammo = new SceneObject("AmmoManager").AddComponent<AmmoManager>();
        var reserve = new SceneObject(AmmoTypes.mm9.ToString());
        reserve.Transform.SetParent(Ammo.Transform, false);
        Reserve = reserve.AddComponent<JointAmmoContainer>();
        Reserve.GameItemAmmo = AmmoItem;
        new SceneObject("StuffManager").AddComponent<StuffManager>();
        Shop = new SceneObject("Shop").AddComponent<ShopManager>();

        World = new AvatarWorld();
        Holder = Hero.WeaponController!;
        var hand = Hero.Transform;
        var slots = new WeaponSlot[Layout.Length];
        for (int i = 0; i < slots.Length; i++)
            slots[i] = new WeaponSlot { WeaponSlotType = Layout[i], Placeholder = hand };
        slots[^1].BuyToUnlock = Unlock;
        var fists = new SceneObject("Fists");
        fists.Transform.SetParent(hand, false);
        fists.SetActive(false);
        Fists = fists.AddComponent<MeleeWeapon>();
        Fists.Name = "Fists";
        Fists.Type = WeaponTypes.None;
        Fists.Archetype = WeaponArchetype.Melee;
        Fists.Damage = 10f;
        slots[0].WeaponInstance = Fists;
        Holder.WeaponSet = new WeaponSet { Slots = slots };
        Holder.ActivateFists();
    }

    /// <summary>A gun template of the calibre with a cartridge of <see cref="Capacity"/> and a muzzle child.</summary>
    public static RangedWeapon Gun(SceneObject templates, string name, WeaponTypes type)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(templates.Transform, false);
        var muzzle = new SceneObject("Muzzle");
        muzzle.Transform.SetParent(so.Transform, false);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, 0.4f);
        var gun = so.AddComponent<RangedWeapon>();
        gun.Name = name;
        gun.Type = type;
        gun.AmmoType = AmmoTypes.mm9;
        gun.AmmoCartridgeCapacity = Capacity;
        gun.Damage = 20f;
        gun.Muzzle = muzzle.Transform;
        return gun;
    }

    private static GameItemWeapon WeaponItem(ItemsManager items, int id, string name, Weapon weapon)
    {
        var item = HeroArsenal.Item<GameItemWeapon>(items, id, name);
        item.Weapon = weapon;
        return item;
    }
}
