using System.Collections;

namespace Engine;

/// <summary>
/// A component with an enabled flag, lifecycle callbacks, routines and delayed calls.
/// Only the callbacks a type overrides are dispatched, so an empty component costs nothing per frame.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool live;
    internal CallbackMask mask;
    internal readonly int[] slots = { -1, -1, -1, -1, -1, -1 };

    protected Behaviour()
    {
        mask = CallbackMasks.For(GetType());
    }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            EngineRuntime.CheckMainThread();
            enabled = value;
            if (destroyed || !awoken || !SceneObject.activeInHierarchy) return;
            if (value) Lifecycle.Enable(this);
            else Lifecycle.Disable(this);
        }
    }

    /// <summary>True while the behaviour is enabled on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => live && !destroyed;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationQuit() { }

    /// <summary>Immediate-mode GUI pass, after the 3D scene and the retained UI are drawn.</summary>
    public virtual void OnGUI() { }

    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        EngineRuntime.CheckMainThread();
        if (destroyed || !SceneObject.ActiveInHierarchy)
        {
            Debug.LogWarning($"Routine not started: '{Name}' is inactive or destroyed");
            return Coroutine.Finished(this);
        }
        return RoutineRunner.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && routine.Owner == this) RoutineRunner.Stop(routine);
    }

    public void StopCoroutine(IEnumerator routine) => RoutineRunner.Stop(this, routine);

    public void StopAllCoroutines() => RoutineRunner.StopAll(this);

    /// <summary>Calls a method of this behaviour by name after a delay in scaled time.</summary>
    public void Invoke(string methodName, float delay) => Invoker.Schedule(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate)
    {
        if (repeatRate <= 0f) throw new ArgumentOutOfRangeException(nameof(repeatRate), "The repeat rate must be above 0");
        Invoker.Schedule(this, methodName, delay, repeatRate);
    }

    public void CancelInvoke() => Invoker.Cancel(this, null);

    public void CancelInvoke(string methodName) => Invoker.Cancel(this, methodName);

    public bool IsInvoking() => Invoker.IsInvoking(this, null);

    public bool IsInvoking(string methodName) => Invoker.IsInvoking(this, methodName);
}
