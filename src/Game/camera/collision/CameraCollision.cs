/*
 * Limits where the follow camera may stand, giving the clear share of the way from head to look-at
 * point and the allowed distance back from there. ProcessCollision runs TargetCollision first,
 * then the view test the configuration selects, then BodyCollision, each working on the result of
 * the one before, and last sets the near clip plane from the final distance. Awake has to run
 * first, because it builds these helpers around the one CollisionConfig found on the component;
 * Start then reads the normal near plane from it.
 */
using System.Numerics;
using Corvel.Framework;
using Engine;

namespace Game.Character;

/// <summary>
/// The view collision: keeps the camera out of walls and the look-at point out of them, fades
/// see-through occluders on the way, and shortens the near clip plane when the camera comes close.
/// </summary>
[RequireComponent(typeof(CollisionConfig))]
public class CameraCollision : Behaviour
{
    public const float DistanceToSwitchNearClipPlanes = 2.0f;
    public const float LowDistanceNearClipPlanes = 0.07f;

    /// <summary>
    /// The component that woke last; a later Awake replaces an earlier one without any check.
    /// </summary>
    private static CameraCollision? instance;

    static CameraCollision() => RuntimeResetHooks.Register(() => instance = null);

    public static CameraCollision? Instance => instance;

    public Camera? sceneCamera;
    public CollisionConfig config = null!;
    public TargetCollision targetCollision = null!;
    public SimpleCollision simpleCollision = null!;
    public VolumetricCollision volumetricCollision = null!;
    public SphericalCollision sphericalCollision = null!;
    public BodyCollision bodyCollision = null!;

    /// <summary>Collision on. (Not the component's own switch: the near plane keeps switching while off.)</summary>
    public new bool Enabled = true;

    public float standartNeapClipPlane;
    /// <summary>
    /// The plane value last settled on. ControllCameraNearClipPlanes compares against it, so the
    /// camera is written to only when the wanted value changes.
    /// </summary>
    public float cameraNearClipPlanes;

    public override void Awake()
    {
        instance = this;
        Enabled = true;
        sceneCamera = CameraManager.Instance?.SceneCamera;
        config = GetComponent<CollisionConfig>()!;
        targetCollision = new TargetCollision(config);
        simpleCollision = new SimpleCollision(config);
        volumetricCollision = new VolumetricCollision(config);
        sphericalCollision = new SphericalCollision(config);
        bodyCollision = new BodyCollision(config);
    }

    public override void Start()
    {
        // Read once here; the switching later uses this stored value and does not ask the
        // configuration again.
        standartNeapClipPlane = config.GetFloat("NearClipPlane");
        cameraNearClipPlanes = standartNeapClipPlane;
        var camera = Camera();
        if (camera != null)
            camera.NearClipPlane = standartNeapClipPlane;
    }

    public override void OnDestroy()
    {
        // A newer component may already have taken the slot, and destroying the older one must not
        // clear it.
        if (instance == this)
            instance = null;
    }

    // The rig may make the manager after this component; the camera is then taken on first use.
    private Camera? Camera()
    {
        if (sceneCamera == null)
            sceneCamera = CameraManager.Instance?.SceneCamera;
        return sceneCamera;
    }

    public void SetCollisionConfig(string name) => config.SetCameraMode(name);

    public void Enable(bool status) => Enabled = status;

    public void ProcessCollision(Vector3 cameraTarget, Vector3 targetHead, Vector3 dir, float distance,
        out float collisionTarget, out float collisionDistance)
    {
        if (!Enabled)
        {
            // With collision off, nothing is cast: the whole way to the look-at point counts as
            // clear and the wanted distance passes through unchanged.
            collisionTarget = 1f;
            collisionDistance = distance;
        }
        else
        {
            collisionTarget = targetCollision.CalculateTarget(targetHead, cameraTarget);
            var strategy = GetCollisionAlgorithm(config.GetSelection("CollisionAlgorithm"));
            // The view tests start at the last clear point, not at the look-at point itself. With
            // the look-at point 1 unit from the head and a share of 0.4, they start 0.4 units from
            // the head.
            var start = targetHead + (cameraTarget - targetHead) * collisionTarget;
            // A name that matches no algorithm leaves the wanted distance unlimited at this step,
            // so only the body test can still change it.
            collisionDistance = strategy != null ? strategy.Process(start, dir, distance) : distance;
            // The view tests look from the head only; the followed body and its legs have their say last.
            collisionDistance = bodyCollision.Process(CameraManager.Instance?.CameraTarget, targetHead, start, dir, distance, collisionDistance);
        }
        ControllCameraNearClipPlanes(collisionDistance);
    }

    public float GetClipSpeed() => config.GetFloat("ClipSpeed");

    public float GetReturnSpeed() => config.GetFloat("ReturnSpeed");

    public float GetTargetClipSpeed() => config.GetFloat("TargetClipSpeed");

    public float GetReturnTargetSpeed() => config.GetFloat("ReturnTargetSpeed");

    public float GetHeadOffset() => config.GetFloat("HeadOffset");

    public float GetRaycastTolerance() => config.GetFloat("RaycastTolerance");

    /// <summary>
    /// The names must match the "CollisionAlgorithm" options in CollisionConfig exactly, case
    /// included.
    /// </summary>
    public ViewCollision? GetCollisionAlgorithm(string? name) => name switch
    {
        "Simple" => simpleCollision,
        "Spherical" => sphericalCollision,
        "Volumetric" => volumetricCollision,
        _ => null,
    };

    /// <summary>
    /// Both tags are read on each call. A trigger is recognised first, then an ignored object, then
    /// a see-through one; whatever remains blocks the view.
    /// </summary>
    public ViewCollision.CollisionClass GetCollisionClass(Engine.Physics.Collider collider) =>
        ViewCollision.GetCollisionClass(collider, config.GetString(ViewCollision.Ignorecollisiontag),
            config.GetString(ViewCollision.Transparentcollisiontag));

    public ViewCollision.CollisionClass GetCollisionClass(ViewHit hit) =>
        ViewCollision.GetCollisionClass(hit, config.GetString(ViewCollision.Ignorecollisiontag),
            config.GetString(ViewCollision.Transparentcollisiontag));

    public void ControllCameraNearClipPlanes(float distance)
    {
        // The comparison is strict: 1.9 gives 0.07, while exactly 2 gives the configured plane.
        float wanted = distance < DistanceToSwitchNearClipPlanes ? LowDistanceNearClipPlanes : standartNeapClipPlane;
        if (wanted == cameraNearClipPlanes)
            return;
        var camera = Camera();
        // Leaving before the value is recorded makes the next call try again, once a camera
        // exists.
        if (camera == null)
            return;
        camera.NearClipPlane = wanted;
        cameraNearClipPlanes = wanted;
    }
}
