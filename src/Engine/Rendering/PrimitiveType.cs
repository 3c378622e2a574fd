/*
 * Picks the shared mesh that Mesh.GetPrimitive builds once and caches; a value without a case
 * there throws.
 */
namespace Engine;

public enum PrimitiveType
{
    Sphere,
    Capsule,
    Cylinder,
    Cube,
    Plane,
    Quad,
}
