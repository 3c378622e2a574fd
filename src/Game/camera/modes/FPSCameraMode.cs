/*
 * Holds the camera at the target's position plus the configured offset and turns it by the rotate
 * input within pitch limits. Init, activation and a change of target place the camera and load
 * rotX and rotY from its forward; PostUpdate then turns the angles back into a rotation each
 * frame. One countdown, activateTimeout, both forces the view along the target's forward while
 * positive and holds back hiding the meshes until it is negative.
 */
using System.Numerics;
using Engine;
using CameraMath = Game.Character.Utils.Math;

namespace Game.Character.Modes2;

/// <summary>A first-person camera at the target's eye point that hides the target's meshes while active.</summary>
public class FPSCameraMode : CameraMode
{
    public float rotX;
    public float rotY;
    public bool targetHide;
    public float activateTimeout;

    public override Type Type => Type.FPS;

    /// <summary>
    /// The offset is added in world axes, so it doesn't turn with the target or the camera. Without
    /// a config or a "TargetOffset" entry the eye is the target's position itself.
    /// </summary>
    private Vector3 EyePoint()
    {
        var pos = Target != null ? Target.Position : cameraTarget;
        return config != null && config.currParams.TryGetValue("TargetOffset", out var p) && p is Vector3Param v
            ? pos + v.value
            : pos;
    }

    /// <summary>
    /// Guards the calls made during setup, where config may still be null; RotateCamera
    /// dereferences it unchecked.
    /// </summary>
    private bool CanRotate => config != null && config.currParams.ContainsKey("RotationSpeedY");

    public override void Init()
    {
        base.Init();
        config = GetComponent<FPSConfig>();
        if (Target != null)
            cameraTarget = Target.Position;
        SceneCamera.Transform.Position = EyePoint();
        // Zero input turns nothing: the call only loads rotX and rotY from the camera and clamps
        // the pitch, so PostUpdate starts from the present view.
        if (CanRotate)
            RotateCamera(Vector2.Zero);
    }

    public override void SetCameraTarget(Transform? target)
    {
        Target = target;
        if (target != null)
            PlaceBehindEyes(target);
    }

    public override void OnActivate()
    {
        base.OnActivate();
        if (Target != null)
            PlaceBehindEyes(Target);
        activateTimeout = 1f;
        // Matches the visible state OnDeactivate leaves behind, so PostUpdate sees a difference
        // and hides the meshes again if "HideTarget" is set.
        targetHide = false;
    }

    private void PlaceBehindEyes(Transform target)
    {
        // The manager hands the target over before the first Init, when the camera is not yet taken.
        if (SceneCamera == null && CameraManager.Instance is { } manager)
            SceneCamera = manager.SceneCamera;
        if (SceneCamera == null)
            return;
        cameraTarget = target.Position;
        var eye = EyePoint();
        SceneCamera.Transform.Position = eye;
        SceneCamera.Transform.LookAt(eye + target.Forward);
        if (CanRotate)
            RotateCamera(Vector2.Zero);
    }

    /// <summary>Switching away always shows the target again.</summary>
    public override void OnDeactivate()
    {
        if (Target != null)
            Utils.Debug.SetVisible(Target.SceneObject, true, true);
    }

    public override void Reset() => activateTimeout = 0.1f;

    public void RotateCamera(Vector2 input)
    {
        var cfg = config!;
        CameraMath.ToSpherical(SceneCamera.Transform.Forward, out rotX, out rotY);
        rotY += cfg.GetFloat("RotationSpeedY") * input.Y * 0.01f;
        rotX += cfg.GetFloat("RotationSpeedX") * input.X * 0.01f;
        // Pitch is the negated elevation in degrees, positive downward. With RotationYMax 80, a
        // rotY of -1.5 is a pitch of 85.9 and is set back to about -1.396.
        float pitch = -rotY * 57.29578f;
        float max = cfg.GetFloat("RotationYMax"), min = cfg.GetFloat("RotationYMin");
        if (pitch < min)
            rotY = -min * 0.01745329f;
        else if (pitch > max)
            rotY = -max * 0.01745329f;
    }

    public override void PostUpdate()
    {
        if (disableInput || InputManager == null || config == null)
            return;
        if (activateTimeout < 0f)
        {
            bool hide = config.GetBool("HideTarget");
            if (hide != targetHide)
            {
                targetHide = hide;
                if (Target != null)
                    Utils.Debug.SetVisible(Target.SceneObject, !hide, true);
            }
        }
        SceneCamera.FieldOfView = config.GetFloat("FOV");
        if (InputManager.GetInput(InputType.Rotate).Valid)
            RotateCamera(InputManager.GetInput(InputType.Rotate, Vector2.Zero));

        CameraMath.ToCartesian(rotX, rotY, out var forward);
        SetCameraForward(forward);
        var eye = EyePoint();
        SceneCamera.Transform.Position = eye;
        activateTimeout -= Time.DeltaTime;
        // Runs after the input rotation and overrides it while the countdown lasts: one second
        // after activation, a tenth after Reset.
        if (activateTimeout > 0f && Target != null)
            SceneCamera.Transform.LookAt(eye + Target.Forward);
    }
}
