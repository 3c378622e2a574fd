/*
 * Builds three popup templates in code and registers a builder for each under the path
 * PopupManager uses to ask for it. Registration has to come before the first request, since
 * PopupManager throws when a path yields no template. Each builder starts from a parentless
 * stretched root, adds its parts and returns the root object. The splash builder also hands its
 * parts to PopupFirstLoading, whose routines animate them, so the starting positions and alphas
 * set here are the starting points of those animations.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvel.Framework;

/// <summary>The popup templates under "Popups/", built in code: the first-loading screen and the two masks.</summary>
public static class PopupTemplates
{
    public static readonly Color TitleColor = new(1f, 0.86f, 0.32f);

    /// <summary>
    /// Passes the builders as delegates, so nothing is built here. The first path comes out as
    /// "Popups/PopupFirstLoading", the same string CreatePopup forms from the class name.
    /// </summary>
    public static void Register()
    {
        PrefabRegistry.Register(string.Format(PopupManager.PathFormat, nameof(PopupFirstLoading)), BuildFirstLoading);
        PrefabRegistry.Register(PopupManager.MaskPath, BuildMask);
        PrefabRegistry.Register(PopupManager.MaskClosePath, BuildMaskClose);
    }

    private static RectTransform Root(string name)
    {
        var so = new SceneObject(name);
        var rt = so.AddComponent<RectTransform>();
        UiFactory.Stretch(rt);
        return rt;
    }

    /// <summary>
    /// PopupManager keeps one instance and makes it the first child of the popup it serves, so it
    /// dims what lies behind while the popup's own content draws over it.
    /// </summary>
    private static SceneObject BuildMask()
    {
        var rt = Root("Mask");
        rt.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.7f);
        rt.SceneObject.AddComponent<Mask>();
        return rt.SceneObject;
    }

    private static SceneObject BuildMaskClose()
    {
        var rt = Root("MaskClose");
        // Invisible but catches the pointer so nothing under the top popup reacts.
        rt.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        return rt.SceneObject;
    }

    private static SceneObject BuildFirstLoading()
    {
        var rt = Root(nameof(PopupFirstLoading));
        var so = rt.SceneObject;
        var group = so.AddComponent<CanvasGroup>();
        var t = rt.Transform;

        // Sibling order is draw order: this background lies lowest and shows once the second one
        // has faded out.
        var bg1 = UiFactory.CreateImage("BG1", t, Color.White, sprite: Sprite.Gradient(new Color(0.16f, 0.32f, 0.62f), new Color(0.93f, 0.56f, 0.32f)));
        UiFactory.Stretch(bg1.RectTransform);
        var bg2 = UiFactory.CreateImage("BG2", t, Color.White, sprite: Sprite.Gradient(new Color(0.05f, 0.07f, 0.16f, 0.0f), new Color(0.05f, 0.07f, 0.16f)));
        UiFactory.Stretch(bg2.RectTransform, top: 360f);
        // A skyline along the bottom edge of the second background.
        var skyline = UiFactory.Create("Skyline", bg2.Transform);
        UiFactory.Stretch(skyline);
        float[] heights = { 120, 190, 150, 260, 210, 320, 170, 240, 290, 140, 220, 180, 270, 130, 200, 250 };
        for (int i = 0; i < heights.Length; i++)
        {
            // Towers are 72 wide at a step of 80, leaving gaps of 8; the sixteenth starts at 1200.
            var tower = UiFactory.CreateImage("Tower" + i, skyline.Transform, new Color(0.04f, 0.05f, 0.1f), new Vector2(72f, heights[i]));
            var r = tower.RectTransform;
            r.AnchorMin = r.AnchorMax = new Vector2(0f, 0f);
            r.Pivot = new Vector2(0f, 0f);
            r.AnchoredPosition = new Vector2(i * 80f, 0f);
        }

        var title = UiFactory.CreateText("Title", t, Application.ProductName.ToUpperInvariant(), 88, TitleColor, size: new Vector2(1100f, 130f));
        title.FontStyle = FontStyle.Bold;
        title.RectTransform.AnchorMin = title.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        title.RectTransform.Pivot = new Vector2(0.5f, 1f);
        // The resting place, 150 below the top edge. EffectName reads it as home, lifts the title
        // by a screen height and drops it back here.
        title.RectTransform.AnchoredPosition = new Vector2(0f, -150f);

        var loading = UiFactory.Create("Loading", t, new Vector2(760f, 110f));
        loading.AnchorMin = loading.AnchorMax = new Vector2(0.5f, 0f);
        loading.Pivot = new Vector2(0.5f, 0f);
        loading.AnchoredPosition = new Vector2(0f, 70f);

        // Corner 13 is half the height of 26, which rounds the ends fully. The fill, inset by 4 on
        // each side, is 18 high and so uses 9.
        var track = UiFactory.CreateImage("Bar", loading.Transform, new Color(0f, 0f, 0f, 0.55f), new Vector2(720f, 26f), Sprite.Rounded(13));
        track.Type = ImageType.Sliced;
        track.RectTransform.AnchorMin = track.RectTransform.AnchorMax = new Vector2(0.5f, 0f);
        track.RectTransform.Pivot = new Vector2(0.5f, 0f);
        track.RectTransform.AnchoredPosition = Vector2.Zero;
        var fillArea = UiFactory.Create("Fill Area", track.Transform);
        UiFactory.Stretch(fillArea, 4, 4, 4, 4);
        var fill = UiFactory.CreateImage("Fill", fillArea.Transform, new Color(1f, 0.78f, 0.25f), sprite: Sprite.Rounded(9));
        fill.Type = ImageType.Sliced;
        UiFactory.Stretch(fill.RectTransform);
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        // Only the tween in Excute moves the bar; the player cannot drag it.
        slider.Interactable = false;
        // Created after the fill area so that it draws over the fill.
        var highlight = UiFactory.CreateImage("Highlight", track.Transform, new Color(1f, 1f, 1f, 1f), sprite: Sprite.Gradient(new Color(1f, 1f, 1f, 0.22f), new Color(1f, 1f, 1f, 0f)));
        UiFactory.Stretch(highlight.RectTransform, 4, 4, 4, 4);
        highlight.RaycastTarget = false;

        // Left-aligned, so the text keeps its left edge while the dots change.
        var label = UiFactory.CreateText("Label", loading.Transform, LocalizeKeys.loading_0, 34, Color.White, TextAnchor.MiddleLeft, new Vector2(300f, 50f));
        label.RectTransform.AnchorMin = label.RectTransform.AnchorMax = new Vector2(0.5f, 0f);
        label.RectTransform.Pivot = new Vector2(0.5f, 0f);
        label.RectTransform.AnchoredPosition = new Vector2(60f, 40f);

        // Must stay the last child and start at alpha 0: the closing transition fades it in over
        // everything else.
        var full = UiFactory.CreateImage("FullScreen", t, new Color(0.02f, 0.02f, 0.05f, 0f));
        UiFactory.Stretch(full.RectTransform);
        full.RaycastTarget = false;

        var popup = so.AddComponent<PopupFirstLoading>();
        // Hiding a PANEL leaves the shared masks where they are; HidePopupComplete hands them on
        // only for a POPUP.
        popup.popupType = PopupType.PANEL;
        popup.group = group;
        popup.sprBG1 = bg1;
        popup.sprBG2 = bg2;
        popup.imgBG = full;
        popup.txtName = title.RectTransform;
        popup.objLoading = loading.SceneObject;
        popup.sldLoading = slider;
        popup.imgLoadingHighlight = highlight;
        popup.txtLoading = label;
        return so;
    }
}
