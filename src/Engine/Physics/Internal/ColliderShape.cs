using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A Jitter shape that knows the collider it was made for, placed in its body's frame (origin at the centre of mass).
/// The pose relative to the body's node is kept so a change of centre of mass only shifts the translation.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Owner;

    /// <summary>The shape sits on its collider's own static body (no <see cref="Rigidbody"/>); it never changes for a shape.</summary>
    public readonly bool OnStaticBody;

    /// <summary>The shape can move into or out of a trigger by itself: it is on a body, or it is a character controller's.</summary>
    public readonly bool Moves;

    /// <summary>Where the shape sits in <see cref="PhysicsWorld.MovingShapes"/> while it moves in the world; -1 otherwise.</summary>
    public int MovingIndex = -1;

    /// <summary>Offset of the shape from the body node's origin, in the node's rotated (unscaled) frame.</summary>
    public JVector NodeTranslation;

    /// <summary>Orientation of the shape relative to the body node.</summary>
    public JMatrix NodeRotation;

    /// <summary>Offset and rotation of the shape in its collider's own node frame, as the collider built it.</summary>
    public readonly JVector LocalOffset;
    public readonly JMatrix LocalRotation;

    public ColliderShape(Collider owner, RigidBodyShape inner, JVector localOffset, JMatrix localRotation, JVector nodeTranslation, JMatrix nodeRotation, JVector comOffset,
        bool onStaticBody)
        : base(inner, nodeTranslation - comOffset, nodeRotation)
    {
        Owner = owner;
        OnStaticBody = onStaticBody;
        Moves = !onStaticBody || owner is CharacterController;
        LocalOffset = localOffset;
        LocalRotation = localRotation;
        NodeTranslation = nodeTranslation;
        NodeRotation = nodeRotation;
    }

    public void Place(JVector nodeTranslation, JMatrix nodeRotation, JVector comOffset)
    {
        NodeTranslation = nodeTranslation;
        NodeRotation = nodeRotation;
        Transformation = nodeRotation;
        Translation = nodeTranslation - comOffset;
    }
}
