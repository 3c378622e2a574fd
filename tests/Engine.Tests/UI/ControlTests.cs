/*
 * Drives sliders, toggles, scroll views and canvas groups in a small UI scene and checks their
 * values, their notifications and the commands they draw. The constructor builds a new scene on
 * the host for each test, and pointer input goes through that scene's Press, MoveMouse and
 * Release. Layout and drawing results are read after at least one host frame.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ControlTests : EngineTest
{
    private readonly UiTestScene ui;

    public ControlTests() => ui = new UiTestScene(Host);

    [Fact]
    public void Slider_bounds_set_in_any_order_keep_the_value_and_whole_numbers_round()
    {
        var s = UiFactory.Create("Slider", ui.Canvas.Transform).SceneObject.AddComponent<Slider>();
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        // The slider keeps the 50 it was asked for and shows it limited to the current bounds: 1
        // now, 50 once the maximum is 100, 60 while the minimum is 60, and 50 again afterwards.
        // Listeners hear 1 and 13 only, because changing a bound or using SetValueWithoutNotify
        // tells them nothing.
        s.Value = 50f;       // above the default maximum of 1
        s.MaxValue = 100f;
        s.MinValue = 10f;
        Assert.Equal(50f, s.Value);
        s.MinValue = 60f;
        Assert.Equal(60f, s.Value);
        s.MinValue = 0f;
        Assert.Equal(50f, s.Value);
        Assert.Equal(0.5f, s.NormalizedValue, 4);
        s.WholeNumbers = true;
        s.Value = 12.6f;
        Assert.Equal(13f, s.Value);
        s.SetValueWithoutNotify(20f);
        Assert.Equal(new[] { 1f, 13f }, seen);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_from_the_pointer()
    {
        var bg = UiTestScene.Box("Slider", ui.Canvas.Transform, 100, 100, 200, 20);
        var slider = bg.SceneObject.AddComponent<Slider>();
        var fill = UiFactory.Create("Fill", bg.Transform);
        slider.FillRect = fill;
        // The box starts at x 100 and is 200 wide, so x 150 gives 50 / 200 = 0.25 and x 250 gives
        // 0.75. The fill follows by moving its right anchor.
        ui.Press(150, 110);
        Assert.Equal(0.25f, slider.Value, 3);
        ui.MoveMouse(250, 110);
        Assert.Equal(0.75f, slider.Value, 3);
        Assert.Equal(new Vector2(0.75f, 1f), fill.AnchorMax);
        ui.Release();
    }

    [Fact]
    public void Toggles_notify_unless_told_not_to_and_a_group_keeps_one_on()
    {
        var group = UiFactory.Create("Group", ui.Canvas.Transform).SceneObject.AddComponent<ToggleGroup>();
        var a = UiFactory.Create("A", ui.Canvas.Transform).SceneObject.AddComponent<Toggle>();
        var b = UiFactory.Create("B", ui.Canvas.Transform).SceneObject.AddComponent<Toggle>();
        var log = new List<string>();
        a.OnValueChanged.AddListener(v => log.Add($"a{v}"));
        b.OnValueChanged.AddListener(v => log.Add($"b{v}"));
        a.SetIsOnWithoutNotify(true);
        a.Group = group;
        b.Group = group;
        // Switching b on turns a off first, so aFalse is logged before bTrue. The refused
        // switch-off that follows logs nothing.
        b.IsOn = true;
        Assert.False(a.IsOn);
        b.IsOn = false; // the only one on stays on without switch-off
        Assert.True(b.IsOn);
        group.AllowSwitchOff = true;
        b.IsOn = false;
        Assert.Equal(new[] { "aFalse", "bTrue", "bFalse" }, log);
    }

    [Fact]
    public void A_scroll_view_drags_its_content_springs_back_and_clips_it()
    {
        var view = UiTestScene.Box("View", ui.Canvas.Transform, 100, 100, 200, 200);
        view.SceneObject.AddComponent<RectMask2D>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = UiFactory.Create("Content", view.Transform, new Vector2(200, 600));
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 600);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        Host.Frame();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // The drag counts from where it began (past the threshold), not from the press.
        ui.Press(200, 200);
        // This first move of 60 passes the threshold and starts the drag at 260, so only the 40 up
        // to 300 move the content. With 600 of content in a view of 200 there are 400 to scroll,
        // and 1 - 40 / 400 is 0.9.
        ui.MoveMouse(200, 260);
        ui.MoveMouse(200, 300);
        Assert.Equal(40f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0.9f, scroll.VerticalNormalizedPosition, 3);
        ui.Release();
        Assert.True(scroll.Velocity.Y > 0f, "released while moving, it coasts");

        // Pulled past the top, it springs back in unscaled time even while paused.
        Time.TimeScale = 0f;
        content.AnchoredPosition = new Vector2(0, -80);
        // Drops the speed left over from the drag, so that the spring alone brings the content
        // back.
        scroll.StopMovement();
        Host.RunFrames(120);
        Assert.Equal(0f, content.AnchoredPosition.Y, 0);

        // The clip of the viewport is pushed around the content's drawing.
        var cmds = UiDrawList.Ui.Commands;
        // Single also fails if more than one clip is pushed. The box spans y 100 to 300, and the
        // clip measures from the opposite edge of a 720 high screen, hence 720 - 300.
        var push = cmds.Single(c => c.Kind == UiDrawKind.PushClip);
        Assert.Equal(new Rect(100, 720 - 300, 200, 200), push.Clip);
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_down_the_hierarchy()
    {
        var outer = UiFactory.Stretch(UiFactory.Create("Outer", ui.Canvas.Transform));
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UiFactory.Stretch(UiFactory.Create("Inner", outer.Transform));
        inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var img = UiTestScene.Box("Img", inner.Transform, 0, 0, 10, 10);
        img.Color = new Color(1, 0, 0, 0.8f);
        Host.Frame();
        // 0.8 * 0.5 * 0.5 is 0.2: the image's own alpha times both groups. Single holds because
        // the groups draw nothing themselves.
        Assert.Equal(0.2f, UiDrawList.Ui.Commands.Single().Color.A, 4);
    }
}
