using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// What the world keeps about one collider: where it sits in the world's lists, the shapes and body it has there, and the
/// pose it last saw. The collider holds its entry from birth, so the step reaches it without a lookup; only the world writes it.
/// </summary>
internal sealed class ColliderEntry
{
    public readonly List<ColliderShape> Shapes = new();
    /// <summary>The body the collider moves with, or null when it is static or out of the world.</summary>
    public Rigidbody? Body;
    /// <summary>The static Jitter body that carries the shapes of a collider without a body.</summary>
    public JBody? StaticBody;
    public bool InWorld;
    /// <summary>Given on first entry (or first ignore rule) and never changed: pair keys are made from it.</summary>
    public int Id;
    public int WorldIndex = -1;
    public int TriggerIndex = -1;
    /// <summary>The pose last pushed to the shapes: the world pose for a static collider, the pose in its body's frame otherwise.</summary>
    public Vector3 SyncPosition;
    public Quaternion SyncRotation;
    public Vector3 SyncScale;
    public long SyncStamp = -1;
    /// <summary>The shapes this collider had on its static body when it last left the world, kept for its return.</summary>
    public readonly List<ColliderShape> SpareShapes = new();
    public Vector3 SpareScale;
    /// <summary>The spare shapes were made for a body (they are placed again in the body's frame), not for a static body.</summary>
    public bool SpareOnBody;

    /// <summary>The Jitter body the shapes are on: the body's, or the collider's own static one.</summary>
    public JBody? JitterBody => Body?.Entry.Jitter ?? StaticBody;
}
