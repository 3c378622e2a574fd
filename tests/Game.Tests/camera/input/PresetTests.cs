/*
 * Checks the presets that turn keys, mouse, on-screen controls and touch gestures into hub
 * entries. A test makes a hub holding one preset type, sets the state of the devices or virtual
 * controls, and calls Step, which runs an engine frame and then the hub's update; the entries are
 * read afterwards. Key bindings, the touch layer and the cursor lock are static state shared with
 * the code under test, so they must be set before the step that should see them.
 */
using System.Numerics;
using Engine;
using Game.Character;
using Game.Character.Utils;

namespace Game.Tests.Camera.Input;

public class PresetTests : EngineTest
{
    /// <summary>
    /// The test runner creates a new instance for each test case, so every case starts from the
    /// default key map even if an earlier one replaced it.
    /// </summary>
    public PresetTests() => VirtualInput.KeyBindings = DesktopKeyMap.Default();

    /// <summary>
    /// The object is active from the start, so the hub is added before its preset type is known.
    /// The type is therefore read from the component, and SetInputPreset makes the choice
    /// explicitly.
    /// </summary>
    private InputManager MakeHub<T>() where T : GameInput, new()
    {
        var obj = new SceneObject("CameraInput");
        obj.AddComponent<T>();
        var hub = obj.AddComponent<InputManager>();
        hub.InputPreset = obj.GetComponent<T>()!.PresetType;
        hub.SetInputPreset(hub.InputPreset);
        return hub;
    }

    /// <summary>
    /// The frame comes first, so that a key or button set before the step is current when the hub's
    /// preset reads it.
    /// </summary>
    private static void Step(InputManager hub, HeadlessHost host)
    {
        host.Frame();
        hub.GameUpdate();
    }

    /// <summary>
    /// Serves both as the theory's rows and as the full list for checking the other entries. Jab
    /// and Cross are the names that differ most from their entries, MeleeArm and MeleeFoot.
    /// </summary>
    public static TheoryData<string, InputType> ButtonTable => new()
    {
        { "Aim", InputType.Aim }, { "Fire", InputType.Fire }, { "Crouch", InputType.Crouch },
        { "Walk", InputType.Walk }, { "Jump", InputType.Jump }, { "Sprint", InputType.Sprint },
        { "Jab", InputType.MeleeArm }, { "Cross", InputType.MeleeFoot }, { "ShootRope", InputType.ShootRope },
        { "Fly", InputType.Fly }, { "Action", InputType.Action }, { "Skill_1", InputType.Skill_1 },
        { "Reset", InputType.Reset },
    };

    [Theory]
    [MemberData(nameof(ButtonTable))]
    public void Third_person_preset_copies_each_held_button_into_its_entry(string button, InputType entry)
    {
        var hub = MakeHub<ThirdPersonInput>();
        Step(hub, host);
        // A button that is not held is still written as false, so its entry is valid and not
        // stale.
        Assert.Equal(false, hub.GetInput(entry).Value);
        Assert.True(hub.GetInput(entry).Valid);

        VirtualInput.PressButton(button);
        Step(hub, host);
        Assert.Equal(true, hub.GetInput(entry).Value);
        // Catches a button that is copied into a second entry as well as its own.
        foreach (var (other, otherEntry) in ButtonTable.Select(r => ((string)r[0], (InputType)r[1])))
            if (other != button) Assert.Equal(false, hub.GetInput(otherEntry).Value);

        VirtualInput.ReleaseButton(button);
        Step(hub, host);
        Assert.Equal(false, hub.GetInput(entry).Value);

        // A tap pressed and let go within one frame (a short click in a slow frame) still counts for it.
        var key = VirtualInput.KeyBindings!.KeysOf(button).FirstOrDefault(k => k is not (KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2));
        if (key == KeyCode.None) return;
        Engine.Input.Device.SetKey(key, true);
        Engine.Input.Device.SetKey(key, false);
        Step(hub, host);
        Assert.Equal(true, hub.GetInput(entry).Value);
        // Nothing is pressed any more, so the tap must last for a single frame.
        Step(hub, host);
        Assert.Equal(false, hub.GetInput(entry).Value);
    }

    [Fact]
    public void Pumping_the_game_s_preset_and_reading_its_move_look_and_buttons_allocates_nothing()
    {
        var hub = MakeHub<ThirdPersonInput>();
        Engine.Input.Device.SetKey(KeyCode.W, true);
        VirtualInput.PressButton("Jump");
        // These steps warm up the code and fill the move filter before anything is measured.
        for (int i = 0; i < 5; i++) Step(hub, host);
        Assert.True(hub.GetInput(InputType.Move, Vector2.Zero).Y > 0.5f);
        Assert.True(hub.GetInput(InputType.Jump, false));

        var look = Vector2.Zero;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // GameUpdate is called without a host frame, so the count covers the preset, the hub
            // and the reads but not the engine's own frame.
            hub.GameUpdate();
            look += hub.GetInput(InputType.Rotate, Vector2.Zero) + hub.GetInput(InputType.Move, Vector2.Zero);
            // A pass in which Jump reads false wipes the sum. Otherwise a forward move above 0.5
            // over 200 passes brings Y beyond 100, which shows that real values were read.
            if (!hub.GetInput(InputType.Jump, false)) look = Vector2.Zero;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(look.Y > 100f);
    }

    [Fact]
    public void Keys_and_on_screen_controls_give_the_same_array()
    {
        var hub = MakeHub<ThirdPersonInput>();
        var map = new KeyBindings();
        map.AddAxis(new KeyBindingAxis("Horizontal", new[] { KeyCode.D }, new[] { KeyCode.A }));
        map.AddButton("Jump", KeyCode.Space);
        VirtualInput.KeyBindings = map;

        Engine.Input.Device.SetKey(KeyCode.D, true);
        Engine.Input.Device.SetKey(KeyCode.Space, true);
        Step(hub, host);
        var byKeys = (hub.GetInput(InputType.Move, Vector2.Zero), hub.GetInput(InputType.Jump, false));
        Engine.Input.Device.SetKey(KeyCode.D, false);
        Engine.Input.Device.SetKey(KeyCode.Space, false);
        for (int i = 0; i < 12; i++) Step(hub, host); // let the move filter forget

        // The virtual axis has the same name as the key axis and is set to full deflection, which
        // corresponds to holding D.
        var stick = new VirtualAxis("Horizontal");
        VirtualInput.RegisterAxis(stick);
        stick.Update(1f);
        VirtualInput.PressButton("Jump");
        Step(hub, host);
        var byScreen = (hub.GetInput(InputType.Move, Vector2.Zero), hub.GetInput(InputType.Jump, false));
        // The comparison is exact, floats included. It can hold because both readings take one
        // sample on top of an all-zero filter history; leftovers from the keys would shift the
        // second one.
        Assert.Equal(byKeys, byScreen);
        Assert.True(byKeys.Item2);
        Assert.True(byKeys.Item1.X > 0f);
    }

    /// <summary>
    /// The map binds no keys to the mouse axis, so any turn must come from mouse movement. Look is
    /// written in every step, as zero when there is none, so the entry stays valid.
    /// </summary>
    [Fact]
    public void Look_comes_from_the_right_stick_and_from_the_mouse_only_while_locked()
    {
        var hub = MakeHub<ThirdPersonInput>();
        var map = new KeyBindings();
        map.AddAxis(new KeyBindingAxis("Mouse X", Array.Empty<KeyCode>(), Array.Empty<KeyCode>(), MouseAxisKind.X));
        VirtualInput.KeyBindings = map;
        Step(hub, host);
        Assert.True(hub.GetInput(InputType.Rotate).Valid);
        Assert.Equal(Vector2.Zero, hub.GetInput(InputType.Rotate).Value);

        Engine.Input.Device.MousePosition = new Vector2(128, 0);
        Step(hub, host);
        Assert.Equal(Vector2.Zero, hub.GetInput(InputType.Rotate).Value);

        CursorLocking.IsLocked = true;
        // The mouse has to move again, because the axis follows the movement since the last frame:
        // from 128 to 256 is 128 pixels, read here as 0.1.
        Engine.Input.Device.MousePosition = new Vector2(256, 0);
        Step(hub, host);
        Assert.Equal(new Vector2(0.1f, 0f), (Vector2)hub.GetInput(InputType.Rotate).Value!);

        var stick = new VirtualAxis("Horizontal_R");
        VirtualInput.RegisterAxis(stick);
        // The mouse moves another 128 pixels in the same step, worth 0.1 by itself. The result is
        // exactly 0.02, so a deflected right stick replaces the mouse and is not added to it.
        stick.Update(0.02f);
        Engine.Input.Device.MousePosition = new Vector2(384, 0);
        Step(hub, host);
        Assert.Equal(new Vector2(0.02f, 0f), (Vector2)hub.GetInput(InputType.Rotate).Value!);
    }

    /// <summary>
    /// Ten steps fill the ten-sample history with ones. One zero then takes weight 1 and leaves the
    /// nine older samples about 1.485 of 2.485, or 0.598. Nine more zeros push out the last one.
    /// </summary>
    [Fact]
    public void Released_move_stick_decays_through_the_filter()
    {
        var hub = MakeHub<ThirdPersonInput>();
        var stick = new VirtualAxis("Vertical");
        VirtualInput.RegisterAxis(stick);
        stick.Update(1f);
        for (int i = 0; i < 10; i++) Step(hub, host);
        Assert.Equal(1f, hub.GetInput(InputType.Move, Vector2.Zero).Y, 4);

        stick.Update(0f);
        Step(hub, host);
        float weights = 0f, rest = 0f;
        for (int i = 0; i < 10; i++) { float w = MathF.Pow(0.6f, i); weights += w; if (i > 0) rest += w; }
        Assert.Equal(rest / weights, hub.GetInput(InputType.Move, Vector2.Zero).Y, 4);
        for (int i = 0; i < 9; i++) Step(hub, host);
        Assert.Equal(0f, hub.GetInput(InputType.Move, Vector2.Zero).Y, 4);
    }

    /// <summary>
    /// Answers with the gesture values in its fields whatever name is asked for, and reports no
    /// axis or button. The fields are public so that a test can change a gesture between steps on
    /// the layer already installed.
    /// </summary>
    private sealed class FakeTouchLayer : ITouchControlLayer
    {
        public Vector2 Pan;
        public float Zoom;
        public float Rotation;
        public float GetAxis(string name) => 0f;
        public bool GetButton(string name) => false;
        public bool GetButtonDown(string name) => false;
        public bool GetButtonUp(string name) => false;
        public float GetZoom(string name) => Zoom;
        public float GetRotation(string name) => Rotation;
        public Vector2 GetPan(string name) => Pan;
        public void Activate() { }
    }

    [Fact]
    public void Orbit_on_touch_lets_a_pan_suppress_zoom_and_turn()
    {
        // Set before the hub is made, so that the hub starts in touch mode and gestures are read
        // from the layer.
        Application.TouchControls = true;
        var hub = MakeHub<OrbitInput>();
        var layer = new FakeTouchLayer { Pan = new Vector2(3, 4), Zoom = 0.5f, Rotation = 0.2f };
        InputWrapper.TouchLayer = layer;
        Step(hub, host);
        Assert.Equal(new Vector2(3, 4), hub.GetInput(InputType.Pan).Value);
        Assert.False(hub.GetInput(InputType.Zoom).Valid);
        Assert.False(hub.GetInput(InputType.Rotate).Valid);

        // With the pan gone its entry turns stale, and the zoom and turn that were held back get
        // through. The turn arrives as the X part of Rotate.
        layer.Pan = Vector2.Zero;
        Step(hub, host);
        Assert.False(hub.GetInput(InputType.Pan).Valid);
        Assert.Equal(0.5f, hub.GetInput(InputType.Zoom).Value);
        Assert.Equal(new Vector2(0.2f, 0f), hub.GetInput(InputType.Rotate).Value);
    }

    /// <summary>
    /// The limit between two presses lies somewhere from 0.2 s to 0.3 s, and the two rows stand on
    /// either side of it.
    /// </summary>
    [Theory]
    [InlineData(12, true)]   // 0.2 s at 60 frames a second
    [InlineData(18, false)]  // 0.3 s
    public void Orbit_double_middle_click_resets(int framesBetween, bool resets)
    {
        var hub = MakeHub<OrbitInput>();
        Step(hub, host);
        Engine.Input.Device.SetMouseButton(2, true);
        Step(hub, host);
        Engine.Input.Device.SetMouseButton(2, false);
        // Starts at 1 because the step with the second press is itself the last of the frames
        // between: 11 steps here plus that one make 12. Reset must stay false until then.
        for (int i = 1; i < framesBetween; i++)
        {
            Step(hub, host);
            Assert.Equal(false, hub.GetInput(InputType.Reset).Value);
        }
        Engine.Input.Device.SetMouseButton(2, true);
        Step(hub, host);
        Assert.Equal(resets, hub.GetInput(InputType.Reset).Value);
    }

    [Fact]
    public void Rts_pan_press_shorter_than_its_delay_writes_no_pan()
    {
        var hub = MakeHub<RTSInput>();
        // Without filtering, Pan carries the raw mouse position, which the last check can compare
        // exactly.
        hub.FilterInput = false;
        Engine.Input.Device.MousePosition = new Vector2(300, 200);

        host.FrameDelta = 0.005f;
        Step(hub, host);

        Engine.Input.Device.SetMouseButton(2, true);
        Step(hub, host); // held for 0.005 s
        Engine.Input.Device.SetMouseButton(2, false);
        Step(hub, host);
        Assert.False(hub.GetInput(InputType.Pan).Valid);
        var rts = (RTSInput)hub.GetInputPresetCurrent()!;
        // Letting go clears the time held so far. If 0.005 s were carried over, the next press
        // would stand at 0.015 s after two steps and pan one step too early.
        Assert.Equal(0f, rts.panTimeout);

        Engine.Input.Device.SetMouseButton(2, true);
        Step(hub, host);
        Step(hub, host);
        Assert.False(hub.GetInput(InputType.Pan).Valid); // 0.010 s: not past the delay yet
        // The third step brings the hold to 0.015 s, which is past the delay, so Pan is written
        // for the first time.
        Step(hub, host);
        Assert.Equal(new Vector2(300, 200), hub.GetInput(InputType.Pan).Value);
    }

    /// <summary>
    /// The handlers write straight into the hub's entries, outside its update. The values get
    /// through with all groups disabled and remain valid over two updates, so they last until
    /// ResetInputArray is called.
    /// </summary>
    [Fact]
    public void Custom_preset_writes_entries_at_once_and_keeps_them()
    {
        var hub = MakeHub<CustomInput>();
        var custom = (CustomInput)hub.GetInputPresetCurrent()!;
        hub.EnableInputGroup(InputGroup.All, false);
        custom.OnZoom(2f);
        custom.OnJump(true);
        Step(hub, host);
        Step(hub, host);
        Assert.Equal(2f, hub.GetInput(InputType.Zoom, 0f));
        Assert.True(hub.GetInput(InputType.Jump, false));
        hub.ResetInputArray();
        Assert.False(hub.GetInput(InputType.Zoom).Valid);
    }
}
