using System.Numerics;

namespace Game.Vehicle;

/// <summary>The damageable body of a vehicle; a hit on it always throws sparks.</summary>
public class VehicleStatus : HitEntity
{
    public override void Awake()
    {
        base.Awake();
        HitEffect = HitEffectType.Sparks;
    }

    public override void SpecifficEffect(Vector3 hitPos) => SparksHitEffect.Instance?.Emit(hitPos);
}
