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
    /// <summary>The stand-in's solid: the drawn capsule's size.</summary>
    public const float Height = 2f;
    public const float Radius = 0.5f;

    /// <summary>
    /// A capsule the third-person camera can follow, walked by the input array's move entry and kept out
    /// of walls and on the ground by a character controller.
    /// </summary>
    public static SceneObject Create(Vector3 position)
    {
        // The followed point is the feet, as the hero's is; the capsule stands on it.
        var body = new SceneObject("StandInBody") { Tag = "Player" };
        body.Transform.Position = position;
        var controller = body.AddComponent<Engine.Physics.CharacterController>();
        controller.Height = Height;
        controller.Radius = Radius;
        // The controller keeps its skin between the capsule and the ground: lifting the capsule by it
        // puts the feet, and so the followed point, on the surface.
        controller.Center = new Vector3(0f, Height * 0.5f + controller.SkinWidth, 0f);
        body.AddComponent<StandInBody>();
        var capsule = SceneObject.CreatePrimitive(PrimitiveType.Capsule);
        capsule.Name = "Capsule";
        capsule.Tag = "Player";
        // Only a look: the controller is the body's solid, and a second one would block its own sweeps.
        foreach (var c in capsule.GetComponents<Engine.Physics.Collider>()) EngineObject.DestroyImmediate(c);
        capsule.Transform.SetParent(body.Transform, worldPositionStays: false);
        capsule.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var renderer = capsule.GetComponent<MeshRenderer>();
        if (renderer != null)
            renderer.SharedMaterial = new Material(new Color(0.9f, 0.45f, 0.2f), "StandInBody");
        return body;
    }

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
