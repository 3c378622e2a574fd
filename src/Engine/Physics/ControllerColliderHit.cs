using System.Numerics;

namespace Engine.Physics;

/// <summary>A collider a character controller hit while moving. Reused between moves: copy what you keep.</summary>
public sealed class ControllerColliderHit
{
    public CharacterController Controller { get; internal set; } = null!;
    public Collider Collider { get; internal set; } = null!;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public Vector3 MoveDirection { get; internal set; }
    public float MoveLength { get; internal set; }
}
