using System.Diagnostics;

namespace Engine;

/// <summary>
/// The one process-wide runtime and its frame loop:
/// device input, physics steps due (FixedUpdate, physics, contact callbacks, fixed waits),
/// Update, routines, delayed calls, LateUpdate, draw, end of frame (end-of-frame waits, deferred destroys).
/// </summary>
public static class EngineRuntime
{
    private static readonly List<IEngineModule> modules = new();
    private static readonly List<(EngineObject Obj, float Due)> destroyQueue = new();
    private static int mainThreadId;
    private static float fixedAccumulator;
    private static bool started;

    internal static Stopwatch RealClock { get; private set; } = Stopwatch.StartNew();

    /// <summary>Number of physics steps run since start.</summary>
    public static int FixedStepCount { get; private set; }

    /// <summary>Physics steps run in the current frame.</summary>
    public static int FixedStepsThisFrame { get; private set; }

    /// <summary>Stopwatch ticks the engine modules' physics steps took in the current frame (for the benchmark).</summary>
    public static long PhysicsTicksThisFrame { get; private set; }

    /// <summary>The most physics steps one frame may run; the rest of a long frame is dropped.</summary>
    public static int MaxFixedStepsPerFrame { get; set; } = 16;

    public static bool IsStarted => started;

    /// <summary>Scaled seconds since the last physics step: how far the frame is into the next step.</summary>
    internal static float FixedStepRemainder => Math.Max(0f, fixedAccumulator);

    static EngineRuntime() => Reset();

    /// <summary>Registers an engine module once; it stays registered across resets.</summary>
    public static void RegisterModule(IEngineModule module)
    {
        if (!modules.Contains(module)) modules.Add(module);
    }

    public static T? GetModule<T>() where T : class, IEngineModule => modules.OfType<T>().FirstOrDefault();

    /// <summary>Forgets every object, scene, routine and setting: a fresh runtime on the calling thread.</summary>
    public static void Reset()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        RealClock = Stopwatch.StartNew();
        ActivationHold.ResetAll();
        Time.Reset();
        Lifecycle.Reset();
        RoutineRunner.Reset();
        Invoker.Reset();
        destroyQueue.Clear();
        MainThreadContext.Clear();
        fixedAccumulator = 0f;
        FixedStepCount = 0;
        FixedStepsThisFrame = 0;
        MaxFixedStepsPerFrame = 16;
        SceneManager.Reset();
        Input.Reset();
        VirtualInput.Reset();
        Screen.Reset();
        Application.Reset();
        Prefs.Reset();
        DebugDraw.Reset();
        Draw2D.Reset();
        RenderSettings.Reset();
        RenderTexture.ResetAll();
        LayerMask.Reset();
        Rand.Reset();
        Clock.Reset();
        Services.PlatformServices.Reset();
        foreach (var m in modules.ToArray()) m.OnReset();
        started = true;
    }

    /// <summary>Engine objects belong to the main thread; a debug build fails loudly when another thread touches them.</summary>
    [Conditional("DEBUG")]
    public static void CheckMainThread()
    {
        if (mainThreadId != 0 && Environment.CurrentManagedThreadId != mainThreadId)
            throw new InvalidOperationException($"Engine objects may only be used on the main thread (called from thread {Environment.CurrentManagedThreadId})");
    }

    public static bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Runs one frame up to and including LateUpdate. The host draws, then calls <see cref="EndFrame"/>.</summary>
    public static void BeginFrame(float realDelta)
    {
        CheckMainThread();
        // A full-screen advert covers the game as another app would on the phone: scaled time stands still.
        Time.Suspended = Services.PlatformServices.CoversGame;
        Input.Suppressed = Services.PlatformServices.BlocksInput;
        Time.BeginFrame(realDelta);
        Input.BeginFrame();
        DebugDraw.FrameUpdate();
        Services.PlatformServices.Step();
        VirtualInput.BeginFrame();
        SceneManager.StepAsync();

        FixedStepsThisFrame = 0;
        PhysicsTicksThisFrame = 0;
        fixedAccumulator += Time.ScaledFrameDelta;
        float step = Time.FixedDeltaTime;
        foreach (var m in modules) m.OnBeforeFixedSteps();
        while (step > 0f && fixedAccumulator >= step - 1e-6f)
        {
            if (FixedStepsThisFrame >= MaxFixedStepsPerFrame)
            {
                fixedAccumulator = 0f;
                break;
            }
            fixedAccumulator -= step;
            RunFixedStep(step);
        }
        foreach (var m in modules) m.OnAfterFixedSteps();

        Lifecycle.RunPendingStarts();
        Lifecycle.UpdateList.ForEach(0, static (b, _) => b.Update());
        RoutineRunner.RunFramePhase();
        MainThreadContext.RunPending();
        Invoker.RunPhase();
        foreach (var m in modules) m.OnFrameUpdate();
        Lifecycle.RunPendingStarts();
        Lifecycle.LateList.ForEach(0, static (b, _) => b.LateUpdate());
        foreach (var m in modules) m.OnBeforeDraw();
        Services.PlatformServices.BuildOverlay();
    }

    private static void RunFixedStep(float step)
    {
        Time.InFixedTimeStep = true;
        try
        {
            Time.FixedTime += step;
            FixedStepCount++;
            FixedStepsThisFrame++;
            Lifecycle.RunPendingStarts();
            Lifecycle.FixedList.ForEach(0, static (b, _) => b.FixedUpdate());
            long t0 = Stopwatch.GetTimestamp();
            foreach (var m in modules) m.OnFixedStep(step);
            PhysicsTicksThisFrame += Stopwatch.GetTimestamp() - t0;
            RoutineRunner.RunWaitPhase(Coroutine.WaitKind.FixedStep);
        }
        finally
        {
            Time.InFixedTimeStep = false;
        }
    }

    /// <summary>The immediate-mode GUI; the host calls it while drawing. The GUI layer may run several passes (input, then drawing).</summary>
    public static void RunGui()
    {
        if (GuiPasses is not null) GuiPasses();
        else RunGuiPass();
    }

    /// <summary>The immediate-mode GUI's event and repaint passes around <see cref="RunGuiPass"/>.</summary>
    internal static Action? GuiPasses = Gui.GuiRunner.RunFrame;

    /// <summary>One call of every live OnGUI.</summary>
    internal static void RunGuiPass() => Lifecycle.GuiList.ForEach(0, static (b, _) => b.OnGUI());

    /// <summary>End of frame: end-of-frame waits, then deferred destroys, then the stores' flush.</summary>
    public static void EndFrame()
    {
        RoutineRunner.RunWaitPhase(Coroutine.WaitKind.EndOfFrame);
        FlushDestroys();
        DebugDraw.EndFrame();
        Draw2D.EndFrame();
        foreach (var m in modules) m.OnFrameEnd();
        Prefs.AutoSave();
    }

    /// <summary>One whole frame without drawing (headless hosts and tests).</summary>
    public static void Frame(float delta)
    {
        BeginFrame(delta);
        RunGui();
        EndFrame();
    }

    internal static void QueueDestroy(EngineObject obj, float delay)
    {
        float due = delay <= 0f ? float.NegativeInfinity : Time.FrameTime + delay;
        destroyQueue.Add((obj, due));
        obj.destroyQueued = true;
    }

    private static void FlushDestroys()
    {
        if (destroyQueue.Count == 0) return;
        for (int pass = 0; pass < 4 && destroyQueue.Count > 0; pass++)
        {
            var due = new List<EngineObject>();
            for (int i = destroyQueue.Count - 1; i >= 0; i--)
            {
                var (obj, at) = destroyQueue[i];
                if (obj.destroyed) { destroyQueue.RemoveAt(i); continue; }
                if (at > Time.FrameTime) continue;
                destroyQueue.RemoveAt(i);
                due.Add(obj);
            }
            if (due.Count == 0) break;
            due.Reverse();
            foreach (var obj in due) DestroyNow(obj);
        }
    }

    internal static void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case SceneObject so: Lifecycle.DestroyObject(so); break;
            case Component c: Lifecycle.DestroyComponent(c); break;
            default: obj.destroyed = true; break;
        }
    }

    /// <summary>
    /// Tells every live behaviour the application paused or resumed. The game also counts as paused
    /// while a full-screen advert covers it.
    /// </summary>
    public static void NotifyPause(bool paused)
    {
        paused |= Services.PlatformServices.CoversGame;
        if (Application.IsPaused == paused) return;
        Application.IsPaused = paused;
        Lifecycle.PauseList.ForEach(paused, static (b, p) => b.OnApplicationPause(p));
        Services.PlatformServices.OnPauseChanged(paused);
    }

    /// <summary>Tells every live behaviour the application is quitting, then saves the preference store.</summary>
    public static void NotifyQuit()
    {
        Application.IsQuitting = true;
        Lifecycle.QuitList.ForEach(0, static (b, _) => b.OnApplicationQuit());
        Prefs.Save();
    }
}
