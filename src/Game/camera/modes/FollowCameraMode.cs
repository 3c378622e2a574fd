using System.Numerics;
using Engine;
using Game.Character.Utils;
using CameraMath = Game.Character.Utils.Math;

namespace Game.Character.Modes2;

/// <summary>
/// What the follow cameras (on foot, vehicle, flight) are built from: a filtered and
/// spring-smoothed follow point kept inside a dead-zone ellipse, a look-at point pulled toward the
/// head by the view collision, a camera distance eased toward what the collision allows, and the
/// pitch limits of the current set.
/// </summary>
public abstract class FollowCameraMode : CameraMode
{
    protected const float RadToDeg = 57.29578f;
    protected const float DegToRad = 0.01745329f;

    public bool LerpFromLastPos = true;
    public bool dbgRing;

    public bool rotationInput;
    public float rotationInputTimeout;
    public float rotX;
    public float rotY;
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

    /// <summary>The configuration of this mode's kind on the mode's object.</summary>
    protected abstract Config? FindConfig();

    protected Config Cfg => config ?? throw new InvalidOperationException($"{GetType().Name} has no configuration on its object");

    protected Transform TargetOrThrow => Target ?? throw new InvalidOperationException($"{GetType().Name} has no target");

    /// <summary>
    /// The shared start: the follow point at the target, the camera looking at it, the mode's
    /// configuration, a fresh position filter and the dead-zone ring (shown now or only once the
    /// physics step has shaped it).
    /// </summary>
    protected void InitFollow(bool showRing)
    {
        base.Init();
        var target = TargetOrThrow;
        if (LerpFromLastPos)
            targetPos = target.Position;
        SceneCamera.Transform.LookAt(cameraTarget);
        config = FindConfig();
        lastTargetPos = target.Position;
        if (dbgRing)
        {
            debugRing ??= RingPrimitive.Create(3f, 3f, 0.1f, 50, Color.Red);
            debugRing.SetActive(showRing);
        }
        targetFilter = new PositionFilter(10, 1f);
        targetFilter.Reset(target.Position);
        Utils.DebugDraw.Enabled = true;
        resetTimeout = 0f;
    }

    protected bool HasDeadZone => Cfg.GetVector2("DeadZone").LengthSquared() > float.Epsilon;

    /// <summary>Keeps the follow point inside the dead-zone ellipse around the filtered target position.</summary>
    protected void DeadZoneStep(Vector3 filtered)
    {
        var dz = Cfg.GetVector2("DeadZone");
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
                targetPos = CameraMath.SmoothDamp(targetPos, targetPos + n * (d - r), ref springVelocity, Cfg.GetFloat("Spring"));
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

    /// <summary>The view collision at the wanted distance: the allowed distance, the eased camera distance and the look-at factor.</summary>
    protected void FollowCollision(float distance)
    {
        var p = targetPos + GetOffsetPos();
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

    public void UpdateFOV() => SceneCamera.FieldOfView = Cfg.GetFloat("FOV");

    /// <summary>Yaw and elevation from the camera's forward, turned by the input at the set's rotation speeds, pitch kept in its limits.</summary>
    protected void TurnFromCamera(Vector2 input)
    {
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

    public void UpdateDistance()
    {
        var q = targetPos + GetOffsetPos();
        var h = GetTargetHeadPos();
        cameraTarget = q + (h - q) * Mathx.Clamp01(1f - currCollisionTargetDist);
    }

    public Vector3 GetOffsetPos() => CameraRelativeOffset(OptionalVector3("TargetOffset"));
}
