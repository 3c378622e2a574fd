using Engine;

namespace Corvel.Framework;

/// <summary>The add-stamina offer: a dark card with the offer, a "Watch" button and a close cross.</summary>
public static class AddStaminaPopupTemplate
{
    public const string OfferText = "Out of stamina!\nWatch a video for a full bar?";

    public static void Register() =>
        PrefabRegistry.Register(string.Format(PopupManager.PathFormat, nameof(PopupAddStamina)), Build);

    private static SceneObject Build()
    {
        var (so, _, watch, close) = OfferCard.Build(nameof(PopupAddStamina), "STAMINA", OfferText);
        var popup = so.AddComponent<PopupAddStamina>();
        OfferCard.Wire(popup, so, watch, popup.Watch, close, popup.Close);
        return so;
    }
}
