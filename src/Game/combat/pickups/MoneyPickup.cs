/*
 * Draws one random amount, shows it in the HUD feed and credits the same figure before the base
 * step retires the pickup.
 */
using Engine;
using Game.Character;
using Game.GlobalComponent;

namespace Game.PickUps;

/// <summary>Cash: pays between <see cref="PickUpManager.MinMoney"/> and <see cref="PickUpManager.MaxMoney"/>, both included.</summary>
public class MoneyPickup : PickUp
{
    public override void TakePickUp()
    {
        // The upper bound is exclusive, hence the +1: 160 and 240 give 160 to 240.
        int amount = Rand.Range(PickUpManager.MinMoney, PickUpManager.MaxMoney + 1);
        Feed(MessageType.Money, amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        PlayerInfoManager.Instance?.ChangeInfoValue(PlayerInfoType.Money, amount, true);
        base.TakePickUp();
    }
}
