using Engine;
using Engine.Physics;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>
/// The driver of a civilian traffic car. For now it only takes its car out of the world when the car is
/// left behind outside the active sectors; driving along the lanes comes with the traffic's cars.
/// </summary>
public class TrafficDriver : Behaviour
{
    /// <summary>The car's main body.</summary>
    public Rigidbody? RootBody;

    public bool IsControlled = true;

    /// <summary>
    /// Hands the car back to the pool, which returns this driver with it through the car's callbacks; a car
    /// that is no pooled copy is destroyed.
    /// </summary>
    public virtual void DestroyVehicle()
    {
        var vehicle = GetComponentInParent<DrivableVehicle>();
        var car = vehicle != null ? vehicle.SceneObject : SceneObject;
        if (PoolManager.InstanceExists && PoolManager.Instance.ReturnToPool(car)) return;
        Destroy(car);
    }
}
