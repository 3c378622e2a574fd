using Engine;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>
/// The cheap driver of a traffic car: a posed person model seated on the vehicle. For now a driver that
/// leaves the car (pulled out, thrown out or drowned) simply goes, model and all, back to the pool; the
/// full person who climbs out or falls as a ragdoll comes with the traffic's drivers.
/// </summary>
public class DummyDriver : Behaviour
{
    /// <summary>Seconds a dead driver's fall out of the car lasts.</summary>
    public const float CorpseFallAnimationLength = 1.7f;

    /// <summary>Impulse scale of a driver thrown out.</summary>
    public const float DropForce = 20000f;

    public delegate void DummyEvent();

    /// <summary>The posed person model shown in the seat; without it nobody is seated.</summary>
    public SceneObject? DriverModel;

    /// <summary>The full person that replaces the model when the driver leaves.</summary>
    public SceneObject? DriverNPC;

    /// <summary>The damage proxy that lets the driver be shot through the window.</summary>
    public SceneObject? DriverVehStatusPrefab;

    public float forceGetOutAnimationLength = 3f;
    public float getOutAnimationLength = 2.8f;

    /// <summary>The seated driver was killed.</summary>
    public bool DriverDead;

    /// <summary>The proxy's status: what a shot through the window hits.</summary>
    public DriverStatus? DriverStatus;

    public SceneObject? initedDriverModel;
    public DrivableVehicle? localDrivableVehicle;

    /// <summary>The model is seated and has not started to leave.</summary>
    public bool driverOnVehicle;

    /// <summary>Raised once when the driver has left the car, then cleared.</summary>
    public DummyEvent? DummyExitEvent;

    public bool HaveDriver => initedDriverModel != null;

    /// <summary>Seats a copy of the model in the vehicle, which must already hold this dummy.</summary>
    public void InitDriver(DrivableVehicle drivableVehicle)
    {
        if (DriverModel == null) return;
        driverOnVehicle = true;
        var t = drivableVehicle.Transform;
        initedDriverModel = PoolManager.Instance.GetFromPool(DriverModel, t.Position, t.Rotation);
        initedDriverModel.Transform.SetParent(Transform, true);
        localDrivableVehicle = drivableVehicle;
        drivableVehicle.SetDummyDriver(this);
        DriverDead = false;
    }

    /// <summary>Gives the seated model back; also the dummy's pool-release step.</summary>
    public void DeInitDriver()
    {
        if (initedDriverModel != null && PoolManager.InstanceExists) PoolManager.Instance.ReturnToPool(initedDriverModel);
        initedDriverModel = null;
    }

    /// <summary>The driver was shot in the seat: it stays slumped there until someone pulls it out.</summary>
    public virtual void DriverDie() => DriverDead = true;

    /// <summary>Lets the seated driver leave; a second request while leaving is ignored.</summary>
    public virtual void InitOutOfVehicle(bool force, HitEntity? disturber, bool isReplaceOnRagdoll)
    {
        if (!Leave()) return;
        var exit = DummyExitEvent;
        DummyExitEvent = null;
        exit?.Invoke();
        Release();
    }

    /// <summary>Throws the seated driver out at once.</summary>
    public virtual void DropRagdoll(HitEntity? disturber, System.Numerics.Vector3 direction, bool canWakeUp, bool isOnWater, float waterHight)
    {
        if (!Leave()) return;
        Release();
    }

    private bool Leave()
    {
        if (initedDriverModel == null || !driverOnVehicle) return false;
        driverOnVehicle = false;
        return true;
    }

    private void Release()
    {
        DeInitDriver();
        localDrivableVehicle = null;
        // Listeners belong to this car's parts: a dummy seated again in another car must not call them.
        DummyExitEvent = null;
        if (!PoolManager.InstanceExists || !PoolManager.Instance.ReturnToPool(this)) SceneObject.SetActive(false);
    }
}
