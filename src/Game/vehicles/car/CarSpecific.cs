using Engine;
using Engine.Animation;
using Engine.Audio;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>
/// A car's detailed part: the hinged doors under their animator, the taillights shown while braking, the
/// engine clips per gear with the shift and brake clips, and the body panels that take the car's paint.
/// </summary>
public class CarSpecific : VehicleSpecific, IInitable
{
    public const string LeftOpen = "LeftOpen";
    public const string RightOpen = "RightOpen";
    public const string EnterInCar = "EnterInCar";

    public Animator? CarAnimator;
    public float GetOutAnimationTime = 3f;
    public float PitchOffset;
    public SceneObject[]? Taillights;
    public AudioClip? GearShiftSound;
    public AudioClip?[] EngineSounds = [];
    public AudioClip? BrakeSound;
    public Renderer[] m_Renderers = [];

    /// <summary>
    /// Nothing to paint with on a take: the part is nobody's until a vehicle parents it, and that vehicle
    /// paints it (<see cref="Paint"/>).
    /// </summary>
    public void Init() { }

    /// <summary>The panels take the colour of the vehicle that holds the part; none, no paint.</summary>
    public void Paint(DrivableVehicle? vehicle)
    {
        if (vehicle != null && m_Renderers.Length > 0) vehicle.ChangeColor(m_Renderers);
    }

    /// <summary>A reused part starts from the template's pose, doors shut.</summary>
    public void DeInit()
    {
        if (!PoolManager.InstanceExists) return;
        var template = PoolManager.Instance.PrefabOf(SceneObject);
        if (CarAnimator == null || template?.GetComponent<CarSpecific>() is not { CarAnimator: { } ethalon }) return;
        Utils.CopyTransforms(ethalon.Transform, CarAnimator.Transform);
    }
}
