using System.Numerics;
using Engine;
using Game.Character;
using Game.Tests.Core;

namespace Game.Tests.controls;

/// <summary>The gameplay scene's stand-in with its controls, driven as a desktop player would.</summary>
[Collection("Engine")]
public class PlaygroundTests : EngineTest
{
    private readonly SceneObject body;
    private readonly CameraManager manager;

    public PlaygroundTests()
    {
        // The size is set before the scene is built, because the stick test below presses at fixed
        // screen positions.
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
        // The body gets half as many frames again to come to rest, so that leftover speed from the
        // keys doesn't count towards the stick's distance.
        Frames(30);

        var stick = UnityLikeFind<Joystick>("MoveStick");
        var from = body.Transform.Position;
        stick.OnPointerDown(new Engine.UI.PointerEventData { Position = new Vector2(230, 230) });
        // The drag goes 100 units along Y from the press point and is never released, so the stick
        // stays pushed for all 60 frames.
        stick.OnDrag(new Engine.UI.PointerEventData { Position = new Vector2(230, 330) });
        Frames(60);
        var byStick = body.Transform.Position - from;
        // Precision 0 rounds both distances to whole units before comparing: 3.4 and 2.6 match,
        // 3.4 and 3.6 don't. Only the lengths are compared, not the directions.
        Assert.Equal(byKeys.Length(), byStick.Length(), 0);
    }

    private static T UnityLikeFind<T>(string name) where T : Component =>
        SceneObject.Find(name)!.GetComponent<T>()!;

    [Fact]
    public void Debug_key_puts_the_stand_in_into_the_test_car_with_its_panel_and_camera()
    {
        Input.Device.SetKey(KeyCode.F3, true);
        Frames(2);
        Input.Device.SetKey(KeyCode.F3, false);
        Assert.Equal(Character.Modes2.Type.ThirdPersonVehicle, manager.GetCurrentCameraMode()!.Type);
        var panels = ControlsPanelManager.Instance!;
        Assert.Equal(ControlsType.Car, panels.activePanel!.ControlsType);
        Assert.True(SceneObject.Find("GetOut") is not null);

        Input.Device.SetKey(KeyCode.W, true);
        Frames(120);
        Assert.True(body.GetComponent<StandInCar>()!.speed > 10f);
        Input.Device.SetKey(KeyCode.W, false);

        // The button's event is invoked directly, and the camera mode and panel are read with no
        // frame in between, so leaving the car has to switch both at once.
        SceneObject.Find("GetOut")!.GetComponent<Engine.UI.Button>()!.OnClick.Invoke();
        Assert.Equal(Character.Modes2.Type.ThirdPerson, manager.GetCurrentCameraMode()!.Type);
        Assert.Equal(ControlsType.Character, panels.activePanel!.ControlsType);
    }

    [Fact]
    public void Walking_into_the_volume_narrows_the_view_and_leaving_widens_it()
    {
        var cam = manager.SceneCamera;
        Assert.Equal(60f, cam.FieldOfView, 1);
        body.Transform.Position = ControlsPlayground.VolumePosition with { Y = 0f };
        Frames(60);
        Assert.Equal(40f, cam.FieldOfView, 1);
        // Moves the body well away from the volume, then gives the view the same 60 frames to
        // widen as it had to narrow.
        body.Transform.Position = new Vector3(0f, 0f, -20f);
        Frames(60);
        Assert.Equal(60f, cam.FieldOfView, 1);
    }
}
