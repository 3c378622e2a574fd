/*
 * Heals by a share looked up from the pack size, and reaches the base step, which uses up the
 * pickup, only for a hurt hero.
 */
using System.Globalization;
using Game.GlobalComponent;

namespace Game.PickUps;

/// <summary>Heals a share of the hero's maximum health; left lying while the hero is unhurt.</summary>
public class HealthPickup : PickUp
{
    public static readonly Dictionary<HealthPackType, float> healthPacksValue = new()
    {
        [HealthPackType.Small] = 0.2f,
        [HealthPackType.Medium] = 0.4f,
        [HealthPackType.Large] = 0.8f,
    };

    public HealthPackType HealthPackType = HealthPackType.Small;

    public override void TakePickUp()
    {
        var player = CurrentPlayer;
        if (player == null || player.Health.Current >= player.Health.Max) return;
        // Random has no entry, so a pickup left at that value throws here.
        float share = healthPacksValue[HealthPackType];
        Feed(MessageType.HealthPack, ((int)(share * 100f)).ToString(CultureInfo.InvariantCulture));
        // The cast drops the fraction: a small pack at maximum 99 gives 19.
        player.AddHealth((int)(share * player.Health.Max));
        base.TakePickUp();
    }
}
