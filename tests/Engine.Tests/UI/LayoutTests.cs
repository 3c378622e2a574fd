/*
 * Checks the sizes and positions that the layout groups, the content size fitter and the aspect
 * ratio fitter give to rects on a test canvas. Each test builds its tree in code and runs one
 * frame through Host, because the results are read only after layout has been applied. Rect then
 * gives the size and WorldRect the place. World y runs up, so children stacked from the top are
 * measured downward from YMax.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutTests : EngineTest
{
    private readonly UiTestScene ui;

    public LayoutTests() => ui = new UiTestScene(Host);

    private RectTransform Panel(float w, float h)
    {
        var p = UiFactory.Create("Panel", ui.Canvas.Transform, new Vector2(w, h));
        return p;
    }

    /// <summary>
    /// Adds a LayoutElement only when a preferred or flexible width is given; a negative value
    /// means not given, so 0 counts as a real width. Without one, the child brings only its w by h
    /// rect.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, float prefW = -1, float flexW = -1, float w = 50, float h = 20)
    {
        var c = UiFactory.Create(name, parent.Transform, new Vector2(w, h));
        if (prefW >= 0 || flexW >= 0)
        {
            var le = c.SceneObject.AddComponent<LayoutElement>();
            le.PreferredWidth = prefW;
            le.FlexibleWidth = flexW;
        }
        return c;
    }

    [Fact]
    public void A_controlling_horizontal_group_gives_preferred_sizes_then_shares_the_rest_by_flexibility()
    {
        var panel = Panel(400, 100);
        var g = panel.SceneObject.AddComponent<HorizontalLayoutGroup>();
        g.Padding = new RectOffset(10, 10, 5, 5);
        g.Spacing = 10;
        g.ChildControlWidth = true;
        g.ChildControlHeight = true;
        // Off, so A, which has no flexible width, stays at its preferred 100 and takes no part of
        // the spare width.
        g.ChildForceExpandWidth = false;
        g.ChildForceExpandHeight = true;
        var a = Child(panel, "A", prefW: 100);
        var b = Child(panel, "B", prefW: 50, flexW: 1);
        var c = Child(panel, "C", prefW: 50, flexW: 3);
        Host.Frame();
        // Inner width 380 less 20 of spacing: 200 preferred, 160 more shared 1:3.
        Assert.Equal(100f, a.Rect.Width, 3);
        // B gets 50 + 160 × 1/4 = 90 and C gets 50 + 160 × 3/4 = 170.
        Assert.Equal(90f, b.Rect.Width, 3);
        Assert.Equal(170f, c.Rect.Width, 3);
        Assert.Equal(90f, a.Rect.Height, 3);
        float left = panel.WorldRect.X;
        Assert.Equal(left + 10, a.WorldRect.X, 3);
        // B starts after the padding, A and one gap: 10 + 100 + 10 = 120. C follows at 120 + 90 +
        // 10 = 220.
        Assert.Equal(left + 120, b.WorldRect.X, 3);
        Assert.Equal(left + 220, c.WorldRect.X, 3);
        Assert.Equal(panel.WorldRect.YMax - 5, a.WorldRect.YMax, 3);
    }

    [Fact]
    public void A_vertical_group_without_size_control_stacks_children_top_down_by_alignment()
    {
        var panel = Panel(200, 300);
        var g = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        g.Spacing = 5;
        g.ChildForceExpandHeight = false;
        g.ChildForceExpandWidth = false;
        g.ChildAlignment = TextAnchor.UpperCenter;
        var a = Child(panel, "A", w: 50, h: 20);
        var b = Child(panel, "B", w: 100, h: 40);
        var hidden = Child(panel, "Hidden", w: 100, h: 40);
        // An inactive child must take neither room nor a gap: the preferred height below is 20 + 5
        // + 40 = 65, where counting this one would make it 110.
        hidden.SceneObject.SetActive(false);
        Host.Frame();
        var pr = panel.WorldRect;
        Assert.Equal(pr.YMax, a.WorldRect.YMax, 3);
        Assert.Equal(pr.YMax - 25, b.WorldRect.YMax, 3);
        Assert.Equal(pr.Center.X, a.WorldRect.Center.X, 3);
        Assert.Equal(pr.Center.X, b.WorldRect.Center.X, 3);
        Assert.Equal(new Vector2(100, 40), b.Rect.Size);
        Assert.Equal(65f, g.PreferredHeight, 3);
    }

    [Fact]
    public void A_grid_fills_rows_with_a_fixed_column_count()
    {
        var panel = Panel(300, 300);
        var g = panel.SceneObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(80, 50);
        g.Spacing = new Vector2(10, 10);
        g.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        g.ConstraintCount = 3;
        // The children start at 50×20, so the 80×50 rects below show that the cell size replaces
        // their own.
        var cells = Enumerable.Range(0, 5).Select(i => Child(panel, "C" + i)).ToArray();
        Host.Frame();
        var pr = panel.WorldRect;
        Assert.Equal(new Rect(pr.X, pr.YMax - 50, 80, 50), cells[0].WorldRect);
        // Index 2 is the third column, two steps of 80 + 10 to the right. Index 4 wraps to the
        // second row and column, so its lower edge lies 50 + 10 + 50 = 110 below the top.
        Assert.Equal(new Rect(pr.X + 180, pr.YMax - 50, 80, 50), cells[2].WorldRect);
        Assert.Equal(new Rect(pr.X + 90, pr.YMax - 110, 80, 50), cells[4].WorldRect);
        Assert.Equal(110f, g.PreferredHeight, 3);
    }

    [Fact]
    public void A_content_size_fitter_grows_a_list_to_its_children()
    {
        // Starts only 10 high, so the final height has to come from the fitter: four rows of 30
        // plus padding of 4 and 6 make 130.
        var content = Panel(200, 10);
        var g = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        g.ChildControlHeight = true;
        g.ChildForceExpandHeight = false;
        g.Padding = new RectOffset(0, 0, 4, 6);
        var fitter = content.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 4; i++)
        {
            var c = Child(content, "Row" + i);
            var le = c.SceneObject.AddComponent<LayoutElement>();
            le.PreferredHeight = 30;
        }
        Host.Frame();
        Assert.Equal(130f, content.Rect.Height, 3);
    }

    [Fact]
    public void A_fitted_text_takes_its_measured_size()
    {
        var text = UiFactory.CreateText("Label", ui.Canvas.Transform, "Hello", 20);
        var fitter = text.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        Host.Frame();
        Assert.Equal(Draw2D.MeasureText("Hello", 20).X, text.RectTransform.Rect.Width, 2);
        Assert.Equal(20f * text.Font.LineHeight, text.RectTransform.Rect.Height, 2);
    }

    /// <summary>
    /// The parent is 400×300 and the ratio 2. WidthControlsHeight keeps the child's 200 and halves
    /// it. FitInParent takes the full width, as 400×200 fits while a height of 300 would need a
    /// width of 600. EnvelopeParent takes that 600×300, since 400×200 would leave part of the
    /// parent uncovered.
    /// </summary>
    [Theory]
    [InlineData(AspectMode.WidthControlsHeight, 200, 100)]
    [InlineData(AspectMode.FitInParent, 400, 200)]
    [InlineData(AspectMode.EnvelopeParent, 600, 300)]
    public void The_aspect_fitter_keeps_the_ratio(AspectMode mode, float w, float h)
    {
        var parent = Panel(400, 300);
        var child = UiFactory.Create("Child", parent.Transform, new Vector2(200, 50));
        var f = child.SceneObject.AddComponent<AspectRatioFitter>();
        f.AspectMode = mode;
        f.AspectRatio = 2f;
        Host.Frame();
        Assert.Equal(w, child.Rect.Width, 3);
        Assert.Equal(h, child.Rect.Height, 3);
    }
}
