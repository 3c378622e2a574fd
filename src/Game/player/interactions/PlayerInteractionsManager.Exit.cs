using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character.CharacterController;
using Game.Vehicle;

namespace Game.Character;

/// <summary>
/// Leaving vehicles: by the get-out button or thrown off, jumping out at speed, crashing out of a vehicle
/// deep in water, dying at the wheel, leaving at once for a character swap, moving the hero's skeleton
/// into and out of a bicycle's rig, and teleporting the hero.
/// </summary>
public partial class PlayerInteractionsManager
{
    /// <summary>How long a teleport asked while the hero cannot be moved waits before it looks again.</summary>
    public const float TeleportRetryDelay = 0.25f;

    /// <summary>A teleported hero found farther than this from the target is put there again.</summary>
    public const float TeleportSettleDistance = 5f;

    public const string DefaultCameraSet = "Default";

    /// <summary>The hero sits in a vehicle, and is neither blending onto the seat nor aligning at the door.</summary>
    public bool IsPossibleGetOut() =>
        LastDrivableVehicle != null && animationController is not { tweakStart: true } && inVehicle && !MovePlayerToVehicle;

    /// <summary>
    /// Leaves the current vehicle the way its kind and speed say; <paramref name="isRaggdol"/> is set when a
    /// two-wheeler throws its rider off. The get-out tutorial counts as done even when leaving is refused.
    /// </summary>
    public void GetOutFromVehicle(bool isRaggdol)
    {
        CompleteGetOutTutorial();
        if (!IsPossibleGetOut()) return;
        var vehicle = LastDrivableVehicle!;
        var player = Player;
        if (player == null) return;

        if (!vehicle.DeepInWater) ExitOfKind(vehicle, isRaggdol);
        else CrashOutOfWater(vehicle, player);
        LeaveTail(vehicle, player, isRaggdol);
    }

    /// <summary>What every exit ends with, whichever way the hero left the seat: the hero's camera, controls and map, and the vehicle let go.</summary>
    private void LeaveTail(DrivableVehicle vehicle, Player player, bool isRaggdol)
    {
        if (HasRadio(vehicle)) RadioOff();
        if (CameraManager.Instance is { } camera)
        {
            camera.ResetCameraMode();
            camera.GetCurrentCameraMode()?.SetCameraConfigMode(DefaultCameraSet);
            // A hero thrown off is followed as its ragdoll by the throw itself.
            if (!isRaggdol) camera.SetCameraTarget(player.Transform);
        }
        Controls.SetControlsSubPanel(ControlsType.Character, 0);
        MiniMap.Instance?.ResetTarget();
        vehicle.GetOut();
        player.ProceedDriverStatus(vehicle, false, 0f);
        if (vehicle.IsAbleToEnter()) SwitchInOutVehicleButtons(true, false, true);
        LeftVehicle();
    }

    /// <summary>The hero died in the seat: out of the vehicle, as a ragdoll where the vehicle leaves the body open.</summary>
    public void DieInCar()
    {
        if (!inVehicle) return;
        if (PlayerDieManager.instance is { } deaths)
        {
            deaths.dieInCar = true;
            deaths.OnPlayerDie();
        }
        SetDeadCamera();
        MovePlayerToVehicle = false;
        StopTweakingSkeleton();

        var player = Player;
        if (player is { IsTransformer: true })
        {
            InstantExitVehicle(false);
            return;
        }
        var vehicle = LastDrivableVehicle;
        if (vehicle != null && player != null && !player.Transform.IsChildOf(vehicle.Transform))
        {
            // The vehicle has already put the hero out (it blew up around the seat): the hero dies where it was put.
            LeaveTail(vehicle, player, false);
            SetDeadCamera();
            return;
        }
        GetOutFromVehicle(false);
        // Leaving put the on-foot camera back; a dead hero is watched by the dead camera.
        SetDeadCamera();
        if (vehicle == null || player == null) return;
        switch (vehicle.GetVehicleType())
        {
            case VehicleType.Car:
                ResetCharacterHipsPlace();
                player.JumpOutFromVehicle(false, vehicle.HasExitAnimation() ? JumpOutFromCarAnimationLenght : 0f, true, false, false, false, vehicle);
                break;
            case VehicleType.Motorbike:
            case VehicleType.Copter:
                player.Transform.SetParent(null, true);
                ResetCharacterHipsPlace();
                player.ReplaceOnRagdoll(false, false);
                break;
            case VehicleType.Bicycle:
                SwitchSkeletons(false, true);
                player.ReplaceOnRagdoll(false, false);
                break;
        }
    }

    /// <summary>
    /// Leaves at once, without animation, and answers the vehicle left: the vehicle the hero's object is
    /// parented to, none when it sits in none.
    /// </summary>
    public DrivableVehicle? InstantExitVehicle(bool isTransformer)
    {
        var player = Player;
        if (player == null) return null;
        LastDrivableVehicle = player.Transform.Parent?.SceneObject.GetComponent<DrivableVehicle>();
        var vehicle = LastDrivableVehicle;
        vehicle?.controller?.StopVehicle(true);
        ResetCharacterHipsPlace();
        player.Transform.SetParent(null, true);
        SwitchSkeletons(false, true);
        if (vehicle != null) player.GetInOutVehicle(false, false, vehicle, false);
        player.ResetRotation();
        if (vehicle != null && HasRadio(vehicle)) RadioOff();
        if (CameraManager.Instance is { } camera)
        {
            camera.SetMode(camera.ActivateModeOnStart, false);
            camera.SetCameraTarget(player.Transform);
        }
        Controls.SetControlsByType(ControlsType.Character);
        MiniMap.Instance?.ResetTarget();
        if (vehicle != null)
        {
            vehicle.GetOut();
            player.ProceedDriverStatus(vehicle, false, 0f);
        }
        LeftVehicle();
        return vehicle;
    }

    /// <summary>The vehicle blew up with the hero inside: the hero is out, and the get-in button may come back after the wait.</summary>
    public void ResetGetInOutButtons()
    {
        SwitchInOutVehicleButtons(true, false, true);
        outFromCar = true;
        inVehicle = false;
        sitInVehicle = false;
    }

    /// <summary>The hero's hips go back under the hero's own skeleton, from the seat they were blended onto.</summary>
    public void ResetCharacterHipsPlace()
    {
        if (characterHips != null && skeletonOfCharacter != null) characterHips.SetParent(skeletonOfCharacter, true);
    }

    /// <summary>
    /// Moves the hero's skeleton into the vehicle's rig, where the bicycle's animator poses it
    /// (<paramref name="on"/>), or back under the hero's own model.
    /// </summary>
    public void SwitchSkeletons(bool on, bool isAnimatorRebind)
    {
        if (skeletonOfCharacter == null) return;
        if (!on)
        {
            var player = Player;
            if (player?.rootModel == null) return;
            skeletonOfCharacter.SetParent(player.rootModel.Transform, true);
            if (!isAnimatorRebind) return;
            player.animController?.MainAnimator?.Rebind();
            skeletonOfCharacter.LocalPosition = Vector3.Zero;
            skeletonOfCharacter.LocalRotation = Quaternion.Identity;
            return;
        }
        if (skeletonInVehicle == null) return;
        var rig = skeletonInVehicle.Parent;
        skeletonOfCharacter.SetParent(rig, true);
        // Out and back in: the bike's own skeleton comes after the hero's, so the bike's animator binds the hero's bones first.
        skeletonInVehicle.SetParent(Transform, true);
        skeletonInVehicle.SetParent(rig, true);
        if (isAnimatorRebind && LastDrivableVehicle is DrivableBike bike) bike.animator?.Rebind();
    }

    public bool TeleportPlayerToPosition(Vector3 position) => TeleportPlayerToPosition(position, Quaternion.Identity);

    public bool TeleportPlayerToPosition(Transform targetTransform) =>
        TeleportPlayerToPosition(targetTransform.Position, targetTransform.Rotation);

    /// <summary>
    /// Puts the hero at a place, as soon as the hero is out of any vehicle, not getting in or out and not lying
    /// as a ragdoll. A newer teleport replaces one still waiting. False without a hero.
    /// </summary>
    public bool TeleportPlayerToPosition(Vector3 position, Quaternion rotation)
    {
        var player = Player;
        if (player == null) return false;
        if (teleportRoutine != null) StopCoroutine(teleportRoutine);
        teleportRoutine = StartCoroutine(Teleport(player, position, rotation));
        return true;
    }

    private IEnumerator Teleport(Player player, Vector3 position, Quaternion rotation)
    {
        while (inVehicle || PlayerManager.instance is { IsGettingInOrOut: true } || player.CurrentRagdoll != null)
            yield return new WaitForSeconds(TeleportRetryDelay);
        // Inactive while it is moved, so no physics step drags the body back along the way.
        player.SceneObject.SetActive(false);
        player.Transform.SetPositionAndRotation(position, rotation);
        while (true)
        {
            yield return null;
            if (Vector3.Distance(player.Transform.Position, position) <= TeleportSettleDistance) break;
            player.Transform.SetPositionAndRotation(position, rotation);
        }
        player.SceneObject.SetActive(true);
        yield return null;
        teleportRoutine = null;
    }

    // ---- the exit of each kind: the false branch of its get-in-or-out ----

    private void ExitOfKind(DrivableVehicle vehicle, bool isRaggdol)
    {
        switch (vehicle.GetVehicleType())
        {
            case VehicleType.Car: GetInOutCar(false); break;
            case VehicleType.Motorbike: GetInOutMoto(false, isRaggdol); break;
            case VehicleType.Bicycle: GetInOutBike(false); break;
            case VehicleType.Tank: GetInOutTank(false); break;
            case VehicleType.Copter: GetInOutHelicopter(false); break;
            case VehicleType.Mech: GetInOutMech(false); break;
        }
    }

    /// <summary>A vehicle deep in water, whatever its kind: the hero is simply out, standing upright beside it.</summary>
    private void CrashOutOfWater(DrivableVehicle vehicle, Player player)
    {
        player.Transform.SetParent(null, true);
        ResetCharacterHipsPlace();
        player.rootModel?.SetActive(true);
        player.GetInOutVehicle(false, false, vehicle, true);
        player.ResetRotation();
    }

    partial void GetOutOfCar()
    {
        if (LastDrivableVehicle is not { } vehicle || Player is not { } player) return;
        var controller = vehicle.controller;
        bool crash = controller == null || !controller.EnabledToExit();
        if (BodySpeed(vehicle) >= DropFromSpeedCar && vehicle.HasExitAnimation())
        {
            ResetCharacterHipsPlace();
            player.JumpOutFromVehicle(true, JumpOutFromCarAnimationLenght, true, true, false, false, vehicle);
            return;
        }
        controller?.StopVehicle(true);
        ResetCharacterHipsPlace();
        player.GetInOutVehicle(false, false, vehicle, crash);
        player.ResetRotation();
    }

    partial void GetOutOfMoto(bool isRaggdol)
    {
        if (LastDrivableVehicle is not { } vehicle || Player is not { } player) return;
        float speed = BodySpeed(vehicle);
        if (speed < DropFromSpeedMoto || isRaggdol)
        {
            ResetCharacterHipsPlace();
            player.ResetRotation();
            vehicle.StopVehicle();
            player.GetInOutVehicle(false, false, vehicle, isRaggdol);
            return;
        }
        player.Transform.SetParent(null, true);
        ResetCharacterHipsPlace();
        player.ResetRotation();
        player.JumpOutFromVehicle(true, JumpOutFromMotoAnimationLenght, speed >= DropFromSpeedFastMoto, true, false, false, vehicle);
        // The bike was held upright for its rider; riderless it falls as it will.
        if (vehicle.MainRigidbody is { } body) body.Constraints = RigidbodyConstraints.None;
    }

    partial void GetOutOfBike()
    {
        if (LastDrivableVehicle is not { } vehicle || Player is not { } player) return;
        ResetCharacterHipsPlace();
        SwitchSkeletons(false, true);
        player.GetInOutVehicle(false, false, vehicle, false);
    }

    partial void GetOutOfTank()
    {
        if (LastDrivableVehicle is not { } vehicle || Player is not { } player) return;
        ResetCharacterHipsPlace();
        player.rootModel?.SetActive(true);
        player.GetInOutVehicle(false, false, vehicle, false);
    }

    partial void GetOutOfHelicopter()
    {
        if (LastDrivableVehicle is not { } vehicle || Player is not { } player) return;
        ResetCharacterHipsPlace();
        player.GetInOutVehicle(false, false, vehicle, false);
    }

    partial void GetOutOfMech()
    {
        GetOutOfTank();
        CameraManager.Instance?.GetCurrentCameraMode()?.SetCameraConfigMode(DefaultCameraSet);
    }

    // ---- shared steps ----

    /// <summary>How fast the vehicle's body moves, whichever way.</summary>
    private static float BodySpeed(DrivableVehicle vehicle) => vehicle.MainRigidbody is { } body ? body.Velocity.Length() : 0f;

    private void LeftVehicle()
    {
        inVehicle = false;
        outFromCar = true;
        RefreshQuestArrow();
        sitInVehicle = false;
    }

    private static void SetDeadCamera() => CameraManager.Instance?.SetMode(Modes2.Type.Dead, false);

    private static void RadioOff() => RadioManager.Instance?.DisableRadio();

    /// <summary>A started get-out tutorial ends at the first press of get-out: the game runs again and the hint goes.</summary>
    private static void CompleteGetOutTutorial()
    {
        var prefs = DataManager.Instance.GameInfoPrefs;
        if (!prefs.isStartTutorialGetOutDrive || prefs.isTutorialGetOutDriveComplete) return;
        Manager.Instance.ChangeTimeScale(false);
        prefs.SetTutorialGetOutDriveComplete();
        PopupTutorial.Dismiss();
    }
}
