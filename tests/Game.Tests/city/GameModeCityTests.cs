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
        Input.Device.SetKey(KeyCode.F6, true);
        Frames(1);
        Input.Device.SetKey(KeyCode.F6, false);
        var box = SceneObject.Find("ThrownBox");
        Assert.NotNull(box);

        Assert.True(box!.GetComponent<Engine.Physics.Rigidbody>()!.Velocity.Length() > 10f);

        // From a camera a few steps up the pavement, looking at the nearest street prop, as the key throws.
        var prop = EngineObject.FindObjectsOfType<PseudoDynamicObject>()
            .OrderBy(p => Vector3.DistanceSquared(p.Transform.Position, body.Transform.Position)).First();
        Assert.False(prop.AlreadyDynamic);
        var toBody = body.Transform.Position - prop.Transform.Position;
        toBody.Y = 0f;
        var height = Vector3.UnitY * 0.5f;
        var cam = Camera.Main!.Transform;
        cam.Position = prop.Transform.Position + Vector3.Normalize(toBody) * 6f + height;
        cam.LookAt(prop.Transform.Position + height);
        thrower.Throw();
        Frames(60);
        Assert.True(prop.AlreadyDynamic, $"{prop.Name} did not turn physical when the box hit it");
    }

    public sealed class ContactSpy : Behaviour
    {
        public readonly List<string> Seen = new();
        public override void OnCollisionEnter(Engine.Physics.Collision c) => Seen.Add($"enter {c.SceneObject?.Name} imp {c.Impulse.Length()}");
    }
}
