using System.Numerics;
using Engine;

/// <summary>The simpler showcase exploding projectile: no look-back along its step; its impact stands up along the surface's normal.</summary>
public class ExplodingProjectileExplosion1 : ExplodingProjectileBase
{
    protected override Quaternion ImpactRotation(Vector3 normal) =>
        normal == Vector3.Zero ? Quaternion.Identity : Mathx.FromToRotation(Vector3.UnitY, normal);
}
