using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>
/// The root of a vehicle: its rigid body, its damage entity and whoever drives it. While the player drives,
/// the vehicle's damage entity is on the player's side.
/// </summary>
public class DrivableVehicle : Behaviour, IInitable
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
        if (VehicleControllerPrefab == null || controller != null) return;
        ChangeSubstrate(false);
        var pool = PoolManager.Instance;
        controller = pool.GetFromPool(VehicleControllerPrefab);
        pool.AddBeforeReturnEvent(controller, _ => SimpleModel?.SetActive(true));
        controller.Transform.SetParent(Transform, false);
        controller.Transform.LocalPosition = Vector3.Zero;
        controller.Transform.LocalRotation = Quaternion.Identity;
        controller.Init(this);
        SimpleModel?.SetActive(false);
        AnimateGetInOut = true;
    }

    /// <summary>The driver has left: the vehicle is nobody's.</summary>
    public virtual void GetOut()
    {
        CurrentDriver = null;
        if (controller != null)
        {
            oldController = controller;
            controller.DeInit(() =>
            {
                ChangeSubstrate(true);
                PoolManager.Instance.ReturnToPool(oldController);
            });
            controller = null;
        }
        if (GetVehicleStatus() is { } status) status.Faction = Faction.NoneFaction;
    }

    public void ResetDriver()
    {
        CurrentDriver = null;
        if (GetVehicleStatus() is { } status) status.Faction = Faction.NoneFaction;
    }

    /// <summary>The transform points a vehicle template sets.</summary>
    [Serializable]
    public class VehiclePointsContainer
    {
        public Transform? CenterOfMass;
        public Transform? DriverPosition;
        public Transform? TrafficDriverPosition;
        public Transform?[] EnterFromPositions = [];
        public Transform? JumpOutPosition;
    }

    public const float MaxSpeedToEnter = 20f;
    public const float MagicConstant = 0.083f;
    public const float BrakeTorqueOnStart = 10f;

    public SceneObject? VehicleSubstrateColider;
    public SceneObject? Wheels;
    public VehicleController? VehicleControllerPrefab;
    public VehicleSpecific? VehicleSpecificPrefab;
    public VehicleSound? SoundsPrefab;
    public SceneObject? SimpleModel;
    public int m_ColorIndex;
    public Renderer[] m_Renderers = [];
    public Color[] m_Colors = [];
    public bool Tuning;
    public bool OnGround;
    public float Acceleration = 1f;
    public float MaxSpeed = 100f;
    public VehiclePointsContainer VehiclePoints = new();
    public WaterSensor? WaterSensor;
    public bool AnimateGetInOut;
    public bool DeepInWater;
    public float ExitRightMinDistance;
    public float ExitLeftMinDistance;
    public float ExitUpMinDistance = 3f;
    public VehicleController? controller;
    public VehicleController? oldController;
    private readonly MaterialPropertyBlock m_PropertyBlock = new();

    public virtual bool HasExitAnimation() => true;

    public virtual bool HasEnterAnimation() => true;

    public virtual void ApplyStabilization(float force) { }

    public virtual void CheckLocationOnGround() => OnGround = true;

    public override void Awake() => AnimateGetInOut = true;

    public virtual void Init()
    {
        if (m_Colors.Length > 0) m_ColorIndex = Rand.Range(0, m_Colors.Length);
        if (VehicleControllerPrefab == null) throw new InvalidOperationException($"{SceneObject.Name} DrivableVehicle is missing VehicleControllerPrefab");
        GetVehicleStatus()?.Initialization(true, true);
        ApplyCenterOfMass(VehiclePoints.CenterOfMass);
        ChangeColor(m_Renderers);
        WaterSensor ??= GetComponentInChildren<WaterSensor>(true);
        WaterSensor?.Init();
    }

    public virtual void DeInit()
    {
        AnimateGetInOut = true;
        if (controller != null)
        {
            PoolManager.Instance.ReturnToPool(controller);
            controller = null;
        }
        WaterSensor?.Reset();
    }

    public virtual bool IsAbleToEnter() => MainRigidbody is { } rb && rb.Velocity.Length() < MaxSpeedToEnter;

    public virtual void OpenVehicleDoor(VehicleDoor door, bool isGettingIn) { }

    public override void FixedUpdate()
    {
        if (WaterSensor != null) DeepInWater = WaterSensor.InWater && Transform.Position.Y + Transform.Up.Y * 0.8f < WaterSensor.CurrWaterSurfaceHeight;
        CheckLocationOnGround();
    }

    public void ChangeSubstrate(bool isSubstrate)
    {
        if (Wheels == null || VehicleSubstrateColider == null) return;
        Wheels.SetActive(!isSubstrate);
        VehicleSubstrateColider.SetActive(isSubstrate);
    }

    public Color GetVehicleColor() => m_Colors.Length > 0 ? m_Colors[m_ColorIndex] : Color.White;

    public void ChangeColor(Renderer[] renderers)
    {
        if (!Tuning) return;
        var c = GetVehicleColor();
        foreach (var r in renderers)
        {
            if (r == null) continue;
            r.GetPropertyBlock(m_PropertyBlock);
            m_PropertyBlock.SetColor(Renderer.TintPropertyName, c);
            r.SetPropertyBlock(m_PropertyBlock);
        }
    }

    public void ApplyCenterOfMass(Transform? point)
    {
        if (MainRigidbody is { } rb && point != null)
        {
            var s = Transform.LocalScale;
            rb.CenterOfMass = point.LocalPosition * s;
        }
    }
}
