using System.Collections;
using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.Physics;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Managers;
using Game.Vehicle;

namespace Game.Character;

/// <summary>
/// Finding and entering vehicles: which nearby vehicle is offered, the get-in and get-out buttons, the
/// get-in per kind of vehicle, the entry at the door, the final alignment and the seating blend.
/// </summary>
public partial class PlayerInteractionsManager
{
    // The one pending change of the buttons while they wait: a newer wish replaces the pending one; an
    // explicit wait (getting in or out) also starts the five seconds again.
    private Coroutine? delayedButtons;
    private float buttonsDue;
    private bool pendingVehicleOut;
    private bool pendingBadge;
    private bool buttonsWarned;

    // ---- what the hero's sensor reports ----

    /// <summary>A vehicle inside the hero's sensor, once.</summary>
    public void NewNearestVehicle(DrivableVehicle vehicle)
    {
        if (!nearestVehicles.Contains(vehicle)) nearestVehicles.Add(vehicle);
    }

    /// <summary>A vehicle touched on the walk to a door gets a navigation obstacle, so the walk goes round it.</summary>
    public void AddObstacle(DrivableVehicle vehicle)
    {
        if (vehicle.AddObstacle()) vehiclesWithObstacles.Add(vehicle);
    }

    public void RemoveObstacles()
    {
        foreach (var vehicle in vehiclesWithObstacles)
            if (vehicle != null) vehicle.RemoveObstacle();
        vehiclesWithObstacles.Clear();
    }

    public void ClearNearestVehicle() => nearestVehicles.Clear();

    public bool IsAbleToInteractWithVehicle() => Usable(LastDrivableVehicle) && LastDrivableVehicle!.IsAbleToEnter();

    /// <summary>
    /// A vehicle that can still be offered: not destroyed and not parked in the pool. A vehicle the pool took back
    /// keeps its place in the list only until the next look.
    /// </summary>
    private static bool Usable(DrivableVehicle? vehicle) => vehicle != null && vehicle.SceneObject.ActiveInHierarchy;

    private float DistanceToPlayer(DrivableVehicle vehicle) =>
        Player is { } player ? Vector3.Distance(player.Transform.Position, vehicle.Transform.Position) : float.PositiveInfinity;

    // ---- the vehicle offered on foot ----

    /// <summary>
    /// Every tenth of a second on foot: offers the last vehicle of the list that can be entered, lies within reach
    /// and is no farther than the first one, and forgets the vehicles out of reach.
    /// </summary>
    public void ChooseNearestVehicle()
    {
        nearestVehicles.RemoveAll(v => !Usable(v));
        if (!Usable(LastDrivableVehicle) && !inVehicle) LastDrivableVehicle = null;
        if (nearestVehicles.Count == 0 || !InteractionsAllowed)
        {
            SwitchInOutVehicleButtons(false, false, false);
            return;
        }
        if (nearestVehicles.Count == 1 && nearestVehicles[0].IsAbleToEnter())
        {
            var only = nearestVehicles[0];
            if (DistanceToPlayer(only) >= distanceForDisableGetIn)
            {
                nearestVehicles.RemoveAt(0);
                SwitchInOutVehicleButtons(false, false, false);
            }
            else
            {
                LastDrivableVehicle = only;
                SwitchInOutVehicleButtons(true, false, false);
            }
            return;
        }
        if (Player is not { } player || player.MoveToCar) return;
        float first = DistanceToPlayer(nearestVehicles[0]);
        for (int i = 0; i < nearestVehicles.Count; i++)
        {
            var vehicle = nearestVehicles[i];
            float d = DistanceToPlayer(vehicle);
            if (d >= distanceForDisableGetIn)
            {
                farVehicles.Add(vehicle);
            }
            else if (d <= first && vehicle.IsAbleToEnter())
            {
                LastDrivableVehicle = vehicle;
                SwitchInOutVehicleButtons(true, false, false);
            }
        }
        foreach (var far in farVehicles) nearestVehicles.Remove(far);
        farVehicles.Clear();
    }

    private readonly List<DrivableVehicle> farVehicles = new();

    // ---- the buttons ----

    /// <summary>
    /// Shows or hides the get-in and get-out buttons, and the video badge when the vehicle offered needs a rewarded
    /// video. Right after leaving a vehicle, or when asked to wait, the change comes 5 s later.
    /// </summary>
    public void SwitchInOutVehicleButtons(bool vehicleIn, bool vehicleOut, bool wait)
    {
        if (Player is { IsTransformer: true }) return;
        if (GetInVehicleButton == null || GetOutVehicleButton == null)
        {
            // Once: the slow choice asks ten times a second, and a scene without the HUD would drown its log.
            if (!buttonsWarned) Debug.LogWarning("GetOutButton or GetInButton is not set");
            buttonsWarned = true;
            return;
        }
        currentStateForGetInButton = vehicleIn;
        bool wantsBadge = WantsVideoBadge();
        if (!wait && !outFromCar)
        {
            GetInVehicleButton.SceneObject.SetActive(vehicleIn);
            GetOutVehicleButton.SceneObject.SetActive(vehicleOut);
            GetInVideo?.SetActive(wantsBadge && vehicleIn);
            return;
        }
        // One pending change at a time: the slow choice asks again ten times a second while it waits, and each
        // of its asks would otherwise come back five seconds later with the wish it had then.
        pendingVehicleOut = vehicleOut;
        pendingBadge = wantsBadge;
        if (wait || delayedButtons == null) buttonsDue = Time.ElapsedTime + waitingTimeForVehicleButtons;
        delayedButtons ??= StartCoroutine(DelayedButtons());
    }

    private IEnumerator DelayedButtons()
    {
        while (Time.ElapsedTime < buttonsDue) yield return null;
        delayedButtons = null;
        if (GetInVehicleButton != null) GetInVehicleButton.SceneObject.SetActive(currentStateForGetInButton);
        GetInVideo?.SetActive(pendingBadge && currentStateForGetInButton);
        if (GetOutVehicleButton != null) GetOutVehicleButton.SceneObject.SetActive(pendingVehicleOut);
        outFromCar = false;
    }

    public override void OnDisable() => delayedButtons = null;

    /// <summary>Whether the vehicle offered wants the video badge, setting its icon on the way.</summary>
    private bool WantsVideoBadge()
    {
        var vehicle = LastDrivableVehicle;
        if (vehicle == null) return false;
        var kind = vehicle.GetVehicleType();
        SwitchSpriteOnGetInButton(kind, vehicle.isVideo);
        bool wish = false;
        if (vehicle.updateDestroyVehicleWhenPlayerTooFar)
        {
            vehicle.SetVideoVehicle();
            wish = vehicle.isVideo;
        }
        var prefs = DataManager.Instance.GameInfoPrefs;
        if (kind == VehicleType.Tank && prefs.freeGetInTank > 0) wish = false;
        if (kind == VehicleType.Copter) wish = prefs.freeGetInHelicopter < 1 && wish;
        return wish;
    }

    public void SwitchSpriteOnGetInButton(VehicleType vehicleType, bool isVideo)
    {
        if (m_EnterButtonIcon == null) return;
        var sprites = GetInSprites;
        var sprite = vehicleType switch
        {
            VehicleType.Car => sprites.Car,
            VehicleType.Motorbike => sprites.Motorbike,
            VehicleType.Bicycle => sprites.Bicycle,
            VehicleType.Tank => sprites.Tank,
            VehicleType.Copter => sprites.Copter,
            VehicleType.Boat => sprites.Boat,
            VehicleType.Mech => sprites.Mech,
            _ => m_EnterButtonIcon.Sprite,
        };
        m_EnterButtonIcon.Sprite = sprite;
    }

    // ---- getting in ----

    /// <summary>The get-in button: starts the walk to the door, or the entry itself for the kinds entered from anywhere.</summary>
    public void GetIntoVehicle()
    {
        var vehicle = LastDrivableVehicle;
        var controller = animationController;
        var player = Player;
        if (!Usable(vehicle))
        {
            LastDrivableVehicle = null;
            return;
        }
        if (controller == null || player == null || controller.tweakStart || inVehicle || MovePlayerToVehicle) return;
        if (!vehicle!.IsAbleToEnter()) return;
        if (SuperKickInProgress) return;
        if (!controller.AnimOnGround || !player.IsActiveAndEnabled) return;
        switch (vehicle.GetVehicleType())
        {
            case VehicleType.Car:
                GetInOutCar(true);
                AddObstacle(vehicle);
                break;
            case VehicleType.Motorbike:
                GetInOutMoto(true, false);
                AddObstacle(vehicle);
                break;
            case VehicleType.Bicycle:
                GetInOutBike(true);
                AddObstacle(vehicle);
                break;
            case VehicleType.Tank:
                GetInOutTank(true);
                break;
            case VehicleType.Copter:
                if (vehicle.WaterSensor is { InWater: true }) return;
                GetInOutHelicopter(true);
                AddObstacle(vehicle);
                break;
            case VehicleType.Mech:
                GetInOutMech(true);
                break;
        }
    }

    /// <summary>Sends the hero walking to a door point.</summary>
    private void WalkTo(Transform? door, bool setTimeOut = true)
    {
        if (Player is not { } player) return;
        player.MoveToCar = true;
        player.CarToMove = door;
        if (setTimeOut) tweakTimeOut = 3f;
    }

    private Transform? EnterPoint(int index)
    {
        var points = LastDrivableVehicle?.VehiclePoints.EnterFromPositions;
        return points != null && index < points.Length ? points[index] : null;
    }

    public void GetInOutCar(bool isIn)
    {
        if (!isIn)
        {
            GetOutOfCar();
            return;
        }
        skeletonOfCharacter = Player?.GetMetarig();
        WalkTo(EnterPoint(0));
    }

    public void GetInOutMoto(bool isIn, bool isRaggdol)
    {
        if (!isIn)
        {
            GetOutOfMoto(isRaggdol);
            return;
        }
        var bike = LastDrivableVehicle!;
        var t = bike.Transform;
        // A bike lying on its side is stood up before the walk, so its seat can be reached.
        if (Vector3.Dot(t.Up, Vector3.UnitY) <= 0.2f) t.Position += Vector3.UnitY;
        foreach (var wheel in bike.GetComponentsInChildren<SimpleWheelController>()) wheel.ResetWheelCollider();
        var forward = t.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() > 1e-8f) t.Rotation = Mathx.LookRotation(Vector3.Normalize(forward));
        if (bike.MainRigidbody is { } body)
        {
            body.Constraints = RigidbodyConstraints.FreezeRotationZ;
            body.Velocity = Vector3.Zero;
        }
        bool left = Player is { } player && bike.PointOnTheLeft(player.Transform.Position);
        WalkTo(EnterPoint(left ? 0 : 1));
    }

    public void GetInOutBike(bool isIn)
    {
        if (!isIn)
        {
            GetOutOfBike();
            return;
        }
        var bike = LastDrivableVehicle!;
        KeepPitchAndYaw(bike.Transform);
        if (bike.MainRigidbody is { } body) body.Constraints = RigidbodyConstraints.FreezeRotationZ;
        WalkTo(EnterPoint(0));
    }

    public void GetInOutTank(bool isIn)
    {
        if (!isIn)
        {
            GetOutOfTank();
            return;
        }
        EnterWithoutWalking();
    }

    public void GetInOutHelicopter(bool isIn)
    {
        if (!isIn)
        {
            GetOutOfHelicopter();
            return;
        }
        KeepPitchAndYaw(LastDrivableVehicle!.Transform);
        WalkTo(EnterPoint(0), setTimeOut: false);
    }

    public void GetInOutMech(bool isIn)
    {
        if (!isIn)
        {
            GetOutOfMech();
            return;
        }
        EnterWithoutWalking();
    }

    /// <summary>A tank or a mech is entered from where the hero stands: the hero vanishes into it.</summary>
    private void EnterWithoutWalking()
    {
        Player?.rootModel?.SetActive(false);
        InteractionWithVehicle();
    }

    private static void KeepPitchAndYaw(Transform t)
    {
        var e = t.EulerAngles;
        t.EulerAngles = new Vector3(e.X, e.Y, 0f);
    }

    /// <summary>The entry itself, once the hero is at the door: the vehicle is the player's and the hero sits down in it.</summary>
    public void InteractionWithVehicle()
    {
        if (!InteractionsAllowed) return;
        var vehicle = LastDrivableVehicle;
        var player = Player;
        RemoveObstacles();
        if (!Usable(vehicle) || player == null)
        {
            LastDrivableVehicle = null;
            return;
        }
        forceEnter = HasLiveDummyDriver(vehicle!);
        if (HasRadio(vehicle!)) RadioOn();
        MovePlayerToVehicle = true;
        vehicle!.Drive(player);
        skeletonOfCharacter = player.GetMetarig();
        characterHips = skeletonOfCharacter?.Find("hips");
        skeletonInVehicle = SeatSkeleton(vehicle);
        driverHips = skeletonInVehicle?.Find("hips");
        player.Transform.SetParent(vehicle.Transform, true);
        player.GetInOutVehicle(true, forceEnter, vehicle, false);
        vehicle.controller?.Animate(vehicle);
        bool bikeWithDriver = vehicle.GetVehicleType() == VehicleType.Motorbike && HasDummyDriver(vehicle);
        player.ProceedDriverStatus(vehicle, true, bikeWithDriver ? GetInMotorcycleAnimationLength : 0f);
        ClearNearestVehicle();
        SwitchInOutVehicleButtons(false, true, true);
        HandOutDummyDriver(vehicle, player);
        Seated(vehicle);
    }

    /// <summary>The entry without walk or animation, for a character turning into its car form.</summary>
    public void InstantEnterVehicle(DrivableVehicle vehicle, bool isTransformer)
    {
        var player = Player;
        if (player == null) return;
        LastDrivableVehicle = vehicle;
        if (HasRadio(vehicle)) RadioOn();
        skeletonOfCharacter = player.GetMetarig();
        characterHips = player.GetHips();
        vehicle.Drive(player);
        if (!isTransformer)
        {
            skeletonInVehicle = SeatSkeleton(vehicle);
            player.Transform.SetParent(vehicle.Transform, true);
            if (characterHips != null && skeletonInVehicle != null) characterHips.SetParent(skeletonInVehicle, true);
        }
        player.GetInOutVehicle(true, forceEnter, vehicle, false);
        player.ProceedDriverStatus(vehicle, true, 0f);
        ClearNearestVehicle();
        SwitchInOutVehicleButtons(false, true, true);
        Seated(vehicle);
    }

    /// <summary>The tail of every entry: the feed names the vehicle, the map follows it and the quest arrow is redrawn.</summary>
    private void Seated(DrivableVehicle vehicle)
    {
        if (InGameLogManager.InstanceExists) InGameLogManager.Instance.RegisterNewMessage(MessageType.SitInCar, ModelName(vehicle).ToString());
        MiniMapOn(vehicle);
        inVehicle = true;
        RefreshQuestArrow();
    }

    /// <summary>
    /// The skeleton the hero's bones blend onto: a bicycle's own rig, else the "metarig" of the seated skeleton the
    /// driving controller's detailed part carries.
    /// </summary>
    private static Transform? SeatSkeleton(DrivableVehicle vehicle)
    {
        if (BikeRig(vehicle) is { } rig) return rig;
        return vehicle.controller?.VehicleSpecific?.PlayerSkeleton?.Find("metarig");
    }

    private static VehicleList ModelName(DrivableVehicle vehicle) =>
        vehicle.controller?.VehicleSpecific?.Name ?? vehicle.VehicleSpecificPrefab?.Name ?? VehicleList.None;

    private static bool HasRadio(DrivableVehicle vehicle) => vehicle.VehicleSpecificPrefab is { HasRadio: true };

    // ---- the final alignment at the door and the seating blend ----

    /// <summary>Each frame of the alignment the hero slides onto the door point, then snaps to it.</summary>
    private void AlignToDoor()
    {
        if (!MovePlayerToVehicle) return;
        var vehicle = LastDrivableVehicle;
        var player = Player;
        if (vehicle == null || player == null)
        {
            MovePlayerToVehicle = false;
            return;
        }
        bool moto = vehicle.GetVehicleType() == VehicleType.Motorbike;
        int index = forceEnter && !moto ? 3 : moto && !vehicle.PointOnTheLeft(player.Transform.Position) ? 1 : 0;
        var target = EnterPoint(index);
        if (target == null)
        {
            MovePlayerToVehicle = false;
            return;
        }
        var t = player.Transform;
        t.Position = Vector3.Lerp(t.Position, target.Position, Mathx.Clamp01(Time.DeltaTime * MovePlayerToVehicleSpeed));
        t.Rotation = Quaternion.Slerp(t.Rotation, target.Rotation, RotatePlayerToVehicleSpeed);
        if (Vector3.DistanceSquared(t.Position, target.Position) < 0.1f)
        {
            MovePlayerToVehicle = false;
            t.SetPositionAndRotation(target.Position, target.Rotation);
            if (player.agent != null) player.agent.Enabled = false;
        }
    }

    /// <summary>After every frame's animation: the hero's bones blend onto the seat skeleton for up to the blend's length.</summary>
    private void SeatingBlend()
    {
        var controller = animationController;
        if (controller == null || !controller.tweakStart) return;
        if (controller.MainAnimator != null) controller.MainAnimator.Enabled = false;
        if (tweakTimer <= tweakTimeOut)
        {
            tweakTimer += Time.DeltaTime;
        }
        else
        {
            controller.tweakStart = false;
            tweakTimer = 0f;
        }
        if (LastDrivableVehicle != null) TweakingTic = LastDrivableVehicle.ToSitPositionLerpTic;
        if (characterHips == null || driverHips == null) return;
        MoveCharacterToSitPosition(characterHips, driverHips, TweakingTic);
        TweakingSkeleton(characterHips, driverHips, TweakingTic);
    }

    public void MoveCharacterToSitPosition(Transform character, Transform sample, float tic)
    {
        character.SetParent(sample.Parent, true);
        if (tic >= 1f)
        {
            character.SetPositionAndRotation(sample.Position, sample.Rotation);
            return;
        }
        character.Position = Vector3.Lerp(character.Position, sample.Position, Mathx.Clamp01(tic));
        character.Rotation = Quaternion.Slerp(character.Rotation, sample.Rotation, tic);
    }

    public void TweakingSkeleton(Transform character, Transform sample, float tic)
    {
        character.Rotation = tic >= 1f ? sample.Rotation : Quaternion.Slerp(character.Rotation, sample.Rotation, tic);
        for (int i = 0; i < character.ChildCount; i++)
        {
            var child = character.GetChild(i);
            var same = sample.Find(child.SceneObject.Name);
            if (same != null) TweakingSkeleton(child, same, tic);
        }
        if (LastDrivableVehicle is { } vehicle && vehicle.GetVehicleType() is not (VehicleType.Bicycle or VehicleType.Motorbike)) sitInVehicle = true;
    }

    public void StopTweakingSkeleton()
    {
        if (animationController is { } controller) controller.tweakStart = false;
    }
}
