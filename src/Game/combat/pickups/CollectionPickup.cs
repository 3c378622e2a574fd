using Engine.Audio;
using Game.Character;
using Game.GlobalComponent;

namespace Game.PickUps;

/// <summary>A collectible of one of the collection themes: pays 2000 and, once taken, never comes back.</summary>
public class CollectionPickup : PickUp
{
    public const int Reward = 2000;

    public CollectionPickUpsManager.CollectionTypes CollectionType;

    /// <summary>Played when taken, when set.</summary>
    public AudioClip? collectionPickupSound;

    /// <summary>The name shown in the collection message; empty means the theme's name.</summary>
    public string m_ShowedName = "";

    public override void TakePickUp()
    {
        CollectionPickUpsManager.Instance?.ElementWasTaken(SceneObject);
        Feed(MessageType.Money, Reward.ToString(System.Globalization.CultureInfo.InvariantCulture));
        PlayerInfoManager.Instance?.ChangeInfoValue(PlayerInfoType.Money, Reward, true);
        if (collectionPickupSound != null && CurrentPlayer is { } player)
            PointSoundManager.Instance?.PlaySoundAtPoint(player.Transform.Position, TypeOfSound.GetCollectionItem);
        base.TakePickUp();
    }
}
