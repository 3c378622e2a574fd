/*
 * Plays the controls playground by writing raw keys, mouse positions and buttons to the input
 * device, then running frames and reading back the body, the camera and the cursor. The
 * constructor builds the desktop scene for each test; the touch tests throw that scene away and
 * build another through StartInTouchMode. Screen points are pixels of a 1280 by 720 view, whose
 * centre is (640, 360). Waits before a measurement let the camera come to rest.
 */
using System.Numerics;
using Engine;
using Game.Character;

namespace Game.Tests.Standins;

/// <summary>The gameplay scene's stand-in with its controls, driven as a desktop player would.</summary>
public class PlaygroundTests : EngineTest
{
    /// <summary>
    /// Belongs to the scene built by the constructor, as does the manager; after StartInTouchMode
    /// both must be looked up afresh.
    /// </summary>
    private readonly SceneObject body;
    private readonly CameraManager manager;

    public PlaygroundTests()
    {
        // The size is set before the scene is built because the tests aim at fixed pixel
        // positions.
        Screen.SetSize(1280, 720);
        ControlsPlayground.Build();
        Frames(3);
        body = SceneObject.Find("StandInBody")!;
        manager = CameraManager.Instance!;
    }

    [Fact]
    public void Keys_walk_the_stand_in_and_the_on_screen_stick_does_the_same()
    {
        var start = body.Transform.Position;
        Input.Device.SetKey(KeyCode.W, true);
        Frames(60);
        Input.Device.SetKey(KeyCode.W, false);
        var byKeys = body.Transform.Position - start;
        Assert.True(byKeys.Z > 2f, $"walked {byKeys}");
        // Lets the body stop after the key is released, so the second walk starts from rest.
        Frames(30);

        var stick = FindOn<Joystick>("MoveStick");
        var from = body.Transform.Position;
        // Calls the stick's handlers directly, without the mouse: a drag of 100 pixels straight up
        // stands for holding W.
        stick.OnPointerDown(new Engine.UI.PointerEventData { Position = new Vector2(230, 230) });
        stick.OnDrag(new Engine.UI.PointerEventData { Position = new Vector2(230, 330) });
        Frames(60);
        var byStick = body.Transform.Position - from;
        // Precision 0 rounds both lengths to whole metres first: 3.6 and 4.4 agree as 4, while 4.4
        // and 4.6 do not.
        Assert.Equal(byKeys.Length(), byStick.Length(), 0);
    }

    /// <summary>The scene again from the start, as the touch switch starts it.</summary>
    private void StartInTouchMode()
    {
        // The reset comes first and the touch setting goes in before Build, so the new scene comes
        // up with touch controls already on.
        EngineRuntime.Reset();
        Screen.SetSize(1280, 720);
        Application.TouchControls = true;
        ControlsPlayground.Build();
        Frames(3);
    }

    private static T FindOn<T>(string name) where T : Component =>
        SceneObject.Find(name)!.GetComponent<T>()!;

    [Fact]
    public void Walking_into_the_volume_narrows_the_view_and_leaving_widens_it()
    {
        var cam = manager.SceneCamera;
        Assert.Equal(60f, cam.FieldOfView, 1);
        // The body is put straight into the volume at ground height; the 60 frames give the view
        // time to reach its new angle.
        body.Transform.Position = ControlsPlayground.VolumePosition with { Y = 0f };
        Frames(60);
        Assert.Equal(40f, cam.FieldOfView, 1);
        body.Transform.Position = new Vector3(0f, 0f, -20f);
        Frames(60);
        Assert.Equal(60f, cam.FieldOfView, 1);
    }

    [Fact]
    public void In_touch_mode_the_mouse_as_a_finger_walks_and_looks_through_the_panels()
    {
        StartInTouchMode();
        var walker = SceneObject.Find("StandInBody")!;
        var start = walker.Transform.Position;

        Input.Device.MousePosition = new Vector2(230, 230);
        Input.Device.SetMouseButton(0, true);
        Frames(1);
        // The finger moves in ten steps of 10 pixels, a frame each, ending 100 pixels above the
        // press, and is then held there to keep the body walking.
        for (int i = 1; i <= 10; i++)
        {
            Input.Device.MousePosition = new Vector2(230, 230 + 10 * i);
            Frames(1);
        }
        Frames(60);
        Input.Device.SetMouseButton(0, false);
        Frames(1);
        Assert.True((walker.Transform.Position - start).Z > 2f, $"walked {walker.Transform.Position - start}");

        // A drag on the right half turns the view.
        var cam = CameraManager.Instance!.SceneCamera;
        // The camera follows the walker, so it must come to rest before the direction is recorded;
        // otherwise its own motion could pass for a turn.
        Frames(90);
        var before = cam.Transform.Forward;
        Input.Device.MousePosition = new Vector2(900, 400);
        Input.Device.SetMouseButton(0, true);
        Frames(1);
        for (int i = 1; i <= 10; i++)
        {
            Input.Device.MousePosition = new Vector2(900 + 20 * i, 400);
            Frames(1);
        }
        Input.Device.SetMouseButton(0, false);
        Frames(1);
        // A dot product of 0.99 is a turn of about 8 degrees, which the 200-pixel drag must
        // exceed.
        Assert.True(Vector3.Dot(before, cam.Transform.Forward) < 0.99f, "the view did not turn");
    }

    [Fact]
    public void A_click_locks_the_pointer_so_the_mouse_looks_and_escape_frees_it()
    {
        var cam = manager.SceneCamera;
        Frames(90);
        Input.Device.MousePosition = new Vector2(640, 360);
        Input.Device.SetMouseButton(0, true);
        Frames(1);
        Input.Device.SetMouseButton(0, false);
        Frames(1);
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);
        // The cursor itself is locked by now; the game's own flag is checked one frame later.
        Frames(1);
        Assert.True(Game.Character.Utils.CursorLocking.IsLocked);

        var before = cam.Transform.Forward;
        for (int i = 1; i <= 10; i++)
        {
            Input.Device.MousePosition = new Vector2(640 + 20 * i, 360);
            Frames(1);
        }
        Assert.True(Vector3.Dot(before, cam.Transform.Forward) < 0.99f, "the view did not turn");

        Input.Device.SetKey(KeyCode.Escape, true);
        Frames(2);
        Assert.NotEqual(CursorLockMode.Locked, Cursor.LockState);
        // Recorded only after Escape has freed the pointer, so the jump from 840 to 200 pixels is
        // the only thing that could turn the view.
        var still = cam.Transform.Forward;
        Input.Device.MousePosition = new Vector2(200, 360);
        Frames(3);
        Assert.True(Vector3.Dot(still, cam.Transform.Forward) > 0.9999f, "an unlocked mouse turned the view");
    }

    [Fact]
    public void A_click_away_from_the_centre_locks_the_pointer_without_turning_the_view()
    {
        var cam = manager.SceneCamera;
        Frames(90);
        var before = cam.Transform.Forward;
        Input.Device.MousePosition = new Vector2(200, 200);
        Frames(1);
        Input.Device.SetMouseButton(0, true);
        Frames(1);
        Input.Device.SetMouseButton(0, false);
        // No frame has run since the release, so it is the press that locks the pointer.
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);
        // The window holds a locked pointer at its centre.
        Input.Device.MousePosition = new Vector2(640, 360);
        // The pointer has just jumped 440 pixels across and 160 up; these frames would show the
        // view swinging if that jump were read as looking.
        Frames(30);
        Assert.True(Vector3.Dot(before, cam.Transform.Forward) > 0.9999f, $"the view swung from {before} to {cam.Transform.Forward}");
    }

    [Fact]
    public void In_touch_mode_no_control_layer_ends_at_the_middle_of_the_view()
    {
        StartInTouchMode();
        // Just left and right of the centre line, high, across the body and low: the same layers.
        foreach (float y in new[] { 100f, 400f, 650f })
            Assert.Equal(VisibleQuadsAt(new Vector2(638, y)), VisibleQuadsAt(new Vector2(642, y)));
    }

    /// <summary>The colours of the UI quads drawn over a point (top-left pixels), in drawing order.</summary>
    private static List<Color> VisibleQuadsAt(Vector2 p) => Engine.UI.UiDrawList.Ui.Commands
        .Where(c => c.Kind == Engine.UI.UiDrawKind.Quad && c.Color.A > 0f)
        .Where(c =>
        {
            // The corners may come in any order, so the quad is tested by its upright bounding
            // box.
            float minX = MathF.Min(MathF.Min(c.P0.X, c.P1.X), MathF.Min(c.P2.X, c.P3.X));
            float maxX = MathF.Max(MathF.Max(c.P0.X, c.P1.X), MathF.Max(c.P2.X, c.P3.X));
            float minY = MathF.Min(MathF.Min(c.P0.Y, c.P1.Y), MathF.Min(c.P2.Y, c.P3.Y));
            float maxY = MathF.Max(MathF.Max(c.P0.Y, c.P1.Y), MathF.Max(c.P2.Y, c.P3.Y));
            // The low edge counts and the high edge does not, so a point on the border of two
            // adjoining quads falls in just one.
            return p.X >= minX && p.X < maxX && p.Y >= minY && p.Y < maxY;
        })
        .Select(c => c.Color)
        .ToList();
}
