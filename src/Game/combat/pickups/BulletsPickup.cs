using Game.GlobalComponent;
using Game.Weapons;

namespace Game.PickUps;

/// <summary>Half a stack of one kind of ammunition.</summary>
public class BulletsPickup : PickUp
{
    public AmmoTypes BulletType;

    public override void TakePickUp()
    {
        AmmoManager.Instance?.AddAmmoPickup(BulletType);
        Feed(MessageType.Bullets, BulletType.ToString());
        base.TakePickUp();
    }
}
