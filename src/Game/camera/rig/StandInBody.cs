using System.Numerics;
using Engine;

namespace Game.Character;

/// <summary>
/// A body for the camera to follow until the hero arrives: it walks by the input array's move
/// entry relative to the camera's horizontal view and turns toward where it walks.
/// </summary>
public class StandInBody : Behaviour
{
    public float Speed = 4f;
    public float TurnSpeed = 540f;

    public override void Update()
    {
        var hub = InputManager.Instance;
        var move = hub.GetInput(InputType.Move, Vector2.Zero);
        if (move.LengthSquared() < 0.0001f)
            return;
        var camera = CameraManager.Instance?.SceneCamera;
        var forward = camera != null ? Utils.Math.VectorXZ(camera.Transform.Forward) : Vector3.UnitZ;
        var right = camera != null ? Utils.Math.VectorXZ(camera.Transform.Right) : Vector3.UnitX;
        var dir = right * move.X + forward * move.Y;
        if (dir.LengthSquared() > 1f)
            dir = Vector3.Normalize(dir);
        Transform.Position += dir * Speed * Time.DeltaTime;
        if (dir.LengthSquared() > 0.0001f)
            Transform.Rotation = Mathx.RotateTowards(Transform.Rotation, Mathx.LookRotation(dir, Vector3.UnitY), TurnSpeed * Time.DeltaTime);
    }
}
