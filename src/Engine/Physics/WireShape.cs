using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// One collider shape for the debug drawing, in world space. Box: <see cref="Size"/> is the full size.
/// Sphere: Size.X is the radius. Capsule: Size.X radius, Size.Y half the straight part, along the rotated Y axis.
/// Triangle: the three corners are <see cref="Center"/>, <see cref="B"/> and <see cref="C"/>.
/// </summary>
public readonly record struct WireShape(WireShapeKind Kind, Vector3 Center, Quaternion Rotation, Vector3 Size, Color Color, Vector3 B = default, Vector3 C = default);
