/*
 * Ties popup paths to methods that assemble the matching object trees in code. Register hands the
 * builders to the registry and then lets the two offer templates add theirs; a path has a template
 * only once this has run. Each builder here starts from Root, a bare object stretched over its
 * parent, hangs its visuals below it, and the two popup builders add the popup component last,
 * when the parts its fields refer to exist.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvel.Framework;

/// <summary>The popup templates under "Popups/", built in code: the first-loading screen, the tutorial overlay and the two masks.</summary>
public static class PopupTemplates
{
    /// <summary>
    /// OfferCard draws its headings in this colour too, so a change here reaches the offers as well
    /// as the loading screen's title.
    /// </summary>
    public static readonly Color TitleColor = new(1f, 0.86f, 0.32f);

    public static void Register()
    {
        // The path is formed from the class name, so renaming the popup class moves its template
        // to another path. The builder is passed as a method and is not run here.
        PrefabRegistry.Register(string.Format(PopupManager.PathFormat, nameof(PopupFirstLoading)), BuildFirstLoading);
        PrefabRegistry.Register(string.Format(PopupManager.PathFormat, PopupTutorial.PopupName), BuildTutorial);
        PrefabRegistry.Register(PopupManager.MaskPath, BuildMask);
        PrefabRegistry.Register(PopupManager.MaskClosePath, BuildMaskClose);
        AddStaminaPopupTemplate.Register();
        AddBulletPopupTemplate.Register();
    }

    private static RectTransform Root(string name)
    {
        var so = new SceneObject(name);
        var rt = so.AddComponent<RectTransform>();
        UiFactory.Stretch(rt);
        return rt;
    }

    private static SceneObject BuildMask()
    {
        var rt = Root("Mask");
        rt.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.7f);
        rt.SceneObject.AddComponent<Mask>();
        return rt.SceneObject;
    }

    /// <summary>
    /// Unlike the dimming mask, this one has a fully transparent image and carries no Mask
    /// component.
    /// </summary>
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
        // It sits on the root, so a change of its alpha acts on the backgrounds, title and bar
        // together.
        var group = so.AddComponent<CanvasGroup>();
        var t = rt.Transform;

        var bg1 = UiFactory.CreateImage("BG1", t, Color.White, sprite: Sprite.Gradient(new Color(0.16f, 0.32f, 0.62f), new Color(0.93f, 0.56f, 0.32f)));
        UiFactory.Stretch(bg1.RectTransform);
        // Both stops share the same red, green and blue and differ only in alpha, so the blend
        // darkens the sky without tinting it. The top 360 units stay clear of this layer.
        var bg2 = UiFactory.CreateImage("BG2", t, Color.White, sprite: Sprite.Gradient(new Color(0.05f, 0.07f, 0.16f, 0.0f), new Color(0.05f, 0.07f, 0.16f)));
        UiFactory.Stretch(bg2.RectTransform, top: 360f);
        // A skyline along the bottom edge of the second background.
        var skyline = UiFactory.Create("Skyline", bg2.Transform);
        UiFactory.Stretch(skyline);
        float[] heights = { 120, 190, 150, 260, 210, 320, 170, 240, 290, 140, 220, 180, 270, 130, 200, 250 };
        for (int i = 0; i < heights.Length; i++)
        {
            // Towers are 72 wide on a step of 80, which leaves gaps of 8. The sixteenth starts at
            // 15 * 80 = 1200 and ends at 1272, so a wider skyline needs more heights.
            var tower = UiFactory.CreateImage("Tower" + i, skyline.Transform, new Color(0.04f, 0.05f, 0.1f), new Vector2(72f, heights[i]));
            var r = tower.RectTransform;
            r.AnchorMin = r.AnchorMax = new Vector2(0f, 0f);
            r.Pivot = new Vector2(0f, 0f);
            r.AnchoredPosition = new Vector2(i * 80f, 0f);
        }

        // Invariant casing keeps the title the same whatever the device's language; under Turkish
        // rules, for example, "i" would become a dotted capital.
        var title = UiFactory.CreateText("Title", t, Application.ProductName.ToUpperInvariant(), 88, TitleColor, size: new Vector2(1100f, 130f));
        title.FontStyle = FontStyle.Bold;
        // Anchor and pivot are both at the top centre, so the offset of -150 is the gap between
        // the screen's top and the title's upper edge at any screen height.
        title.RectTransform.AnchorMin = title.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        title.RectTransform.Pivot = new Vector2(0.5f, 1f);
        title.RectTransform.AnchoredPosition = new Vector2(0f, -150f);

        var loading = UiFactory.Create("Loading", t, new Vector2(760f, 110f));
        loading.AnchorMin = loading.AnchorMax = new Vector2(0.5f, 0f);
        loading.Pivot = new Vector2(0.5f, 0f);
        loading.AnchoredPosition = new Vector2(0f, 70f);

        var track = UiFactory.CreateImage("Bar", loading.Transform, new Color(0f, 0f, 0f, 0.55f), new Vector2(720f, 26f), Sprite.Rounded(13));
        track.Type = ImageType.Sliced;
        track.RectTransform.AnchorMin = track.RectTransform.AnchorMax = new Vector2(0.5f, 0f);
        track.RectTransform.Pivot = new Vector2(0.5f, 0f);
        track.RectTransform.AnchoredPosition = Vector2.Zero;
        var fillArea = UiFactory.Create("Fill Area", track.Transform);
        // The inset of 4 on each side leaves 26 - 8 = 18 units of height, and the fill's corner
        // radius of 9 is half of that, just as the track's 13 is half of 26. Change these numbers
        // together.
        UiFactory.Stretch(fillArea, 4, 4, 4, 4);
        var fill = UiFactory.CreateImage("Fill", fillArea.Transform, new Color(1f, 0.78f, 0.25f), sprite: Sprite.Rounded(9));
        fill.Type = ImageType.Sliced;
        UiFactory.Stretch(fill.RectTransform);
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        // The slider only shows progress; the player cannot drag it.
        slider.Interactable = false;
        var highlight = UiFactory.CreateImage("Highlight", track.Transform, new Color(1f, 1f, 1f, 1f), sprite: Sprite.Gradient(new Color(1f, 1f, 1f, 0.22f), new Color(1f, 1f, 1f, 0f)));
        UiFactory.Stretch(highlight.RectTransform, 4, 4, 4, 4);
        highlight.RaycastTarget = false;

        // Centred over the bar: every step of the dots is measured and centred as it is drawn.
        var label = UiFactory.CreateText("Label", loading.Transform, LocalizeKeys.loading_0, 34, Color.White, TextAnchor.MiddleCenter, new Vector2(300f, 50f));
        // The label shares the bar's bottom-centre anchor. Starting 40 up, it clears the 26-high
        // bar by 14 and ends at 90, inside the holder's 110.
        label.RectTransform.AnchorMin = label.RectTransform.AnchorMax = new Vector2(0.5f, 0f);
        label.RectTransform.Pivot = new Vector2(0.5f, 0f);
        label.RectTransform.AnchoredPosition = new Vector2(0f, 40f);

        // Created after the backgrounds, title and bar, so it is the last child of the root. It
        // starts fully transparent, and the popup receives it as imgBG.
        var full = UiFactory.CreateImage("FullScreen", t, new Color(0.02f, 0.02f, 0.05f, 0f));
        UiFactory.Stretch(full.RectTransform);
        full.RaycastTarget = false;

        var popup = so.AddComponent<PopupFirstLoading>();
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

    private static readonly Color HandColor = new(1f, 0.92f, 0.8f, 0.95f);

    private static SceneObject BuildTutorial()
    {
        var rt = Root(PopupTutorial.PopupName);
        var so = rt.SceneObject;
        var t = rt.Transform;

        // The hand sits at the centre of what it points at, its fingertip on the spot; none of it takes touches.
        var hand = UiFactory.Create("HandTut", t, new Vector2(120f, 120f));
        var bg = UiFactory.Create("BG", hand.Transform, new Vector2(120f, 120f));
        // Slots are indexed by the enum's number, hence the extra one. The loop starts at 1, so
        // slot 0 stays null and code reading the array must allow for that.
        var kinds = new SceneObject?[(int)HandTutorialType.type_10 + 1];
        for (int i = 1; i < kinds.Length; i++)
        {
            // The turn is (i - 1) * 36 degrees: none for Hand_1, 36 for Hand_2, 72 for Hand_3.
            // Palm and finger are children, so they swing round the shared centre with it; an
            // eleventh kind would point the same way as the first.
            var kind = UiFactory.Create("Hand_" + i, bg.Transform, new Vector2(120f, 120f));
            // Each kind points from another side of its target.
            kind.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (i - 1) * MathF.Tau / 10f);
            // The palm spans -94 to -22 in height and the finger -41 to 17, so they overlap by 19
            // units and read as one hand.
            var palm = UiFactory.CreateImage("Palm", kind.Transform, HandColor, new Vector2(64f, 72f), Sprite.Rounded(24));
            palm.RectTransform.AnchoredPosition = new Vector2(8f, -58f);
            var finger = UiFactory.CreateImage("Finger", kind.Transform, HandColor, new Vector2(22f, 58f), Sprite.Rounded(11));
            finger.RectTransform.AnchoredPosition = new Vector2(-6f, -12f);
            palm.RaycastTarget = false;
            finger.RaycastTarget = false;
            // All kinds lie on the same spot, so each starts hidden and must be switched on to be
            // seen.
            kind.SceneObject.SetActive(false);
            kinds[i] = kind.SceneObject;
        }

        var contentBg = UiFactory.CreateImage("TutorialContent", t, new Color(0.05f, 0.07f, 0.16f, 0.9f), new Vector2(640f, 140f), Sprite.Rounded(18));
        contentBg.Type = ImageType.Sliced;
        contentBg.RaycastTarget = false;
        var content = UiFactory.CreateText("Text", contentBg.Transform, "", 30, Color.White);
        UiFactory.Stretch(content.RectTransform, 24, 24, 16, 16);
        content.RaycastTarget = false;

        // The button's background has zero alpha, so only its words show.
        var tap = UiFactory.CreateButton("TapContinue", t, "Tap to continue", new Vector2(420f, 80f), new Color(0f, 0f, 0f, 0f), 32);

        var popup = so.AddComponent<PopupTutorial>();
        popup.popupType = PopupType.POPUP;
        popup.handTut = hand.SceneObject;
        popup.handBg = bg.SceneObject;
        popup.objHandTutAllTypes = kinds;
        popup.contentBg = contentBg.SceneObject;
        popup.txtContent = content;
        popup.tapBg = tap.SceneObject;
        // The handler is a method of the popup, so it can be bound only after the component has
        // been added.
        tap.OnClick.AddListener(popup.ButtonTapToStart);
        return so;
    }
}
