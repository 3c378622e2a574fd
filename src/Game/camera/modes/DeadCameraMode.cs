/*
 * Circles the camera without reading player input: each PostUpdate takes the yaw from the camera's
 * own forward, advances it, forces the pitch and then places the camera behind its look-at point.
 * The turn accumulates in the camera's rotation, so rotX and rotY carry nothing from one frame to
 * the next. Init has to run first, as it supplies SceneCamera and the DeadConfig that PostUpdate
 * throws without.
 */
using System.Numerics;
using Engine;
using Game.Character.Utils;
using CameraMath = Game.Character.Utils.Math;

namespace Game.Character.Modes2;

/// <summary>The camera after the hero dies: it circles slowly about the body at a fixed downward angle.</summary>
public class DeadCameraMode : CameraMode
{
    public float rotX;
    public float rotY;
    public float angle;

    public override Type Type => Type.Dead;

    public override void Init()
    {
        base.Init();
        SceneCamera.Transform.LookAt(cameraTarget);
        config = GetComponent<DeadConfig>();
    }

    /// <summary>The circling starts at the distance the camera had at the moment of death.</summary>
    public override void OnActivate() =>
        targetDistance = Vector3.Distance(SceneCamera.Transform.Position, cameraTarget);

    public override void PostUpdate()
    {
        var cfg = config ?? throw new InvalidOperationException("DeadCameraMode has no DeadConfig on its object");
        var cam = SceneCamera.Transform;
        SceneCamera.FieldOfView = cfg.GetFloat("FOV");

        CameraMath.ToSpherical(cam.Forward, out rotX, out rotY);
        // Radians for this frame: a RotationSpeed of 0.1 over 0.02 s adds 0.002, a full circle in
        // about 63 s.
        angle = cfg.GetFloat("RotationSpeed") * Time.DeltaTime;
        rotX += angle;
        // Elevation is positive upward, so an Angle of 30 gives about -0.52 rad, a look down.
        rotY = -cfg.GetFloat("Angle") * 0.017453292f;

        if (cfg.GetBool("Collision") && collision != null)
        {
            collision.ProcessCollision(cameraTarget, GetTargetHeadPos(), cam.Forward, cfg.GetFloat("Distance"),
                out _, out float collisionDistance);
            float k = targetDistance > collisionDistance ? collision.GetClipSpeed() : collision.GetReturnSpeed();
            targetDistance = Interpolation.Lerp(targetDistance, collisionDistance, k);
        }

        CameraMath.ToCartesian(rotX, rotY, out var forward);
        SetCameraForward(forward);
        var targetPosition = Target != null ? Target.Position : cameraTarget;
        // Computed after the turn, because the offset follows the camera's new horizontal axes.
        cameraTarget = targetPosition + CameraRelativeOffset(OptionalVector3("TargetOffset"));
        cam.Position = cameraTarget - cam.Forward * targetDistance;
    }
}
