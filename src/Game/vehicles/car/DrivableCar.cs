/*
 * Keeps a car's ground state, levels it against roll and runs its doors while nobody drives.
 * OpenVehicleDoor swaps the simple model for a detailed part from the pool and starts
 * DoorAnimation, which lifts the entry lock halfway and returns the part at the end; Drive and
 * DeInit return it early. These routes all go through the before-return event, so the field, the
 * lock and the simple model are put right in one place. The driving controller calls
 * ApplyStabilization from its physics step, which relies on the OnGround flag set by
 * CheckLocationOnGround.
 */
using System.Collections;
using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.Physics;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>
/// A car: wheels whose compression holds it level in turns, doors that open with the detailed part taken
/// from the pool while nobody drives, and no entry while a door swings open or the car sinks.
/// </summary>
public class DrivableCar : DrivableVehicle
{
    public const string NoSteeringWheelsWarning = "Drivable car without steeringWheels";
    public const string NoWheelsError = "Drivable car without wheels";

    public SteeringWheels? steeringWheels;
    public VehicleSpecific? vehicleSpecific;
    public bool whileDoorOpenLock;
    public WheelCollider[]? wheels;
    public bool HasEnterAnim = true;
    public bool HasExitAnim = true;

    public override VehicleType GetVehicleType() => VehicleType.Car;

    public override bool HasEnterAnimation() => HasEnterAnim;

    public override bool HasExitAnimation() => HasExitAnim;

    public override void Awake()
    {
        base.Awake();
        steeringWheels = GetComponent<SteeringWheels>();
        if (steeringWheels == null) Debug.LogWarning(NoSteeringWheelsWarning);
        wheels = GetComponentsInChildren<WheelCollider>(true);
        if (wheels.Length == 0)
        {
            // Having no wheels is kept as null, the one case the other methods test for.
            wheels = null;
            Debug.LogError(NoWheelsError);
        }
    }

    public override void CheckLocationOnGround()
    {
        if (wheels == null) return;
        bool any = false;
        foreach (var w in wheels)
            if (w.IsGrounded) { any = true; break; }
        OnGround = any;
    }

    /// <summary>
    /// Anti-roll: each wheel's suspension travel from its rest, weighed by how far it sits to the side of
    /// the centre of mass, turns the body back about its forward axis.
    /// </summary>
    public override void ApplyStabilization(float force)
    {
        if (!OnGround || wheels == null || MainRigidbody is not { } body) return;
        var p = VehiclePoints.CenterOfMass != null ? VehiclePoints.CenterOfMass.Position : body.Position;
        var right = body.Transform.Right;
        float sum = 0f;
        foreach (var w in wheels)
        {
            if (w.SuspensionDistance <= 0f) continue;
            w.GetWorldPose(out var pose, out _);
            var at = w.Transform.Position;
            // Wheels left and right of the centre count with opposite signs, so equal travel
            // cancels out. With wheels 0.8 to each side, travel shares of 0.5 on the left and 0.25
            // on the right give 0.4 - 0.2 = 0.2, times the force.
            sum += Vector3.Distance(pose, at) / w.SuspensionDistance * Vector3.Dot(p - at, right);
        }
        body.AddRelativeTorque(Vector3.UnitZ * (sum * force));
    }

    public override bool IsAbleToEnter() => !whileDoorOpenLock && base.IsAbleToEnter() && !DeepInWater;

    public override void OpenVehicleDoor(VehicleDoor door, bool isGettingIn)
    {
        // One door part at a time, and none while a controller is in charge, since that brings its
        // own.
        if (controller != null || vehicleSpecific != null || VehicleSpecificPrefab == null) return;
        var pool = PoolManager.Instance;
        var part = pool.GetFromPool(VehicleSpecificPrefab);
        vehicleSpecific = part;
        whileDoorOpenLock = true;
        pool.AddBeforeReturnEvent(part, _ =>
        {
            vehicleSpecific = null;
            whileDoorOpenLock = false;
            if (controller == null) SimpleModel?.SetActive(true);
        });
        SimpleModel?.SetActive(false);
        var holder = MainRigidbody != null ? MainRigidbody.Transform : Transform;
        part.Transform.SetParent(holder, false);
        part.Transform.LocalPosition = Vector3.Zero;
        part.Transform.LocalRotation = Quaternion.Identity;
        float t = 1f;
        if (part is CarSpecific car)
        {
            car.Paint(this);
            t = car.GetOutAnimationTime;
            if (car.CarAnimator is { } animator)
            {
                animator.SetBool(CarSpecific.EnterInCar, isGettingIn);
                animator.SetTrigger(door == VehicleDoor.RightDoor ? CarSpecific.RightOpen : CarSpecific.LeftOpen);
            }
        }
        StartCoroutine(DoorAnimation(part, t));
    }

    private IEnumerator DoorAnimation(VehicleSpecific part, float t)
    {
        yield return Helper.Wait(t / 2f);
        // For a 3 second animation the lock lifts at 1.5 and the part goes back at 3. The
        // reference check drops the work if the part was returned in the meantime.
        if (ReferenceEquals(vehicleSpecific, part)) whileDoorOpenLock = false;
        yield return Helper.Wait(t / 2f);
        if (ReferenceEquals(vehicleSpecific, part)) PoolManager.Instance.ReturnToPool(part);
    }

    public override void Drive(Game.Character.Player driver)
    {
        // DoorAnimation may still be waiting at this point; it will find the field empty and leave
        // the pool alone.
        ReturnDoorPart();
        base.Drive(driver);
    }

    public override void DeInit()
    {
        ReturnDoorPart();
        base.DeInit();
    }

    private void ReturnDoorPart()
    {
        if (vehicleSpecific != null) PoolManager.Instance.ReturnToPool(vehicleSpecific);
    }
}
