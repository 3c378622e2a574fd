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
public abstract class RideCameraMode : FollowCameraMode
{
    public Vector3 targetVelocity;
    public float rollbackDistance;
    public PositionFilter velocityFilter = new(10, 1f);
    public bool autoCameraVelocityTurn;
    public float autoRotSpeed;

    /// <summary>The elevation, radians, the camera comes to rest at.</summary>
    protected abstract float RestElevation();

    public override void Init()
    {
        // The ring shows once the physics step has shaped it to the dead zone.
        InitFollow(showRing: false);
        targetVelocity = Vector3.Zero;
        velocityFilter = new PositionFilter(10, 1f);
        velocityFilter.Reset(Vector3.Zero);
    }

    public override void OnActivate()
    {
        base.OnActivate();
        config?.SetCameraMode(DefaultConfiguration);
        targetVelocity = Vector3.Zero;
        activateTimeout = 1f;
    }

    public override void Reset() => activateTimeout = 1f;

    /// <summary>The view collision at the wanted distance, which grows with speed.</summary>
    public void UpdateCollision() => FollowCollision(Cfg.GetFloat("Distance") + rollbackDistance);

    public override void PostUpdate()
    {
        if (InputManager!.GetInput(InputType.Reset, false))
            activateTimeout = 0.1f;
        UpdateFOV();
        RotateCamera();
        UpdateDistance();
        UpdateDir();
    }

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

        TurnFromCamera(s);
    }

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
