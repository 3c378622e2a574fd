using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// The showcase's exploding projectile that also looks back along its last step for a hit, so a fast one
/// cannot pass through what it strikes; its impact turns from its forward to the surface's normal.
/// </summary>
public class ECExplodingProjectile : ExplodingProjectileBase
{
    public bool ignorePrevRotation;

    protected override void SweptHit()
    {
        var back = previousPosition - Transform.Position;
        float length = back.Length();
        if (length <= 1e-5f) return;
        if (!Physics.Raycast(Transform.Position, back / length, out var hit, length)) return;
        if (hit.Collider is null || ReferenceEquals(hit.Collider, thisCollider) || hit.Collider.SceneObject.CompareTag(EffectTag)) return;
        Transform.Position = hit.Point;
        Impact(hit.Point, ImpactRotation(hit.Normal));
    }

    protected override Quaternion ImpactRotation(Vector3 normal) =>
        ignorePrevRotation || normal == Vector3.Zero ? Quaternion.Identity : Mathx.FromToRotation(Vector3.UnitZ, normal);
}
