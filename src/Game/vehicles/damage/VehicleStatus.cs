using System.Numerics;
using Engine;

namespace Game.Vehicle;

/// <summary>
/// The damageable body of a vehicle, on a child of the vehicle with its main collider; a hit on it always
/// throws sparks. Its side is the driver's: the player's while the player drives, nobody's when empty.
/// </summary>
public class VehicleStatus : HitEntity
{
    /// <summary>The driver cannot be hurt through the vehicle.</summary>
    public bool IsArmored;

    public DrivableVehicle? rootDrivableVehicle;

    public override void Awake()
    {
        base.Awake();
        HitEffect = HitEffectType.Sparks;
        rootDrivableVehicle ??= GetComponentInParent<DrivableVehicle>(true);
    }

    /// <summary>Whoever drives the vehicle, none when it is empty.</summary>
    public HitEntity? GetVehicleDriver() => (rootDrivableVehicle ??= GetComponentInParent<DrivableVehicle>(true))?.CurrentDriver;

    public override void SpecifficEffect(Vector3 hitPos) => SparksHitEffect.Instance?.Emit(hitPos);
}
