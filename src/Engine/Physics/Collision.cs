using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A touching pair as seen by one of its colliders. The physics layer reuses these objects between steps,
/// so copy what you need instead of keeping the object.
/// </summary>
public sealed class Collision
{
    internal ContactPoint[] points = new ContactPoint[4];
    internal int count;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>The other collider's body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Transform Transform => Rigidbody is { } rb ? rb.Transform : Collider.Transform;

    public SceneObject SceneObject => Transform.SceneObject;

    /// <summary>The other body's velocity minus this body's, as they were before the solver resolved the contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>
    /// The summed normal impulse applied to this side during the step (along the contact normals): all of what resolved
    /// the contact, over every solver substep, a continuous body's rebound included. Divided by the step's length it is the
    /// mean force of the step.
    /// </summary>
    public Vector3 Impulse { get; internal set; }

    public int ContactCount => count;

    public ReadOnlySpan<ContactPoint> Contacts => new(points, 0, count);

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {count} contact points");
        return points[index];
    }

    /// <summary>Copies the contact points into a caller's buffer; returns how many were copied.</summary>
    public int GetContacts(ContactPoint[] buffer)
    {
        int n = Math.Min(buffer.Length, count);
        Array.Copy(points, buffer, n);
        return n;
    }

    internal void Clear() => count = 0;

    internal void Add(in ContactPoint p)
    {
        if (count == points.Length) Array.Resize(ref points, points.Length * 2);
        points[count++] = p;
    }
}
