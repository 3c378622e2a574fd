using System.Collections;
using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Game.Character;

/// <summary>
/// The hero at the edges of driving: the walk to a vehicle's door, getting in and out (by animation, put out
/// beside a blocked door, or jumping out at speed), and the driver proxy that takes the shots aimed at the
/// hero while seated.
/// </summary>
public partial class Player
{
    /// <summary>The step of the walk to a car; on foot otherwise, the move from the camera's point of view.</summary>
    public void MoveToCarFunction(Vector2 moveInput)
    {
        if (!MoveToCar)
        {
            ComputeCameraMove();
            MoveToCarTimer = 0f;
            if (agent != null) agent.Enabled = false;
            return;
        }
        var service = PlayerInteractionsManager.Instance;
        var vehicle = service?.LastDrivableVehicle;
        if (service == null || vehicle == null || !vehicle.SceneObject.ActiveInHierarchy)
        {
            StopWalkingToCar();
            return;
        }
        MoveToCarTimer += Time.DeltaTime;
        // A car that drives off keeps the walk going rather than letting it time out into a seat far away.
        if (vehicle.MainRigidbody is { } body && body.Velocity.Length() > BlocketMoveToCarSpeed)
        {
            MoveToCarTimer = 0f;
        }
        else if (MoveToCarTimer >= MoveToCarTimeout && service.InteractionsAllowed)
        {
            StopWalkingToCar();
            service.InteractionWithVehicle();
            return;
        }
        if (Vector3.Distance(Transform.Position, vehicle.Transform.Position) > RangeToStop)
        {
            StopWalkingToCar();
            return;
        }
        if (moveInput != Vector2.Zero)
        {
            StopWalkingToCar();
            service.RemoveObstacles();
            return;
        }
        if (CarToMove == null)
        {
            StopWalkingToCar();
            return;
        }
        var door = CarToMove.Position;
        var steering = HeadFor(door);
        if (Vector3.DistanceSquared(Transform.Position, door) <= DistanceForDoor && service.InteractionsAllowed
            && !vehicle.IsDoorBlockedOffset(BlockedLayerMask, Transform, out _, true))
        {
            StopWalkingToCar();
            service.InteractionWithVehicle();
        }
        var to = steering - Transform.Position;
        to.Y = 0f;
        move = SmoothVelocityVector(Mathx.SafeNormalize(to));
    }

    /// <summary>
    /// Where to step toward on the way to the door: the agent's next corner, or the door itself on the last stretch,
    /// which may lie in the margin the mesh keeps round the car, or with no mesh at all.
    /// </summary>
    private Vector3 HeadFor(Vector3 door)
    {
        if (agent == null) return door;
        agent.Enabled = true;
        // Planned again only when the door has moved: a door in the margin the mesh keeps round the car is never
        // the path's end, and planning every step for it would cost a search each step.
        if (!agent.HasPath || Vector3.DistanceSquared(plannedDoor, door) > DistanceForDoor)
        {
            agent.SetDestination(door);
            plannedDoor = door;
        }
        if (!agent.HasPath || agent.RemainingDistance <= 1f) return door;
        return agent.SteeringTarget;
    }

    private Vector3 plannedDoor;

    private void StopWalkingToCar()
    {
        if (agent != null) agent.Enabled = false;
        MoveToCar = false;
    }

    /// <summary>Smooths the walk's direction over the last steps, so corners and the door do not jerk the body round.</summary>
    public Vector3 SmoothVelocityVector(Vector3 v)
    {
        velocityFilter ??= new InputFilter(10, 1f);
        velocityFilter.AddSample(new Vector2(v.X, v.Z));
        var f = velocityFilter.value;
        return Mathx.SafeNormalize(new Vector3(f.X, 0f, f.Y));
    }

    // ---- getting in and out ----

    /// <summary>Hands the body to the vehicle (<paramref name="isInOut"/> true) or takes it back from it.</summary>
    public void GetInOutVehicle(bool isInOut, bool force, DrivableVehicle vehicle, bool crash)
    {
        bool isIn = isInOut;
        if (animController != null) animController.Enabled = !isIn;
        if (collider == null) collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = !isIn;
        if (GetComponent<DontGoThroughThings>() is { } guard) guard.Enabled = !isIn;
        SensorObject()?.SetActive(!isIn);
        if (!IsTransformer && MainRigidbody() is { } body) body.IsKinematic = isIn;

        if (isIn)
        {
            Enabled = false;
            WeaponController?.HideWeapon();
        }
        else
        {
            if (MainAnimator() is { } animator) animator.Enabled = true;
            if (!vehicle.HasExitAnimation() || crash) WeaponController?.ShowWeapon();
        }

        var offset = Vector3.Zero;
        if (!isIn && (vehicle.IsDoorBlockedOffset(BlockedLayerMask, Transform, out offset, false) || crash || !vehicle.HasExitAnimation()))
        {
            ForcedOutOfTheVehicle(offset, vehicle);
            vehicle.ResetDriver();
            GetInOutTail(isIn);
            return;
        }
        if (isIn && (MoveToCarTimer >= MoveToCarTimeout || !vehicle.HasEnterAnimation()))
        {
            EnterToVehicleInstantly(vehicle);
            MoveToCarTimer = 0f;
            GetInOutTail(isIn);
            return;
        }

        vehicle.AnimateGetInOut = true;
        bool side = vehicle.PointOnTheLeft(Transform.Position + offset);
        if (!isIn && !IsTransformer) Transform.Position = vehicle.GetExitPosition(side);
        animController?.GetInOutVehicle(vehicle.GetVehicleType(), isIn, force, side, false, false);
        if (!isIn) vehicle.ResetDriver();
        GetInOutTail(isIn);
    }

    private void GetInOutTail(bool isIn)
    {
        InVehicle = isIn;
        WeaponController?.CheckReloadOnWakeUp();
        PlayerGetInOutVehicleEvent?.Invoke(isIn);
    }

    /// <summary>Seats the hero at once: after a walk that timed out, or in a vehicle without an enter animation.</summary>
    public void EnterToVehicleInstantly(DrivableVehicle vehicle)
    {
        vehicle.AnimateGetInOut = false;
        if (MainAnimator() is { } animator) animator.Enabled = false;
        if (!IsTransformer)
        {
            var points = vehicle.VehiclePoints.EnterFromPositions;
            if (points is { Length: > 0 } && points[0] is { } first) Transform.Position = first.Position;
            Transform.Rotation = Quaternion.Identity;
        }
        if (vehicle.IsControlsPlayerAnimations()) return;
        if (animController == null) return;
        animController.SetGetInTrigger(vehicle.GetVehicleType());
        if (animController.MainAnimator != null) animController.MainAnimator.Enabled = false;
        if (PlayerInteractionsManager.Instance is { CharacterHips: { } hips, DriverHips: { } seat } service)
        {
            service.MoveCharacterToSitPosition(hips, seat, 1f);
            service.TweakingSkeleton(hips, seat, 1f);
        }
    }

    /// <summary>Puts the hero beside the vehicle at the offset, without the exit animation (a wall at the door, a crash).</summary>
    public void ForcedOutOfTheVehicle(Vector3 offset, DrivableVehicle vehicle)
    {
        Transform.SetParent(null, true);
        MainAnimator()?.Rebind();
        vehicle.AnimateGetInOut = false;
        Enabled = true;
        Transform.Position = vehicle.Transform.Position + offset;
        if (animController != null)
        {
            animController.ExitAnimStart();
            animController.ExitAnimEnd();
        }
    }

    /// <summary>Throws the hero out of a moving vehicle, optionally ending as a ragdoll.</summary>
    public void JumpOutFromVehicle(bool canWakeUp, float animationTimeLength, bool isReplaceOnRagdoll, bool lookOnVehicleFirst, bool jumpInAir, bool revertYRotateOnFinish, DrivableVehicle vehicle)
    {
        if (IsTransformer) return;
        StartCoroutine(JumpOut(canWakeUp, animationTimeLength, isReplaceOnRagdoll, jumpInAir, revertYRotateOnFinish, vehicle));
        vehicle.ResetDriver();
    }

    private IEnumerator JumpOut(bool canWakeUp, float animationTimeLength, bool isReplaceOnRagdoll, bool jumpInAir, bool revertYRotateOnFinish, DrivableVehicle vehicle)
    {
        if (animController != null)
        {
            animController.tweakStart = false;
            animController.Enabled = true;
            animController.ExitAnimStart();
        }
        if (MainAnimator() is { } animator) animator.Enabled = true;
        var last = PlayerInteractionsManager.Instance?.LastDrivableVehicle ?? vehicle;
        animController?.GetInOutVehicle(last.GetVehicleType(), false, false, true, true, jumpInAir);
        yield return new WaitForFixedUpdate();

        if (last.VehiclePoints.JumpOutPosition is { } jumpPoint && !Dead) Transform.Position = jumpPoint.Position;
        CameraManager.Instance?.SetCameraTarget(Transform);
        yield return Helper.Wait(animationTimeLength);

        Transform.SetParent(null, true);
        if (collider == null) collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = true;
        if (MainRigidbody() is { } body) body.IsKinematic = false;
        Enabled = true;
        SensorObject()?.SetActive(true);
        InVehicle = false;
        animController?.ExitAnimEnd();
        if (isReplaceOnRagdoll)
        {
            ReplaceOnRagdoll(canWakeUp, false);
            if (GetRagdollHips() is { } hips)
            {
                CameraManager.Instance?.SetCameraTarget(hips);
                var velocity = last.MainRigidbody?.Velocity ?? Vector3.Zero;
                hips.GetComponent<Rigidbody>()?.AddForce(Vector3.UnitY * 0.2f + velocity * 3f, ForceMode.VelocityChange);
            }
        }
        if (revertYRotateOnFinish)
        {
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * Transform.Rotation;
            CameraManager.Instance?.SetCameraTarget(Transform);
        }
        if (GetComponent<DontGoThroughThings>() is { } guard) guard.Enabled = true;
        ResetRotation();
    }

    /// <summary>Plays a forced get-in of a car from its left side.</summary>
    public void GetIn() => animController?.GetInOutVehicle(VehicleType.Car, true, true, true, false, false);

    /// <summary>When the object is active, moves the hero by the offset once the frame has been drawn.</summary>
    public void ApplyOffset(Vector3 offset)
    {
        if (SceneObject.ActiveInHierarchy) StartCoroutine(OffsetAtEndOfFrame(offset));
    }

    private IEnumerator OffsetAtEndOfFrame(Vector3 offset)
    {
        yield return new WaitForEndOfFrame();
        Transform.Position += offset;
    }

    // ---- the driver proxy ----

    /// <summary>
    /// Seats a driver proxy in the vehicle while the hero drives, so shots at the driver reach the hero; it goes
    /// back to the pool when the hero leaves. With a delay it comes alive only after it.
    /// </summary>
    public void ProceedDriverStatus(DrivableVehicle vehicle, bool isGettingIn, float delayedActivateTime)
    {
        if (!isGettingIn)
        {
            if (initiatedDriverStatusGO != null) PoolManager.Instance.ReturnToPool(initiatedDriverStatusGO);
            return;
        }
        if (DriverStatusTemplate == null) return;
        var pool = PoolManager.Instance;
        var proxyObject = pool.GetFromPool(DriverStatusTemplate);
        var proxy = proxyObject.GetComponent<DriverStatus>();
        if (proxy == null)
        {
            pool.ReturnToPool(proxyObject);
            return;
        }
        HitEntity.ApplyDamage relay = vehicle.OnDriverStatusDamageEvent;
        pool.AddBeforeReturnEvent(proxyObject, _ =>
        {
            proxy.DamageEvent -= relay;
            if (ReferenceEquals(initiatedDriverStatusGO, proxyObject))
            {
                InitiatedDriverStatus = null;
                initiatedDriverStatusGO = null;
            }
        });
        var specific = vehicle.controller?.VehicleSpecific ?? vehicle.VehicleSpecificPrefab;
        var t = proxyObject.Transform;
        t.SetParent(vehicle.Transform, false);
        t.LocalPosition = specific?.PlayerDriverStatusPosition ?? Vector3.Zero;
        t.LocalRotation = Mathx.Euler(specific?.PlayerDriverStatusRotation ?? Vector3.Zero);
        proxy.DamageEvent += relay;
        proxy.Init(SceneObject, vehicle.DriverIsVulnerable);
        vehicle.CurrentDriver = proxy;
        InitiatedDriverStatus = proxy;
        initiatedDriverStatusGO = proxyObject;
        if (delayedActivateTime > 0f)
        {
            proxyObject.SetActive(false);
            Invoke(nameof(DelayedDriverStatusActivator), delayedActivateTime);
        }
    }

    public void DelayedDriverStatusActivator()
    {
        if (initiatedDriverStatusGO != null) initiatedDriverStatusGO.SetActive(true);
    }

    // ---- helpers ----

    private SceneObject? SensorObject() => GetComponentInChildren<CharacterSensor>(true)?.SceneObject;

    private Animator? MainAnimator() => animController?.MainAnimator ?? rootModel?.GetComponent<Animator>();
}
