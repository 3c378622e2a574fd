using System.Collections;

namespace Engine;

// The order the runtime calls a behaviour in:
//
//   Awake        once, when it first comes into an active hierarchy (also while disabled)
//   OnEnable     each time it becomes enabled on an object active in the hierarchy
//   Start        once, before its first FixedUpdate, Update or LateUpdate (the frame it went live,
//                or the next one when it went live after that frame's LateUpdate)
//
//   Every frame (EngineRuntime.RunFrame):
//   FixedUpdate  once per physics step due this frame (none, one or several); then the physics step,
//                its collision and trigger callbacks, and the routines waiting for the fixed step
//   Update
//                then the routines resumed this frame, work posted to the main thread, Invoke calls
//   LateUpdate
//   OnGUI        while the host draws: once per input event of the frame, then once to paint
//                then the routines waiting for the end of the frame, then deferred destroys
//
//   OnApplicationPause(paused)  before the frame's clock starts, when the window goes to or comes
//                back from the background, or a full-screen layer starts or stops covering the game
//   OnApplicationQuit           once, after the last frame
//   OnDisable    each time it stops being live (deactivated, disabled, or before OnDestroy)
//   OnDestroy    once, when destroyed, only if it ever woke
//
// A behaviour that throws from a callback is logged and the others still get theirs.

/// <summary>
/// A component with an enabled flag, lifecycle callbacks, routines and delayed calls.
/// Only the callbacks a type overrides are dispatched, so an empty component costs nothing per frame.
/// </summary>
public abstract partial class Behaviour : Component
{
    private static readonly int CallbackListCount = Enum.GetValues<CallbackList>().Length;

    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool live;
    internal CallbackMask mask;

    /// <summary>Where the behaviour sits in each callback's list, by <see cref="CallbackList"/>; -1 when not in it.</summary>
    internal readonly int[] slots = NoSlots();

    private static int[] NoSlots()
    {
        var s = new int[CallbackListCount];
        Array.Fill(s, -1);
        return s;
    }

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

    /// <summary>
    /// Runs now, once, a call of the named method that is still waiting (delayed or repeating), and cancels what was
    /// waiting; false when none was. For work that must not be left to run later on an object that is being reused.
    /// </summary>
    public bool CompleteInvoke(string methodName) => Invoker.Complete(this, methodName);
}
