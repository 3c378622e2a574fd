using System.Numerics;
using Engine;

namespace Game.Character.Modes2;

/// <summary>
/// One way of placing the camera. Exactly one mode is current at a time; the manager runs its
/// frame, physics and after-frame steps and blends between modes.
/// </summary>
public abstract class CameraMode : Behaviour
{
    /// <summary>Marks a vehicle camera (scene data).</summary>
    public bool isVehicleCamera;

    public Transform? Target;
    public bool ShowTargetDummy;
    public bool EnableLiveGUI;
    public string DefaultConfiguration = "Default";
    public CameraCollision? collision;
    public InputManager? InputManager;
    public Camera SceneCamera = null!;
    public Config? config;
    public Vector3 cameraTarget;
    public float targetDistance;

    /// <summary>When true the input-driven modes skip their after-frame work (scene data).</summary>
    public bool disableInput;

    public SceneObject? targetDummy;

    public abstract Type Type { get; }

    public Config? Configuration => config;

    public virtual void Init()
    {
        var manager = CameraManager.Instance;
        if (manager != null)
        {
            SceneCamera = manager.SceneCamera;
            if (Target == null)
                Target = manager.CameraTarget;
        }
        InputManager = InputManager.Instance;
        if (Target != null)
        {
            cameraTarget = Target.Position;
            targetDistance = Vector3.Distance(SceneCamera.Transform.Position, Target.Position);
        }
        collision = CameraCollision.Instance;
    }

    public virtual void OnActivate() { }

    public virtual void OnDeactivate() { }

    public virtual void SetCameraTarget(Transform? target) => Target = target;

    public virtual void SetCameraConfigMode(string name) => config?.SetCameraMode(name);

    public virtual void Reset() { }

    /// <summary>The base frame step, which most modes use unchanged.</summary>
    public virtual void GameUpdate()
    {
        // Projection switching is a debugging aid: it must not be a key a player can hit in play.
        if (GameManager.ShowDebugs && Engine.Input.GetKeyDown(KeyCode.O))
            EnableOrthoCamera(!SceneCamera.Orthographic);

        UpdateTargetDummy();

        if (config != null)
        {
            config.EnableLiveGUI(EnableLiveGUI);
            config.Update();
            if (config.Params.TryGetValue(config.GetCurrentMode(), out var set)
                && set.TryGetValue("Orthographic", out var p) && p is BoolParam)
                EnableOrthoCamera(config.GetBool("Orthographic"));
        }
    }

    public virtual void FixedStepUpdate() { }

    public virtual void PostUpdate() { }

    /// <summary>Where the view-collision tests start: the target's head.</summary>
    public Vector3 GetTargetHeadPos()
    {
        var pos = Target != null ? Target.Position : cameraTarget;
        float height = collision != null ? collision.GetHeadOffset() : 0f;
        if (InputManager != null && InputManager.GetInput(InputType.Crouch) is { Valid: true, Value: true })
            height = 1.2f;
        return pos + Vector3.UnitY * height;
    }

    public float GetZoomFactor()
    {
        float d = SceneCamera.Orthographic
            ? SceneCamera.OrthographicSize
            : Vector3.Distance(SceneCamera.Transform.Position, cameraTarget);
        return d > 1f ? d / (MathF.Log(d) + 1f) : d;
    }

    public void EnableOrthoCamera(bool status)
    {
        if (SceneCamera.Orthographic == status)
            return;
        if (status)
        {
            SceneCamera.Orthographic = true;
            SceneCamera.OrthographicSize = Vector3.Distance(SceneCamera.Transform.Position, cameraTarget) * 0.5f;
        }
        else
        {
            SceneCamera.Orthographic = false;
            var t = SceneCamera.Transform;
            t.Position = cameraTarget - t.Forward * (2f * SceneCamera.OrthographicSize);
        }
    }

    public bool IsOrthoCamera() => SceneCamera.Orthographic;

    public void EnableCollision(bool status)
    {
        if (collision != null)
            collision.Enabled = status;
    }

    public void CreateTargetDummy()
    {
        var dummy = SceneObject.CreatePrimitive(PrimitiveType.Sphere);
        dummy.Name = "TargetDummy";
        dummy.Transform.SetParent(Transform);
        // The marker must never stop the camera's own view tests.
        foreach (var c in dummy.GetComponents<Engine.Physics.Collider>())
            DestroyImmediate(c);
        var renderer = dummy.GetComponent<MeshRenderer>();
        if (renderer != null)
            renderer.SharedMaterial = new Material(new Color(1f, 0f, 1f), "TargetDummy") { Shader = "Diffuse" };
        dummy.Transform.Position = cameraTarget;
        dummy.SetActive(ShowTargetDummy);
        targetDummy = dummy;
    }

    public void UpdateTargetDummy()
    {
        if (targetDummy == null)
            return;
        targetDummy.SetActive(ShowTargetDummy);
        float d = MathF.Min(Vector3.Distance(SceneCamera.Transform.Position, targetDummy.Transform.Position), 70f);
        targetDummy.Transform.LocalScale = Vector3.One * (d / 70f);
        targetDummy.Transform.Position = cameraTarget;
    }

    public void DebugDraw()
    {
        var t = SceneCamera.Transform;
        Engine.Debug.DrawLine(t.Position, cameraTarget, Color.Red, 1f);
        Engine.Debug.DrawRay(cameraTarget, t.Up, Color.Green, 1f);
        Engine.Debug.DrawRay(cameraTarget, t.Right, Color.Yellow, 1f);
    }

    /// <summary>Turns the camera to look along <paramref name="dir"/>, world up kept.</summary>
    protected void SetCameraForward(Vector3 dir)
    {
        if (dir.LengthSquared() > 1e-12f)
            SceneCamera.Transform.Rotation = Mathx.LookRotation(dir, Vector3.UnitY);
    }

    /// <summary>
    /// An offset given in the camera's horizontal axes (x along the flattened right, y along world
    /// up, z along the flattened forward).
    /// </summary>
    protected Vector3 CameraRelativeOffset(Vector3 o)
    {
        var t = SceneCamera.Transform;
        return Utils.Math.VectorXZ(t.Right) * o.X + Vector3.UnitY * o.Y + Utils.Math.VectorXZ(t.Forward) * o.Z;
    }

    /// <summary>The value of a 3D vector parameter of the current set, or zero when the set lacks it.</summary>
    protected Vector3 OptionalVector3(string key) =>
        config != null && config.currParams.TryGetValue(key, out var p) && p is Vector3Param v ? v.value : Vector3.Zero;
}
