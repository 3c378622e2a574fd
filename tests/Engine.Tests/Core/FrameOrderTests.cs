/*
 * Probes write each callback they receive to one static Journal, and the tests compare that list
 * with the order expected of EngineRuntime. Probe plays a game behaviour, ProbeModule an engine
 * module and ProbeHost the host, so a single list shows how the three interleave. Frames are
 * driven through EngineRuntime.RunFrame with a ProbeHost, through EngineRuntime.Frame with a time
 * step, or through the fixture's Host. Each test takes its modules out again, by disposing what
 * Registered returns or in a finally block, so that they do not write into the next test's
 * journal.
 */
namespace Engine.Tests.Core;

/// <summary>The one frame body every host runs, and the order the modules are walked in.</summary>
public sealed class FrameOrderTests : EngineTest
{
    private static readonly List<string> Journal = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the shared journal starts empty
    /// every time.
    /// </summary>
    public FrameOrderTests() => Journal.Clear();

    private sealed class Probe : Behaviour
    {
        public override void FixedUpdate() => Journal.Add("FixedUpdate");
        public override void Update() => Journal.Add("Update");
        public override void LateUpdate() => Journal.Add("LateUpdate");
        public override void OnGUI() => Journal.Add("OnGUI");
        public override void OnApplicationPause(bool paused) => Journal.Add($"OnApplicationPause:{paused}");
        public override void OnDestroy() => Journal.Add("OnDestroy");
    }

    private sealed class ProbeModule(string name, ModuleOrder order) : IEngineModule
    {
        public ModuleOrder Order => order;
        /// <summary>
        /// Runs after the module's own entry is written, while the engine is still walking the
        /// modules for this hook, so a test can change the registrations in the middle of a walk.
        /// </summary>
        public Action? DuringFrameUpdate;
        public void OnBeforeFixedSteps() => Journal.Add($"{name}.BeforeFixedSteps");
        public void OnFixedStep(float dt) => Journal.Add($"{name}.FixedStep");
        public void OnAfterFixedSteps() => Journal.Add($"{name}.AfterFixedSteps");
        public void OnFrameUpdate()
        {
            Journal.Add($"{name}.FrameUpdate");
            DuringFrameUpdate?.Invoke();
        }
        public void OnBeforeDraw() => Journal.Add($"{name}.BeforeDraw");
        public void OnFrameEnd() => Journal.Add($"{name}.FrameEnd");
    }

    /// <summary>A layer over the game, as a full-screen advert or a modal prompt would be.</summary>
    private sealed class Cover : IEngineModule, IGameCover
    {
        public bool CoversGame { get; set; }
        public bool BlocksInput { get; set; }
        public readonly List<bool> Pauses = new();
        public void OnPauseChanged(bool paused) => Pauses.Add(paused);
    }

    private sealed class ProbeHost : IHostBackend
    {
        public bool CloseRequested { get; set; }
        public bool InBackground { get; set; }
        /// <summary>
        /// Reports exactly one fixed step of time, which is why the expected journal holds a single
        /// FixedUpdate per frame.
        /// </summary>
        public float MeasureDelta() { Journal.Add("host.MeasureDelta"); return Time.FixedDeltaTime; }
        public void PollDevices() => Journal.Add("host.PollDevices");
        public void Draw()
        {
            Journal.Add("host.Draw");
            // The GUI pass is started by the host from inside its draw, which puts OnGUI between
            // host.Draw and the drawn callback.
            EngineRuntime.RunGui();
        }
        public bool SaveScreenshot(string path) => false;
        public void Present() => Journal.Add("host.Present");
        public void Shutdown() { }
    }

    /// <summary>Registers the modules for one test; they stay registered across resets otherwise.</summary>
    private static IDisposable Registered(params IEngineModule[] modules)
    {
        foreach (var m in modules) EngineRuntime.RegisterModule(m);
        return new Unregister(modules);
    }

    private sealed class Unregister(IEngineModule[] modules) : IDisposable
    {
        public void Dispose()
        {
            foreach (var m in modules) EngineRuntime.UnregisterModule(m);
        }
    }

    private static List<string> Only(string prefix) => Journal.Where(e => e.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_frame_runs_devices_pause_phases_draw_capture_end_and_present_in_that_order()
    {
        var probe = new SceneObject("probe").AddComponent<Probe>();
        using var _ = Registered(new ProbeModule("m", ModuleOrder.Game));
        var host = new ProbeHost { InBackground = true };
        // This first frame runs in the background and so puts the game into its paused state.
        // Without it the measured frame would have no resume to report as
        // OnApplicationPause:False.
        EngineRuntime.RunFrame(host);
        Journal.Clear();

        host.InBackground = false;
        // Destroyed before the frame begins, yet the probe still gets its FixedUpdate, Update,
        // LateUpdate and OnGUI: OnDestroy comes only after the drawn callback and before the
        // modules' FrameEnd.
        EngineObject.Destroy(probe.SceneObject);
        Assert.True(EngineRuntime.RunFrame(host, drawn: () => Journal.Add("drawn")));

        Assert.Equal(new[]
        {
            "host.PollDevices", "OnApplicationPause:False", "host.MeasureDelta",
            "m.BeforeFixedSteps", "FixedUpdate", "m.FixedStep", "m.AfterFixedSteps",
            "Update", "m.FrameUpdate", "LateUpdate", "m.BeforeDraw",
            "host.Draw", "OnGUI", "drawn",
            "OnDestroy", "m.FrameEnd", "host.Present",
        }, Journal);
    }

    [Fact]
    public void A_close_request_read_with_the_devices_ends_the_frame_before_anything_steps()
    {
        // Gives the frame something to step, so that a frame that went on after the close request
        // would show up in the journal.
        new SceneObject("probe").AddComponent<Probe>();
        var host = new ProbeHost { CloseRequested = true };
        int before = Time.FrameCount;

        Assert.False(EngineRuntime.RunFrame(host));

        Assert.Equal(new[] { "host.PollDevices" }, Journal);
        Assert.Equal(before, Time.FrameCount);
    }

    [Fact]
    public void Modules_run_in_their_declared_order_whatever_order_they_registered_in()
    {
        using var _ = Registered(
            new ProbeModule("game", ModuleOrder.Game),
            new ProbeModule("tweens", ModuleOrder.Tweens),
            new ProbeModule("physics", ModuleOrder.Physics),
            new ProbeModule("game2", ModuleOrder.Game),
            new ProbeModule("ui", ModuleOrder.Ui));

        EngineRuntime.Frame(Time.FixedDeltaTime);

        // Registered as game, tweens, physics, game2, ui, the modules are walked by their Order.
        // The two that share ModuleOrder.Game keep the order they were registered in.
        Assert.Equal(new[] { "physics", "ui", "tweens", "game", "game2" },
            Journal.Where(e => e.EndsWith(".FrameUpdate", StringComparison.Ordinal)).Select(e => e[..e.IndexOf('.')]));
        Assert.Equal(new[] { "physics.FixedStep", "ui.FixedStep", "tweens.FixedStep", "game.FixedStep", "game2.FixedStep" },
            Journal.Where(e => e.EndsWith(".FixedStep", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_module_registered_from_inside_a_hook_joins_from_the_next_hook_on()
    {
        // Navigation sorts before Game, so late goes ahead of first once it takes part. In the
        // frame that registers it the FrameUpdate walk is already under way: late misses that hook
        // but gets BeforeDraw in the same frame.
        var late = new ProbeModule("late", ModuleOrder.Navigation);
        var first = new ProbeModule("first", ModuleOrder.Game) { DuringFrameUpdate = () => EngineRuntime.RegisterModule(late) };
        using var _ = Registered(first);
        try
        {
            EngineRuntime.Frame(Time.FixedDeltaTime);

            Assert.Equal(new[] { "first.FrameUpdate" }, Journal.Where(e => e.EndsWith(".FrameUpdate", StringComparison.Ordinal)));
            Assert.Contains("late.BeforeDraw", Journal);
            Journal.Clear();
            EngineRuntime.Frame(Time.FixedDeltaTime);
            Assert.Equal(new[] { "late.FrameUpdate", "first.FrameUpdate" }, Journal.Where(e => e.EndsWith(".FrameUpdate", StringComparison.Ordinal)));
        }
        finally { EngineRuntime.UnregisterModule(late); }
    }

    [Fact]
    public void A_registered_cover_stops_scaled_time_takes_the_input_and_counts_as_a_pause()
    {
        var cover = new Cover();
        using var _ = Registered(cover);
        // The key stays down on the device for the whole test, so each change in what GetKey
        // returns comes from the cover alone.
        Input.Device.SetKey(KeyCode.Space, true);
        Host.Frame();
        Assert.True(Input.GetKey(KeyCode.Space));

        cover.BlocksInput = true;
        float scaled = Time.ElapsedTime;
        Host.Frame();
        Assert.False(Input.GetKey(KeyCode.Space));
        Assert.True(Time.ElapsedTime > scaled, "a layer that only takes the input leaves the game running");
        Assert.False(Application.IsPaused);

        cover.BlocksInput = false;
        cover.CoversGame = true;
        Host.Frame();
        // Time is sampled after the first covered frame, and the second covered frame must leave
        // it exactly as it was.
        scaled = Time.ElapsedTime;
        Host.Frame();
        Assert.Equal(scaled, Time.ElapsedTime);
        Assert.False(Input.GetKey(KeyCode.Space));
        Assert.True(Application.IsPaused);

        cover.CoversGame = false;
        Host.Frame();
        Assert.False(Application.IsPaused);
        Assert.True(Input.GetKey(KeyCode.Space));
        // One pause and one resume, both from CoversGame; the stretch with only BlocksInput set
        // adds no entry.
        Assert.Equal(new[] { true, false }, cover.Pauses);
    }
}
