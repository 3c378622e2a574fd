using System.Numerics;
using Engine;
using Game.Character.Utils;
using CameraMath = Game.Character.Utils.Math;

namespace Game.Character.Modes2;

/// <summary>
/// What the vehicle and flight cameras share: a filtered, spring-smoothed follow point, turning by
/// the right-hand stick axes, an auto turn behind the direction of travel above a set speed with a
/// rate that accelerates, and a wanted distance that grows with speed.
/// </summary>
public abstract class RideCameraMode : CameraMode
{
    private const float RadToDeg = 57.29578f;
    protected const float DegToRad = 0.01745329f;

    public bool LerpFromLastPos = true;
    public bool dbgRing;

    public bool rotationInput;
    public float rotationInputTimeout;
    public float rotX;
    public float rotY;
    public Vector3 targetVelocity;
    public float collisionDistance;
    public float rollbackDistance;
    public float currCollisionTargetDist;
    public float collisionTargetDist;
    public float collisionTargetVelocity;
    public Vector3 targetPos;
    public Vector3 lastTargetPos;
    public Vector3 springVelocity;
    public SceneObject? debugRing;
    public float activateTimeout;
    public float resetTimeout;
    public PositionFilter targetFilter = new(10, 1f);
    public PositionFilter velocityFilter = new(10, 1f);
    public bool autoCameraVelocityTurn;
    public float autoRotSpeed;

    /// <summary>The configuration of this mode's kind on the mode's object.</summary>
    protected abstract Config? FindConfig();

    /// <summary>The elevation, radians, the camera comes to rest at.</summary>
    protected abstract float RestElevation();

    protected Config Cfg => config ?? throw new InvalidOperationException($"{GetType().Name} has no configuration on its object");

    protected Transform TargetOrThrow => Target ?? throw new InvalidOperationException($"{GetType().Name} has no target");

    public override void Init()
    {
        base.Init();
        var target = TargetOrThrow;
        if (LerpFromLastPos)
            targetPos = target.Position;
        SceneCamera.Transform.LookAt(cameraTarget);
        config = FindConfig();
        lastTargetPos = target.Position;
        targetVelocity = Vector3.Zero;
        if (dbgRing)
        {
            // Shown once the physics step has shaped it to the dead zone.
            debugRing ??= RingPrimitive.Create(3f, 3f, 0.1f, 50, Color.Red);
            debugRing.SetActive(false);
        }
        targetFilter = new PositionFilter(10, 1f);
        targetFilter.Reset(target.Position);
        velocityFilter = new PositionFilter(10, 1f);
        velocityFilter.Reset(Vector3.Zero);
        Utils.DebugDraw.Enabled = true;
        resetTimeout = 0f;
    }

    public override void OnActivate()
    {
        base.OnActivate();
        config?.SetCameraMode(DefaultConfiguration);
        targetVelocity = Vector3.Zero;
        activateTimeout = 1f;
    }

    public override void Reset() => activateTimeout = 1f;

    protected bool HasDeadZone => Cfg.GetVector2("DeadZone").LengthSquared() > float.Epsilon;

    /// <summary>Keeps the follow point inside the dead-zone ellipse around the filtered target position.</summary>
    protected void DeadZoneStep(Vector3 filtered)
    {
        var dz = Cfg.GetVector2("DeadZone");
        if (dbgRing)
        {
            debugRing ??= RingPrimitive.Create(dz.X, dz.Y, 0.1f, 50, Color.Red);
            RingPrimitive.Generate(debugRing, dz.X, dz.Y, 0.1f, 50);
            debugRing.Transform.Position = targetPos + Vector3.UnitY * 2f;
            var forward = CameraMath.VectorXZ(SceneCamera.Transform.Forward);
            debugRing.Transform.Rotation = Mathx.LookRotation(forward == Vector3.Zero ? Vector3.UnitZ : forward, Vector3.UnitY);
            debugRing.SetActive(true);
        }
        var offset = filtered - targetPos;
        float d = offset.Length();
        if (d > 0f && (d > dz.X || d > dz.Y))
        {
            var n = offset / d;
            var local = SceneCamera.Transform.InverseTransformDirection(n);
            float a = MathF.Atan2(local.X, local.Z);
            float r = new Vector3(MathF.Sin(a) * dz.X, 0f, MathF.Cos(a) * dz.Y).Length();
            if (d > r)
                targetPos = CameraMath.SmoothDamp(targetPos, targetPos + n * (d - r), ref springVelocity, Cfg.GetFloat("Spring"));
        }
    }

    /// <summary>The view collision at the wanted distance, which grows with speed.</summary>
    public void UpdateCollision()
    {
        float wanted = Cfg.GetFloat("Distance") + rollbackDistance;
        var from = targetPos + GetOffsetPos();
        if (collision != null)
        {
            collision.ProcessCollision(from, GetTargetHeadPos(), SceneCamera.Transform.Forward, wanted, out collisionTargetDist, out collisionDistance);
        }
        else
        {
            collisionTargetDist = 1f;
            collisionDistance = wanted;
        }
        if (wanted > 1e-5f && collisionTargetDist > collisionDistance / wanted)
            collisionTargetDist = collisionDistance / wanted;

        float k = targetDistance > collisionDistance
            ? (collision != null ? collision.GetClipSpeed() : 1f)
            : (collision != null ? collision.GetReturnSpeed() : 1f);
        targetDistance = Interpolation.Lerp(targetDistance, collisionDistance, k);

        float smooth = currCollisionTargetDist > collisionTargetDist
            ? (collision != null ? collision.GetTargetClipSpeed() : 0f)
            : (collision != null ? collision.GetReturnTargetSpeed() : 0f);
        currCollisionTargetDist = CameraMath.SmoothDamp(currCollisionTargetDist, collisionTargetDist, ref collisionTargetVelocity, smooth);
    }

    public override void PostUpdate()
    {
        if (InputManager!.GetInput(InputType.Reset, false))
            activateTimeout = 0.1f;
        UpdateFOV();
        RotateCamera();
        UpdateDistance();
        UpdateDir();
    }

    public void UpdateFOV() => SceneCamera.FieldOfView = Cfg.GetFloat("FOV");

    /// <summary>Turning by the right-hand stick axes (the look pad, or the mouse through the key map).</summary>
    public void RotateCamera()
    {
        var s = new Vector2(Controls.GetAxis("Horizontal_R"), Controls.GetAxis("Vertical_R"));
        rotationInput = s.LengthSquared() > float.Epsilon;
        rotationInputTimeout += Time.DeltaTime;
        if (rotationInput)
        {
            rotationInputTimeout = 0f;
            autoRotSpeed = Cfg.GetFloat("AutoTurnMinSpeed");
        }

        CameraMath.ToSpherical(SceneCamera.Transform.Forward, out rotX, out rotY);
        rotY += Cfg.GetFloat("RotationSpeedY") * s.Y;
        rotX += Cfg.GetFloat("RotationSpeedX") * s.X;

        float pitch = -rotY * RadToDeg;
        float max = Cfg.GetFloat("RotationYMax"), min = Cfg.GetFloat("RotationYMin");
        if (pitch < min)
            rotY = -min * DegToRad;
        else if (pitch > max)
            rotY = -max * DegToRad;
    }

    public void UpdateDistance()
    {
        var q = targetPos + GetOffsetPos();
        var h = GetTargetHeadPos();
        cameraTarget = q + (h - q) * Mathx.Clamp01(1f - currCollisionTargetDist);
    }

    public Vector3 GetOffsetPos() => CameraRelativeOffset(OptionalVector3("TargetOffset"));

    public virtual void UpdateDir()
    {
        var target = TargetOrThrow;
        activateTimeout -= Time.DeltaTime;
        if (activateTimeout > 0f)
        {
            rotY = RestElevation();
            rotX = MathF.Atan2(target.Forward.X, target.Forward.Z);
        }
        UpdateAutoReset();
        CameraMath.ToCartesian(rotX, rotY, out var dir);
        SetCameraForward(dir);
        rollbackDistance = Cfg.GetFloat("Distance") * Mathx.Clamp01(Cfg.GetFloat("SpeedRollback") * velocityFilter.GetValue().Length());
        SceneCamera.Transform.Position = cameraTarget - SceneCamera.Transform.Forward * targetDistance;
    }

    /// <summary>"AutoReset" of the current set itself, not of the blend toward it.</summary>
    private bool AutoResetOn() =>
        Cfg.Params.TryGetValue(Cfg.GetCurrentMode(), out var set) && set.TryGetValue("AutoReset", out var p) && p is BoolParam b && b.value;

    /// <summary>
    /// The auto turn: after a while without stick input, swing behind the direction of travel once
    /// the target is faster than "WhenRotateSpeed" km/h and until it is slower than a tenth of it;
    /// the turn rate starts at "AutoTurnMinSpeed" and grows by "AutoTurnAcceleration" per frame.
    /// </summary>
    public void UpdateAutoReset()
    {
        if (!AutoResetOn())
            return;
        float dt = Time.DeltaTime;
        resetTimeout -= dt;
        if (rotationInputTimeout < 0.1f)
            resetTimeout = Cfg.GetFloat("AutoResetTimeout");
        if (resetTimeout > 0f)
        {
            autoCameraVelocityTurn = false;
            return;
        }
        resetTimeout = 0f;

        float v = targetVelocity.Length() * 3.6f;
        float w = Cfg.GetFloat("WhenRotateSpeed");
        float minSpeed = Cfg.GetFloat("AutoTurnMinSpeed");
        float yaw = rotX;
        if (v > w || (autoCameraVelocityTurn && v > 0.1f * w))
        {
            yaw = MathF.Atan2(targetVelocity.X, targetVelocity.Z);
            autoCameraVelocityTurn = true;
        }
        else
        {
            autoRotSpeed = minSpeed;
            if (autoCameraVelocityTurn && v < 0.1f * w)
                autoCameraVelocityTurn = false;
        }

        CameraMath.ToCartesian(yaw, RestElevation(), out var goal);
        CameraMath.ToCartesian(rotX, rotY, out var cur);
        var q = Mathx.FromToRotation(cur, goal);
        float angle = AngleOf(q);

        float lower = autoRotSpeed;
        float upper = MathF.Min(autoRotSpeed * Cfg.GetFloat("AutoTurnAcceleration"), Cfg.GetFloat("AutoTurnMaxSpeed"));
        autoRotSpeed = angle < lower ? lower : angle > upper ? upper : angle;

        var r = Mathx.RotateTowards(Quaternion.Identity, q, autoRotSpeed * dt);
        // Measured without the rounding allowance: a slow turn makes steps of hundredths of a degree.
        float turned = 2f * MathF.Atan2(new Vector3(r.X, r.Y, r.Z).Length(), MathF.Abs(r.W));
        if (turned < float.Epsilon)
            autoRotSpeed = minSpeed;

        CameraMath.ToSpherical(Vector3.Transform(cur, r), out rotX, out rotY);
    }

    /// <summary>The angle of a rotation in degrees; 0 for one within rounding of no turn at all.</summary>
    private static float AngleOf(Quaternion q) =>
        q.W > 1f - 0.000001f ? 0f : 2f * MathF.Acos(MathF.Min(MathF.Abs(q.W), 1f)) * RadToDeg;
}
