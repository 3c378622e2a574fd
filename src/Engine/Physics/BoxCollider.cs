/*
 * Turns a local size and centre into one scaled Jitter box; setting either has the physics world
 * rebuild the collider.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A box of a size around a centre, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;
    private Vector3 center;

    public Vector3 Size
    {
        get => size;
        set { size = value; ShapeChanged(); }
    }

    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    internal override void BuildShapes(List<(RigidBodyShape Shape, JVector Offset, JMatrix Rotation)> into, Vector3 lossyScale)
    {
        // Drops a mirrored scale's sign and keeps flat sides above zero: size (1, 0, 2) at scale
        // (-2, 1, 1) gives (2, 0.0001, 2).
        var s = Vector3.Max(Vector3.Abs(size * lossyScale), new Vector3(1e-4f));
        // The offset keeps the scale's sign, so mirroring moves the centre across.
        into.Add((new BoxShape(s.X, s.Y, s.Z), center * lossyScale, JMatrix.Identity));
    }
}
