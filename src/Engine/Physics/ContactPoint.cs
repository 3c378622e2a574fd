using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// One point of a touching pair as the receiver sees it: the normal points out of the other collider's surface toward this one,
/// and a negative separation is a penetration depth.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider, float Separation, float Impulse);
