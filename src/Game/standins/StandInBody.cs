using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Character;

/// <summary>
/// A body for the camera to follow until the hero arrives: it walks by the input array's move
/// entry relative to the camera's horizontal view and turns toward where it walks. With a
/// <see cref="Engine.Physics.CharacterController"/> on its object it collides and falls: walls stop it, kerbs are
/// stepped up, and it drops off edges under gravity.
/// </summary>
public class StandInBody : Behaviour
{
    public float Speed = 4f;
    public float TurnSpeed = 540f;

    /// <summary>Vertical speed in units per second; negative while falling, zero on the ground.</summary>
    public float FallSpeed;

    /// <summary>No faster than this downwards, so a body that leaves the world does not run away.</summary>
    public float MaxFallSpeed = 50f;

    private Engine.Physics.CharacterController? controller;

    /// <summary>Whether the last move ended standing on something (always false without a controller).</summary>
    public bool IsGrounded => controller != null && controller.IsGrounded;

    public override void Awake() => controller = GetComponent<Engine.Physics.CharacterController>();

    public override void Update()
    {
        var dir = WalkDirection();
        float dt = Time.DeltaTime;
        if (controller == null || !controller.Enabled)
        {
            Transform.Position += dir * Speed * dt;
        }
        else if (dt > 0f)
        {
            if (controller.IsGrounded && FallSpeed < 0f) FallSpeed = 0f;
            FallSpeed = MathF.Max(FallSpeed + Physics.Gravity.Y * dt, -MaxFallSpeed);
            var flags = controller.Move(dir * Speed * dt + Vector3.UnitY * (FallSpeed * dt));
            if ((flags & CollisionFlags.Below) != 0 && FallSpeed < 0f) FallSpeed = 0f;
            if ((flags & CollisionFlags.Above) != 0 && FallSpeed > 0f) FallSpeed = 0f;
        }
        if (dir.LengthSquared() > 0.0001f)
            Transform.Rotation = Mathx.RotateTowards(Transform.Rotation, Mathx.LookRotation(dir, Vector3.UnitY), TurnSpeed * dt);
    }

    /// <summary>The move entry on the ground plane of the camera's view, at most one long.</summary>
    private static Vector3 WalkDirection()
    {
        var move = InputManager.Instance.GetInput(InputType.Move, Vector2.Zero);
        if (move.LengthSquared() < 0.0001f)
            return Vector3.Zero;
        var camera = CameraManager.Instance?.SceneCamera;
        var forward = camera != null ? Utils.Math.VectorXZ(camera.Transform.Forward) : Vector3.UnitZ;
        var right = camera != null ? Utils.Math.VectorXZ(camera.Transform.Right) : Vector3.UnitX;
        var dir = right * move.X + forward * move.Y;
        if (dir.LengthSquared() > 1f)
            dir = Vector3.Normalize(dir);
        return dir;
    }
}
