/*
 * Drives the immediate-mode GUI through whole host frames with simulated mouse, keys and typed
 * text, then checks the values the controls return and the commands in UiDrawList.Gui. Each test
 * puts its drawing code in panel.Body, which GuiPanel runs from OnGUI. Control values and the
 * window rectangle live in the test's locals and are passed back in on each call. Input has to be
 * set before the frame that should see it, so a click takes one frame for the press and another
 * for the release.
 */
using System.Numerics;
using Engine.Gui;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Gui;

public sealed class GuiPanel : Behaviour
{
    /// <summary>
    /// Null until a test assigns it, and the panel then draws nothing.
    /// </summary>
    public Action? Body;

    public override void OnGUI() => Body?.Invoke();
}

public sealed class GuiTests : EngineTest
{
    private readonly GuiPanel panel;

    public GuiTests() => panel = new SceneObject("Panel").AddComponent<GuiPanel>();

    // GUI rectangles are top-left; the device mouse is bottom-left.
    private void Mouse(float x, float yTop, bool down)
    {
        Input.Device.MousePosition = new Vector2(x, Screen.Height - yTop);
        Input.Device.SetMouseButton(0, down);
        Host.Frame();
    }

    [Fact]
    public void A_button_draws_its_label_and_reports_one_click_on_release_over_it()
    {
        int clicks = 0;
        panel.Body = () => { if (GUI.Button(new Rect(10, 10, 100, 30), "Go")) clicks++; };
        Host.Frame();
        Assert.Contains("Go", UiDrawList.Gui.Texts());
        Mouse(50, 20, true);
        Assert.Equal(0, clicks);
        Mouse(50, 20, false);
        Assert.Equal(1, clicks);
        // Frames that follow with the button up must not report the same click again.
        Host.RunFrames(3);
        Assert.Equal(1, clicks);
        // Pressed on it, released elsewhere: no click.
        Mouse(50, 20, true);
        Mouse(300, 300, false);
        Assert.Equal(1, clicks);
        // A click quicker than a frame is a click.
        Input.Device.MousePosition = new Vector2(50, Screen.Height - 20);
        Host.Frame();
        // The frame before this has already placed the pointer over the button. Tap then gives a
        // press and release with no frame between them, which must still count.
        Input.Device.Tap(KeyCode.Mouse0);
        Host.Frame();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Toggles_sliders_and_text_fields_change_their_values()
    {
        bool on = false;
        float v = 0f;
        string text = "ab";
        panel.Body = () =>
        {
            // Each control takes the current value and returns the new one, so dropping the
            // assignment would lose the change.
            on = GUI.Toggle(new Rect(0, 0, 100, 20), on, "Fog");
            v = GUI.HorizontalSlider(new Rect(0, 40, 112, 20), v, 0f, 10f);
            text = GUI.TextField(new Rect(0, 80, 200, 24), text, 4);
        };
        Mouse(10, 10, true);
        Mouse(10, 10, false);
        Assert.True(on);
        // The slider is 112 px wide with 100 px of travel, so the thumb's centre runs from x = 6
        // to x = 106. At x = 56 the value is (56 - 6) / 100 * 10 = 5.
        Mouse(6, 50, true);    // thumb centre at the left end
        Assert.Equal(0f, v, 3);
        Mouse(56, 50, true);   // half way along the 100 px of travel
        Assert.Equal(5f, v, 2);
        Mouse(56, 50, false);
        // Clicking the field gives it the keyboard; without that the typed text would not reach
        // it.
        Mouse(20, 90, true);
        Mouse(20, 90, false);
        Input.Device.TypedText = "cde";
        Host.Frame();
        Assert.Equal("abcd", text); // max length 4
        // The key is held for a single frame, which removes one character.
        Input.Device.SetKey(KeyCode.Backspace, true);
        Host.Frame();
        Input.Device.SetKey(KeyCode.Backspace, false);
        Assert.Equal("abc", text);
    }

    [Fact]
    public void A_window_drags_by_its_title_and_lays_its_contents_out()
    {
        var rect = new Rect(100, 100, 200, 150);
        var drawn = new List<Rect>();
        // Window returns the rectangle after any drag. Storing it moves the window on the next
        // call; otherwise it would stay at its starting place.
        panel.Body = () => rect = GUI.Window(1, rect, _ =>
        {
            GUILayout.Label("First");
            GUILayout.Button("Second");
        }, "Tuning");
        Host.Frame();
        Assert.Contains("Tuning", UiDrawList.Gui.Texts());
        // Single also demands that the text is drawn exactly once; a duplicate command would
        // throw.
        var first = UiDrawList.Gui.Commands.Single(c => c.Text == "First");
        var second = UiDrawList.Gui.Commands.Single(c => c.Text == "Second");
        Assert.True(first.P1.Y < second.P1.Y, "laid out top to bottom");
        Assert.True(first.P1.X >= 106f);

        // The press lands on the title, and the two moves add up to (40, 50), taking the corner
        // from (100, 100) to (140, 150) with the size unchanged.
        Mouse(150, 110, true);
        Mouse(170, 140, true);
        Mouse(190, 160, true);
        Mouse(190, 160, false);
        Assert.Equal(new Rect(140, 150, 200, 150), rect);
    }

    [Fact]
    public void The_gui_takes_the_pointer_from_the_retained_ui_underneath()
    {
        var ui = new UiTestScene(Host);
        // The box covers 1280 by 720, so the first click lies over both buttons and must reach
        // only the GUI one. The second, at (600, 400), is outside the GUI button and goes to the
        // box.
        var img = UiTestScene.Box("Under", ui.Canvas.Transform, 0, 0, 1280, 720);
        var button = img.SceneObject.AddComponent<Button>();
        int uiClicks = 0, guiClicks = 0;
        button.OnClick.AddListener(() => uiClicks++);
        panel.Body = () => { if (GUI.Button(new Rect(10, 10, 100, 30), "Top")) guiClicks++; };
        Host.Frame();
        Mouse(20, 20, true);
        Mouse(20, 20, false);
        Assert.Equal(1, guiClicks);
        Assert.Equal(0, uiClicks);
        Mouse(600, 400, true);
        Mouse(600, 400, false);
        Assert.Equal(1, uiClicks);
    }

    [Fact]
    public void Layout_groups_flow_and_flexible_space_pushes_to_the_far_side()
    {
        panel.Body = () =>
        {
            GUILayout.BeginArea(new Rect(0, 0, 400, 300));
            GUILayout.BeginHorizontal();
            GUILayout.Button("A", GUILayout.Width(50));
            // Takes up the width the two 50 px buttons leave in the 400 px area, which puts B near
            // x = 350.
            GUILayout.FlexibleSpace();
            GUILayout.Button("B", GUILayout.Width(50));
            GUILayout.EndHorizontal();
            GUILayout.Label("Below");
            GUILayout.EndArea();
        };
        Host.RunFrames(2);
        var a = UiDrawList.Gui.Commands.Single(c => c.Text == "A");
        var b = UiDrawList.Gui.Commands.Single(c => c.Text == "B");
        var below = UiDrawList.Gui.Commands.Single(c => c.Text == "Below");
        Assert.True(b.P1.X > 340f, $"B at {b.P1.X}");
        Assert.True(a.P1.X < 50f);
        // Ending the horizontal group returns to top-to-bottom flow, so the label lands under the
        // row.
        Assert.True(below.P1.Y > a.P1.Y);
    }
}
