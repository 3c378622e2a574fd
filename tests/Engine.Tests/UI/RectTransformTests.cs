/*
 * Checks how UI rectangles are placed: from anchors, pivot and offsets to screen pixels, and from
 * screen points back to local units. The tests put children under a 400 by 200 parent or straight
 * on the canvas, set layout properties, and compare the result with numbers worked out by hand,
 * mostly for a 1280 by 720 screen. Some read WorldRect right after setting a property, but a new
 * screen size or a scaler is followed by Host.Frame() before its effect is read.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectTransformTests : EngineTest
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so scalers and children added to this canvas
    /// do not reach the next case.
    /// </summary>
    private readonly UiTestScene ui;

    public RectTransformTests() => ui = new UiTestScene(Host);

    private RectTransform Parent()
    {
        var p = UiFactory.Create("Parent", ui.Canvas.Transform, new Vector2(400, 200));
        p.AnchoredPosition = new Vector2(0, 0); // centred on the 1280x720 screen: spans x 440..840, y 260..460
        return p;
    }

    /// <summary>
    /// Size is the anchor span plus sizeDelta, and the pivot point sits at the anchor point plus
    /// anchoredPosition. In the third row the parent's top right corner (840, 460) moves by (-10,
    /// -20) to (830, 440); pivot (1, 1) puts the child's own top right there, so it starts at (730,
    /// 390). In the sixth row the span of 400 by 200 shrinks to 380 by 160.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> world rect (bottom-left screen pixels)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new Rect(590, 335, 100, 50) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new Rect(450, 280, 100, 50) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -20), new(100, 50), new Rect(730, 390, 100, 50) },
        { new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(30, 40), new Rect(440, 420, 30, 40) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(440, 260, 400, 200) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -40), new Rect(450, 280, 380, 160) },
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 5), new(0, 30), new Rect(440, 265, 400, 30) },
        { new(0.25f, 0.5f), new(0.75f, 0.5f), new(0, 0.5f), Vector2.Zero, new(0, 20), new Rect(540, 350, 200, 20) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_offsets_place_the_rect(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        var child = UiFactory.Create("Child", Parent().Transform);
        child.AnchorMin = aMin;
        child.AnchorMax = aMax;
        child.Pivot = pivot;
        child.SizeDelta = size;
        child.AnchoredPosition = pos;
        var r = child.WorldRect;
        Assert.Equal(expected.X, r.X, 3);
        Assert.Equal(expected.Y, r.Y, 3);
        Assert.Equal(expected.Width, r.Width, 3);
        Assert.Equal(expected.Height, r.Height, 3);
    }

    [Fact]
    public void Offsets_read_back_and_stretch_the_rect()
    {
        var child = UiFactory.Create("Child", Parent().Transform);
        UiFactory.Stretch(child, left: 10, right: 20, top: 30, bottom: 40);
        // OffsetMin runs from the lower left anchor, giving (left, bottom). OffsetMax runs from
        // the upper right one, so the right and top insets come back negative. The width is 400 -
        // 10 - 20 = 370.
        Assert.Equal(new Vector2(10, 40), child.OffsetMin);
        Assert.Equal(new Vector2(-20, -30), child.OffsetMax);
        Assert.Equal(370f, child.Rect.Width, 3);
        Assert.Equal(130f, child.Rect.Height, 3);
        Assert.Equal(new Rect(450, 300, 370, 130), child.WorldRect);
    }

    [Fact]
    public void A_stretched_child_follows_the_parent_and_the_screen()
    {
        var parent = Parent();
        var child = UiFactory.Stretch(UiFactory.Create("Child", parent.Transform));
        parent.SizeDelta = new Vector2(600, 300);
        Host.Frame();
        // The parent stays centred, so its left edge is (1280 - 600) / 2 = 340 and its bottom (720
        // - 300) / 2 = 210.
        Assert.Equal(new Rect(340, 210, 600, 300), child.WorldRect);

        Screen.SetSize(800, 600);
        Host.Frame();
        Assert.Equal(new Rect(100, 150, 600, 300), child.WorldRect);
    }

    [Fact]
    public void Overlay_world_space_is_screen_pixels_and_a_moved_transform_reads_back()
    {
        var child = UiFactory.Create("Child", Parent().Transform, new Vector2(10, 10));
        child.Transform.Position = new Vector3(100, 50, 0);
        Host.Frame();
        Assert.Equal(new Vector3(100, 50, 0), child.Transform.Position);
        // AnchoredPosition is measured from the parent's centre at (640, 360), where the child is
        // anchored.
        Assert.Equal(new Vector2(100 - 640, 50 - 360), child.AnchoredPosition);
        var corners = child.GetWorldCorners();
        Assert.Equal(new Vector3(95, 45, 0), corners[0]);
        Assert.Equal(new Vector3(105, 55, 0), corners[2]);
    }

    [Theory]
    [InlineData(1920, 1080, 0f, 1.5f)]
    [InlineData(1920, 1080, 1f, 1.5f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(2560, 720, 0.5f, 1.41421f)]
    public void The_scaler_matches_width_or_height(int w, int h, float match, float expected)
    {
        Screen.SetSize(w, h);
        var scaler = ui.Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = match;
        Host.Frame();
        // At 2560 by 720 the width ratio is 2 and the height ratio 1; a match of 0.5 gives their
        // geometric mean, the square root of 2, not 1.5.
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        var root = ui.Canvas.RectTransform;
        Assert.Equal(w / expected, root.Rect.Width, 0);
        // The edges are rounded because a factor such as 1.41421 leaves small float errors in the
        // scaled size.
        Assert.Equal(new Rect(0, 0, w, h), root.WorldRect with { X = MathF.Round(root.WorldRect.X), Y = MathF.Round(root.WorldRect.Y), Width = MathF.Round(root.WorldRect.Width), Height = MathF.Round(root.WorldRect.Height) });
    }

    [Fact]
    public void A_raycaster_brings_its_canvas()
    {
        var so = new SceneObject("Lifted");
        so.AddComponent<GraphicRaycaster>();
        Assert.NotNull(so.GetComponent<Canvas>());
        Assert.NotNull(so.GetComponent<RectTransform>());
    }

    [Fact]
    public void Screen_points_map_into_a_scaled_rect()
    {
        var scaler = ui.Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(640, 360); // two pixels per unit
        Host.Frame();
        var stick = UiFactory.Create("Stick", ui.Canvas.Transform, new Vector2(100, 100));
        stick.AnchorMin = stick.AnchorMax = Vector2.Zero;
        stick.AnchoredPosition = new Vector2(100, 100); // centre at 200, 200 on the screen
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(stick, new Vector2(260, 180), null, out var local));
        // The point lies (60, -20) pixels from the centre, which is (30, -10) at two pixels per
        // unit. The 100 unit rect covers pixels 100 to 300, so 290 is inside and 310 outside.
        Assert.Equal(new Vector2(30, -10), local);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(stick, new Vector2(290, 290)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(stick, new Vector2(310, 200)));
    }
}
