/*
 * Checks the named axes and buttons that merge two sources: keys and mouse through a KeyBindings
 * map, and on-screen controls that call VirtualInput directly. Tests install a map, change a
 * source, step the host and read the held, down and up states. A screen press or release changes
 * the held state at once, but its down or up edge waits for the next frame. Other cases cover
 * bindings gated by the cursor lock, buttons cancelled from code and the mirrored second finger.
 * Axes, buttons and map are static state, which EngineRuntime.Reset clears.
 */
using System.Numerics;

namespace Engine.Tests;

public class VirtualInputTests : EngineTest
{
    [Fact]
    public void Axis_is_seen_only_while_registered_and_a_taken_name_is_refused()
    {
        // Both objects carry the same name, but only the one registered first answers for it.
        var first = new VirtualAxis("Horizontal");
        var second = new VirtualAxis("Horizontal");
        Assert.True(VirtualInput.RegisterAxis(first));
        Assert.False(VirtualInput.RegisterAxis(second));

        first.Update(0.5f);
        second.Update(0.9f);
        // The refused axis stored 0.9 in itself only, so readers still get 0.5.
        Assert.Equal(0.5f, VirtualInput.GetAxis("Horizontal"));

        // Removing an object that is not the registered one leaves the name alone.
        second.Remove();
        Assert.True(VirtualInput.AxisExists("Horizontal"));
        first.Remove();
        Assert.False(VirtualInput.AxisExists("Horizontal"));
        // A name without an axis reads as 0 and does not throw, so readers need no check
        // beforehand.
        Assert.Equal(0f, VirtualInput.GetAxis("Horizontal"));
        Assert.Equal(0f, VirtualInput.GetAxis("NobodyWritesThis"));
    }

    [Fact]
    public void Press_made_during_a_frame_is_down_for_the_whole_next_frame_only()
    {
        Host.Frame();
        VirtualInput.PressButton("Jump");
        Assert.True(VirtualInput.GetButton("Jump"));
        // The edge is held back until the next frame begins, so that it lasts one whole frame for
        // all readers, whatever their order.
        Assert.False(VirtualInput.GetButtonDown("Jump"));

        Host.Frame();
        Assert.True(VirtualInput.GetButtonDown("Jump"));
        Host.Frame();
        Assert.False(VirtualInput.GetButtonDown("Jump"));
        Assert.True(VirtualInput.GetButton("Jump"));

        VirtualInput.ReleaseButton("Jump");
        // Letting go is immediate for the held state as well, and only the up edge waits.
        Assert.False(VirtualInput.GetButton("Jump"));
        Host.Frame();
        Assert.True(VirtualInput.GetButtonUp("Jump"));
        Host.Frame();
        Assert.False(VirtualInput.GetButtonUp("Jump"));
    }

    [Fact]
    public void Button_held_by_keys_and_screen_stays_down_until_both_let_go()
    {
        var map = new KeyBindings();
        map.AddButton("Fire", KeyCode.F);
        VirtualInput.KeyBindings = map;

        Input.Device.SetKey(KeyCode.F, true);
        Host.Frame();
        Assert.True(VirtualInput.GetButtonDown("Fire"));
        VirtualInput.PressButton("Fire");
        Host.Frame();
        Assert.False(VirtualInput.GetButtonDown("Fire")); // already held: no second press

        Input.Device.SetKey(KeyCode.F, false);
        Host.Frame();
        // The button is held while at least one source holds it. The key is up but the screen
        // press remains, so there is no up edge yet.
        Assert.True(VirtualInput.GetButton("Fire"));
        Assert.False(VirtualInput.GetButtonUp("Fire"));

        VirtualInput.ReleaseButton("Fire");
        Host.Frame();
        // The last source has let go, and only now does the up edge appear.
        Assert.True(VirtualInput.GetButtonUp("Fire"));
        Assert.False(VirtualInput.GetButton("Fire"));
    }

    [Fact]
    public void Releasing_a_button_the_screen_never_pressed_keeps_the_key_hold()
    {
        var map = new KeyBindings();
        map.AddButton("Aim", KeyCode.Q);
        VirtualInput.KeyBindings = map;
        Input.Device.SetKey(KeyCode.Q, true);
        Host.Frame();

        // This withdraws the screen's own hold, and there is none, so the hold by the Q key must
        // stay.
        VirtualInput.ReleaseButton("Aim");
        Host.Frame();
        Assert.True(VirtualInput.GetButton("Aim"));
        Assert.False(VirtualInput.GetButtonUp("Aim"));
    }

    [Fact]
    public void Key_press_and_screen_press_are_seen_the_same_by_readers()
    {
        var map = new KeyBindings();
        map.AddButton("Jump", KeyCode.Space);
        VirtualInput.KeyBindings = map;

        // The two traces run one after the other on the same button. Each ends with it released
        // and its up edge past, so the second starts from the same state as the first.
        var byKey = Trace(() => Input.Device.SetKey(KeyCode.Space, true), () => Input.Device.SetKey(KeyCode.Space, false));
        var byScreen = Trace(() => VirtualInput.PressButton("Jump"), () => VirtualInput.ReleaseButton("Jump"));
        Assert.Equal(byKey, byScreen);
        // The six samples are one before the press, three while held and two after the release.
        // The down edge is therefore at index 1, the hold at 1 to 3 and the up edge at 4.
        Assert.Equal(new[] { false, true, false, false, false, false }, byKey.Select(s => s.Down));
        Assert.Equal(new[] { false, true, true, true, false, false }, byKey.Select(s => s.Held));
        Assert.Equal(new[] { false, false, false, false, true, false }, byKey.Select(s => s.Up));

        // Takes one sample after each frame and calls press and release between frames, so both
        // sources act at the same moments.
        List<(bool Held, bool Down, bool Up)> Trace(Action press, Action release)
        {
            var seen = new List<(bool, bool, bool)>();
            void Step() { Host.Frame(); seen.Add((VirtualInput.GetButton("Jump"), VirtualInput.GetButtonDown("Jump"), VirtualInput.GetButtonUp("Jump"))); }
            Step();
            press();
            Step(); Step(); Step();
            release();
            Step(); Step();
            return seen;
        }
    }

    [Fact]
    public void Key_axis_answers_when_the_screen_axis_is_zero()
    {
        var map = new KeyBindings();
        // D is the positive key and A the negative one, so A alone gives -1.
        map.AddAxis(new KeyBindingAxis("Horizontal", new[] { KeyCode.D }, new[] { KeyCode.A }));
        VirtualInput.KeyBindings = map;
        var stick = new VirtualAxis("Horizontal");
        VirtualInput.RegisterAxis(stick);

        Input.Device.SetKey(KeyCode.A, true);
        Host.Frame();
        Assert.Equal(-1f, VirtualInput.GetAxis("Horizontal"));
        stick.Update(0.25f);
        // A screen value other than zero wins over the keys, and it is read without waiting for a
        // frame.
        Assert.Equal(0.25f, VirtualInput.GetAxis("Horizontal"));
        Input.Device.SetKey(KeyCode.D, true);
        // The screen axis goes back to zero so that the keys answer again.
        stick.Update(0f);
        Host.Frame();
        Assert.Equal(0f, VirtualInput.GetAxis("Horizontal")); // both keys cancel
    }

    [Fact]
    public void Mouse_look_axis_is_movement_over_the_larger_screen_side_and_only_while_locked()
    {
        var map = KeyBindings.Parse("""{ "Axes": { "Horizontal_R": { "Mouse": "X", "WhenLocked": true } } }""");
        VirtualInput.KeyBindings = map;
        Screen.SetSize(1280, 720);
        Input.Device.MousePosition = new Vector2(100, 100);
        Host.Frame();
        // Moves 64 pixels while the pointer is free. A binding with WhenLocked must ignore it.
        Input.Device.MousePosition = new Vector2(164, 100);
        Host.Frame();
        Assert.Equal(0f, VirtualInput.GetAxis("Horizontal_R"));

        // The frame after the lock carries no movement (the window puts the pointer at its centre then).
        Cursor.LockState = CursorLockMode.Locked;
        Host.Frame();
        // From 164 to 228 is again 64 pixels, this time with the lock in place.
        Input.Device.MousePosition = new Vector2(228, 100);
        Host.Frame();
        // The larger side is the width, so the result is 64 / 1280 = 0.05. Dividing by the height
        // of 720 would give about 0.089.
        Assert.Equal(64f / 1280f, VirtualInput.GetAxis("Horizontal_R"), 6);
    }

    [Fact]
    public void Locked_only_bindings_wait_for_the_pointer_lock_and_ignore_the_click_that_took_it()
    {
        // Fire and Waypoint share the left mouse button, but only Fire needs the lock. Waypoint
        // shows that the click itself arrived.
        VirtualInput.KeyBindings = KeyBindings.Parse("""
            { "Axes": { "Fire": { "Positive": ["Mouse0"], "WhenLocked": true } },
              "Buttons": { "Fire": { "Keys": ["Mouse0"], "WhenLocked": true }, "Waypoint": ["Mouse0"] } }
            """);
        Input.Device.SetMouseButton(0, true);
        Host.Frame();
        Assert.False(VirtualInput.GetButton("Fire"));
        Assert.True(VirtualInput.GetButton("Waypoint"));

        // The click that locks the pointer is still held: no shot from it.
        Cursor.LockState = CursorLockMode.Locked;
        Host.Frame();
        // A second frame makes sure the old click is not merely delayed and taken for a new press.
        Host.Frame();
        Assert.False(VirtualInput.GetButton("Fire"));
        Assert.Equal(0f, VirtualInput.GetAxis("Fire"));
        Assert.True(VirtualInput.GetButton("Waypoint"));

        // Let go and press again: that is a press made while locked.
        Input.Device.SetMouseButton(0, false);
        Host.Frame();
        Input.Device.SetMouseButton(0, true);
        Host.Frame();
        Assert.True(VirtualInput.GetButtonDown("Fire"));
        Assert.Equal(1f, VirtualInput.GetAxis("Fire"));
        Cursor.LockState = CursorLockMode.None;
        Host.Frame();
        // The mouse button is still down. Losing the lock alone releases the gated button, with a
        // normal up edge.
        Assert.True(VirtualInput.GetButtonUp("Fire"));
        Assert.Equal(0f, VirtualInput.GetAxis("Fire"));
    }

    [Fact]
    public void Reset_forgets_axes_buttons_and_the_key_map()
    {
        VirtualInput.RegisterAxis(new VirtualAxis("Vertical"));
        VirtualInput.PressButton("Jump");
        VirtualInput.KeyBindings = new KeyBindings();
        // All three kinds of state are filled first, so the checks below cannot pass just because
        // nothing was there.
        EngineRuntime.Reset();
        Assert.False(VirtualInput.AxisExists("Vertical"));
        Assert.False(VirtualInput.GetButton("Jump"));
        Assert.Null(VirtualInput.KeyBindings);
    }
}

/// <summary>
/// Checks the second finger that Left Alt adds to the mouse for pinch gestures, and how
/// CancelButton silences sources that are still holding a button.
/// </summary>
public class MousePinchTests : EngineTest
{
    [Fact]
    public void Left_alt_with_the_mouse_down_adds_a_finger_mirrored_through_the_centre()
    {
        Screen.SetSize(1280, 720);
        Input.Device.MousePosition = new System.Numerics.Vector2(900, 500);
        Input.Device.SetMouseButton(0, true);
        Host.Frame();
        Assert.Equal(1, Input.TouchCount);

        Input.Device.SetKey(KeyCode.LeftAlt, true);
        Host.Frame();
        Assert.Equal(2, Input.TouchCount);
        var pinch = Input.Touches.Single(t => t.FingerId == Input.MirroredFingerId);
        // Mirroring subtracts the pointer from the screen size: 1280 - 900 = 380 and 720 - 500 =
        // 220.
        Assert.Equal(new System.Numerics.Vector2(380, 220), pinch.Position);
        Assert.Equal(TouchPhase.Began, pinch.Phase);

        Input.Device.MousePosition = new System.Numerics.Vector2(800, 450);
        Host.Frame();
        pinch = Input.Touches.Single(t => t.FingerId == Input.MirroredFingerId);
        // The mouse moved by (-100, -50), so its mirror image moves by the same amount the other
        // way.
        Assert.Equal(new System.Numerics.Vector2(100, 50), pinch.DeltaPosition);

        Input.Device.SetKey(KeyCode.LeftAlt, false);
        Host.Frame();
        // The mirrored finger ends with Alt although the mouse button is still down, and it stays
        // in the list for this frame to report it.
        Assert.Equal(TouchPhase.Ended, Input.Touches.Single(t => t.FingerId == Input.MirroredFingerId).Phase);
    }

    [Fact]
    public void A_code_release_ends_the_button_for_every_source_until_each_lets_go_and_presses_again()
    {
        var map = new KeyBindings();
        map.AddButton("Sprint", KeyCode.LeftShift);
        VirtualInput.KeyBindings = map;
        Input.Device.SetKey(KeyCode.LeftShift, true);
        // Both sources hold the button, so the cancel below has to silence each of them.
        VirtualInput.PressButton("Sprint");
        Host.Frame();
        Assert.True(VirtualInput.GetButton("Sprint"));

        VirtualInput.CancelButton("Sprint");
        // Like a release, a cancel ends the hold at once and gives its up edge in the next frame.
        Assert.False(VirtualInput.GetButton("Sprint"));
        Host.Frame();
        Assert.True(VirtualInput.GetButtonUp("Sprint"));
        // The key map presses its button again every frame the key is down, and the screen press repeats: neither counts.
        VirtualInput.PressButton("Sprint");
        Host.RunFrames(5);
        Assert.False(VirtualInput.GetButton("Sprint"));

        // The screen lets go and presses again: its press counts, the key still does not.
        VirtualInput.ReleaseButton("Sprint");
        VirtualInput.PressButton("Sprint");
        Host.Frame();
        Assert.True(VirtualInput.GetButtonDown("Sprint"));
        VirtualInput.ReleaseButton("Sprint");
        Host.Frame();
        // Shift is still physically down, but its hold was cancelled, so with the screen gone
        // nothing counts.
        Assert.False(VirtualInput.GetButton("Sprint"));

        // The key lets go and is pressed again.
        Input.Device.SetKey(KeyCode.LeftShift, false);
        // A frame runs with the key up, so that the binding sees it let go before the new press.
        Host.Frame();
        Input.Device.SetKey(KeyCode.LeftShift, true);
        Host.Frame();
        Assert.True(VirtualInput.GetButtonDown("Sprint"));
        Assert.True(VirtualInput.GetButton("Sprint"));

        // A button nobody holds is left alone: a later press counts at once.
        VirtualInput.CancelButton("Jump");
        VirtualInput.PressButton("Jump");
        // A cancel without a holder must leave no block behind, or this first press would be lost.
        Assert.True(VirtualInput.GetButton("Jump"));
    }
}
