/*
 * Lays out the card that the stamina and ammunition offers share and connects it to the popup that
 * owns it. A template calls Build first, adds its own popup component to the returned root, then
 * passes both to Wire, because the click handlers are methods of that component.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvel.Framework;

/// <summary>The look shared by the rewarded-video offers: a dark card with a title, the offer, a "Watch" button and a close cross.</summary>
public static class OfferCard
{
    public static (SceneObject Root, Text Title, Button Watch, Button Close) Build(string name, string title, string offer)
    {
        var so = new SceneObject(name);
        var rt = so.AddComponent<RectTransform>();
        UiFactory.Stretch(rt);
        var card = UiFactory.CreateImage("Card", rt.Transform, new Color(0.06f, 0.08f, 0.16f, 0.97f), new Vector2(620f, 340f), Sprite.Rounded(24));
        card.Type = ImageType.Sliced;
        var heading = UiFactory.CreateText("Title", card.Transform, title, 36, PopupTemplates.TitleColor, size: new Vector2(520f, 60f));
        heading.RectTransform.AnchoredPosition = new Vector2(0f, 115f);
        var text = UiFactory.CreateText("Text", card.Transform, offer, 30, Color.White, size: new Vector2(560f, 110f));
        text.RectTransform.AnchoredPosition = new Vector2(0f, 20f);
        var watch = UiFactory.CreateButton("Watch", card.Transform, "Watch", new Vector2(260f, 80f), new Color(0.16f, 0.62f, 0.3f), 34);
        watch.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -105f);
        var close = UiFactory.CreateButton("Close", card.Transform, "X", new Vector2(64f, 64f), new Color(0.7f, 0.2f, 0.2f), 32);
        // Counted from the card's centre, the cross reaches 285 + 32 = 317 across and 145 + 32 =
        // 177 up, so it overhangs the card's corner (310, 170) by 7 units each way.
        close.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(285f, 145f);
        return (so, heading, watch, close);
    }

    /// <summary>Makes the card the popup's scaled background and binds its two buttons.</summary>
    public static void Wire(BasePopup popup, SceneObject root, Button watch, Action onWatch, Button close, Action onClose)
    {
        popup.popupType = PopupType.POPUP;
        // Index 0 is the card because Build puts nothing else directly under the root; a child
        // added before it would become the scaled background instead.
        popup.bgScale = root.Transform.GetChild(0);
        watch.OnClick.AddListener(onWatch);
        close.OnClick.AddListener(onClose);
    }
}
