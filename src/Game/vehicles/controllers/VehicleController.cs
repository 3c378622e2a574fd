using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Game.Character;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>
/// The player's driving controller, taken from the pool while the player drives: it brings in the vehicle's
/// detailed part, turns the on-screen controls and the camera to the vehicle, keeps the player's health and
/// stamina regenerating, stops the engine when the vehicle sinks and lets everything go when the player leaves.
/// </summary>
public class VehicleController : Behaviour
{
    public Game.Character.Modes2.Type CameraModeType = Game.Character.Modes2.Type.ThirdPersonVehicle;
    public string ConfigName = "Default";
    public VehicleType VehicleType;
    public AudioSource? EngineAudioSource;
    public AudioSource? BrakeAudioSource;
    public Player? player;
    public bool IsInitialized;
    public Rigidbody? MainRigidbody;
    public DrivableVehicle? DrivableVehicle;
    public Vector3 primordialCenterOfMass;
    public VehicleSpecific? VehicleSpecific;
    public bool engineEnabled = true;

    public virtual VehicleType GetVehicleType() => VehicleType;

    public virtual void Init(DrivableVehicle drivableVehicle)
    {
        var pool = PoolManager.Instance;
        if (drivableVehicle.VehicleSpecificPrefab != null)
        {
            VehicleSpecific = pool.GetFromPool(drivableVehicle.VehicleSpecificPrefab);
            var t = VehicleSpecific.Transform;
            t.SetParent(Transform, false);
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
            // Painted by the vehicle that took it, now it is that vehicle's part.
            if (VehicleSpecific is CarSpecific car) car.Paint(drivableVehicle);
        }
        MainRigidbody = drivableVehicle.MainRigidbody;
        if (MainRigidbody != null) primordialCenterOfMass = MainRigidbody.CenterOfMass;
        DrivableVehicle = drivableVehicle;
        Controls.SetControlsByVehicle(GetVehicleType());
        SetCameraFollowTarget(drivableVehicle);
        player = PlayerInteractionsManager.Instance?.Player;
        drivableVehicle.ApplyCenterOfMass(drivableVehicle.VehiclePoints.CenterOfMass);
        // The clip checked is the clip played: a part without engine clips of its own leaves the sound set's.
        if (EngineAudioSource != null && drivableVehicle.SoundsPrefab is { EngineSounds: [{ } first, ..] })
        {
            EngineAudioSource.Clip = first;
            EngineAudioSource.Play();
        }
        IsInitialized = true;
    }

    /// <summary>Called right after the player's entry animation starts; nothing for most vehicles.</summary>
    public virtual void Animate(DrivableVehicle drivableVehicle) { }

    public virtual void DeInit() => DeInit(() => { });

    public override void FixedUpdate()
    {
        if (player != null)
        {
            player.stats.stamina.DoFixedUpdate();
            player.Health.DoFixedUpdate();
        }
        var vehicle = DrivableVehicle;
        var danger = DangerIndicator.Instance;
        if (vehicle != null && vehicle.WaterSensor is { InWater: true } && vehicle.DeepInWater)
        {
            Drowning();
            if (player != null && danger != null && !danger.IsActive) danger.Activate();
            return;
        }
        EnableEngine();
        if (player != null && danger != null && danger.IsActive) danger.Deactivate();
    }

    public virtual void DeInit(Action? callbackAfterDeInit)
    {
        IsInitialized = false;
        if (EngineAudioSource != null)
        {
            EngineAudioSource.Stop();
            EngineAudioSource.Clip = null;
        }
        MainRigidbody = null;
        DrivableVehicle = null;
        if (VehicleSpecific != null)
        {
            PoolManager.Instance.ReturnToPool(VehicleSpecific);
            VehicleSpecific = null;
        }
        callbackAfterDeInit?.Invoke();
    }

    public virtual void StopVehicle(bool inMoment) { }

    /// <summary>Called by the vehicle's impact sound on a hard contact; nothing in the base.</summary>
    public virtual void Particles(Collision contact) { }

    public virtual void EnableEngine() => engineEnabled = true;

    /// <summary>A dead engine silences the radio too.</summary>
    public virtual void DisableEngine()
    {
        if (!engineEnabled) return;
        engineEnabled = false;
        if (RadioManager.Instance is { isPlay: true } radio)
        {
            radio.RadioPanel?.SetActive(false);
            radio.isPlay = false;
            if (radio.audioSource is { IsPlaying: true } source) source.Stop();
        }
    }

    public virtual bool EnabledToExit() => true;

    public virtual void DropFrom() { }

    public virtual void Drowning() => DisableEngine();

    public virtual void SetCameraFollowTarget(DrivableVehicle drivableVehicle)
    {
        var cameras = CameraManager.Instance;
        if (cameras == null) return;
        cameras.SetCameraTarget(drivableVehicle.Transform);
        cameras.SetMode(CameraModeType, true)?.SetCameraConfigMode(ConfigName);
    }
}
