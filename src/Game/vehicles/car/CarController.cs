/*
 * Drives a car while the player is in it. Init takes the wheels, sounds and detailed part from the
 * vehicle and works out the gear bands from its top speed; from then on Update turns the steered
 * wheels, and FixedUpdate measures the speed and passes the input to Step. Step settles braking
 * first, because the lights, sounds and wheel torques after it read isBraking, then handles gears,
 * pitch and forces. DeInit ends the driving at once but, when the car has a door animation, leaves
 * the base clean-up to DeferredDeInit, reached by a timer or by OnDisable.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character.Stats;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>
/// The car's driving controller (and the motorcycle's base): arcade physics on the wheel colliders with a pull
/// force, six gears whose shifts halve the pull for a moment, engine pitch from the smoothed speed, brake
/// lights and brake sound, and sparks where the body scrapes along something.
/// </summary>
public class CarController : VehicleController
{
    public const string SteerAxis = "Horizontal";
    public const string ThrottleAxis = "Vertical";
    public const float SteerMaxAngle = 30f;
    public const float EngineTorque = 30000f;
    public const float PullForce = 800000f;
    public const float RotateForce = 1000f;
    public const float StabilizationForce = 3000000f;
    public const int GearsCount = 6;
    public const float BrakeTorque = 100f;
    public const float normalizedImpactAngle = 0.7f;
    public const float minScratchVelocity = 3f;
    public const float lastGearOverallPercentage = 0.3f;
    public const float StartPitch = 0.7f;

    /// <summary>A braking wheel's torque: the pull force's number; <see cref="BrakeTorque"/> is the parking brake.</summary>
    public const float BrakingWheelTorque = PullForce;

    /// <summary>Seconds a scratch spark stays out before it goes back to its pool.</summary>
    public const float ScratchLifetime = 1f;

    public SceneObject? ScratchParticles;
    public float speed;
    public PhysicMaterial? standartFrictionMaterial;
    public CarSpecific? carSpecific;
    public VehicleStatus? vehicleStatus;
    public WheelCollider[] wheels = [];
    public WheelCollider[] steerWheels = [];
    public Action? deInitAction;
    public VehicleSound? vehicleSound;
    public int currGear;
    /// <summary>
    /// Width of one gear's band in km/h, set in Init; also the speed that must be passed before
    /// BrakeEffect starts the brake sound.
    /// </summary>
    public float speedToNextGear;
    public float gearEffect;
    public float shiftGearTimer;
    public float shiftGearTimeOut = 0.9f;
    public float averageSpeed;
    public bool reducePitch;
    public float timeForTrack = 1f;
    public float speedDiffSum;
    public float inputSum;
    public float lastSpeed;
    public float speedThrowDifference = 5f;
    public float inputThrowDifference = 3f;
    public bool stuck;
    public bool isBraking;
    public bool inited;

    /// <summary>A door-closing de-initialisation is waiting for <see cref="DeferredDeInit"/>.</summary>
    private bool waitingDeInit;

    private static CarController? driven;

    static CarController() => Corvel.Framework.RuntimeResetHooks.Register(() => driven = null);

    /// <summary>The car controller driving now, for the debug figures; none on foot.</summary>
    public static CarController? Driven => driven;

    public override VehicleType GetVehicleType() => VehicleType.Car;

    public override void Init(DrivableVehicle drivableVehicle)
    {
        // The base call comes first: it fills MainRigidbody, VehicleSpecific and player, which the
        // steps below read.
        base.Init(drivableVehicle);
        var body = MainRigidbody;
        wheels = body != null ? body.GetComponentsInChildren<WheelCollider>(true) : [];
        steerWheels = body?.GetComponentInChildren<SteeringWheels>(true)?.Wheels ?? [];
        // Releases the parking brake that StopVehicle leaves on the wheels.
        foreach (var w in wheels) w.BrakeTorque = 0f;
        carSpecific = VehicleSpecific as CarSpecific;
        vehicleStatus = drivableVehicle.GetVehicleStatus();
        if (carSpecific != null)
        {
            vehicleSound = drivableVehicle.SoundsPrefab;
            if (vehicleSound != null)
            {
                if (carSpecific.EngineSounds.Length > 0) vehicleSound.EngineSounds = carSpecific.EngineSounds;
                if (carSpecific.GearShiftSound != null) vehicleSound.GearShiftSound = carSpecific.GearShiftSound;
            }
            if (carSpecific.BrakeSound != null && BrakeAudioSource != null)
            {
                BrakeAudioSource.Clip = carSpecific.BrakeSound;
                BrakeAudioSource.Loop = true;
            }
            if (EngineAudioSource != null) EngineAudioSource.Pitch = StartPitch;
        }
        float m = CalcMaxSpeed(false);
        // With a top speed of 200 the band is (200 - 60) / 5 = 28 km/h, so sixth gear begins at
        // 140. The pause between shifts is then 200 / (28 * 6), about 1.19 seconds, and comes out
        // the same for any positive top speed; at zero the earlier value stays, which avoids a
        // division by zero.
        speedToNextGear = (m - lastGearOverallPercentage * m) / (GearsCount - 1);
        shiftGearTimeOut = speedToNextGear > 0f ? m / (speedToNextGear * GearsCount) : shiftGearTimeOut;
        player = Game.Character.PlayerInteractionsManager.Instance?.Player;
        inited = true;
        driven = this;
    }

    public override void Animate(DrivableVehicle drivableVehicle)
    {
        carSpecific = VehicleSpecific as CarSpecific;
        if (carSpecific?.CarAnimator is { } animator && drivableVehicle.AnimateGetInOut)
        {
            animator.SetBool(CarSpecific.EnterInCar, true);
            animator.SetTrigger(CarSpecific.LeftOpen);
        }
    }

    public override void Update()
    {
        if (!IsInitialized) return;
        float steer = Controls.GetAxis(SteerAxis);
        foreach (var w in steerWheels) w.SteerAngle = steer * SteerMaxAngle;
    }

    public override void FixedUpdate()
    {
        base.FixedUpdate();
        if (!IsInitialized)
        {
            // Reached after DeInit while the door still closes: a looping brake sound would
            // otherwise play on, and clearing isBraking makes the stop happen once.
            if (isBraking && BrakeAudioSource != null)
            {
                isBraking = false;
                BrakeAudioSource.Stop();
            }
            return;
        }
        speed = CalcSpeedKmh();
        Step(Controls.GetAxis(ThrottleAxis), Controls.GetAxis(SteerAxis));
    }

    /// <summary>One physics step of driving with this throttle and steering (each from -1 to 1).</summary>
    public void Step(float throttle, float steer)
    {
        // Braking means pushing against the motion. Truncation ignores speeds under 1 km/h: at 0.9
        // the product is 0 and the car may pull away backwards, at 12.7 with throttle -1 it is -12
        // and the car brakes. The raw input is used, before a dead engine zeroes the throttle, so
        // the brakes work without the engine.
        isBraking = throttle * MathF.Truncate(speed) < 0f;
        BrakeEffect();
        if (!engineEnabled) throttle = 0f;
        ShiftGears(throttle);
        ProceedEnginePitchSound(throttle);
        var body = MainRigidbody;
        if (body == null) return;
        float dt = Time.FixedDeltaTime;
        // At or above the top speed only input against the motion gets through; otherwise the
        // wheels keep the torques of the last step that passed. In reverse the limit is half.
        if (MathF.Abs(speed) < CalcMaxSpeed(speed < 0f) || (throttle < 0f && speed > 0f) || (throttle > 0f && speed < 0f))
        {
            if (OnGround())
            {
                float stat = player?.stats.GetPlayerStat(StatsList.CarAcceleration) ?? 1f;
                float acceleration = DrivableVehicle?.Acceleration ?? 1f;
                body.AddRelativeForce(Vector3.UnitZ * (throttle * PullForce * dt * gearEffect * acceleration * stat));
            }
            foreach (var w in wheels)
            {
                if (isBraking)
                {
                    w.MotorTorque = 0f;
                    w.BrakeTorque = BrakingWheelTorque;
                }
                else
                {
                    w.MotorTorque = dt * throttle * EngineTorque / wheels.Length;
                    w.BrakeTorque = 0f;
                }
            }
        }
        body.AddRelativeTorque(Vector3.UnitY * (steer * Mathx.Sign(speed) * RotateForce * dt));
        DrivableVehicle?.ApplyStabilization(dt * StabilizationForce);
    }

    /// <summary>
    /// Moves at most one gear per call, and not again until shiftGearTimer runs out. During that
    /// pause, on light throttle and near standstill the method returns before its last line, so
    /// gearEffect stays where it was.
    /// </summary>
    public virtual void ShiftGears(float throttle)
    {
        float dt = Time.DeltaTime;
        shiftGearTimer -= dt;
        if (shiftGearTimer > 0f) return;
        if (MathF.Abs(throttle) < 0.2f || MathF.Abs(speed) < 0.1f) return;
        float v = MathF.Abs(speed), s = speedToNextGear;
        int g = currGear;
        float k = ((float)g / GearsCount + (v - s * (g - 1)) / s) * -0.5f + 1f;
        // With a band of 28, second gear goes up to third above 56 but third falls back only below
        // 42; the half-band gap keeps the car from hunting between gears.
        if (v > s && g < GearsCount && v > s * g)
        {
            currGear = g + 1;
            gearEffect = 0.5f;
            shiftGearTimer = shiftGearTimeOut;
        }
        else if (g >= 2 && v + 0.5f * s < s * (g - 1))
        {
            currGear = g - 1;
            shiftGearTimer = shiftGearTimeOut;
        }
        // k sets the pace of the pull's recovery: in second gear at 42 km/h with a band of 28 it
        // is 1 - 0.5 * (0.33 + 0.5), about 0.58.
        gearEffect = Mathx.Lerp(gearEffect, 1f, MathF.Abs(k) * dt);
    }

    public virtual void ProceedEnginePitchSound(float throttle)
    {
        var source = EngineAudioSource;
        if (MainRigidbody == null || source == null) return;
        float dt = Time.DeltaTime;
        float o = carSpecific?.PitchOffset ?? 0f;
        averageSpeed = Mathx.Lerp(averageSpeed, speed, dt);
        float low, high, target;
        if (currGear <= 1)
        {
            low = o + 0.4f;
            high = o + 1.5f;
            target = low + (MathF.Abs(averageSpeed) / speedToNextGear + o) * low;
        }
        else
        {
            low = o + 0.45f;
            high = o + 2f;
            // The divisor grows with the gear, so the note drops on an upshift: at 56 with a band
            // of 28 and no offset the target goes from 1 in second gear to about 0.67 in third.
            target = averageSpeed / (speedToNextGear * currGear) + o;
        }
        bool wasReducing = reducePitch;
        if (MathF.Abs(throttle) < 0.1f) reducePitch = true;
        else ProceedEngineSound(currGear);

        float pitch = source.Pitch;
        if (isBraking)
        {
            reducePitch = true;
            pitch = Mathx.Lerp(pitch, low, 5f * dt);
        }
        else if (MathF.Abs(throttle) >= 0.1f && wasReducing)
        {
            pitch = Mathx.Clamp(Mathx.Lerp(pitch, target, 5f * dt), low, high);
            if (MathF.Abs(pitch - target) <= 0.01f) reducePitch = false;
        }
        else if (reducePitch)
        {
            pitch = Mathx.Lerp(pitch, low, 5f * dt);
        }
        else if (OnGround())
        {
            pitch = Mathx.Clamp(target, low, high);
        }
        else
        {
            pitch = Mathx.Lerp(pitch, high * 0.5f, high * dt);
        }
        source.Pitch = pitch;
    }

    public void ProceedEngineSound(int gear)
    {
        var source = EngineAudioSource;
        var clips = vehicleSound?.EngineSounds ?? DrivableVehicle?.SoundsPrefab?.EngineSounds;
        if (source == null || clips == null || clips.Length == 0) return;
        // Gears past the last clip share it: with three clips, gears 2 to 6 use clip 2, and no
        // shift sound plays between them.
        int i = Math.Clamp(gear, 0, clips.Length - 1);
        if (!ReferenceEquals(source.Clip, clips[i]))
        {
            var shift = vehicleSound?.GearShiftSound ?? DrivableVehicle?.SoundsPrefab?.GearShiftSound;
            if (shift != null && PointSoundManager.InstanceExists) PointSoundManager.Instance!.PlaySoundAtPoint(Transform.Position, shift, 1f);
            source.Clip = clips[i];
        }
        if (!source.IsPlaying) source.Play();
    }

    public virtual void BrakeEffect()
    {
        // A part without taillights gets no brake sound either, as the method ends here.
        if (carSpecific?.Taillights is not { } taillights) return;
        var brake = BrakeAudioSource;
        if (brake != null && isBraking != brake.IsPlaying)
        {
            // The sound starts only above one gear band, yet once playing it lasts until braking
            // ends or a wheel leaves the ground.
            if (MathF.Abs(speed) > speedToNextGear && isBraking) brake.Play();
            else brake.Stop();
        }
        if (!OnGround()) brake?.Stop();
        if (taillights.Length > 0 && taillights[0] != null && isBraking != taillights[0].ActiveSelf)
            foreach (var light in taillights) light?.SetActive(isBraking);
    }

    /// <summary>
    /// The direction a contact slides along the surface, when the slide is fast and glancing enough to
    /// scratch: faster than <see cref="minScratchVelocity"/> and within about 45 degrees of the motion.
    /// </summary>
    public static bool IsScratch(Vector3 normal, Vector3 relativeVelocity, out Vector3 along)
    {
        // The double cross product removes the part of the velocity along a unit normal. With
        // normal (0, 1, 0) and velocity (0, -2, 5) it leaves (0, 0, 5): 5 is over 3 and 5 / 5.39 =
        // 0.93 is over 0.7, so it scratches; with (0, -6, 5) the ratio is 0.64 and it doesn't.
        along = Vector3.Cross(Vector3.Cross(normal, relativeVelocity), normal);
        float length = along.Length();
        // A head-on hit leaves no slide, and dividing by its zero length would give NaN.
        if (length < 1e-6f || relativeVelocity.LengthSquared() < 1e-12f) return false;
        along /= length;
        return MathF.Abs(Vector3.Dot(along, relativeVelocity)) > minScratchVelocity
            && Vector3.Dot(along, Vector3.Normalize(relativeVelocity)) > normalizedImpactAngle;
    }

    public override void Particles(Collision contact)
    {
        if (contact.ContactCount == 0) return;
        var point = contact.GetContact(0);
        var r = contact.RelativeVelocity;
        if (!IsScratch(point.Normal, r, out var t) || ScratchParticles == null) return;
        var pool = PoolManager.Instance;
        var look = t + r;
        var rotation = look.LengthSquared() > 1e-8f ? Mathx.LookRotation(Vector3.Normalize(look), Vector3.UnitY) : Quaternion.Identity;
        var spark = pool.GetFromPool(ScratchParticles, point.Point, rotation);
        pool.ReturnToPoolWithDelay(spark, ScratchLifetime);
    }

    public override void StopVehicle(bool inMoment)
    {
        if (inMoment && MainRigidbody != null) MainRigidbody.Velocity = Vector3.Zero;
        foreach (var w in wheels) w.BrakeTorque = BrakeTorque;
        if (vehicleStatus?.MainCollider is { } main && standartFrictionMaterial != null) main.SharedMaterial = standartFrictionMaterial;
    }

    public override void Drowning()
    {
        // During the door-closing wait the base FixedUpdate still has a vehicle and can call this,
        // but the driving is over and inited is already false.
        if (!inited) return;
        base.Drowning();
        EngineAudioSource?.Stop();
        foreach (var w in wheels) w.BrakeTorque = BrakeTorque;
    }

    public override bool EnabledToExit()
    {
        // One wheel down is enough here, where OnGround wants them all. DeInit empties the array,
        // and then the answer is false.
        foreach (var w in wheels)
            if (w.IsGrounded) return true;
        return false;
    }

    public override void DeInit(Action? callbackAfterDeInit)
    {
        var vehicle = DrivableVehicle;
        if (ReferenceEquals(driven, this)) driven = null;
        // Must run while wheels and MainRigidbody are still set; the array is emptied below and
        // the body is let go by the base.
        StopVehicle(false);
        EngineAudioSource?.Stop();
        IsInitialized = false;
        wheels = [];
        steerWheels = [];
        engineEnabled = true;
        if (carSpecific?.CarAnimator is { } animator && vehicle is { AnimateGetInOut: true })
        {
            animator.SetBool(CarSpecific.EnterInCar, false);
            animator.SetTrigger(CarSpecific.LeftOpen);
            // The base call would return the part with the animated doors to its pool, so it waits
            // out the animation; the callback waits with it.
            deInitAction = callbackAfterDeInit;
            waitingDeInit = true;
            Invoke(nameof(DeferredDeInit), carSpecific.GetOutAnimationTime);
        }
        else
        {
            base.DeInit(callbackAfterDeInit);
        }
        inited = false;
    }

    /// <summary>The door has shut: the rest of the de-initialisation, with the vehicle's callback.</summary>
    public void DeferredDeInit()
    {
        // The timer and OnDisable both lead here. Clearing the flag before the base call makes a
        // second arrival do nothing, even if the callback itself disables this controller.
        if (!waitingDeInit) return;
        waitingDeInit = false;
        CancelInvoke(nameof(DeferredDeInit));
        var action = deInitAction;
        deInitAction = null;
        // The base version is called directly, since this class's own DeInit would start the door
        // animation and the wait again.
        base.DeInit(action);
    }

    /// <summary>
    /// A controller put away while its door still closes (its car pooled or blown up) finishes letting go now:
    /// the engine drops the delayed calls of what goes inactive, so later would be never, and the part and
    /// the controller would stay out of their pools for good.
    /// </summary>
    public override void OnDisable()
    {
        if (waitingDeInit) DeferredDeInit();
    }

    /// <summary>Signed forward speed in km/h.</summary>
    public float CalcSpeedKmh() => MainRigidbody is { } rb ? Vector3.Dot(rb.Velocity, rb.Transform.Forward) * 3.6f : 0f;

    /// <summary>The vehicle's top speed (half of it in reverse) times the player's driving stat.</summary>
    public float CalcMaxSpeed(bool isReverse)
    {
        float m = DrivableVehicle?.MaxSpeed ?? 0f;
        if (isReverse) m *= 0.5f;
        return m * (player?.stats.GetPlayerStat(StatsList.DrivingMaxSpeed) ?? 1f);
    }

    /// <summary>Every wheel is on the ground (true with no wheels).</summary>
    public bool OnGround()
    {
        foreach (var w in wheels)
            if (!w.IsGrounded) return false;
        return true;
    }

    public void OnHit(Vector3 point)
    {
        if (PointSoundManager.InstanceExists) PointSoundManager.Instance!.PlaySoundAtPoint(point, "Hit");
        SparksHitEffect.Instance?.Emit(point);
    }
}
