using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A sphere of a radius around a centre, in the object's local space (scaled by the largest axis).</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;
    private Vector3 center;

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    internal override void BuildShapes(List<(RigidBodyShape Shape, JVector Offset, JMatrix Rotation)> into, Vector3 lossyScale)
    {
        var a = Vector3.Abs(lossyScale);
        float r = MathF.Max(1e-4f, MathF.Abs(radius) * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
        into.Add((new SphereShape(r), center * lossyScale, JMatrix.Identity));
    }
}
