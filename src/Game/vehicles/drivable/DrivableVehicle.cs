using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character;

namespace Game.Vehicle;

/// <summary>
/// The root of a vehicle: its rigid body, its damage entity and whoever drives it. While the player drives,
/// the vehicle's damage entity is on the player's side.
/// </summary>
public class DrivableVehicle : Behaviour
{
    /// <summary>Whoever sits at the wheel, none when the vehicle is empty.</summary>
    public HitEntity? CurrentDriver;

    private VehicleStatus? vehStatus;
    private Rigidbody? mainRigidbody;

    public virtual VehicleType GetVehicleType() => VehicleType.Car;

    public Rigidbody? MainRigidbody => mainRigidbody ??= GetComponent<Rigidbody>();

    /// <summary>The vehicle's damage entity, found among its children once.</summary>
    public VehicleStatus? GetVehicleStatus() => vehStatus ??= GetComponentInChildren<VehicleStatus>(true);

    /// <summary>Whether a shot at the driver can hurt them: not in an armoured vehicle.</summary>
    public bool DriverIsVulnerable => GetVehicleStatus() is not { IsArmored: true };

    /// <summary>Forward speed in km/h, negative when rolling backwards.</summary>
    public float Speed() => MainRigidbody is { } rb ? Vector3.Dot(rb.Velocity, Transform.Forward) * 3.6f : 0f;

    public void Stop()
    {
        if (MainRigidbody is { } rb) rb.Velocity = Vector3.Zero;
    }

    /// <summary>The player takes the wheel: the vehicle is on the player's side until they leave it.</summary>
    public virtual void Drive(Player driver)
    {
        CurrentDriver = driver;
        if (GetVehicleStatus() is { } status) status.Faction = driver.Faction;
        Stop();
    }

    /// <summary>The driver has left: the vehicle is nobody's.</summary>
    public virtual void GetOut()
    {
        CurrentDriver = null;
        if (GetVehicleStatus() is { } status) status.Faction = Faction.NoneFaction;
    }

    public void ResetDriver()
    {
        CurrentDriver = null;
        if (GetVehicleStatus() is { } status) status.Faction = Faction.NoneFaction;
    }
}
