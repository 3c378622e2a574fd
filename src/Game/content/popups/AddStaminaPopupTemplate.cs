using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvel.Framework;

/// <summary>The add-stamina offer: a dark card with the offer, a "Watch" button and a close cross.</summary>
public static class AddStaminaPopupTemplate
{
    public const string OfferText = "Out of stamina!\nWatch a video for a full bar?";

    public static void Register() =>
        PrefabRegistry.Register(string.Format(PopupManager.PathFormat, nameof(PopupAddStamina)), Build);

    private static SceneObject Build()
    {
        var so = new SceneObject(nameof(PopupAddStamina));
        var rt = so.AddComponent<RectTransform>();
        UiFactory.Stretch(rt);
        var card = UiFactory.CreateImage("Card", rt.Transform, new Color(0.06f, 0.08f, 0.16f, 0.97f), new Vector2(620f, 340f), Sprite.Rounded(24));
        card.Type = ImageType.Sliced;
        var title = UiFactory.CreateText("Title", card.Transform, "STAMINA", 44, PopupTemplates.TitleColor, size: new Vector2(560f, 60f));
        title.RectTransform.AnchoredPosition = new Vector2(0f, 115f);
        var text = UiFactory.CreateText("Text", card.Transform, OfferText, 30, Color.White, size: new Vector2(560f, 110f));
        text.RectTransform.AnchoredPosition = new Vector2(0f, 20f);
        var watch = UiFactory.CreateButton("Watch", card.Transform, "Watch", new Vector2(260f, 80f), new Color(0.16f, 0.62f, 0.3f), 34);
        watch.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -105f);
        var close = UiFactory.CreateButton("Close", card.Transform, "X", new Vector2(64f, 64f), new Color(0.7f, 0.2f, 0.2f), 32);
        close.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(285f, 145f);

        var popup = so.AddComponent<PopupAddStamina>();
        popup.popupType = PopupType.POPUP;
        popup.bgScale = card.Transform;
        watch.OnClick.AddListener(popup.Watch);
        close.OnClick.AddListener(popup.Close);
        return so;
    }
}
