using System.Diagnostics;

namespace Engine;

/// <summary>
/// Everything the engine remembers between frames, in one object: <see cref="EngineRuntime.Current"/>. The static
/// facades the game calls (<see cref="Engine.Time"/>, <see cref="Engine.Input"/>, <see cref="SceneManager"/> …) read
/// and write it, and every default is written once, in the field initialisers here and in the subsystems' state
/// classes. A reset makes a new one, so nothing can be left over from the runtime before.
/// </summary>
public sealed class RuntimeState
{
    /// <summary>The thread that made this runtime: engine objects belong to it.</summary>
    internal readonly int MainThreadId = Environment.CurrentManagedThreadId;

    internal readonly Stopwatch RealClock = Stopwatch.StartNew();

    internal TimeState Time = new();

    internal readonly LifecycleState Lifecycle = new();

    internal readonly RoutineState Routines = new();

    internal InputState Input = new();

    internal readonly ApplicationState Application = new();

    internal readonly RenderState Render = new();

    internal readonly SceneState Scenes = new();

    internal readonly UI.UiState Ui = new();

    internal readonly Gui.GuiState Gui = new();

    internal readonly Audio.AudioState Audio = new();

    internal readonly Tweening.TweenState Tweens = new();

    internal readonly EffectsState Effects = new();

    internal readonly Pooling.PoolState Pools = new();

    internal readonly Navigation.NavState Navigation = new();

    internal readonly Physics.PhysicsState Physics = new();

    /// <summary>The animators on active objects, stepped by the animation module.</summary>
    internal readonly List<Animation.Animator> Animators = new();

    internal readonly string[] LayerNames = LayerMask.DefaultNames();

    internal IRandomSource Random = new SeededRandomSource();

    /// <summary>How far the game's wall clock is set from the real one.</summary>
    internal TimeSpan ClockOffset;

    /// <summary>Replaced when the data folder changes, so the store is read again from there.</summary>
    internal PrefsState Prefs = new();

    /// <summary>Work posted to the main thread (awaits resuming), run in the frame's routine phase.</summary>
    internal readonly System.Collections.Concurrent.ConcurrentQueue<(SendOrPostCallback Callback, object? State)> MainThreadPosts = new();

    /// <summary>Listeners to child lists changing order (<see cref="Transform.SiblingOrderChanged"/>).</summary>
    internal Action<Transform>? SiblingOrderChanged;

    // The frame loop's own bookkeeping.
    internal readonly List<(EngineObject Obj, float Due)> DestroyQueue = new();
    internal float FixedAccumulator;
    internal int FixedStepCount;
    internal int FixedStepsThisFrame;
    internal long PhysicsTicksThisFrame;
    internal int MaxFixedStepsPerFrame = 16;

    internal RuntimeState() { }

    // The state of modules outside the engine, one slot per type, found by a number given the type once: no lookup.
    private object?[] slots = Array.Empty<object?>();
    private static int slotTypes;

    private static class SlotOf<T>
    {
        public static readonly int Index = Interlocked.Increment(ref slotTypes) - 1;
    }

    /// <summary>
    /// The state a module outside the engine keeps for this runtime, made on first use; a reset forgets it with
    /// the runtime, so the module needs no reset of its own.
    /// </summary>
    public T Slot<T>() where T : class, new()
    {
        int i = SlotOf<T>.Index;
        var known = slots;
        return i < known.Length && known[i] is T state ? state : MakeSlot<T>(i);
    }

    private T MakeSlot<T>(int index) where T : class, new()
    {
        if (index >= slots.Length) Array.Resize(ref slots, Math.Max(index + 1, slots.Length * 2));
        var state = new T();
        slots[index] = state;
        return state;
    }

    /// <summary>
    /// Gives back what the runtime holds outside itself when it is replaced: the physics world's memory, and the
    /// voices the sound device still plays.
    /// </summary>
    internal void Release()
    {
        Physics.Dispose();
        Audio.Release();
    }
}
