using System.Collections;
using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.UI;
using Game.Character.CharacterController;
using Game.GlobalComponent.Qwest;
using Game.Vehicle;

namespace Game.Character;

/// <summary>
/// The scene's service through which the player takes a vehicle from the street and leaves it again. This
/// part holds what both directions share: the service's state, who the player is, and its timers. Finding and
/// entering vehicles is in the entry part; leaving, crashing out and teleporting in the exit part.
/// </summary>
public partial class PlayerInteractionsManager : Behaviour
{
    public const float DropFromSpeedCar = 15f;
    public const float DropFromSpeedMoto = 7f;
    public const float DropFromSpeedFastMoto = 20f;
    public const float waitingTimeForVehicleButtons = 5f;
    public const float distanceForDisableGetIn = 6f;
    public const float JumpOutFromCarAnimationLenght = 1.05f;
    public const float JumpOutFromMotoAnimationLenght = 0.2f;
    public const float GetInMotorcycleAnimationLength = 2f;

    /// <summary>How often the vehicle offered on foot is chosen again.</summary>
    public const float ChoicePeriod = 0.1f;

    private static PlayerInteractionsManager? instance;

    static PlayerInteractionsManager() => RuntimeResetHooks.Register(() => instance = null);

    /// <summary>The vehicle offered, being entered, or driven.</summary>
    public DrivableVehicle? LastDrivableVehicle;

    public float MovePlayerToVehicleSpeed = 10f;
    public float RotatePlayerToVehicleSpeed = 1f;

    /// <summary>The final alignment to the door point is running.</summary>
    public bool MovePlayerToVehicle;

    /// <summary>The running teleport.</summary>
    protected Coroutine? teleportRoutine;

    public Button? GetInVehicleButton;

    /// <summary>The badge on the get-in button when entry needs a rewarded video.</summary>
    public SceneObject? GetInVideo;

    public SpritesForGetInButton GetInSprites = new();
    public Button? GetOutVehicleButton;
    public Image? m_EnterButtonIcon;
    public Button? GetInMetroButton;

    protected Transform? skeletonOfCharacter;
    protected Transform? characterHips;
    protected Transform? skeletonInVehicle;
    protected Transform? driverHips;

    public float TweakingTic = 0.2f;
    public float defoultTic = 0.2f;
    public float tweakTimer;
    public float tweakTimeOut;

    /// <summary>The vehicle had a live NPC driver when entered; the driver is pulled out.</summary>
    public bool forceEnter;

    public readonly List<DrivableVehicle> vehiclesWithObstacles = new();
    public readonly List<DrivableVehicle> nearestVehicles = new();

    /// <summary>The player has just left a vehicle: button changes wait.</summary>
    public bool outFromCar;

    /// <summary>The last asked-for visibility of the get-in button.</summary>
    public bool currentStateForGetInButton;

    protected SlowUpdateProc? slowUpdateProc;

    /// <summary>The player sits in a vehicle.</summary>
    public bool inVehicle;

    /// <summary>The seating blend has reached a seated pose (every kind but the two-wheelers).</summary>
    public bool sitInVehicle;

    /// <summary>The registered service; looked up in the scene while none is registered.</summary>
    public static PlayerInteractionsManager? Instance
    {
        get
        {
            if (instance == null) instance = FindObjectOfType<PlayerInteractionsManager>();
            return instance;
        }
    }

    /// <summary>The current player.</summary>
    public Player? Player => PlayerManager.instance?.Player;

    /// <summary>The current player's movement controller.</summary>
    public AnimationController? animationController => Player?.animController;

    public Transform? SkeletonOfCharacter => skeletonOfCharacter;
    public Transform? CharacterHips => characterHips;
    public Transform? SkeletonInVehicle => skeletonInVehicle;
    public Transform? DriverHips => driverHips;

    /// <summary>Nothing is taken or left while a massacre runs or the weapon in hand reloads.</summary>
    public bool InteractionsAllowed => !MassacreRunning && !WeaponRecharging;

    /// <summary>The player drives: the vehicle taken has its driving controller.</summary>
    public bool IsDrivingAVehicle() => LastDrivableVehicle != null && LastDrivableVehicle.controller != null;

    /// <summary>Where the player is for whoever looks: the vehicle driven, the hips of the lying ragdoll, or the body.</summary>
    public Vector3 GetPlayerPosition()
    {
        if (IsDrivingAVehicle()) return LastDrivableVehicle!.Transform.Position;
        var player = Player;
        if (player == null) return Vector3.Zero;
        if (player.GetRagdollHips() is { } hips) return hips.Position;
        return player.Transform.Position;
    }

    public override void Awake()
    {
        if (instance == null) instance = this;
    }

    public override void Start()
    {
        slowUpdateProc = new SlowUpdateProc(SlowUpdate, ChoicePeriod);
        defoultTic = TweakingTic;
    }

    public override void FixedUpdate() => slowUpdateProc?.ProceedOnFixedUpdate();

    public override void Update() => AlignToDoor();

    public override void LateUpdate() => SeatingBlend();

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private void SlowUpdate()
    {
        // The hero's own flag too: a seat this service did not hand out is a seat all the same.
        if (!inVehicle && Player is not { InVehicle: true }) ChooseNearestVehicle();
    }

    // ---- the neighbours this service asks ----

    private static bool MassacreRunning => GameEventManager.Instance is { MassacreTaskActive: true };

    private static bool WeaponRecharging => PlayerManager.instance is { WeaponIsRecharging: true };

    private static bool SuperKickInProgress => SuperKick.isInKickState;

    /// <summary>The metro service exists and has the player inside.</summary>
    public bool IsPlayerInMetro => MetroManager.instance is { InMetro: true };

    private static bool HasDummyDriver(DrivableVehicle vehicle) => vehicle.DummyDriver != null;

    private static bool HasLiveDummyDriver(DrivableVehicle vehicle) => vehicle.DummyDriver is { DriverDead: false } driver && driver.HaveDriver;

    /// <summary>A seated NPC driver is handed its way out: pulled out when it was alive, dropped when it was not.</summary>
    private void HandOutDummyDriver(DrivableVehicle vehicle, Player player)
    {
        if (vehicle.DummyDriver is { } driver) driver.InitOutOfVehicle(forceEnter, player, vehicle.GetVehicleType() == VehicleType.Motorbike);
    }

    private static Transform? BikeRig(DrivableVehicle vehicle) => (vehicle as DrivableBike)?.metarig;

    private static void RadioOn() => RadioManager.Instance?.EnableRadio();

    private static void MiniMapOn(DrivableVehicle vehicle)
    {
        if (MiniMap.Instance is { } map) map.Target = vehicle.SceneObject;
    }

    private static void RefreshQuestArrow() => GameEventManager.Instance?.RefreshQwestArrow();

    // ---- what the exit part adds: the false branch of each kind's get-in-or-out ----

    partial void GetOutOfCar();

    partial void GetOutOfMoto(bool isRaggdol);

    partial void GetOutOfBike();

    partial void GetOutOfTank();

    partial void GetOutOfHelicopter();

    partial void GetOutOfMech();
}
