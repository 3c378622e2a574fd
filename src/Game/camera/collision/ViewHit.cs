using System.Numerics;
using Engine;

namespace Game.Character;

/// <summary>One hit of a view-collision cast: how far along the cast, where, and what was hit.</summary>
public struct ViewHit
{
    public float distance;
    public Vector3 point;
    public Vector3 normal;

    /// <summary>The object carrying the collider that was hit.</summary>
    public SceneObject? sceneObject;

    /// <summary>The collider is a trigger.</summary>
    public bool isTrigger;

    /// <summary>The collider moves with a rigidbody (a vehicle, a thrown crate), so it is no fixed wall.</summary>
    public bool onRigidbody;
}
