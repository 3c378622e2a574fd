/*
 * Builds the feed's panel under the canvas, with a start marker and a switched-off sample line
 * inside it, and hands all three to the InGameLogManager it returns.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.GlobalComponent;

/// <summary>Our HUD feed: lines appear at the left, above the middle of the screen, and rise as newer ones come.</summary>
public static class InGameLogBuilder
{
    public static readonly Vector2 StartCorner = new(30f, 60f);
    public static readonly Vector2 LineSize = new(520f, 34f);

    public static InGameLogManager Create(Transform canvas)
    {
        var panel = UiFactory.Create("InGameLogPanel", canvas, LineSize);
        MenuBuilder.Anchor(panel, new Vector2(0f, 0.5f), Vector2.Zero);
        var start = UiFactory.Create("StartTextPosition", panel.Transform, LineSize);
        // Adding half the width makes StartCorner.X the line's left edge: 30 + 520 * 0.5 = 290.
        start.AnchoredPosition = StartCorner + new Vector2(LineSize.X * 0.5f, 0f);

        var sample = UiFactory.CreateText("FeedLine", panel.Transform, "", 26, Color.White, TextAnchor.MiddleLeft, LineSize);
        sample.RaycastTarget = false;
        sample.SceneObject.AddComponent<FeedLineRise>();
        sample.SceneObject.SetActive(false);

        var feed = panel.SceneObject.AddComponent<InGameLogManager>();
        feed.TextSample = sample;
        feed.InGameLogPanel = panel.Transform;
        feed.StartTextPosition = start;
        feed.StartedShowTime = 0.6f;
        feed.MessageLifeTime = 3.5f;
        return feed;
    }
}
