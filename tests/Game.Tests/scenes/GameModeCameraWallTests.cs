using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character;
using Game.Character.Modes2;
using Game.Character.Rigs;
using Game.GlobalComponent;
using Game.World;

namespace Game.Tests.Scenes;

/// <summary>
/// The body walked with the desktop keys through the city of "GameMode" into the places where the
/// camera once went through walls: back against the quay railing, and into a corner of the alley
/// up the pavement. Every frame the lens stays out of the walls and out of the body; once the body
/// stands, nothing solid hides its head or its legs from the camera.
/// </summary>
public class GameModeCameraWallTests : EngineTest
{
    // A hidden view while the camera swings round a corner lasts no longer than this.
    private const int MostFramesHidden = 6;

    public static TheoryData<string, (KeyCode Key, int Frames)[]> Walks => new()
    {
        { "right, then back against the quay railing", new[] { (KeyCode.D, 90), (KeyCode.S, 90) } },
        { "up the pavement, then right into the alley corner", new[] { (KeyCode.W, 210), (KeyCode.D, 300) } },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void The_camera_stays_out_of_walls_and_the_body_and_ends_seeing_the_body_whole(string walk, (KeyCode Key, int Frames)[] keys)
    {
        GameSetup.Register();
        SceneManager.LoadScene(SceneKeys.GameMode);
        Frames(120);
        var body = PlayerManager.instance!.Player!.SceneObject;
        var manager = CameraManager.Instance!;
        var mode = Assert.IsType<ThirdPersonCameraMode>(manager.currMode);
        var camera = manager.SceneCamera;
        float configured = CameraCollision.Instance!.config.GetFloat("NearClipPlane");
        Assert.Equal(configured, camera.NearClipPlane);

        int hiddenRun = 0, longestHidden = 0, frame = 0;
        foreach (var (key, frames) in keys)
        {
            Input.Device.SetKey(key, true);
            for (int f = 0; f < frames; f++, frame++)
            {
                Frames(1);
                var lens = camera.Transform.Position;
                string where = $"{walk}, frame {frame}: camera at {lens}, body at {body.Transform.Position}";
                Assert.True(OutsideWalls(lens, camera.NearClipPlane), $"inside a wall; {where}");
                Assert.True(OutsideBody(lens, body.Transform.Position, camera.NearClipPlane), $"inside the body; {where}");
                hiddenRun = Hidden(mode.GetTargetHeadPos(), lens) ? hiddenRun + 1 : 0;
                longestHidden = Math.Max(longestHidden, hiddenRun);
            }
            Input.Device.SetKey(key, false);
        }
        Assert.True(longestHidden <= MostFramesHidden, $"{walk}: a wall stood between the camera and the head for {longestHidden} frames running");

        Frames(120);
        var end = camera.Transform.Position;
        var feet = body.Transform.Position;
        string at = $"{walk}: camera at {end}, body at {feet}";
        Assert.False(Hidden(mode.GetTargetHeadPos(), end), $"the head is hidden; {at}");
        Assert.False(Hidden(feet + Vector3.UnitY * BodyCollision.LegsHeight, end), $"the legs are hidden; {at}");
        Assert.True(OutsideWalls(end, camera.NearClipPlane) && OutsideBody(end, feet, camera.NearClipPlane), at);
    }

    private static bool Solid(Collider c) => !c.IsTrigger && c.SceneObject.Tag != "Player";

    private static bool Hidden(Vector3 from, Vector3 to) =>
        Physics.RaycastAll(from, to - from, (to - from).Length()).Any(h => Solid(h.Collider!) && h.Collider!.AttachedRigidbody == null);

    private static bool OutsideWalls(Vector3 lens, float nearPlane) => !Physics.OverlapSphere(lens, nearPlane).Any(Solid);

    // The hero is a capsule standing on its position.
    private static bool OutsideBody(Vector3 lens, Vector3 feet, float nearPlane)
    {
        float r = HeroBody.CapsuleRadius;
        var axis = new Vector3(feet.X, Math.Clamp(lens.Y, feet.Y + r, feet.Y + HeroBody.CapsuleHeight - r), feet.Z);
        return Vector3.Distance(lens, axis) >= r + nearPlane;
    }
}
