/*
 * Drives the simulated input devices between frames and checks what the per-frame readers report
 * once a frame has run. Each test writes to Input.Device, steps the host, then reads Input, its
 * touches or VirtualInput, so the order of write, frame and read matters. The cases are presses
 * that begin and end inside one frame, touches made from mouse clicks, and pointer jumps that come
 * with a cursor lock change.
 */
using System.Numerics;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests;

/// <summary>Presses and releases that fall between two frames, and the pointer placed by a lock.</summary>
public sealed class DeviceInputTests : EngineTest
{
    public static TheoryData<KeyCode> QuickKeys => new() { KeyCode.Space, KeyCode.W, KeyCode.Mouse0, KeyCode.Mouse1, KeyCode.Mouse2 };

    [Theory]
    [MemberData(nameof(QuickKeys))]
    public void A_press_shorter_than_a_frame_is_down_and_up_in_that_frame_only(KeyCode key)
    {
        // Script frames count from 0, so this one is frame 0 and the tap below lands in the second
        // frame, f == 1.
        Host.Frame();
        // The host's script runs where the devices are read: the key goes down and up again before the frame.
        Host.Script = f => { if (f == 1) Input.Device.Tap(key); };
        Host.Frame();
        // The key is already up when the frame reads it, so it is not held, yet both edges were
        // kept.
        Assert.Equal((false, true, true, true), (Input.GetKey(key), Input.GetKeyDown(key), Input.GetKeyUp(key), Input.AnyKeyDown));
        if (key >= KeyCode.Mouse0)
        {
            // The mouse keys follow one another from Mouse0, so the difference is the button
            // number: Mouse2 gives 2.
            int button = key - KeyCode.Mouse0;
            Assert.Equal((false, true, true), (Input.GetMouseButton(button), Input.GetMouseButtonDown(button), Input.GetMouseButtonUp(button)));
        }
        Host.Frame();
        Assert.Equal((false, false, false, false), (Input.GetKey(key), Input.GetKeyDown(key), Input.GetKeyUp(key), Input.AnyKeyDown));
    }

    [Fact]
    public void A_held_key_let_go_and_pressed_again_within_a_frame_is_up_and_down_and_still_held()
    {
        Input.Device.SetKey(KeyCode.Space, true);
        // The first frame shows the down edge and the second lets it expire, leaving a plain hold.
        Host.RunFrames(2);
        Assert.False(Input.GetKeyDown(KeyCode.Space));
        Input.Device.SetKey(KeyCode.Space, false);
        Input.Device.SetKey(KeyCode.Space, true);
        Host.Frame();
        Assert.Equal((true, true, true), (Input.GetKey(KeyCode.Space), Input.GetKeyDown(KeyCode.Space), Input.GetKeyUp(KeyCode.Space)));
        Host.Frame();
        Assert.Equal((true, false, false), (Input.GetKey(KeyCode.Space), Input.GetKeyDown(KeyCode.Space), Input.GetKeyUp(KeyCode.Space)));
    }

    [Fact]
    public void A_quick_click_touches_down_for_one_frame_and_clicks_a_button_and_a_tapped_key_presses_its_virtual_button()
    {
        var ui = new UiTestScene(Host);
        var button = UiTestScene.Box("Play", ui.Canvas.Transform, 100, 100, 200, 80).SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var map = new KeyBindings();
        map.AddButton("Jump", KeyCode.Space);
        VirtualInput.KeyBindings = map;
        Input.Device.MousePosition = new Vector2(150, 130);
        // The pointer rests over the button for a frame before the click arrives.
        Host.Frame();

        Input.Device.SetMouseButton(0, true);
        Input.Device.SetMouseButton(0, false);
        Input.Device.Tap(KeyCode.Space);
        Host.Frame();
        Assert.Equal(1, clicks);
        // A touch has one phase per frame, so a quick click is spread out: Began now, Ended in the
        // next frame. The virtual button reports both of its edges at once.
        Assert.Equal(new[] { (0, TouchPhase.Began) }, Input.Touches.Select(t => (t.FingerId, t.Phase)));
        Assert.Equal((false, true, true), (VirtualInput.GetButton("Jump"), VirtualInput.GetButtonDown("Jump"), VirtualInput.GetButtonUp("Jump")));

        Host.Frame();
        Assert.Equal(new[] { (0, TouchPhase.Ended) }, Input.Touches.Select(t => (t.FingerId, t.Phase)));
        Assert.False(VirtualInput.GetButtonDown("Jump") || VirtualInput.GetButtonUp("Jump"));
        Host.Frame();
        Assert.Equal(0, Input.TouchCount);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Releasing_everything_is_seen_as_keys_going_up()
    {
        Input.Device.SetKey(KeyCode.A, true);
        Input.Device.SetMouseButton(1, true);
        Host.Frame();
        Input.Device.ReleaseAll();
        Host.Frame();
        Assert.True(Input.GetKeyUp(KeyCode.A) && Input.GetMouseButtonUp(1));
        Assert.False(Input.AnyKey);
    }

    [Theory]
    [InlineData(CursorLockMode.Locked)]
    [InlineData(CursorLockMode.None)]
    public void The_pointer_put_at_the_centre_by_a_lock_change_is_no_mouse_movement(CursorLockMode after)
    {
        // Start from the opposite state, so that the assignment below is a real lock change in
        // both cases.
        Cursor.LockState = after == CursorLockMode.Locked ? CursorLockMode.None : CursorLockMode.Locked;
        Input.Device.MousePosition = new Vector2(200, 500);
        Host.RunFrames(2);

        // The window moves the pointer to its centre when the lock changes, before the next frame.
        Cursor.LockState = after;
        Input.Device.MousePosition = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        Host.Frame();
        // The pointer went from (200, 500) to the centre, but that jump must not turn the player's
        // view.
        Assert.Equal(Vector2.Zero, Input.MouseDelta);
        Assert.Equal(0f, Input.GetAxisRaw("Mouse X"));

        // Movement from there on counts again.
        Input.Device.MousePosition += new Vector2(12, -4);
        Host.Frame();
        // Only the step from the centre is counted, which shows that the skipped jump still moved
        // the reference point.
        Assert.Equal(new Vector2(12, -4), Input.MouseDelta);
    }
}
