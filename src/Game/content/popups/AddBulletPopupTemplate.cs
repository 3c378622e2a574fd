using Engine;

namespace Corvel.Framework;

/// <summary>The add-ammunition offer: a dark card with the offer, a "Watch" button and a close cross.</summary>
public static class AddBulletPopupTemplate
{
    public const string OfferText = "Out of ammo!";

    public static void Register() =>
        PrefabRegistry.Register(string.Format(PopupManager.PathFormat, nameof(PopupAddBullet)), Build);

    private static SceneObject Build()
    {
        // The title is typed in when the offer opens.
        var (so, title, watch, close) = OfferCard.Build(nameof(PopupAddBullet), "", OfferText);
        var popup = so.AddComponent<PopupAddBullet>();
        popup.txtTitles = title;
        OfferCard.Wire(popup, so, watch, popup.ButtonAddBullet, close, popup.ButtonClose);
        return so;
    }
}
