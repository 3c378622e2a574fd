/*
 * Wraps UiFactory so that the screens share colours, sizes and placement. Title and ProgressBar
 * place their parts through Anchor, while Button only sets an offset and keeps the factory's
 * anchors, so a caller wanting a corner calls Anchor on it afterwards. The builders keep no state
 * and return what they made for the caller to wire up.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Small builders shared by the menu and gameplay screens: panels, titles and buttons of one look.</summary>
public static class MenuBuilder
{
    public static readonly Color PanelColor = new(0.06f, 0.08f, 0.16f, 0.98f);
    public static readonly Color ButtonColor = new(0.16f, 0.42f, 0.86f);
    public static readonly Color TitleColor = new(1f, 0.86f, 0.32f);

    /// <summary>A full-screen panel (inactive when asked) under a parent.</summary>
    public static RectTransform Panel(string name, Transform parent, bool active = true)
    {
        var rt = UiFactory.Create(name, parent);
        UiFactory.Stretch(rt);
        rt.SceneObject.SetActive(active);
        return rt;
    }

    /// <summary>
    /// y is the distance down from the parent's top edge, hence the minus below. The box is 1.4
    /// times the font size high: 100.8 for the default 72.
    /// </summary>
    public static Text Title(string text, Transform parent, float y, int size = 72)
    {
        var t = UiFactory.CreateText(text, parent, text, size, TitleColor, size: new Vector2(1100f, size * 1.4f));
        t.FontStyle = FontStyle.Bold;
        Anchor(t.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -y));
        return t;
    }

    public static Button Button(string label, Transform parent, Vector2 position, Action onClick, Vector2? size = null, Color? color = null)
    {
        var b = UiFactory.CreateButton(label, parent, label, size ?? new Vector2(320f, 64f), color ?? ButtonColor, 28);
        b.RectTransform().AnchoredPosition = position;
        b.OnClick.AddListener(onClick);
        return b;
    }

    public static RectTransform RectTransform(this Button b) => b.SceneObject.GetComponent<RectTransform>()!;

    /// <summary>
    /// Pivot and anchor are the same point, so position is the gap between matching points: anchor
    /// (0, 1) with (30, -30) puts the top left corner 30 in and 30 down.
    /// </summary>
    public static void Anchor(RectTransform rt, Vector2 anchor, Vector2 position)
    {
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.AnchoredPosition = position;
    }

    /// <summary>A bar of a fill image over a track, with a percentage label above it.</summary>
    public static (Image Fill, Text Label) ProgressBar(Transform parent, float y)
    {
        var track = UiFactory.CreateImage("Track", parent, new Color(0f, 0f, 0f, 0.6f), new Vector2(720f, 26f), Sprite.Rounded(13));
        track.Type = ImageType.Sliced;
        Anchor(track.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, y));
        var fill = UiFactory.CreateImage("Fill", track.Transform, new Color(1f, 0.78f, 0.25f));
        UiFactory.Stretch(fill.RectTransform, 4, 4, 4, 4);
        // FillAmount only shows on a Filled image; the inset of 4 leaves a rim of track around it.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var label = UiFactory.CreateText("Progress", parent, "10%", 30, Color.White, size: new Vector2(300f, 44f));
        // The label's bottom edge is 40 above the track's, so it clears the 26-high track by 14.
        Anchor(label.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, y + 40f));
        return (fill, label);
    }
}
