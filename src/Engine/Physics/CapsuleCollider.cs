using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A capsule: a radius, a height that includes both caps, a centre and an axis. A height below twice the radius is a sphere.
/// Resizing at run time keeps the body's pose.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private Vector3 center;
    private CapsuleDirection direction = CapsuleDirection.Y;

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => height;
        set { height = value; ShapeChanged(); }
    }

    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set { direction = value; ShapeChanged(); }
    }

    /// <summary>The local axis of the capsule as a unit vector.</summary>
    public Vector3 Axis => direction switch
    {
        CapsuleDirection.X => Vector3.UnitX,
        CapsuleDirection.Z => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };

    /// <summary>The world centres of the two cap spheres and the world radius.</summary>
    public void GetWorldSegment(out Vector3 bottom, out Vector3 top, out float worldRadius)
    {
        var s = Vector3.Abs(Transform.LossyScale);
        Dimensions(s, out float r, out float half);
        var c = Transform.TransformPoint(center);
        var axis = Transform.TransformDirection(Axis);
        bottom = c - axis * half;
        top = c + axis * half;
        worldRadius = r;
    }

    /// <summary>Scaled radius and half the length of the straight part.</summary>
    internal void Dimensions(Vector3 absScale, out float r, out float halfLength)
    {
        float axisScale, sideScale;
        switch (direction)
        {
            case CapsuleDirection.X: axisScale = absScale.X; sideScale = MathF.Max(absScale.Y, absScale.Z); break;
            case CapsuleDirection.Z: axisScale = absScale.Z; sideScale = MathF.Max(absScale.X, absScale.Y); break;
            default: axisScale = absScale.Y; sideScale = MathF.Max(absScale.X, absScale.Z); break;
        }
        r = MathF.Max(1e-4f, MathF.Abs(radius) * sideScale);
        float h = MathF.Abs(height) * axisScale;
        halfLength = MathF.Max(0f, h * 0.5f - r);
    }

    internal override void BuildShapes(List<(RigidBodyShape Shape, JVector Offset, JMatrix Rotation)> into, Vector3 lossyScale)
    {
        Dimensions(Vector3.Abs(lossyScale), out float r, out float half);
        RigidBodyShape shape = half <= 1e-5f ? new SphereShape(r) : new CapsuleShape(r, half * 2f);
        var rot = direction switch
        {
            CapsuleDirection.X => JMatrix.CreateRotationZ(-MathF.PI / 2f),
            CapsuleDirection.Z => JMatrix.CreateRotationX(MathF.PI / 2f),
            _ => JMatrix.Identity,
        };
        into.Add((shape, center * lossyScale, rot));
    }
}
