using Engine;
using Engine.Physics;
using Game.Character;

namespace Game.Vehicle;

/// <summary>
/// The pooled driving controller a vehicle takes while the player drives: it is handed the vehicle on entry and
/// lets it go, with a callback, when the player leaves.
/// </summary>
public class VehicleController : Behaviour
{
    public VehicleType VehicleType;
    public Player? player;
    public bool IsInitialized;
    public Rigidbody? MainRigidbody;
    public DrivableVehicle? DrivableVehicle;
    public VehicleSpecific? VehicleSpecific;
    public bool engineEnabled = true;

    public virtual VehicleType GetVehicleType() => VehicleType;

    public virtual void Init(DrivableVehicle drivableVehicle)
    {
        DrivableVehicle = drivableVehicle;
        MainRigidbody = drivableVehicle.MainRigidbody;
        IsInitialized = true;
    }

    public virtual void DeInit() => DeInit(null);

    public virtual void DeInit(Action? callbackAfterDeInit)
    {
        IsInitialized = false;
        MainRigidbody = null;
        DrivableVehicle = null;
        callbackAfterDeInit?.Invoke();
    }

    public virtual void Particles(Collision collision) { }

    public virtual void EnableEngine() => engineEnabled = true;

    public virtual void DisableEngine() => engineEnabled = false;
}
