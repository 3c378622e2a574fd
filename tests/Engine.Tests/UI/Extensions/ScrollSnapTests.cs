using System.Numerics;
using Engine.UI;
using Engine.UI.Extensions;

namespace Engine.Tests.UI.Extensions;

public sealed class ScrollSnapTests : EngineTest
{
    private const float PageWidth = 200f;

    private readonly UiTestScene ui;
    private readonly ScrollSnap snap;
    private readonly RectTransform content;
    private readonly List<int> changes = new();
    private readonly List<int> ends = new();

    /// <summary>A 200×200 view at (100, 100) over five pages side by side, each a button.</summary>
    public ScrollSnapTests()
    {
        ui = new UiTestScene(Host);
        var view = UiTestScene.Box("View", ui.Canvas.Transform, 100, 100, PageWidth, PageWidth);
        view.SceneObject.AddComponent<RectMask2D>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        content = UiFactory.Create("Content", view.Transform, new Vector2(PageWidth * 5, PageWidth));
        content.AnchorMin = content.AnchorMax = new Vector2(0, 0.5f);
        content.Pivot = new Vector2(0, 0.5f);
        content.AnchoredPosition = Vector2.Zero;
        for (int i = 0; i < 5; i++)
        {
            var page = UiFactory.CreateButton("Page" + i, content.Transform, "Page " + i, new Vector2(PageWidth - 20, PageWidth - 20));
            var rt = page.GetComponent<RectTransform>()!;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
            rt.AnchoredPosition = new Vector2(PageWidth * (i + 0.5f), 0);
        }
        scroll.Content = content;
        snap = view.SceneObject.AddComponent<ScrollSnap>();
        snap.OnPageChanged.AddListener(changes.Add);
        snap.OnSnapEnded.AddListener(ends.Add);
        Host.Frame();
    }

    /// <summary>Drags from the view's centre by dx over some frames, holds still, lets go and lets it settle.</summary>
    private void Drag(float dx, int moveFrames, int holdFrames)
    {
        ui.Press(200, 200);
        // Past the drag threshold first, so the drag has begun before the measured movement.
        float x = 200 + MathF.Sign(dx) * 12;
        ui.MoveMouse(x, 200);
        for (int i = 1; i <= moveFrames; i++) ui.MoveMouse(x + dx * i / moveFrames, 200);
        for (int i = 0; i < holdFrames; i++) ui.MoveMouse(x + dx, 200);
        ui.Release();
        Host.RunFrames(120);
    }

    [Theory]
    // A slow drag settles on the nearest page: under half a page back, over half a page on.
    [InlineData(-80f, 20, 40, 1, 0)]
    [InlineData(-130f, 20, 40, 1, 1)]
    [InlineData(-330f, 30, 40, 1, 2)]
    // A quick flick moves on a page even when the nearest page is still the first.
    [InlineData(-50f, 3, 0, 1, 1)]
    // Flicking back from the first page or past the last stays in range and raises nothing.
    [InlineData(60f, 3, 0, 1, 0)]
    [InlineData(-60f, 3, 0, 5, 4)]
    public void A_drag_snaps_to_the_nearest_page_or_on_by_swipe_speed(float dx, int moveFrames, int holdFrames, int drags, int expected)
    {
        if (drags > 1)
        {
            snap.JumpToPage(4);
            Host.Frame();
            changes.Clear();
        }
        int start = snap.CurrentPage;
        Drag(dx, moveFrames, holdFrames);

        Assert.Equal(expected, snap.CurrentPage);
        Assert.False(snap.IsSnapping);
        Assert.Equal(-expected * PageWidth, content.AnchoredPosition.X, 1);
        Assert.Equal(expected == start ? Array.Empty<int>() : new[] { expected }, changes);
        Assert.Equal(expected, ends[^1]);
    }

    [Fact]
    public void Swiping_across_pages_raises_one_change_and_the_page_can_be_looked_up()
    {
        Drag(-150f, 30, 40);
        Drag(-150f, 30, 40);
        Drag(-60f, 3, 0);

        Assert.Equal(new[] { 1, 2, 3 }, changes);
        Assert.Equal("Page3", snap.GetPage(3)!.Name);
        Assert.Null(snap.GetPage(5));
        Assert.Equal(5, snap.PageCount);
        // Moving the held finger back over earlier pages changes nothing until it lets go.
        ui.Press(200, 200);
        ui.MoveMouse(230, 200);
        for (int i = 1; i <= 20; i++) ui.MoveMouse(230 + 10 * i, 200);
        Assert.Equal(new[] { 1, 2, 3 }, changes);
        for (int i = 0; i < 40; i++) ui.MoveMouse(430, 200);
        ui.Release();
        Host.RunFrames(120);
        Assert.Equal(new[] { 1, 2, 3, 2 }, changes);
    }

    [Fact]
    public void Go_to_next_and_previous_glide_and_drive_buttons_and_indicators()
    {
        var next = UiTestScene.Box("Next", ui.Canvas.Transform, 400, 100, 50, 50).SceneObject.AddComponent<Button>();
        var prev = UiTestScene.Box("Prev", ui.Canvas.Transform, 400, 200, 50, 50).SceneObject.AddComponent<Button>();
        var dots = Enumerable.Range(0, 5).Select(i => (Graphic)UiTestScene.Box("Dot" + i, ui.Canvas.Transform, 500 + 20 * i, 50, 10, 10)).ToList();
        snap.NextButton = next;
        snap.PreviousButton = prev;
        snap.SetIndicators(dots);
        Host.Frame();
        Assert.False(prev.Interactable);
        Assert.True(next.Interactable);

        snap.GoToPage(2);
        Assert.Equal(2, snap.CurrentPage);
        Host.Frame();
        float first = content.AnchoredPosition.X;
        Assert.InRange(first, -2 * PageWidth + 1, -1);   // on its way, not there at once
        Host.RunFrames(120);
        Assert.Equal(-400f, content.AnchoredPosition.X, 1);
        Assert.Equal(snap.IndicatorSelectedColor, dots[2].Color);
        Assert.Equal(snap.IndicatorColor, dots[0].Color);

        ui.Click(425, 125);          // next
        Host.RunFrames(120);
        ui.Click(425, 225);          // previous
        ui.Click(425, 225);
        Host.RunFrames(120);
        Assert.Equal(new[] { 2, 3, 2, 1 }, changes);
        Assert.Equal(-200f, content.AnchoredPosition.X, 1);

        snap.GoToPage(99);
        Host.RunFrames(120);
        Assert.Equal(4, snap.CurrentPage);
        Assert.False(next.Interactable);
        snap.GoToPage(4);            // already there: no second change
        Assert.Equal(new[] { 2, 3, 2, 1, 4 }, changes);

        // Paused games still glide: the carousel runs in unscaled time.
        Time.TimeScale = 0f;
        snap.PreviousPage();
        Host.RunFrames(120);
        Assert.Equal(-600f, content.AnchoredPosition.X, 1);

        // A wheel step over the carousel turns one page: down goes back.
        Input.Device.MousePosition = new Vector2(200, 200);
        Input.Device.ScrollDelta = new Vector2(0, -1);
        Host.Frame();
        Host.RunFrames(120);
        Assert.Equal(2, snap.CurrentPage);
        Assert.Equal(-400f, content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void A_starting_page_shows_at_once_without_a_change()
    {
        var view = UiTestScene.Box("View2", ui.Canvas.Transform, 600, 100, 100, 300);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var c = UiFactory.Create("Content2", view.Transform, new Vector2(100, 900));
        c.AnchorMin = c.AnchorMax = new Vector2(0.5f, 1);
        c.Pivot = new Vector2(0.5f, 1);
        c.AnchoredPosition = Vector2.Zero;
        var col = c.SceneObject.AddComponent<VerticalLayoutGroup>();
        col.ChildControlHeight = false;
        for (int i = 0; i < 3; i++) UiFactory.CreateImage("V" + i, c.Transform, Color.White, new Vector2(100, 300));
        scroll.Content = c;
        var vertical = view.SceneObject.AddComponent<ScrollSnap>();
        vertical.Vertical = true;
        vertical.StartingPage = 2;
        var seen = new List<int>();
        vertical.OnPageChanged.AddListener(seen.Add);
        Host.Frame();
        Host.Frame();

        Assert.Equal(2, vertical.CurrentPage);
        Assert.Empty(seen);
        // The third page fills the view: the content's top moved up by two pages.
        Assert.Equal(600f, c.AnchoredPosition.Y, 1);
        Assert.False(scroll.Horizontal);
    }
}
