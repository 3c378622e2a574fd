using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A collider shape's support in its collider's own node frame, for tests at poses other than the current one.</summary>
internal struct NodeSupport : ISupportMappable
{
    public RigidBodyShape Inner;
    public JMatrix Rotation;
    public JVector Offset;

    public NodeSupport(ColliderShape s)
    {
        Inner = s.OriginalShape;
        Rotation = s.LocalRotation;
        Offset = s.LocalOffset;
    }

    public readonly void SupportMap(in JVector direction, out JVector result)
    {
        var local = JVector.TransposedTransform(direction, Rotation);
        Inner.SupportMap(local, out var r);
        result = JVector.Transform(r, Rotation) + Offset;
    }

    public readonly void GetCenter(out JVector point)
    {
        Inner.GetCenter(out var c);
        point = JVector.Transform(c, Rotation) + Offset;
    }
}
