/*
 * Tests the touch widgets that turn fingers into virtual axes and buttons: sticks, pads, a wheel,
 * pedals and the aim switch. The constructor fixes a 1280 by 720 screen with a canvas unit equal
 * to a pixel, so expected values can be worked out from pointer positions. Tests mostly call the
 * pointer handlers directly and read the result from the static VirtualInput or Controls. Joystick
 * and Wheel write their axis inside the drag call, while the pads and held buttons write during a
 * frame, so those tests must run host.Frame or Frames before reading.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Game.Tests.Camera.Controls;

public class StickTests : EngineTest
{
    private readonly Canvas canvas;

    public StickTests()
    {
        Screen.SetSize(1280, 720);
        canvas = UiFactory.CreateCanvas("Canvas");
        // Without a constant scale the canvas could stretch with the screen, and distances in
        // pixels would no longer match the widgets' ranges.
        canvas.GetComponent<CanvasScaler>()!.UiScaleMode = ScaleMode.ConstantPixelSize;
        host.Frame();
    }

    /// <summary>
    /// Makes a new event on each call. The pads keep following the event they got in OnPointerDown,
    /// so their tests hold on to one instance and change its Position; a second At would not move
    /// that finger.
    /// </summary>
    private static PointerEventData At(float x, float y) => new() { PointerId = 0, Position = new Vector2(x, y) };

    /// <summary>A stick whose base sits at screen (200, 200) with a thumb on top of it.</summary>
    private Joystick MakeJoystick(bool staticPosition = true, Joystick.AxisOption axes = Joystick.AxisOption.Both)
    {
        var root = UiFactory.Create("Stick", canvas.Transform, new Vector2(300, 300));
        // Kept inactive until base, thumb and options are set, because enabling the stick
        // registers the axes chosen by axesToUse.
        root.SceneObject.SetActive(false);
        var b = UiFactory.Create("Base", root.Transform, new Vector2(200, 200));
        var t = UiFactory.Create("Thumb", root.Transform, new Vector2(80, 80));
        b.Transform.Position = new Vector3(200, 200, 0);
        t.Transform.Position = new Vector3(200, 200, 0);
        var stick = root.SceneObject.AddComponent<Joystick>();
        stick.Base = b.SceneObject;
        stick.Thumb = t.SceneObject;
        stick.StaticPosition = staticPosition;
        stick.axesToUse = axes;
        root.SceneObject.SetActive(true);
        host.Frame();
        return stick;
    }

    /// <summary>
    /// The rows work with a movement range of 100: a drag of 50 reads 0.5. In the third row -250 is
    /// cut to -1 while the other axis keeps its own 30 / 100 = 0.3, so overshoot on one axis does
    /// not shrink the other.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 1f, 1f)]   // a corner: clamped per axis, both full
    [InlineData(50f, 0f, 0.5f, 0f)]
    [InlineData(-250f, 30f, -1f, 0.3f)]
    [InlineData(0f, -100f, 0f, -1f)]
    public void Joystick_writes_deflection_over_range_per_axis(float dx, float dy, float h, float v)
    {
        var stick = MakeJoystick();
        stick.OnPointerDown(At(200, 200));
        stick.OnDrag(At(200 + dx, 200 + dy));
        Assert.Equal(h, VirtualInput.GetAxis("Horizontal"), 4);
        Assert.Equal(v, VirtualInput.GetAxis("Vertical"), 4);
        // The thumb stays on the disc of the movement range.
        var thumbOffset = stick.Thumb!.Transform.Position - stick.Base!.Transform.Position;
        // For the (100, 100) row the finger is about 141 units out, so the thumb is drawn in to
        // the range although both axes read 1.
        Assert.True(thumbOffset.Length() <= stick.MovementRange + 0.01f);
    }

    [Fact]
    public void Joystick_curve_shapes_each_axis_and_keeps_its_sign()
    {
        var stick = MakeJoystick();
        // The curve maps half deflection to 0.1 and full deflection to 1. The drag below is (-50,
        // +100): the curve is read at 0.5 and the sign put back, giving -0.1, and at 1, giving 1.
        stick.InputModefaer = new AnimationCurve(new Keyframe(0, 0, 0, 0), new Keyframe(0.5f, 0.1f, 0.2f, 0.2f), new Keyframe(1, 1));
        stick.OnPointerDown(At(200, 200));
        stick.OnDrag(At(150, 300));
        Assert.Equal(-0.1f, VirtualInput.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, VirtualInput.GetAxis("Vertical"), 4);
    }

    [Fact]
    public void Free_joystick_jumps_to_the_finger_and_writes_nothing_until_dragged()
    {
        var stick = MakeJoystick(staticPosition: false);
        int downs = 0;
        stick.onPointerDown.AddListener(() => downs++);
        stick.OnPointerDown(At(600, 300));
        // The base moves under the finger, so the press itself is zero deflection. The drag of 50
        // then counts from (600, 300) and gives 0.5; counted from the old place it would be full.
        Assert.Equal(new Vector3(600, 300, 0), stick.Base!.Transform.Position);
        Assert.Equal(0f, VirtualInput.GetAxis("Horizontal"));
        Assert.Equal(1, downs);
        stick.OnDrag(At(650, 300));
        Assert.Equal(0.5f, VirtualInput.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void Joystick_resets_on_release_and_focus_change_and_gives_up_its_axes_when_disabled()
    {
        var stick = MakeJoystick(axes: Joystick.AxisOption.OnlyHorizontal);
        Assert.True(VirtualInput.AxisExists("Horizontal"));
        Assert.False(VirtualInput.AxisExists("Vertical"));

        stick.OnPointerDown(At(200, 200));
        stick.OnDrag(At(260, 260));
        Assert.Equal(0.6f, VirtualInput.GetAxis("Horizontal"), 4);
        stick.OnPointerUp(At(260, 260));
        Assert.Equal(0f, VirtualInput.GetAxis("Horizontal"));
        Assert.Equal(new Vector3(200, 200, 0), stick.Thumb!.Transform.Position);

        // A drag is accepted without a new press here, which is a quick way to deflect the stick
        // again before the pause.
        stick.OnDrag(At(260, 200));
        Assert.Equal(0.6f, VirtualInput.GetAxis("Horizontal"), 4);
        Assert.False(Application.IsPaused);
        // Losing focus can swallow the release event, so the pause itself must bring the axis back
        // to zero.
        EngineRuntime.NotifyPause(true);
        Assert.True(Application.IsPaused);
        Assert.Equal(0f, VirtualInput.GetAxis("Horizontal"));
        EngineRuntime.NotifyPause(false);

        // Disables the stick while it is deflected: the axis must disappear altogether, not merely
        // return to zero.
        stick.OnDrag(At(260, 200));
        stick.Enabled = false;
        Assert.False(VirtualInput.AxisExists("Horizontal"));
        Assert.False(stick.active);
    }

    [Fact]
    public void Mouse_as_a_finger_drives_the_stick_through_the_ui()
    {
        var stick = MakeJoystick();
        // The base needs a graphic for the pointer to land on it; the press bubbles up to the stick.
        stick.Base!.AddComponent<Image>().Color = new Color(1, 1, 1, 0.2f);
        host.Frame();
        Engine.Input.Device.MousePosition = new Vector2(200, 200);
        Engine.Input.Device.SetMouseButton(0, true);
        // Each change of the mouse gets its own frame, so the UI sees the press, the start of the
        // drag, the drag and the release as separate steps. The last position is (40, -20) from
        // the centre, hence 0.4 and -0.2.
        host.Frame();
        Engine.Input.Device.MousePosition = new Vector2(220, 190); // past the drag threshold
        host.Frame();
        Engine.Input.Device.MousePosition = new Vector2(240, 180);
        host.Frame();
        Assert.Equal(0.4f, VirtualInput.GetAxis("Horizontal"), 3);
        Assert.Equal(-0.2f, VirtualInput.GetAxis("Vertical"), 3);
        Engine.Input.Device.SetMouseButton(0, false);
        host.Frame();
        Assert.Equal(0f, VirtualInput.GetAxis("Horizontal"));
    }

    /// <summary>
    /// Offsets below 20 of 100 give zero and the remaining 80 are stretched over the full output,
    /// so there is no jump at the edge: 60 gives (60 - 20) / 80 = 0.5. Beyond the range the result
    /// stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(19.9f, 0f)]
    [InlineData(-19.9f, 0f)]
    [InlineData(60f, 0.5f)]
    [InlineData(-60f, -0.5f)]
    [InlineData(100f, 1f)]
    [InlineData(150f, 1f)]
    public void JoyPad_dead_zone_of_a_fifth_rescales_the_rest(float offset, float expected) =>
        Assert.Equal(expected, JoyPad.ClampTwoSided(offset, 100f, 0.2f) / 100f, 4);

    /// <summary>
    /// A limit of 1 leaves no travel to rescale (100 - 100 = 0) and a negative one is no dead zone;
    /// both give a plain zero.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-0.1f)]
    public void JoyPad_unusable_dead_zone_gives_zero(float limit) => Assert.Equal(0f, JoyPad.ClampTwoSided(50f, 100f, limit));

    [Fact]
    public void TouchPad_look_style_writes_finger_movement_over_the_larger_screen_side()
    {
        var pad = canvas.SceneObject.AddComponent<TouchPad>();
        // The pad is off while its axis names change, so that enabling it takes up the new ones.
        pad.Enabled = false;
        pad.HorizontalAxisName = "Horizontal_R";
        pad.VerticalAxisName = "Vertical_R";
        pad.Enabled = true;
        var finger = At(400, 300);
        pad.OnPointerDown(finger);
        finger.Position = new Vector2(464, 268);
        host.Frame();
        // Both axes are divided by 1280, the larger side, so equal finger movement gives equal
        // values in each direction: 64 gives 0.05 and -32 gives -0.025.
        Assert.Equal(64f / 1280f, VirtualInput.GetAxis("Horizontal_R"), 6);
        Assert.Equal(-32f / 1280f, VirtualInput.GetAxis("Vertical_R"), 6);
        host.Frame(); // no movement since the last frame
        Assert.Equal(0f, VirtualInput.GetAxis("Horizontal_R"));
        pad.OnPointerUp(finger);
        Assert.Equal(0f, VirtualInput.GetAxis("Vertical_R"));
    }

    private Wheel MakeWheel()
    {
        var root = UiFactory.Create("WheelControl", canvas.Transform, new Vector2(300, 300));
        var image = UiFactory.Create("WheelImage", root.Transform, new Vector2(200, 200));
        image.Transform.Position = new Vector3(300, 300, 0);
        var wheel = root.SceneObject.AddComponent<Wheel>();
        // Must be set before the frame below, since the radius is measured from this image: 200
        // wide gives 100.
        wheel.WheelImage = image.SceneObject;
        host.Frame(); // Start measures the wheel
        return wheel;
    }

    /// <summary>Moves the finger round the wheel's grab point by the given angle in small steps.</summary>
    private static void Turn(Wheel wheel, PointerEventData finger, Vector2 centre, float radius, ref float angle, float by)
    {
        // Steps are at most one degree: 45 degrees take 45 steps and 0.5 takes one. The angle is
        // passed by ref so that a later call continues where the finger stopped.
        int steps = (int)MathF.Ceiling(MathF.Abs(by));
        for (int i = 0; i < steps; i++)
        {
            angle += by / steps;
            float r = angle * Mathx.Deg2Rad;
            finger.Position = centre + new Vector2(MathF.Cos(r), MathF.Sin(r)) * radius;
            wheel.OnDrag(finger);
        }
    }

    [Fact]
    public void Wheel_is_clamped_at_540_degrees_and_wraps_without_jumps()
    {
        var wheel = MakeWheel();
        Assert.Equal(100f, wheel._wheelRadius, 3);
        var finger = At(400, 300); // on the right of the rim: the grab point is the centre
        wheel.OnPointerDown(finger);
        var centre = new Vector2(300, 300);
        float angle = 0f;
        // Across the top and the left side the arc tangent wraps twice; each wrap costs one small
        // step instead of adding a half turn.
        Turn(wheel, finger, centre, 100f, ref angle, 270f);
        // Two wraps may each lose a one-degree step, so 270 may come out as 268; the bounds add
        // 0.1 for rounding.
        Assert.InRange(wheel._currWheelAngle, 267.9f, 270.1f);
        Assert.Equal(wheel._currWheelAngle / 540f, VirtualInput.GetAxis("Horizontal"), 5);
        // Brings the finger to 600 degrees in total. Even with a few steps lost at wraps that is
        // well past 540, so the clamp decides the result.
        Turn(wheel, finger, centre, 100f, ref angle, 330f);
        Assert.Equal(540f, wheel._currWheelAngle, 3);
        Assert.Equal(1f, VirtualInput.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void Released_wheel_eases_back_at_its_smoothness()
    {
        var wheel = MakeWheel();
        wheel.WheelMoveSmoothness = 2f;
        var finger = At(400, 300);
        wheel.OnPointerDown(finger);
        float angle = 0f;
        Turn(wheel, finger, new Vector2(300, 300), 100f, ref angle, 45f);
        // Sets the angle directly, so that the axis is exactly 270 / 540 = 0.5 whatever the turn
        // above added up to.
        wheel._currWheelAngle = 270f;
        wheel.OnDrag(finger); // no movement: the angle stays, the axis is written
        wheel.OnPointerUp(finger);
        Assert.Equal(0.5f, VirtualInput.GetAxis("Horizontal"), 4);
        Assert.Equal(new Vector3(300, 300, 0), wheel.WheelImage!.Transform.Position);
        float before = wheel._currWheelAngle;
        wheel.FixedUpdate();
        // One step takes away the share DeltaTime * smoothness of the current angle, so the return
        // is fast at first and slows down.
        Assert.Equal(before * (1f - Time.DeltaTime * 2f), wheel._currWheelAngle, 2);
        // Such easing approaches zero without landing on it, so the check allows 0.01, which is
        // 5.4 degrees of wheel.
        for (int i = 0; i < 600; i++) wheel.FixedUpdate();
        Assert.True(MathF.Abs(VirtualInput.GetAxis("Horizontal")) < 0.01f);
    }

    [Fact]
    public void Held_axis_button_reaches_its_value_and_returns_to_zero_when_released()
    {
        var left = UiFactory.Create("Left", canvas.Transform).SceneObject.AddComponent<AxisTouchButton>();
        var right = UiFactory.Create("Right", canvas.Transform).SceneObject.AddComponent<AxisTouchButton>();
        left.axisValue = -1f;
        right.OnEnable(); // look the pair up again now both exist
        Assert.Same(left, right.pairedWith);

        right.OnPointerDown(At(0, 0));
        Frames(30); // half a second at 3 units per second
        // 0.5 s * 3 = 1.5, so the value has reached its target of 1 and must stop there.
        Assert.Equal(1f, VirtualInput.GetAxis("Horizontal"), 3);
        right.OnPointerUp(At(0, 0));
        Frames(30);
        Assert.Equal(0f, VirtualInput.GetAxis("Horizontal"), 3);

        left.OnPointerDown(At(0, 0));
        // Ten frames are a sixth of a second, which at 3 units per second catches the axis halfway
        // to -1.
        Frames(10);
        Assert.Equal(-0.5f, VirtualInput.GetAxis("Horizontal"), 2);
    }

    [Fact]
    public void Aim_switch_swaps_pads_and_holds_aim_and_fire_until_release_or_focus_loss()
    {
        var area = UiFactory.Create("LookArea", canvas.Transform, new Vector2(600, 600));
        var look = UiFactory.Create("LookPad", area.Transform).SceneObject.AddComponent<TouchPad>();
        var switchObj = UiFactory.Create("AimSwitch", area.Transform).SceneObject;
        // The switch looks up both pads when it wakes, so its own JoyPad and ButtonHandler are
        // added first.
        switchObj.SetActive(false);
        var aim = switchObj.AddComponent<JoyPad>();
        switchObj.AddComponent<ButtonHandler>();
        var sw = switchObj.AddComponent<LookControlsSwitcher>();
        switchObj.SetActive(true);
        Assert.Same(look, sw.TouchPad);
        Assert.Same(aim, sw.JoyPad);

        sw.OnPointerDown(At(900, 300));
        // GetButtonDown and GetButtonUp hold for a single frame, so each is read right after the
        // one frame that follows its event.
        host.Frame();
        Assert.True(global::Controls.GetButton("Aim"));
        Assert.True(global::Controls.GetButtonDown("Fire"));
        Assert.False(look.Enabled);
        Assert.True(aim.Enabled && aim.dragging);

        // No pointer-up is sent: the pause has to release both buttons and swap the pads back by
        // itself.
        EngineRuntime.NotifyPause(true);
        host.Frame();
        Assert.False(global::Controls.GetButton("Aim"));
        Assert.True(global::Controls.GetButtonUp("Fire"));
        Assert.True(look.Enabled);
        Assert.False(aim.Enabled);
    }

    [Fact]
    public void Aim_switch_reports_what_it_cannot_find()
    {
        using var lines = new LogCapture();
        UiFactory.Create("Lonely", canvas.Transform).SceneObject.AddComponent<LookControlsSwitcher>();
        // Compares the whole message, so rewording the log text breaks this test.
        Assert.Contains(lines.Lines, l => l.Text == "Can't find `TouchPad`");
    }

    [Fact]
    public void Input_button_clicks_its_button_when_the_named_key_goes_down()
    {
        var map = new KeyBindings();
        map.AddButton("Action", KeyCode.E);
        VirtualInput.KeyBindings = map;
        var button = UiFactory.CreateButton("Act", canvas.Transform, "Act");
        button.SceneObject.AddComponent<InputButton>().InputButtonName = "Action";
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Engine.Input.Device.SetKey(KeyCode.E, true);
        // The key stays down for three frames but clicks once: the button reacts to the press, not
        // to the key being held.
        Frames(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Camera_switch_shows_one_object_at_a_time_and_names_it()
    {
        var a = new SceneObject("Front");
        var b = new SceneObject("Back");
        var label = UiFactory.CreateText("Label", canvas.Transform, "");
        var sw = new SceneObject("Switch").AddComponent<CameraSwitch>();
        sw.objects = new SceneObject?[] { a, b };
        sw.text = label;
        // The first object counts as the current one, so the first call shows Back and the second
        // wraps round to Front.
        sw.NextCamera();
        Assert.Equal((false, true, "Back"), (a.ActiveSelf, b.ActiveSelf, label.Value));
        sw.NextCamera();
        Assert.Equal((true, false, "Front"), (a.ActiveSelf, b.ActiveSelf, label.Value));
    }

    private JoyPad MakeAimPad()
    {
        // A full-screen area pivoted at the lower right, as the pad is anchored at the right edge.
        var area = UiFactory.Stretch(UiFactory.Create("AimArea", canvas.Transform));
        area.Pivot = new Vector2(1f, 0f);
        area.SceneObject.SetActive(false);
        var b = UiFactory.Create("Base", area.Transform, new Vector2(100, 100));
        var t = UiFactory.Create("Thumb", area.Transform, new Vector2(50, 50));
        var pad = area.SceneObject.AddComponent<JoyPad>();
        pad.Base = b.SceneObject;
        pad.Thumb = t.SceneObject;
        // With a range of 100 this makes a dead zone of 20 units, the figure behind the expected
        // values in the tests below.
        pad.JoySensitivityLimit = 0.2f;
        area.SceneObject.SetActive(true);
        host.Frame();
        return pad;
    }

    [Fact]
    public void Aim_pad_joystick_part_writes_the_thumb_offset_past_its_dead_zone_and_drags_the_base_along()
    {
        var pad = MakeAimPad();
        // Turns the look part off so that the axis shows the stick part alone.
        pad.UsePad = false;
        var finger = At(1000, 300);
        pad.OnPointerDown(finger);
        finger.Position = new Vector2(1015, 300); // inside the dead zone
        host.Frame();
        Assert.Equal(0f, VirtualInput.GetAxis("Horizontal"));
        finger.Position = new Vector2(1060, 300);
        host.Frame();
        // 60 units out, less the dead zone: (60 - 20) / 80 = 0.5.
        Assert.Equal(0.5f, VirtualInput.GetAxis("Horizontal"), 3);
        finger.Position = new Vector2(1200, 300); // past the range: the base follows
        host.Frame();
        Assert.Equal(1f, VirtualInput.GetAxis("Horizontal"), 3);
        // The finger is 200 units from where it pressed, yet the thumb is 100 from the base, so
        // the base has moved along by the rest.
        Assert.Equal(100f, (pad.Thumb!.Transform.Position - pad.Base!.Transform.Position).Length(), 2);
        pad.OnPointerUp(finger);
        Assert.Equal(0f, VirtualInput.GetAxis("Horizontal"));
        Assert.False(pad.dragging);
    }

    [Fact]
    public void Aim_pad_look_style_writes_finger_movement_and_falls_back_to_the_thumb_when_still()
    {
        var pad = MakeAimPad();
        pad.PadControlStyle = JoyPad.ControlStyle.Look;
        var finger = At(1000, 300);
        pad.OnPointerDown(finger);
        finger.Position = new Vector2(1064, 300);
        host.Frame();
        // The moving finger takes precedence: 64 / 1280 = 0.05, where the stick part would have
        // answered 0.55 for the same position.
        Assert.Equal(64f / 1280f, VirtualInput.GetAxis("Horizontal"), 5);
        host.Frame(); // the finger rests 64 units out: the stick part answers
        Assert.Equal((64f - 20f) / 80f, VirtualInput.GetAxis("Horizontal"), 3);
    }

    [Fact]
    public void Pedal_axis_holds_what_its_buttons_set_while_enabled()
    {
        var pedals = UiFactory.Create("Pedals", canvas.Transform).SceneObject.AddComponent<ControlButtonManager>();
        Assert.True(pedals.active);
        // There is no finger to follow: the value set here stands until another is set or the
        // pedals are disabled, which removes the axis.
        pedals.SetAxis(-1f);
        Assert.Equal(-1f, global::Controls.GetAxis("Vertical"));
        pedals.Enabled = false;
        Assert.False(pedals.active);
        Assert.False(VirtualInput.AxisExists("Vertical"));
    }
}
