using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

/// <summary>
/// Our authored stat displays: a screen bar with its blink overlay, and the small bar that floats over
/// a body in the world.
/// </summary>
public static class StatDisplayBuilder
{
    /// <summary>Canvas units per world unit of the floating bar: 100 across is one unit wide.</summary>
    public const float WorldBarScale = 0.01f;

    /// <summary>
    /// A slider bar under a UI parent, its fill coloured <paramref name="color"/>, with an overlay that
    /// blinks on every change.
    /// </summary>
    public static StatBar CreateStatBar(string name, Transform parent, Color color, Vector2 size)
    {
        var back = UiFactory.CreateImage(name, parent, new Color(0f, 0f, 0f, 0.55f), size);
        var root = back.SceneObject;
        // Built switched off, so the bar wakes with its fields in place.
        root.SetActive(false);
        var fillArea = UiFactory.Stretch(UiFactory.Create("Fill Area", root.Transform), 2, 2, 2, 2);
        var fill = UiFactory.CreateImage("Fill", fillArea.Transform, Color.White);
        UiFactory.Stretch(fill.RectTransform);
        var slider = root.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.Interactable = false;
        back.RaycastTarget = false;
        fill.RaycastTarget = false;

        var overlay = UiFactory.CreateImage("Blink", root.Transform, color with { A = 0f });
        UiFactory.Stretch(overlay.RectTransform);
        overlay.RaycastTarget = false;
        var animator = overlay.SceneObject.AddComponent<Animator>();
        animator.RuntimeAnimatorController = StatBarBlinkController.Build();

        var bar = root.AddComponent<StatBar>();
        bar.DoSetColor = true;
        bar.BarColor = color;
        root.SetActive(true);
        return bar;
    }

    /// <summary>
    /// A floating bar <paramref name="height"/> above the parent's origin: a world-space canvas with a
    /// dark back, a front that shrinks towards its left end, and the percentage label above.
    /// </summary>
    public static WorldStatBar CreateWorldStatBar(Transform parent, float height, Color color)
    {
        var so = new SceneObject("WorldStatBar");
        so.SetActive(false);
        so.Transform.SetParent(parent, false);
        so.Layer = parent.SceneObject.Layer;
        var rt = so.AddComponent<RectTransform>();
        var canvas = so.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        rt.SizeDelta = new Vector2(100f, 12f);
        so.Transform.LocalPosition = new Vector3(0f, height, 0f);
        so.Transform.LocalScale = new Vector3(WorldBarScale);

        var back = UiFactory.CreateImage("Back", so.Transform, new Color(0f, 0f, 0f, 0.6f));
        UiFactory.Stretch(back.RectTransform);
        var front = UiFactory.CreateImage("Front", so.Transform, color);
        UiFactory.Stretch(front.RectTransform, 1, 1, 1, 1);
        front.RectTransform.Pivot = new Vector2(0f, 0.5f);
        var label = UiFactory.CreateText("Label", so.Transform, "", 12, Color.White, TextAnchor.MiddleCenter, new Vector2(100f, 16f));
        label.RectTransform.AnchoredPosition = new Vector2(0f, 14f);
        foreach (var g in new Graphic[] { back, front, label }) g.RaycastTarget = false;

        var bar = so.AddComponent<WorldStatBar>();
        bar.SpriteFrontTrf = front.Transform;
        bar.label = label;
        // The bar turns to the camera only when it refreshes; its own timer keeps it facing a moving view
        // between changes of the value.
        bar.DoSlowUpdate = true;
        so.SetActive(true);
        return bar;
    }
}
