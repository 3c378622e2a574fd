/*
 * Tells a reader of WireShape how to interpret its size and corner fields.
 */
namespace Engine.Physics;

public enum WireShapeKind
{
    Box,
    Sphere,
    Capsule,
    Triangle,
}
