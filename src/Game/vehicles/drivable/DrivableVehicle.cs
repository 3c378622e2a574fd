using System.Collections;
using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using Game.Character;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Traffic;

namespace Game.Vehicle;

/// <summary>
/// The root of every vehicle, parked, in traffic or driven: its rigid body, centre of mass and inertia, paint,
/// seats and doors, whether the player may get in, water depth, what it runs into, and its return to the pool
/// once it is left outside the active sectors. The driving controller and the detailed part are pooled apart
/// and only referenced while in use, so a vehicle nobody drives stays cheap.
/// </summary>
public class DrivableVehicle : Behaviour, IInitable
{
    /// <summary>The seats, doors and centre of mass of one vehicle, set in its template.</summary>
    [Serializable]
    public class VehiclePointsContainer
    {
        public Transform? CenterOfMass;
        public Transform? DriverPosition;
        public Transform? TrafficDriverPosition;

        /// <summary>Element 0 is the left door's point, element 1 the right door's.</summary>
        public Transform?[] EnterFromPositions = Array.Empty<Transform?>();

        public Transform? JumpOutPosition;
    }

    public const float MaxSpeedToEnter = 20f;
    public const float MagicConstant = 0.083f;
    public const float BrakeTorqueOnStart = 10f;
    public const float relativeSpeedForStrongHit = 30f;

    public const string MissingControllerFormat = "{0} DrivableVehicle is missing VehicleControllerPrefab";
    public const string NotPooledMessage = "Shouldn't happen: Vehicle Destroy on DrivableVehicle";
    public const string MissingLayerFormat = "Vehicles need the physics layer \"{0}\", which is not set up";

    // The controller's delayed de-initialisation, the one a vehicle going back to the pool must not leave waiting.
    private const string DeferredDeInitName = "DeferredDeInit";
    private const float WaterCheckPeriod = 0.5f;
    private const float NoWater = -1000f;
    private const float VerySlowUpdatePeriod = 10f;

    public bool updateDestroyVehicleWhenPlayerTooFar;
    public bool isVideo;
    public bool DebugLog;
    public SceneObject? VehicleSubstrateColider;
    public SceneObject? Wheels;
    public VehicleController? VehicleControllerPrefab;
    public VehicleSpecific? VehicleSpecificPrefab;
    public VehicleSound? SoundsPrefab;
    public SceneObject? SimpleModel;
    // Made with the component, not on its first activation: a parked copy placed for the first time allocates
    // nothing. Each copy keeps its own.
    [NonSerialized] public MaterialPropertyBlock? m_PropertyBlock = new();
    public int m_ColorIndex;
    public Renderer?[] m_Renderers = Array.Empty<Renderer?>();
    public Color[] m_Colors = Array.Empty<Color>();
    public bool Tuning;
    public bool OnGround;
    public float Acceleration = 1f;
    public float MaxSpeed = 100f;
    public float DamagePerSpeed = 10f;
    public float SpeedForImpact = 7f;
    public bool DamagingFromCollision = true;
    public VehiclePointsContainer VehiclePoints = new();
    public WaterSensor? WaterSensor;
    public float MaxAcceptableWaterHigh = 0.8f;
    public float ToSitPositionLerpTic = 0.15f;
    public DriverStatus? CurrentDriver;
    public bool AnimateGetInOut;
    public bool DeepInWater;
    public DummyDriver? DummyDriver;
    public NavMeshObstacle? obstacle;
    public BoxCollider? boxSource;
    [NonSerialized] public SlowUpdateProc? verySlowUpdateProc;
    public float waterDepth = NoWater;
    public float hitTimer = 1f;
    public bool isTransformer;
    public VehicleSource? vehicleSource;
    public VehicleController? controller;
    public float ExitRightMinDistance;
    public float ExitLeftMinDistance;
    public float ExitUpMinDistance = 3f;
    public VehicleController? oldController;
    private VehicleStatus? vehStatus;
    private Rigidbody? mainRigidbody;
    private WheelCollider[]? allWheels;
    private float waterCheckTimer;
    [NonSerialized] private PoolEvent? finishWaitingDeInit;
    [NonSerialized] private PoolEvent? dummyDriverReturned;

    private static int terrainLayerNumber;
    private static int characterLayerNumber;
    private static int staticObjectLayerNumber;
    private static int smallDynamicLayerNumber;
    private static int complexStaticObjectLayerNumber;
    private static int bigDynamicLayerNumber;
    private static int defaultLayerNumber;

    static DrivableVehicle() => Corvel.Framework.RuntimeResetHooks.Register(() =>
    {
        terrainLayerNumber = characterLayerNumber = staticObjectLayerNumber = smallDynamicLayerNumber = 0;
        complexStaticObjectLayerNumber = bigDynamicLayerNumber = defaultLayerNumber = 0;
    });

    public static int TerrainLayerNumber { get => terrainLayerNumber; set => terrainLayerNumber = value; }
    public static int CharacterLayerNumber { get => characterLayerNumber; set => characterLayerNumber = value; }
    public static int StaticObjectLayerNumber { get => staticObjectLayerNumber; set => staticObjectLayerNumber = value; }
    public static int SmallDynamicLayerNumber { get => smallDynamicLayerNumber; set => smallDynamicLayerNumber = value; }
    public static int ComplexStaticObjectLayerNumber { get => complexStaticObjectLayerNumber; set => complexStaticObjectLayerNumber = value; }
    public static int BigDynamicLayerNumber { get => bigDynamicLayerNumber; set => bigDynamicLayerNumber = value; }
    public static int DefaultLayerNumber { get => defaultLayerNumber; set => defaultLayerNumber = value; }

    public DrivableVehicle() => verySlowUpdateProc = new SlowUpdateProc(VerySlowUpdate, VerySlowUpdatePeriod);

    public Rigidbody? MainRigidbody => mainRigidbody ??= GetComponent<Rigidbody>();

    /// <summary>Whether a shot at the driver can hurt them: not in an armoured vehicle.</summary>
    public bool DriverIsVulnerable => GetVehicleStatus() is not { IsArmored: true };

    // ------------------------------------------------------------ slots 1-10

    public virtual VehicleType GetVehicleType() => VehicleType.Car;

    public virtual bool HasExitAnimation() => true;

    public virtual bool HasEnterAnimation() => true;

    /// <summary>True where the vehicle drives its rider's animator itself.</summary>
    public virtual bool IsControlsPlayerAnimations() => false;

    public virtual void ApplyStabilization(float force) { }

    public virtual void OnDriverStatusDamageEvent(float damage, HitEntity? owner) { }

    public virtual void CheckLocationOnGround() => OnGround = true;

    /// <summary>An NPC has been seated: it drives until its model goes back to the pool.</summary>
    public virtual void SetDummyDriver(DummyDriver? driver)
    {
        if (driver == null) return;
        DummyDriver = driver;
        CurrentDriver = driver.DriverStatus;
        PoolManager.Instance.AddBeforeReturnEvent(driver, dummyDriverReturned ??= _ => OnDummyDriverReturned());
    }

    private void OnDummyDriverReturned()
    {
        DummyDriver = null;
        // The player who pulled the NPC out keeps the seat's proxy and the vehicle's side.
        if (IsLastEnteredByPlayer()) return;
        CurrentDriver = null;
        if (GetVehicleStatus() is { } status) status.Faction = Faction.NoneFaction;
    }

    // ------------------------------------------------------------ slots 11-13: creation, pool take and return

    public override void Awake()
    {
        ResolveLayerNumbers();
        AnimateGetInOut = true;
        vehicleSource = GetComponentInChildren<VehicleSource>(true);
        if (vehicleSource != null)
        {
            boxSource = vehicleSource.SourceCollider;
            vehicleSource.RootVehicle = this;
        }
        isTransformer = IsTransformerCar();
    }

    public virtual void Init()
    {
        m_ColorIndex = m_Colors.Length > 0 ? Rand.Range(0, m_Colors.Length) : 0;
        if (VehicleControllerPrefab == null) throw new InvalidOperationException(string.Format(MissingControllerFormat, SceneObject.Name));
        if (GetVehicleStatus() is { } status) status.Initialization(true, true);
        ApplyCenterOfMass(VehiclePoints.CenterOfMass);
        ChangeColor(m_Renderers);
        WaterSensor ??= GetComponentInChildren<WaterSensor>(true);
        WaterSensor?.Init();
    }

    public virtual void DeInit()
    {
        // A controller still waiting to finish a door animation belongs to this vehicle's last drive: it finishes
        // now, while the vehicle is still this one, and not later on a copy the pool may have handed out again.
        CompleteWaitingDeInit();
        AnimateGetInOut = true;
        if (controller != null)
        {
            PoolManager.Instance.ReturnToPool(controller);
            controller = null;
        }
        RemoveObstacle();
        WaterSensor?.Reset();
    }

    // ------------------------------------------------------------ slots 14-22

    /// <summary>Slow enough to get in (the body's speed, not km/h), and not a car that turns into a robot.</summary>
    public virtual bool IsAbleToEnter() => (MainRigidbody?.Velocity.Length() ?? 0f) < MaxSpeedToEnter && !isTransformer;

    /// <summary>True when the point lies on the side of the vehicle's positive right axis.</summary>
    public virtual bool PointOnTheLeft(Vector3 point)
    {
        var p = BodyPosition;
        var r = BodyRight;
        return Vector3.Distance(p + r, point) < Vector3.Distance(p - r, point);
    }

    public virtual void ConstraintsSetup(bool isIn) { }

    /// <summary>The player takes the wheel: wheels on, the driving controller taken from the pool and handed the vehicle.</summary>
    public virtual void Drive(Player driver)
    {
        if (VehicleControllerPrefab == null || controller != null) return;
        ChangeSubstrate(false);
        if (vehStatus == null && GetVehicleStatus() is { } found) found.Initialization(true, true);
        if (vehStatus != null)
        {
            vehStatus.SetCameraIgnoreCollision();
            vehStatus.Faction = driver.Faction;
        }
        Stop();
        var taken = PoolManager.Instance.GetFromPool(VehicleControllerPrefab);
        PoolManager.Instance.AddBeforeReturnEvent(taken, _ => ShowSimpleModel(true));
        taken.Transform.SetParent(Transform, false);
        taken.Transform.LocalPosition = Vector3.Zero;
        taken.Transform.LocalRotation = Quaternion.Identity;
        controller = taken;
        taken.Init(this);
        ShowSimpleModel(false);
        if (GetComponentInChildren<TrafficDriver>() is { } trafficDriver) PoolManager.Instance.ReturnToPool(trafficDriver);
        RaiseGetIntoVehicle();
        AnimateGetInOut = true;
    }

    public virtual void SteerStabilization(float steer) { }

    /// <summary>The driver has left: the controller lets go (a car after its door closes) and the vehicle is nobody's.</summary>
    public virtual void GetOut()
    {
        CurrentDriver = null;
        if (controller != null)
        {
            var leaving = controller;
            oldController = leaving;
            controller = null;
            leaving.DeInit(() => FinishGetOut(leaving));
            // Going back to the pool switches the controller off with the vehicle, which would drop a wait for the
            // door for good: the wait is finished first.
            if (ReferenceEquals(oldController, leaving) && PoolManager.InstanceExists)
                PoolManager.Instance.AddBeforeReturnEvent(SceneObject, finishWaitingDeInit ??= _ => CompleteWaitingDeInit());
        }
        if (GetVehicleStatus() is { } status)
        {
            status.RemoveCameraIgnoreCollision();
            status.Faction = Faction.NoneFaction;
        }
    }

    /// <summary>Raises a carving obstacle the size of the vehicle's sensor box; false when one is up already.</summary>
    public virtual bool AddObstacle()
    {
        if (obstacle != null) return false;
        obstacle = SceneObject.AddComponent<NavMeshObstacle>();
        if (boxSource != null)
        {
            obstacle.Size = boxSource.Size;
            obstacle.Center = boxSource.Center;
        }
        obstacle.CarveOnlyStationary = false;
        obstacle.Carving = true;
        return true;
    }

    public virtual void RemoveObstacle()
    {
        if (obstacle == null) return;
        EngineObject.Destroy(obstacle);
        obstacle = null;
    }

    /// <summary>A light brake on every wheel, so a vehicle left standing does not roll away.</summary>
    public virtual void StopVehicle()
    {
        // The wheel set never changes: found once, so a parked copy coming out of the pool allocates nothing.
        allWheels ??= GetComponentsInChildren<WheelCollider>(true);
        foreach (var wheel in allWheels) wheel.BrakeTorque = BrakeTorqueOnStart;
    }

    // ------------------------------------------------------------ slots 23-28

    public override void OnCollisionEnter(Collision collision)
    {
        ImpactSound(collision);
        float v = ContactNormalSpeed(collision);
        int otherLayer = collision.Collider.SceneObject.Layer;
        bool hitsStatic = otherLayer == complexStaticObjectLayerNumber || otherLayer == staticObjectLayerNumber || otherLayer == terrainLayerNumber;
        bool tank = this is DrivableTank;
        if (!tank && MathF.Abs(v) < SpeedForImpact) return;
        float damage = v * (tank ? TankDamagePerSpeed : DamagePerSpeed);
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
        if (otherLayer == bigDynamicLayerNumber && OtherVehicleStatus(collision) is { } other)
            other.OnHit(DamageType.Collision, CurrentDriver, damage, point, SafeNormalize(point - Transform.Position), 0f);
        if (DamagingFromCollision && hitsStatic && GetVehicleStatus() is { } own)
        {
            var normal = collision.ContactCount > 0 ? collision.GetContact(0).Normal : Vector3.Zero;
            own.OnHit(DamageType.Collision, CurrentDriver, damage, point, SafeNormalize(normal), 0f);
        }
        OnContactSpecific(collision);
    }

    public virtual void OnContactSpecific(Collision collision) { }

    public virtual void OpenVehicleDoor(VehicleDoor door, bool isGettingIn) { }

    /// <summary>The right door's point when <paramref name="toLeft"/>, else the left door's.</summary>
    public virtual Vector3 GetExitPosition(bool toLeft)
    {
        var points = VehiclePoints.EnterFromPositions;
        int index = toLeft ? 1 : 0;
        return index < points.Length && points[index] is { } point ? point.Position : Transform.Position;
    }

    /// <summary>
    /// Whether the player cannot leave by the left door: the side is blocked or, unless only the sides are asked
    /// about, the space above the player is. The offset is where to put the player instead: the left side when
    /// free, else the right side when free, else straight up.
    /// </summary>
    public virtual bool IsDoorBlockedOffset(int blockedLayerMask, Transform? driver, out Vector3 offset, bool horizontalCheckOnly)
    {
        var up = Transform.Up;
        var right = Transform.Right;
        var origin = Transform.Position + up * ((VehicleSpecificPrefab?.MaxHeight ?? 0f) * 0.5f);
        bool leftHit = Physics.Raycast(origin, -right, ExitLeftMinDistance, blockedLayerMask);
        bool upFree = horizontalCheckOnly || !SpaceAbovePlayerBlocked(blockedLayerMask);
        if (upFree && !leftHit)
        {
            offset = -right * ExitLeftMinDistance;
            return false;
        }
        offset = !Physics.Raycast(origin, right, ExitRightMinDistance, blockedLayerMask) ? right * ExitRightMinDistance : Vector3.UnitY * ExitUpMinDistance;
        return true;
    }

    public override void FixedUpdate()
    {
        if (!updateDestroyVehicleWhenPlayerTooFar) verySlowUpdateProc?.ProceedOnFixedUpdate();
        if (hitTimer > -1f) hitTimer -= 2f * Time.FixedDeltaTime;
        // The sensor keeps the last surface it saw after the vehicle has left the water: out of it, there is none,
        // or a vehicle once sunk would count as deep in water for good and drown every driver seated later.
        if (WaterSensor != null) waterDepth = WaterSensor.InWater ? WaterSensor.CurrWaterSurfaceHeight : NoWater;
        StepWaterCheck();
        if (WaterSensor is { InWater: true } && DeepInWater && CurrentDriver != null) RaiseVehicleDrowning();
        if (DeepInWater && DummyDriver != null)
        {
            DummyDriver.DropRagdoll(null, Vector3.Zero, false, true, waterDepth);
            ResetDriver();
        }
        CheckLocationOnGround();
    }

    // ------------------------------------------------------------ the rest

    public override void OnEnable()
    {
        isVideo = false;
        StopVehicle();
        // The water check runs from the first step after every activation, every half second while enabled.
        waterCheckTimer = 0f;
    }

    /// <summary>Forward speed in km/h, negative when rolling backwards.</summary>
    public float Speed() => MainRigidbody is { } rb ? Vector3.Dot(rb.Velocity, Transform.Forward) * 3.6f : 0f;

    public void Stop()
    {
        if (MainRigidbody is { } rb) rb.Velocity = Vector3.Zero;
    }

    /// <summary>The vehicle's damage entity, found among its children once.</summary>
    public VehicleStatus? GetVehicleStatus() => vehStatus ??= GetComponentInChildren<VehicleStatus>(true);

    public void ResetDriver()
    {
        CurrentDriver = null;
        if (GetVehicleStatus() is { } status) status.Faction = Faction.NoneFaction;
    }

    public void SetVideoVehicle() => isVideo = true;

    public VehicleSource? GetVehicleSource() => vehicleSource;

    public Color GetVehicleColor() => m_ColorIndex >= 0 && m_ColorIndex < m_Colors.Length ? m_Colors[m_ColorIndex] : Color.White;

    /// <summary>Paints the renderers with the colour drawn at the last take, when the model is painted at all.</summary>
    public void ChangeColor(Renderer?[]? renderers)
    {
        if (!Tuning || renderers == null) return;
        var block = m_PropertyBlock ??= new MaterialPropertyBlock();
        var colour = GetVehicleColor();
        foreach (var r in renderers)
        {
            if (r == null) continue;
            r.GetPropertyBlock(block);
            block.SetColor(Renderer.TintPropertyName, colour);
            r.SetPropertyBlock(block);
        }
    }

    public void ApplyCenterOfMass(Transform? point)
    {
        if (MainRigidbody is { } rb && point != null)
        {
            var local = point.LocalPosition;
            var scale = Transform.LocalScale;
            rb.CenterOfMass = new Vector3(local.X * scale.X, local.Y * scale.Y, local.Z * scale.Z);
        }
        CalculateInertiaTensor();
    }

    /// <summary>
    /// A box inertia of the damage collider's size, measured with the vehicle upright and unturned so it is the
    /// same whichever way the vehicle faces. The collider's box is read from the physics pose, so the turn is
    /// pushed to the physics world before measuring and again after putting it back.
    /// </summary>
    public void CalculateInertiaTensor()
    {
        if (MainRigidbody is not { } rb) return;
        var rotation = Transform.Rotation;
        Transform.Rotation = Quaternion.Identity;
        Physics.SyncTransforms();
        var collider = GetVehicleStatus()?.GetComponent<Collider>();
        var s = collider != null ? collider.Bounds.Size : Vector3.Zero;
        float m = rb.Mass * MagicConstant;
        rb.InertiaTensor = new Vector3((s.Y * s.Y + s.Z * s.Z) * m, (s.X * s.X + s.Z * s.Z) * m, (s.X * s.X + s.Y * s.Y) * m);
        rb.AngularVelocity = Vector3.Zero;
        Transform.Rotation = rotation;
        Physics.SyncTransforms();
    }

    public void CheckInertiaTensor()
    {
        if (mainRigidbody is { } rb && rb.InertiaTensor == Vector3.Zero) rb.InertiaTensor = new Vector3(0.1f, 0.1f, 0.1f);
    }

    /// <summary>Wheels while driven, the simple collider while parked; a model without either keeps what it has.</summary>
    public void ChangeSubstrate(bool isSubstrate)
    {
        if (Wheels == null || VehicleSubstrateColider == null) return;
        Wheels.SetActive(!isSubstrate);
        VehicleSubstrateColider.SetActive(isSubstrate);
    }

    /// <summary>Every 10 s: a vehicle left outside the active sectors goes back to the pool.</summary>
    public void VerySlowUpdate()
    {
        if (!SectorManager.InstanceExists) return;
        // Off the grid counts as outside, asked first: the sector lookup would log an error for it.
        var grid = SectorManager.Instance;
        var at = Transform.Position;
        if (grid.IsOnGrid(at) && grid.IsInActiveSector(at)) return;
        CheckInertiaTensor();
        DestroyVehicle();
    }

    public void DestroyVehicle()
    {
        if (GetComponentInChildren<TrafficDriver>() is { } trafficDriver)
        {
            trafficDriver.DestroyVehicle();
            return;
        }
        if (PoolManager.InstanceExists && PoolManager.Instance.ReturnToPool(SceneObject)) return;
        if (DebugLog) Debug.Log(NotPooledMessage);
        EngineObject.Destroy(SceneObject);
    }

    // ------------------------------------------------------------ helpers

    private const float TankDamagePerSpeed = 10000f;

    private Vector3 BodyPosition => MainRigidbody is { } rb ? rb.Position : Transform.Position;

    private Vector3 BodyRight => MainRigidbody is { } rb ? Vector3.Transform(Vector3.UnitX, rb.Rotation) : Transform.Right;

    /// <summary>The vehicle the player was offered, is entering or drives.</summary>
    internal bool IsLastEnteredByPlayer() => PlayerInteractionsManager.Instance is { } service && ReferenceEquals(service.LastDrivableVehicle, this);

    private void ShowSimpleModel(bool show)
    {
        if (SimpleModel != null) SimpleModel.SetActive(show);
    }

    private void FinishGetOut(VehicleController leaving)
    {
        if (ReferenceEquals(oldController, leaving)) oldController = null;
        ChangeSubstrate(true);
        PoolManager.Instance.ReturnToPool(leaving);
        RaiseGetOutVehicle();
    }

    /// <summary>Finishes at once a controller's de-initialisation that still waits for its door to close.</summary>
    private void CompleteWaitingDeInit()
    {
        if (oldController != null) oldController.CompleteInvoke(DeferredDeInitName);
    }

    private bool SpaceAbovePlayerBlocked(int mask)
    {
        if (PlayerManager.instance?.Player is not { } player || player.GetComponent<CapsuleCollider>() is not { } capsule) return false;
        var capUp = capsule.Transform.Up;
        var top = capsule.Transform.Position + capsule.Center + capUp * (capsule.Height * 0.5f);
        return Physics.Raycast(top, -capUp, capsule.Height * 0.8f, mask);
    }

    private static VehicleStatus? OtherVehicleStatus(Collision collision) =>
        collision.Collider.GetComponentInChildren<VehicleStatus>() ?? collision.Collider.GetComponentInParent<VehicleStatus>();

    private static float ContactNormalSpeed(Collision collision) =>
        collision.ContactCount > 0 ? Vector3.Dot(collision.RelativeVelocity, collision.GetContact(0).Normal) : 0f;

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;

    /// <summary>Every half second of physics steps: deep in water when the surface stands above the vehicle's allowance.</summary>
    private void StepWaterCheck()
    {
        waterCheckTimer -= Time.FixedDeltaTime;
        if (waterCheckTimer > 0f) return;
        waterCheckTimer += WaterCheckPeriod;
        DeepInWater = Transform.Position.Y + Transform.Up.Y * MaxAcceptableWaterHigh < waterDepth;
    }

    private void ImpactSound(Collision collision)
    {
        if (collision.ContactCount == 0) return;
        var other = collision.Collider.SceneObject;
        int layer = other.Layer;
        if (layer == terrainLayerNumber) return;
        float v = MathF.Abs(ContactNormalSpeed(collision));
        var point = collision.GetContact(0).Point;
        if (v > SpeedForImpactSound && layer == characterLayerNumber)
        {
            bool robot = other.Tag == "Player" && PlayerManager.instance?.Player is { IsTransformer: true };
            PlaySound(point, robot ? TypeOfSound.CarHitCar : TypeOfSound.CarHitHuman);
            return;
        }
        if (layer == staticObjectLayerNumber || layer == complexStaticObjectLayerNumber)
        {
            PlaySound(point, v >= relativeSpeedForStrongHit ? TypeOfSound.StrongCarHit : TypeOfSound.CarHit);
            controller?.Particles(collision);
            return;
        }
        if ((v > SpeedForImpactSound && layer == bigDynamicLayerNumber) || layer == defaultLayerNumber)
        {
            PlaySound(point, v >= relativeSpeedForStrongHit ? TypeOfSound.StrongCarHit : TypeOfSound.CarHitCar);
            controller?.Particles(collision);
            return;
        }
        if (v <= 2f || layer != smallDynamicLayerNumber) return;
        if (collision.Rigidbody is { } body)
        {
            if (body.Mass >= 5f || hitTimer >= 0f) return;
            hitTimer = 1f;
            PlaySound(point, TypeOfSound.CarHitHuman);
            return;
        }
        PlaySound(point, v >= relativeSpeedForStrongHit ? TypeOfSound.StrongCarHit : TypeOfSound.CarHit);
        controller?.Particles(collision);
    }

    private const float SpeedForImpactSound = 7f;

    private static void PlaySound(Vector3 point, TypeOfSound type)
    {
        if (PointSoundManager.InstanceExists) PointSoundManager.Instance!.PlaySoundAtPoint(point, type);
    }

    private static void ResolveLayerNumbers()
    {
        Resolve(ref terrainLayerNumber, LayerKeys.Terrain);
        Resolve(ref characterLayerNumber, LayerKeys.Character);
        Resolve(ref staticObjectLayerNumber, LayerKeys.SimpleStaticObject);
        Resolve(ref smallDynamicLayerNumber, LayerKeys.SmallDynamic);
        Resolve(ref complexStaticObjectLayerNumber, LayerKeys.Building);
        Resolve(ref bigDynamicLayerNumber, LayerKeys.BigDynamic);
        Resolve(ref defaultLayerNumber, "Default");
    }

    // A number is looked up only while it is 0; a missing name is reported once and left at -1, which no object
    // carries, so the vehicle simply never reacts to that layer.
    private static void Resolve(ref int number, string name)
    {
        if (number != 0) return;
        number = LayerMask.NameToLayer(name);
        if (number < 0) Debug.LogError(string.Format(MissingLayerFormat, name));
    }

    private bool IsTransformerCar() => GetComponent<CarTransformer>() != null;

    private void RaiseGetIntoVehicle() => GameEventManager.Instance?.Event.GetIntoVehicleEvent(this);

    private void RaiseGetOutVehicle() => GameEventManager.Instance?.Event.GetOutVehicleEvent(this);

    private void RaiseVehicleDrowning() => GameEventManager.Instance?.Event.VehicleDrawingEvent(this);
}
