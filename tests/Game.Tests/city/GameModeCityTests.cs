/*
 * Loads the full gameplay scene once and checks that the city stands, that the camera follows the
 * body near its preferred start, and that pressing F6 throws a box.
 */
using System.Numerics;
using Engine;
using Game.Character;
using Game.Tests.Core;
using Game.GlobalComponent;
using Game.World;

namespace Game.Tests.city;

/// <summary>"GameMode" as the game builds it: the city, the camera rig and the stand-in body.</summary>
[Collection("Engine")]
public class GameModeCityTests : EngineTest
{
    [Fact]
    public void The_gameplay_scene_stands_the_body_on_a_pavement_under_the_rig_and_F6_throws_a_heavy_box()
    {
        // Registration comes before the load, and the frames after it let the scene settle before
        // anything is looked up.
        GameSetup.Register();
        SceneManager.LoadScene(SceneKeys.GameMode);
        Frames(10);

        Assert.NotNull(GeneratedCity.Instance);
        var body = SceneObject.Find("StandInBody")!;
        Assert.Same(body.Transform, CameraManager.Instance!.CameraTarget);
        Assert.Same(CameraManager.Instance.SceneCamera, Camera.Main);
        Assert.True(Vector3.Distance(body.Transform.Position, CityGameMode.PreferredStart) < 60f);

        var thrower = Camera.Main!.GetComponent<DebugBoxThrower>()!;
        Assert.Equal(KeyCode.F6, thrower.ThrowKey);
        // The key is down for a single frame, enough for the thrower to see one press.
        Input.Device.SetKey(KeyCode.F6, true);
        Frames(1);
        Input.Device.SetKey(KeyCode.F6, false);
        var box = SceneObject.Find("ThrownBox");
        Assert.NotNull(box);

        var rb = box!.GetComponent<Engine.Physics.Rigidbody>()!;
        Assert.True(rb.Mass >= 900f);
        Assert.True(rb.Velocity.Length() > 10f);
    }
}
