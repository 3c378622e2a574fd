/*
 * Assembles UI scene objects and returns the component a caller is most likely to adjust next.
 * Images, texts and buttons all start from Create, which makes the parented rect; a button is an
 * image with a text child. A canvas is built separately as a root with no parent, so make it first
 * and pass its transform down.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Builds common UI objects in code, as screens without authored templates need.</summary>
public static class UiFactory
{
    /// <summary>A screen overlay canvas with a scaler and a raycaster.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, Vector2? referenceResolution = null, float match = 0.5f)
    {
        var so = new SceneObject(name);
        so.AddComponent<RectTransform>();
        var canvas = so.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = so.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = referenceResolution ?? new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = match;
        so.AddComponent<GraphicRaycaster>();
        // Runs once the scaler has its settings; the layout pass makes the same call before it
        // rebuilds each root canvas.
        canvas.DriveRoot();
        return canvas;
    }

    /// <summary>An empty rect under a parent, anchored and sized as given (centre-anchored by default).</summary>
    public static RectTransform Create(string name, Transform parent, Vector2? size = null, Vector2? anchoredPosition = null)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(parent, false);
        var rt = so.AddComponent<RectTransform>();
        rt.SizeDelta = size ?? new Vector2(100, 100);
        rt.AnchoredPosition = anchoredPosition ?? Vector2.Zero;
        // The layer is copied once, so changing the parent's layer later does not carry over from
        // here.
        so.Layer = parent.SceneObject.Layer;
        return rt;
    }

    /// <summary>Stretches a rect over its parent with margins.</summary>
    public static RectTransform Stretch(RectTransform rt, float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(left, bottom);
        // Offsets count from the anchors, now the parent's corners, so right and top margins are
        // negated: right = 10 gives an X of -10, ten units inside the edge.
        rt.OffsetMax = new Vector2(-right, -top);
        return rt;
    }

    public static Image CreateImage(string name, Transform parent, Color color, Vector2? size = null, Sprite? sprite = null)
    {
        var rt = Create(name, parent, size);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    public static Text CreateText(string name, Transform parent, string value, int fontSize = 24, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? size = null)
    {
        // Without a size the box is one and a half font sizes high: 24 gives 300 by 36.
        var rt = Create(name, parent, size ?? new Vector2(300, fontSize * 1.5f));
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color ?? Color.White;
        text.Alignment = alignment;
        // The UI ray cast skips graphics without this flag, so text does not block what lies
        // behind it.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A button with a rounded background and a centred label child named "Text".</summary>
    public static Button CreateButton(string name, Transform parent, string label, Vector2? size = null, Color? color = null, int fontSize = 24)
    {
        var img = CreateImage(name, parent, color ?? new Color(0.2f, 0.45f, 0.85f), size ?? new Vector2(200, 60), Sprite.Rounded(12));
        // Slicing keeps the rounded corners in shape when the button's size differs from the
        // sprite's.
        img.Type = ImageType.Sliced;
        var button = img.SceneObject.AddComponent<Button>();
        var text = CreateText("Text", img.Transform, label, fontSize);
        // Replaces CreateText's default box with the button's full area, so the label follows
        // later resizing.
        Stretch(text.RectTransform);
        return button;
    }
}
