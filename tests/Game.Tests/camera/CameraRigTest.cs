using System.Numerics;
using Engine;
using Game.Character;
using Game.Character.Modes2;

namespace Game.Tests.Camera;

/// <summary>A camera rig over a box world, following a body placed by the test, with scripted input.</summary>
public abstract class CameraRigTest : CameraTest
{
    protected readonly BoxWorld world = new();
    protected ScriptedInput input = null!;
    protected CameraManager manager = null!;
    protected SceneObject body = null!;

    protected CameraRigTest() => ViewCasts.World = world;

    /// <summary>The body at <paramref name="position"/> facing <paramref name="yawDegrees"/>, and the rig following it.</summary>
    protected void BuildRig(Vector3 position, float yawDegrees = 0f)
    {
        body = new SceneObject("Body") { Tag = "Player" };
        body.Transform.Position = position;
        body.Transform.Rotation = Mathx.Euler(0f, yawDegrees, 0f);
        manager = CameraRigSetup.Create(body.Transform, hub => input = hub.AddComponent<ScriptedInput>());
    }

    protected Engine.Camera Cam => manager.SceneCamera;

    protected T Mode<T>() where T : CameraMode => (T)manager.cameraModes.Values.First(m => m is T && m.GetType() == typeof(T));

    /// <summary>Seconds of frames at the host's 1/60 s.</summary>
    protected void Seconds(float s) => Frames((int)MathF.Round(s * 60f));

    /// <summary>The camera's yaw in radians (0 along +z, toward +x positive).</summary>
    protected float CameraYaw => MathF.Atan2(Cam.Transform.Forward.X, Cam.Transform.Forward.Z);

    protected float CameraPitchDown => -MathF.Asin(Cam.Transform.Forward.Y) * Mathx.Rad2Deg;
}
