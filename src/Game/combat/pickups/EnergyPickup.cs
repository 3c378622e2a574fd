/*
 * Shows the amount in the HUD feed and adds it to stamina; without a hero the pickup is still used
 * up.
 */
using System.Globalization;
using Game.GlobalComponent;

namespace Game.PickUps;

/// <summary>Stamina, up to the stat's maximum.</summary>
public class EnergyPickup : PickUp
{
    public float enegryCountInPickUp = 35f;

    public override void TakePickUp()
    {
        Feed(MessageType.Enegry, enegryCountInPickUp.ToString(CultureInfo.InvariantCulture));
        CurrentPlayer?.stats.stamina.SetAmount(enegryCountInPickUp);
        base.TakePickUp();
    }
}
