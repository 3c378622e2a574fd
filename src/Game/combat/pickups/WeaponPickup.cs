using Engine;
using Game.GlobalComponent;
using Game.Shop;
using Game.Weapons;

namespace Game.PickUps;

/// <summary>A weapon lying in the world: given and equipped, or its ammunition when the hero already owns it.</summary>
public class WeaponPickup : PickUp
{
    /// <summary>The item the pickup gives; it must be a weapon item.</summary>
    public int GameItemWeaponId;

    /// <summary>The weapon item, found when taken.</summary>
    public GameItemWeapon? WeaponItem;

    public static string NotAWeaponMessage(int id) => "WeaponPickup: item " + id + " is no weapon item";

    public override void TakePickUp()
    {
        // A wrong id gives nothing and leaves the pickup lying, rather than giving some other item.
        if (ItemsManager.Instance?.GetItem(GameItemWeaponId) is not GameItemWeapon item)
        {
            Debug.LogError(NotAWeaponMessage(GameItemWeaponId));
            return;
        }
        WeaponItem = item;
        var shop = ShopManager.Instance;
        if (shop != null)
        {
            if (shop.BoughtAlredy(item))
            {
                if (item.Weapon != null) AmmoManager.Instance?.AddAmmo(item.Weapon.AmmoType);
            }
            else
            {
                shop.Give(item, false);
            }
            shop.Equip(item, true);
        }
        Feed(MessageType.Item, item.ShopVariables.Name);
        PointSoundManager.Instance?.PlaySoundAtPoint(Transform.Position, PickUpManager.Instance.WeaponItemPickupSound, 1f);
        CollectionPickUpsManager.Instance?.ElementWasTaken(SceneObject);
        base.TakePickUp();
    }
}
