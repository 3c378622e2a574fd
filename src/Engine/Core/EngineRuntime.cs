using System.Diagnostics;

namespace Engine;

/// <summary>
/// The one process-wide runtime and its frame, <see cref="RunFrame"/>: every host runs the same body.
/// </summary>
public static class EngineRuntime
{
    /// <summary>
    /// The registered modules in <see cref="ModuleOrder"/>. Replaced, never changed in place: a module
    /// registered from inside another module's hook joins from the next hook on, and the walk in progress
    /// goes on over the list it began with.
    /// </summary>
    private static IEngineModule[] modules = Array.Empty<IEngineModule>();

    /// <summary>The registered modules that can cover the game or take its input, in module order.</summary>
    private static IGameCover[] covers = Array.Empty<IGameCover>();

    // A module's assembly may load, and register it, on whichever thread first touches it.
    private static readonly object registration = new();

    /// <summary>The state of the runtime now running; <see cref="Reset"/> replaces it with a new one.</summary>
    public static RuntimeState Current { get; private set; } = null!;

    internal static Stopwatch RealClock => Current.RealClock;

    /// <summary>Number of physics steps run since start.</summary>
    public static int FixedStepCount => Current.FixedStepCount;

    /// <summary>Physics steps run in the current frame.</summary>
    public static int FixedStepsThisFrame => Current.FixedStepsThisFrame;

    /// <summary>Stopwatch ticks the engine modules' physics steps took in the current frame (for the benchmark).</summary>
    public static long PhysicsTicksThisFrame => Current.PhysicsTicksThisFrame;

    /// <summary>The most physics steps one frame may run; the rest of a long frame is dropped.</summary>
    public static int MaxFixedStepsPerFrame { get => Current.MaxFixedStepsPerFrame; set => Current.MaxFixedStepsPerFrame = value; }

    public static bool IsStarted => Current is not null;

    /// <summary>Scaled seconds since the last physics step: how far the frame is into the next step.</summary>
    internal static float FixedStepRemainder => Math.Max(0f, Current.FixedAccumulator);

    static EngineRuntime() => Reset();

    /// <summary>
    /// Registers an engine module once; it stays registered across resets. Its hooks run in the place its
    /// <see cref="IEngineModule.Order"/> gives it, after the modules of the same place registered before it.
    /// </summary>
    public static void RegisterModule(IEngineModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        lock (registration)
        {
            var current = modules;
            if (Array.IndexOf(current, module) >= 0) return;
            int at = current.Length;
            while (at > 0 && current[at - 1].Order > module.Order) at--;
            var next = new IEngineModule[current.Length + 1];
            Array.Copy(current, next, at);
            next[at] = module;
            Array.Copy(current, at, next, at + 1, current.Length - at);
            SetModules(next);
        }
    }

    /// <summary>Takes a module out of the frame; false when it was not registered.</summary>
    internal static bool UnregisterModule(IEngineModule module)
    {
        lock (registration)
        {
            var current = modules;
            int at = Array.IndexOf(current, module);
            if (at < 0) return false;
            var next = new IEngineModule[current.Length - 1];
            Array.Copy(current, next, at);
            Array.Copy(current, at + 1, next, at, next.Length - at);
            SetModules(next);
            return true;
        }
    }

    private static void SetModules(IEngineModule[] next)
    {
        covers = next.OfType<IGameCover>().ToArray();
        modules = next;
    }

    /// <summary>A module's layer covers the whole game (a full-screen advert).</summary>
    internal static bool GameCovered
    {
        get
        {
            foreach (var c in covers) if (c.CoversGame) return true;
            return false;
        }
    }

    /// <summary>A module's layer takes the input (a modal prompt, or anything covering the game).</summary>
    internal static bool InputBlocked
    {
        get
        {
            foreach (var c in covers) if (c.CoversGame || c.BlocksInput) return true;
            return false;
        }
    }

    public static T? GetModule<T>() where T : class, IEngineModule => modules.OfType<T>().FirstOrDefault();

    /// <summary>Forgets every object, scene, routine and setting: a fresh runtime on the calling thread.</summary>
    public static void Reset() => Replace(new RuntimeState());

    /// <summary>
    /// Makes <paramref name="next"/> the running runtime. The one before gives back its physics world; a hold on
    /// activation (kept per thread, not per runtime) is let go; then every module hears of it, the game's among them,
    /// which is where the game's own singletons forget themselves.
    /// </summary>
    private static void Replace(RuntimeState next)
    {
        var old = Current;
        Current = next;
        old?.Release();
        ActivationHold.ResetAll();
        foreach (var m in modules) m.OnReset();
    }

    /// <summary>Engine objects belong to the main thread; a debug build fails loudly when another thread touches them.</summary>
    [Conditional("DEBUG")]
    public static void CheckMainThread()
    {
        var current = Current;
        if (current is not null && Environment.CurrentManagedThreadId != current.MainThreadId)
            throw new InvalidOperationException($"Engine objects may only be used on the main thread (called from thread {Environment.CurrentManagedThreadId})");
    }

    public static bool IsMainThread => Environment.CurrentManagedThreadId == Current?.MainThreadId;

    /// <summary>
    /// Makes room in the frame's callback lists for all these behaviours to be switched on at once: a world that
    /// switches parts of itself on and off as the player moves reserves once, and then grows no list while it plays.
    /// </summary>
    public static void ReserveCallbacks(IReadOnlyList<Behaviour> behaviours) => Lifecycle.Reserve(behaviours);

    /// <summary>
    /// Makes room in the drawn list for all these renderers to be switched on at once, for the same reason: a
    /// pooled copy placed for the first time (a parked car of many meshes) grows no list while the world plays.
    /// </summary>
    public static void ReserveRenderers(IReadOnlyList<Renderer> renderers) => Renderer.Reserve(renderers);

    /// <summary>
    /// One whole frame, the same for every host:
    /// <list type="number">
    /// <item>the host reads its devices and window (<see cref="IHostBackend.PollDevices"/>); a close request ends here;</item>
    /// <item>the application hears whether it went to or came back from the background (<see cref="NotifyPause"/>);</item>
    /// <item>the engine steps up to drawing (<see cref="BeginFrame"/>): input, fixed steps, update, routines, late update, before draw;</item>
    /// <item>the host draws: cameras, UI, the GUI pass (<see cref="RunGui"/>), 2D commands and the layers above them;</item>
    /// <item><paramref name="drawn"/> sees the finished picture (the loop's screenshot);</item>
    /// <item>end of frame (<see cref="EndFrame"/>): end-of-frame waits, deferred destroys, the stores' flush;</item>
    /// <item>the host shows the frame and keeps the frame rate (<see cref="IHostBackend.Present"/>).</item>
    /// </list>
    /// Returns false when the host asked to close after reading its devices: that frame did not run.
    /// </summary>
    /// <param name="delta">Seconds to advance the clock; the host's own clock when null.</param>
    public static bool RunFrame(IHostBackend host, float? delta = null, Action? drawn = null)
    {
        host.PollDevices();
        if (host.CloseRequested) return false;
        NotifyPause(host.InBackground);
        BeginFrame(delta ?? host.MeasureDelta());
        host.Draw();
        drawn?.Invoke();
        EndFrame();
        host.Present();
        return true;
    }

    /// <summary>One whole frame of a host with no devices and no picture, always in the foreground (tests).</summary>
    public static void Frame(float delta) => RunFrame(NoHost.Instance, delta);

    /// <summary>Runs the frame's phases up to and including drawing's preparation. The host draws, then calls <see cref="EndFrame"/>.</summary>
    public static void BeginFrame(float realDelta)
    {
        CheckMainThread();
        InputPhase(realDelta);
        FixedStepsPhase();
        UpdatePhase();
        RoutinesPhase();
        LateUpdatePhase();
        BeforeDrawPhase();
    }

    /// <summary>The clock, the devices as this frame's input, the debug keys, the virtual controls and scene loads in progress.</summary>
    private static void InputPhase(float realDelta)
    {
        // A layer covering the game (a full-screen advert) hides it as another app would on the phone: scaled time stands still.
        Time.Suspended = GameCovered;
        Input.Suppressed = InputBlocked;
        Time.BeginFrame(realDelta);
        Input.BeginFrame();
        // The debug-line switch reads its key here, so a press of this frame shows in this frame's updates.
        DebugDraw.FrameUpdate();
        foreach (var m in modules) m.OnFrameStart();
        VirtualInput.BeginFrame();
        SceneManager.StepAsync();
    }

    /// <summary>The physics steps due by the frame's scaled time, at most <see cref="MaxFixedStepsPerFrame"/>.</summary>
    private static void FixedStepsPhase()
    {
        var rt = Current;
        rt.FixedStepsThisFrame = 0;
        rt.PhysicsTicksThisFrame = 0;
        rt.FixedAccumulator += Time.ScaledFrameDelta;
        float step = Time.FixedDeltaTime;
        foreach (var m in modules) m.OnBeforeFixedSteps();
        while (step > 0f && rt.FixedAccumulator >= step - 1e-6f)
        {
            if (rt.FixedStepsThisFrame >= rt.MaxFixedStepsPerFrame)
            {
                rt.FixedAccumulator = 0f;
                break;
            }
            rt.FixedAccumulator -= step;
            RunFixedStep(rt, step);
        }
        foreach (var m in modules) m.OnAfterFixedSteps();
    }

    private static void UpdatePhase()
    {
        Lifecycle.RunPendingStarts();
        Lifecycle.UpdateList.ForEach(0, static (b, _) => b.Update());
    }

    /// <summary>Routines resumed by this frame, work posted to the main thread, delayed calls, then the modules' frame step.</summary>
    private static void RoutinesPhase()
    {
        RoutineRunner.RunFramePhase();
        MainThreadContext.RunPending();
        Invoker.RunPhase();
        foreach (var m in modules) m.OnFrameUpdate();
    }

    private static void LateUpdatePhase()
    {
        Lifecycle.RunPendingStarts();
        Lifecycle.LateList.ForEach(0, static (b, _) => b.LateUpdate());
    }

    /// <summary>What the host will draw: the modules build their draw lists.</summary>
    private static void BeforeDrawPhase()
    {
        foreach (var m in modules) m.OnBeforeDraw();
    }

    private static void RunFixedStep(RuntimeState rt, float step)
    {
        ref var time = ref rt.Time;
        time.InFixedTimeStep = true;
        try
        {
            time.FixedTime += step;
            rt.FixedStepCount++;
            rt.FixedStepsThisFrame++;
            Lifecycle.RunPendingStarts();
            Lifecycle.FixedList.ForEach(0, static (b, _) => b.FixedUpdate());
            long t0 = Stopwatch.GetTimestamp();
            foreach (var m in modules) m.OnFixedStep(step);
            rt.PhysicsTicksThisFrame += Stopwatch.GetTimestamp() - t0;
            RoutineRunner.RunWaitPhase(Coroutine.WaitKind.FixedStep);
        }
        finally
        {
            time.InFixedTimeStep = false;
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

    /// <summary>End of frame: end-of-frame waits, deferred destroys, the frame's 2D lists cleared, the modules' end, the stores' flush.</summary>
    public static void EndFrame()
    {
        RoutineRunner.RunWaitPhase(Coroutine.WaitKind.EndOfFrame);
        FlushDestroys();
        DebugDraw.EndFrame();
        Draw2D.EndFrame();
        foreach (var m in modules) m.OnFrameEnd();
        Prefs.AutoSave();
    }

    /// <summary>The host of <see cref="Frame"/>: nothing to read, nothing to show, never in the background.</summary>
    private sealed class NoHost : IHostBackend
    {
        public static readonly NoHost Instance = new();

        public bool CloseRequested => false;

        public bool InBackground => false;

        public float MeasureDelta() => 0f;

        public void PollDevices() { }

        public void Draw() => RunGui();

        public bool SaveScreenshot(string path) => false;

        public void Present() { }

        public void Shutdown() { }
    }

    internal static void QueueDestroy(EngineObject obj, float delay)
    {
        float due = delay <= 0f ? float.NegativeInfinity : Time.FrameTime + delay;
        Current.DestroyQueue.Add((obj, due));
        obj.destroyQueued = true;
    }

    /// <summary>
    /// Rounds of deferred destroys one end of frame runs: an OnDestroy that destroys another object (a car
    /// taking its driver) gets that done in the same frame, but objects that keep destroying and making
    /// each other in OnDestroy cannot hold the frame forever; what is left waits for the next frame.
    /// </summary>
    private const int MaxDestroyRounds = 4;

    private static void FlushDestroys()
    {
        var destroyQueue = Current.DestroyQueue;
        if (destroyQueue.Count == 0) return;
        for (int round = 0; round < MaxDestroyRounds && destroyQueue.Count > 0; round++)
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
    /// Tells every live behaviour, then every module, the application paused or resumed. The game also
    /// counts as paused while a module's layer covers it.
    /// </summary>
    public static void NotifyPause(bool paused)
    {
        paused |= GameCovered;
        if (Application.IsPaused == paused) return;
        Application.IsPaused = paused;
        Lifecycle.PauseList.ForEach(paused, static (b, p) => b.OnApplicationPause(p));
        foreach (var m in modules) m.OnPauseChanged(paused);
    }

    /// <summary>Tells every live behaviour the application is quitting, then saves the preference store.</summary>
    public static void NotifyQuit()
    {
        Application.IsQuitting = true;
        Lifecycle.QuitList.ForEach(0, static (b, _) => b.OnApplicationQuit());
        Prefs.Save();
    }
}
