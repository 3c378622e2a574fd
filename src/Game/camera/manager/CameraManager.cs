using System.Numerics;
using Corvel.Framework;
using Engine;
using Game.Character.CameraEffects;
using Game.Character.Modes2;

namespace Game.Character;

/// <summary>
/// Owns the scene camera and the registry of camera modes: pumps the input hub, runs the current
/// mode in the frame, physics and after-frame phases, blends the camera after every switch and
/// finally lets the camera effects add their shake.
/// </summary>
public partial class CameraManager : Behaviour
{
    public delegate void OnTransitionFinished();

    private static CameraManager? instance;

    static CameraManager() => RuntimeResetHooks.Register(() => instance = null);

    /// <summary>Size of the box the visibility test places around a point.</summary>
    public static Vector3 PointBounds = new(0.1f, 0.1f, 0.1f);

    public Camera SceneCamera = null!;
    public float NormalTransitionSpeed = 0.5f;
    public float NormalTransitionTimeMax = 1.0f;
    public float FastTransitionSpeed = 0.2f;
    public float FastTransitionTimeMax = 0.5f;
    public bool FastTranslation;

    /// <summary>Skin for the debug windows (scene data).</summary>
    public object? GuiSkin;

    public CameraMode? ActivateModeOnStart;
    public Transform? CameraTarget;
    public Dictionary<Modes2.Type, CameraMode> cameraModes = new();
    public bool transition;
    public CameraMode? currMode;
    public CameraTransform oldModeTransform;
    public OnTransitionFinished? finishedCallbak;

    private readonly Plane[] frustum = new Plane[6];

    /// <summary>The registered manager; when none, the scene's first one (none when it has none).</summary>
    public static CameraManager? Instance
    {
        get
        {
            if (instance == null)
                instance = FindObjectOfType<CameraManager>();
            return instance;
        }
    }

    public float TransitionSpeed => FastTranslation ? FastTransitionSpeed : NormalTransitionSpeed;

    public float TransitionTimeMax => FastTranslation ? FastTransitionTimeMax : NormalTransitionTimeMax;

    public override void Awake()
    {
        if (CameraTarget == null)
        {
            Engine.Debug.LogWarning("Empty CameraTarget! Creating dummy one...");
            CameraTarget = new SceneObject("DummyTarget").Transform;
        }

        instance = this;
        cameraModes = new Dictionary<Modes2.Type, CameraMode>();
        currMode = null;

        if (SceneCamera == null)
            SceneCamera = GetComponent<Camera>() ?? Camera.Main!;

        var parent = Transform.Parent;
        int count = parent != null ? parent.ChildCount : 1;
        for (int i = 0; i < count; i++)
        {
            var child = parent != null ? parent.GetChild(i) : Transform;
            var mode = child.GetComponent<CameraMode>();
            if (mode == null)
                continue;
            cameraModes.Add(mode.Type, mode);
            mode.SceneObject.SetActive(false);
        }

        SetMode(ActivateModeOnStart, false);
    }

    // The pose the current mode gave the camera and the blended pose written over it last frame.
    private (Vector3 Pos, Quaternion Rot, float Fov) modePose, blendedPose;
    private bool blendWritten;

    /// <summary>
    /// A mode that placed the camera once (the empty mode on activation) or not at all this frame (a
    /// paused frame) leaves last frame's blended pose on the camera. The blend must keep aiming at
    /// the pose the mode gave, else it would settle at once on its own output, half turned.
    /// </summary>
    private void RestoreModePoseUnderBlend()
    {
        var t = SceneCamera.Transform;
        if (blendWritten
            && Vector3.DistanceSquared(t.Position, blendedPose.Pos) < 1e-10f
            && MathF.Abs(Quaternion.Dot(t.Rotation, blendedPose.Rot)) > 1f - 1e-7f
            && SceneCamera.FieldOfView == blendedPose.Fov)
        {
            t.Position = modePose.Pos;
            t.Rotation = modePose.Rot;
            SceneCamera.FieldOfView = modePose.Fov;
        }
        modePose = (t.Position, t.Rotation, SceneCamera.FieldOfView);
        blendWritten = true;
    }

    public override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    public CameraMode? SetMode(CameraMode? mode, bool fast)
    {
        if (mode == currMode)
            return currMode;
        FastTranslation = fast;

        if (currMode != null)
        {
            currMode.OnDeactivate();
            currMode.SceneObject.SetActive(false);
            oldModeTransform = new CameraTransform(SceneCamera);
            transition = true;
            blendWritten = false;
        }

        currMode = mode;
        if (mode == null)
            return null;

        mode.SetCameraTarget(CameraTarget);
        mode.Init();
        mode.SceneObject.SetActive(true);
        mode.OnActivate();
        mode.Reset();
        return mode;
    }

    public CameraMode? SetMode(Modes2.Type type, bool fast) => SetMode(GetCameraModeByType(type), fast);

    public CameraMode GetCameraModeByType(Modes2.Type type)
    {
        if (cameraModes.TryGetValue(type, out var mode))
            return mode;
        throw new InvalidOperationException("Camera Manager not contains moode for '" + type + "' mode type.");
    }

    public void ResetCameraMode() => SetMode(ActivateModeOnStart, false);

    public void SetCameraTarget(Transform? target)
    {
        CameraTarget = target;
        currMode?.SetCameraTarget(target);
    }

    public CameraMode? GetCurrentCameraMode() => currMode;

    public void SetDefaultConfiguration(Modes2.Type type, string name) => cameraModes[type].DefaultConfiguration = name;

    /// <summary>Shows or hides the camera's object (the shop preview hides the gameplay camera).</summary>
    public void SetCameraStatus(bool status) => SceneCamera.SceneObject.SetActive(status);

    public void RegisterTransitionCallback(OnTransitionFinished callback) => finishedCallbak += callback;

    public void UnregisterTransitionCallback(OnTransitionFinished callback) => finishedCallbak -= callback;

    public void Initialize() { }

    public override void Update()
    {
        if (currMode == null)
            return;
        InputManager.Instance.GameUpdate();
        currMode.GameUpdate();
    }

    public override void FixedUpdate() => currMode?.FixedStepUpdate();

    public override void LateUpdate()
    {
        if (currMode == null)
            return;
        // A paused frame leaves the camera where it is.
        if (Time.DeltaTime > 0f)
            currMode.PostUpdate();
        if (transition)
        {
            RestoreModePoseUnderBlend();
            if (!oldModeTransform.Interpolate(SceneCamera, TransitionSpeed, TransitionTimeMax))
            {
                transition = false;
                finishedCallbak?.Invoke();
            }
            else
            {
                blendedPose = (SceneCamera.Transform.Position, SceneCamera.Transform.Rotation, SceneCamera.FieldOfView);
            }
        }
        EffectManager.Instance?.PostUpdate();
    }

    /// <summary>Whether a small box about <paramref name="point"/> meets all six planes of the view frustum.</summary>
    public bool IsInCameraFrustrum(Vector3 point)
    {
        var half = PointBounds * 0.5f;
        FrustumPlanes(SceneCamera, frustum);
        foreach (var plane in frustum)
        {
            var n = plane.Normal;
            var farthest = point + new Vector3(n.X >= 0 ? half.X : -half.X, n.Y >= 0 ? half.Y : -half.Y, n.Z >= 0 ? half.Z : -half.Z);
            if (Vector3.Dot(n, farthest) + plane.D < 0f)
                return false;
        }
        return true;
    }

    /// <summary>Left, right, bottom, top, near and far planes, normals pointing into the view.</summary>
    private static void FrustumPlanes(Camera camera, Plane[] planes)
    {
        var t = camera.Transform;
        var p = t.Position;
        var f = t.Forward;
        var r = t.Right;
        var u = t.Up;
        Plane Make(Vector3 normal, Vector3 through)
        {
            normal = Vector3.Normalize(normal);
            return new Plane(normal, -Vector3.Dot(normal, through));
        }

        if (camera.Orthographic)
        {
            float h = camera.OrthographicSize;
            float w = h * camera.Aspect;
            planes[0] = Make(r, p - r * w);
            planes[1] = Make(-r, p + r * w);
            planes[2] = Make(u, p - u * h);
            planes[3] = Make(-u, p + u * h);
        }
        else
        {
            float tanV = MathF.Tan(camera.FieldOfView * 0.5f * Mathx.Deg2Rad);
            float tanH = tanV * camera.Aspect;
            planes[0] = Make(r + tanH * f, p);
            planes[1] = Make(-r + tanH * f, p);
            planes[2] = Make(u + tanV * f, p);
            planes[3] = Make(-u + tanV * f, p);
        }
        planes[4] = Make(f, p + f * camera.NearClipPlane);
        planes[5] = Make(-f, p + f * camera.FarClipPlane);
    }
}
