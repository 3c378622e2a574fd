/*
 * Orbits the camera round a smoothed follow point. The physics step filters the target's position,
 * runs the view collision and moves targetPos; PostUpdate then builds the yaw and elevation in
 * rotX and rotY, and places the camera. Its steps depend on their order: input loads the angles
 * from the camera, the movement steps adjust them, UpdateDir applies them, and auto-aim turns the
 * finished view last. Corrections made to the camera alone survive because the next valid rotate
 * input reads the angles back from its forward.
 */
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
public class ThirdPersonCameraMode : FollowCameraMode
{
    public float AutoResetTimeout = 1f;
    /// <summary>
    /// Scaled by ten and the frame time into the share of the remaining arc: 1 at 0.02 s covers 0.2
    /// of it per frame.
    /// </summary>
    public float AutoResetSpeed = 1f;
    public bool AutoReset = true;
    public float AutoAimSensitivity = 1f;
    public float AutoAimDuration = 0.2f;

    /// <summary>
    /// Set by rotate input and cleared once the view is back behind the target, so the auto reset
    /// acts only after the player has turned the camera.
    /// </summary>
    public bool hasRotated;
    /// <summary>
    /// Horizontal speed of the follow point in units per second, not of the target itself, so
    /// smoothing delays it.
    /// </summary>
    public float targetVelocity;
    public float currentAutoAimDuration;
    public bool currentAutoAimPerformed;

    public override Type Type => Type.ThirdPerson;

    protected override Config? FindConfig() => GetComponent<ThirdPersonConfig>();

    public override void Init()
    {
        InitFollow(showRing: true);
        targetVelocity = 0f;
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
        // With neither spring nor dead zone the follow point takes the filtered position each
        // frame, not only on physics steps.
        if (Cfg.GetFloat("Spring") <= 0f && Cfg.GetVector2("DeadZone").LengthSquared() <= float.Epsilon)
            targetPos = targetFilter.GetValue();
        UpdateTargetDummy();
    }

    public override void FixedStepUpdate()
    {
        targetFilter.AddSample(TargetOrThrow.Position);
        var filtered = targetFilter.GetValue();

        // Uses targetPos as the previous step left it, since the follow point moves only below.
        UpdateCollision();

        if (HasDeadZone)
            DeadZoneStep(filtered);
        else
            targetPos = CameraMath.SmoothDamp(targetPos, filtered, ref springVelocity, Cfg.GetFloat("Spring"));
    }

    private void UpdateCollision() => FollowCollision(Cfg.GetFloat("Distance"));

    public override void PostUpdate()
    {
        // Returning here also stops the camera from following, as UpdateDir is what sets its
        // position.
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

    public void RotateCamera(Vector2 input)
    {
        rotationInput = input.LengthSquared() > float.Epsilon;
        rotationInputTimeout += Time.DeltaTime;
        if (rotationInput)
        {
            hasRotated = true;
            rotationInputTimeout = 0f;
        }

        TurnFromCamera(input);
    }

    public void UpdateFollow()
    {
        float dt = Time.DeltaTime;
        var moved = targetPos - lastTargetPos;
        // The cap of 5 units per frame keeps a sudden jump of the follow point from producing a
        // huge speed and swinging the yaw.
        float v = Mathx.Clamp(new Vector2(moved.X, moved.Z).Length(), 0f, 5f);
        targetVelocity = dt > float.Epsilon ? v / dt : 0f;

        var move = InputManager!.GetInput(InputType.Move);
        if (move.Valid && move.TryRead(out Vector2 m) && m.LengthSquared() > 0f)
        {
            m = Vector2.Normalize(m);
            // Only the sideways part of the move counts: (1, 0) gives 1, while straight ahead or
            // back gives about 0.
            float side = MathF.Sin(MathF.Atan2(m.X, m.Y));
            // Speed times dt is the distance moved, so the turn doesn't depend on frame rate.
            // Moving 0.1 units fully sideways with FollowCoef 1, a second or more after the last
            // rotate input, adds 0.02 rad.
            rotX += Mathx.Clamp01(rotationInputTimeout) * targetVelocity * Cfg.GetFloat("FollowCoef") * side * dt * 0.2f;
        }
    }

    public void UpdateYRotation()
    {
        if (rotationInput || !(targetVelocity > 0.1f))
            return;
        float p = -rotY * RadToDeg;
        // The share of the way to the default pitch, fading in over the first second without
        // rotate input. At speed 5, AutoYRotation 1 and 0.02 s it is 0.1, so a pitch of 30 with a
        // default of 10 becomes 28.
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
        // Changes dir only; rotX and rotY keep their values from before the reset.
        UpdateAutoReset(ref dir);

        SetCameraForward(dir);
        SceneCamera.Transform.Position = cameraTarget - SceneCamera.Transform.Forward * targetDistance;
        // Stored after UpdateFollow has measured the movement; storing it earlier would make the
        // speed zero.
        lastTargetPos = targetPos;
    }

    public void UpdateAutoReset(ref Vector3 dir)
    {
        if (!AutoReset)
            return;
        float dt = Time.DeltaTime;
        resetTimeout -= dt;
        // Recent rotate input keeps refilling the wait, so the countdown starts only once the
        // player stops turning.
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
            // Both angles must be within 0.1 rad, about 5.7 degrees; the easing never lands
            // exactly on its goal.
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
        // One pull per aim press: once finished, nothing more happens until aim is released or the
        // target is gone.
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
            // The offset to the aim point isn't normalised, so a distant target pulls harder: at a
            // share of 0.02, one 20 units away at right angles turns the view about 22 degrees in
            // a frame.
            SetCameraForward(f + (aimPoint - cam.Position - f) * Mathx.Clamp01(AutoAimSensitivity * dt));
            currentAutoAimDuration += dt;
            if (currentAutoAimDuration >= AutoAimDuration)
                currentAutoAimPerformed = true;
        }
    }
}
