using System.Numerics;
using Engine;
using Game.Character.CharacterController;
using Game.Character.Utils;
using CameraMath = Game.Character.Utils.Math;

namespace Game.Character.Modes2;

/// <summary>
/// The on-foot camera: orbits behind and above the target, turned by the rotate input, swinging
/// back behind when the player walks sideways or stops turning, kept out of walls by the view
/// collision, and pulled toward the auto-aim target on an aim press.
/// </summary>
public class ThirdPersonCameraMode : CameraMode
{
    private const float RadToDeg = 57.29578f;
    private const float DegToRad = 0.01745329f;

    public float AutoResetTimeout = 1f;
    public float AutoResetSpeed = 1f;
    public bool AutoReset = true;
    public bool LerpFromLastPos = true;
    public bool dbgRing;
    public float AutoAimSensitivity = 1f;
    public float AutoAimDuration = 0.2f;

    public bool rotationInput;
    public float rotationInputTimeout;
    public bool hasRotated;
    public float rotX;
    public float rotY;
    public float targetVelocity;
    public float collisionDistance;
    public float collisionTargetDist;
    public float currCollisionTargetDist;
    public float collisionTargetVelocity;
    public Vector3 targetPos;
    public Vector3 lastTargetPos;
    public Vector3 springVelocity;
    public SceneObject? debugRing;
    public float activateTimeout;
    public float resetTimeout;
    public PositionFilter targetFilter = new(10, 1f);
    public float currentAutoAimDuration;
    public bool currentAutoAimPerformed;

    public override Type Type => Type.ThirdPerson;

    /// <summary>The configuration of this mode's kind on the mode's object.</summary>
    protected virtual Config? FindConfig() => GetComponent<ThirdPersonConfig>();

    private Config Cfg => config ?? throw new InvalidOperationException($"{GetType().Name} has no configuration on its object");

    private Transform TargetOrThrow => Target ?? throw new InvalidOperationException($"{GetType().Name} has no target");

    public override void Init()
    {
        base.Init();
        var target = TargetOrThrow;
        if (LerpFromLastPos)
            targetPos = target.Position;
        SceneCamera.Transform.LookAt(cameraTarget);
        config = FindConfig();
        lastTargetPos = target.Position;
        targetVelocity = 0f;
        if (dbgRing)
        {
            debugRing ??= RingPrimitive.Create(3f, 3f, 0.1f, 50, Color.Red);
            debugRing.SetActive(true);
        }
        targetFilter = new PositionFilter(10, 1f);
        targetFilter.Reset(target.Position);
        Utils.DebugDraw.Enabled = true;
        resetTimeout = 0f;
    }

    public override void OnActivate()
    {
        base.OnActivate();
        config?.SetCameraMode(DefaultConfiguration);
        targetVelocity = 0f;
        activateTimeout = 1f;
    }

    public override void Reset() => activateTimeout = 1f;

    public override void GameUpdate()
    {
        base.GameUpdate();
        if (Cfg.GetFloat("Spring") <= 0f && Cfg.GetVector2("DeadZone").LengthSquared() <= float.Epsilon)
            targetPos = targetFilter.GetValue();
        UpdateTargetDummy();
    }

    public override void FixedStepUpdate()
    {
        targetFilter.AddSample(TargetOrThrow.Position);
        var filtered = targetFilter.GetValue();

        UpdateCollision();

        var dz = Cfg.GetVector2("DeadZone");
        float spring = Cfg.GetFloat("Spring");
        if (dz.LengthSquared() > float.Epsilon)
        {
            if (dbgRing)
                UpdateDebugRing(dz);

            var offset = filtered - targetPos;
            float d = offset.Length();
            if (d > 0f && (d > dz.X || d > dz.Y))
            {
                var n = offset / d;
                var local = SceneCamera.Transform.InverseTransformDirection(n);
                float a = MathF.Atan2(local.X, local.Z);
                float r = new Vector3(MathF.Sin(a) * dz.X, 0f, MathF.Cos(a) * dz.Y).Length();
                if (d > r)
                    targetPos = CameraMath.SmoothDamp(targetPos, targetPos + n * (d - r), ref springVelocity, spring);
            }
        }
        else
        {
            targetPos = CameraMath.SmoothDamp(targetPos, filtered, ref springVelocity, spring);
        }
    }

    private void UpdateDebugRing(Vector2 dz)
    {
        debugRing ??= RingPrimitive.Create(dz.X, dz.Y, 0.1f, 50, Color.Red);
        RingPrimitive.Generate(debugRing, dz.X, dz.Y, 0.1f, 50);
        debugRing.Transform.Position = targetPos + Vector3.UnitY * 2f;
        var forward = CameraMath.VectorXZ(SceneCamera.Transform.Forward);
        if (forward == Vector3.Zero)
            forward = Vector3.UnitZ;
        debugRing.Transform.Rotation = Mathx.LookRotation(forward, Vector3.UnitY);
        debugRing.SetActive(true);
    }

    private void UpdateCollision()
    {
        var p = targetPos + GetOffsetPos();
        float distance = Cfg.GetFloat("Distance");
        var head = GetTargetHeadPos();

        if (collision != null)
        {
            collision.ProcessCollision(p, head, SceneCamera.Transform.Forward, distance, out collisionTargetDist, out collisionDistance);
        }
        else
        {
            collisionTargetDist = 1f;
            collisionDistance = distance;
        }

        // Pushed in by a wall, the look-at point moves toward the head in proportion. A zero wanted
        // distance has no proportion to keep.
        if (distance > 1e-5f && collisionTargetDist > collisionDistance / distance)
            collisionTargetDist = collisionDistance / distance;

        float k = targetDistance > collisionDistance ? ClipSpeed() : ReturnSpeed();
        targetDistance = Interpolation.Lerp(targetDistance, collisionDistance, k);

        float smooth = currCollisionTargetDist > collisionTargetDist ? TargetClipSpeed() : ReturnTargetSpeed();
        currCollisionTargetDist = CameraMath.SmoothDamp(currCollisionTargetDist, collisionTargetDist, ref collisionTargetVelocity, smooth);
    }

    private float ClipSpeed() => collision != null ? collision.GetClipSpeed() : 1f;
    private float ReturnSpeed() => collision != null ? collision.GetReturnSpeed() : 1f;
    private float TargetClipSpeed() => collision != null ? collision.GetTargetClipSpeed() : 0f;
    private float ReturnTargetSpeed() => collision != null ? collision.GetReturnTargetSpeed() : 0f;

    public override void PostUpdate()
    {
        if (disableInput || InputManager == null)
            return;
        if (InputManager.GetInput(InputType.Reset, false))
            activateTimeout = 0.1f;
        UpdateFOV();
        var rotate = InputManager.GetInput(InputType.Rotate);
        if (rotate.Valid)
            RotateCamera(InputManager.GetInput(InputType.Rotate, Vector2.Zero));
        UpdateFollow();
        UpdateDistance();
        UpdateYRotation();
        UpdateDir();
        UpdateAutoAim();
    }

    public void UpdateFOV() => SceneCamera.FieldOfView = Cfg.GetFloat("FOV");

    public void RotateCamera(Vector2 input)
    {
        rotationInput = input.LengthSquared() > float.Epsilon;
        rotationInputTimeout += Time.DeltaTime;
        if (rotationInput)
        {
            hasRotated = true;
            rotationInputTimeout = 0f;
        }

        CameraMath.ToSpherical(SceneCamera.Transform.Forward, out rotX, out rotY);
        rotY += Cfg.GetFloat("RotationSpeedY") * input.Y;
        rotX += Cfg.GetFloat("RotationSpeedX") * input.X;

        float pitch = -rotY * RadToDeg;
        float max = Cfg.GetFloat("RotationYMax"), min = Cfg.GetFloat("RotationYMin");
        if (pitch < min)
            rotY = -min * DegToRad;
        else if (pitch > max)
            rotY = -max * DegToRad;
    }

    public void UpdateFollow()
    {
        float dt = Time.DeltaTime;
        var moved = targetPos - lastTargetPos;
        float v = Mathx.Clamp(new Vector2(moved.X, moved.Z).Length(), 0f, 5f);
        targetVelocity = dt > float.Epsilon ? v / dt : 0f;

        var move = InputManager!.GetInput(InputType.Move);
        if (move.Valid && move.Value is Vector2 m && m.LengthSquared() > 0f)
        {
            m = Vector2.Normalize(m);
            float side = MathF.Sin(MathF.Atan2(m.X, m.Y));
            rotX += Mathx.Clamp01(rotationInputTimeout) * targetVelocity * Cfg.GetFloat("FollowCoef") * side * dt * 0.2f;
        }
    }

    public void UpdateDistance()
    {
        var q = targetPos + GetOffsetPos();
        var h = GetTargetHeadPos();
        cameraTarget = q + (h - q) * Mathx.Clamp01(1f - currCollisionTargetDist);
    }

    public Vector3 GetOffsetPos() => CameraRelativeOffset(OptionalVector3("TargetOffset"));

    public void UpdateYRotation()
    {
        if (rotationInput || !(targetVelocity > 0.1f))
            return;
        float p = -rotY * RadToDeg;
        float t = Mathx.Clamp01(rotationInputTimeout) * Mathx.Clamp01(targetVelocity * Cfg.GetFloat("AutoYRotation") * Time.DeltaTime);
        rotY = -(p + (Cfg.GetFloat("DefaultYRotation") - p) * t) * DegToRad;
    }

    public void UpdateDir()
    {
        var target = TargetOrThrow;
        activateTimeout -= Time.DeltaTime;
        if (activateTimeout > 0f)
        {
            rotY = -Cfg.GetFloat("DefaultYRotation") * DegToRad;
            rotX = MathF.Atan2(target.Forward.X, target.Forward.Z);
        }

        CameraMath.ToCartesian(rotX, rotY, out var dir);
        UpdateAutoReset(ref dir);

        SetCameraForward(dir);
        SceneCamera.Transform.Position = cameraTarget - SceneCamera.Transform.Forward * targetDistance;
        lastTargetPos = targetPos;
    }

    public void UpdateAutoReset(ref Vector3 dir)
    {
        if (!AutoReset)
            return;
        float dt = Time.DeltaTime;
        resetTimeout -= dt;
        if (rotationInputTimeout < 0.1f)
            resetTimeout = AutoResetTimeout;

        if (resetTimeout < 0f && hasRotated)
        {
            var forward = TargetOrThrow.Forward;
            float yaw = MathF.Atan2(forward.X, forward.Z);
            float elevation = -Cfg.GetFloat("DefaultYRotation") * DegToRad;

            // Yaw is compared across the wrap at ±π, so a target facing about −z still ends the reset.
            float yawDiff = yaw - rotX;
            CameraMath.ToPIRange(ref yawDiff);
            if (MathF.Abs(yawDiff) < 0.1f && MathF.Abs(elevation - rotY) < 0.1f)
                hasRotated = false;

            CameraMath.ToCartesian(yaw, elevation, out var goal);
            var q = Mathx.FromToRotation(dir, goal);
            dir = Vector3.Transform(dir, Mathx.Slerp(Quaternion.Identity, q, dt * AutoResetSpeed * 10f));
        }
    }

    public void UpdateAutoAim()
    {
        var aiming = TargetManager.instance;
        if (aiming == null || !aiming.UseAutoAim)
            return;
        var target = aiming.AutoAimTarget;
        if (target != null && !target.SceneObject.ActiveInHierarchy)
            return;

        var aim = InputManager!.GetInput(InputType.Aim);
        bool aimHeld = aim.Valid && aim.Value is true;
        if (currentAutoAimPerformed)
        {
            if (!aimHeld || target == null)
            {
                currentAutoAimDuration = 0f;
                currentAutoAimPerformed = false;
            }
            return;
        }

        if (aimHeld && target != null)
        {
            float dt = Time.DeltaTime;
            var cam = SceneCamera.Transform;
            var aimPoint = target.Position + aiming.TargetLocalOffset;
            var f = cam.Forward;
            SetCameraForward(f + (aimPoint - cam.Position - f) * Mathx.Clamp01(AutoAimSensitivity * dt));
            currentAutoAimDuration += dt;
            if (currentAutoAimDuration >= AutoAimDuration)
                currentAutoAimPerformed = true;
        }
    }
}
