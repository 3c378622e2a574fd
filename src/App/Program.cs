/*
 * Runs the game from its switches and turns the outcome into an exit code. Main first settles what
 * can stop a run early (switches, display, data folder, preference store), then registers the game
 * and takes one of two paths: the benchmark, which returns on its own, or a scene played through a
 * headless or desktop host. The order matters, since the store is read from the data folder and
 * the window settings must be in place before the host opens its window. An unreadable store is
 * looked for before the run and again after it.
 */
using Engine;
using Engine.Desktop;
using Engine.Services;

namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = AppOptions.Parse(args, out var error);
        // The error is tested before Help, so a bad switch gives exit code 2 even when --help
        // stands beside it.
        if (error is not null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }

        Application.ProductName = Product.Name;
        Application.DataFolderName = Product.DataFolder;
        // Before anything else starts: without a display the window library takes the process down.
        if (!options.Headless && !options.Bench && !options.BenchTour && DisplayCheck.Missing() is string noDisplay)
        {
            // Benchmark runs skip this check because they open no window in this process;
            // Benchmark.RunWindows makes the same check before it starts its windowed children.
            Console.Error.WriteLine(noDisplay);
            return 1;
        }

        EngineRuntime.Reset();
        string dataDir = options.DataDir ?? Application.DefaultDataPath();
        try
        {
            Application.SetDataPath(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The data folder \"{dataDir}\" cannot be used: {e.Message}");
            // A folder named by the user is a bad switch, hence code 2 below; failure of the
            // default folder means the game could not run, hence 1.
            if (options.DataDir is null) return 1;
            Console.Error.WriteLine("Give --data-dir a folder the game can make and write in.");
            return 2;
        }
        // The preference store is read now, so an unreadable one stops the game before anything plays.
        Prefs.Load();
        if (StoppedByStore() is int stopped) return stopped;
        Application.TouchControls = options.Touch;
        if (options.Now is DateTime now) Clock.SetNow(now);
        Game.GameSetup.Register();

        if (options.Bench || options.BenchTour)
        {
            Application.IsHeadless = true;
            Debug.ConsoleLevel = LogLevel.Warning;
            // 1800 frames at the default 1/60 s make a tour of 30 seconds of game time.
            int benchFrames = options.Frames > 0 ? options.Frames : 1800;
            float benchDelta = options.FixedDelta ?? 1f / 60f;
            // Run gets options.DataDir, not the resolved dataDir, so its child processes are
            // passed --data-dir only when the user gave one and otherwise work out the default
            // themselves.
            int benchResult = options.BenchTour
                ? Benchmark.RunTourOnly(benchFrames, benchDelta, Console.Out)
                : Benchmark.Run(benchFrames, benchDelta, options.DataDir, Console.Out);
            return StoppedByStore() ?? benchResult;
        }
        // Read by the desktop host when it opens its window, so it is set before that.
        RenderSettings.Multisampling = options.Multisampling;

        string scene = options.Scene ?? Game.GameSetup.BootScene;
        // Benchmark runs have returned by now, so a --scene given with --bench is never checked or
        // used.
        if (!SceneManager.IsRegistered(scene))
        {
            Console.Error.WriteLine($"Unknown scene: {scene}. Scenes: {string.Join(", ", SceneManager.RegisteredScenes)}");
            return 2;
        }

        IHostBackend backend;
        if (options.Headless)
        {
            Application.IsHeadless = true;
            backend = new HeadlessHost { FrameDelta = options.FixedDelta ?? 1f / 60f };
            if (options.Screenshot is not null) Debug.LogWarning("--screenshot is ignored in a headless run: there is no screen");
        }
        else
        {
            backend = new DesktopHost();
            // Must be installed before the loop starts, as it counts frames from there. With 60
            // frames skipped and one more to start the clock, a 300-frame run times 239.
            if (options.ReportFps) FpsReport.Install(Benchmark.WindowWarmUpFrames);
            // Delegates to the same static method compare equal, so the Contains test keeps the
            // layer from being added twice if Main runs again in one process.
            if (!DesktopHost.CoverPasses.Contains(DrawAdvertLayer)) DesktopHost.CoverPasses.Add(DrawAdvertLayer);
        }

        try
        {
            SceneManager.LoadScene(scene);
            int frames = GameLoop.Run(backend, new RunOptions
            {
                Frames = options.Frames,
                FixedDelta = options.Headless ? options.FixedDelta ?? 1f / 60f : options.FixedDelta,
                ScreenshotPath = options.Headless ? null : options.Screenshot,
            });
            Debug.Log($"Ran {frames} frames; last scene {SceneManager.GetActiveScene().Name}");
            if (options.ReportFps && !options.Headless) Console.WriteLine(FpsReport.Line(scene, RenderSettings.Multisampling));
            // An unreadable store found during play turns an otherwise finished run into exit code
            // 1.
            return StoppedByStore() ?? 0;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return 1;
        }
    }

    /// <summary>The services' advert layer and prompts, above every canvas and the GUI.</summary>
    private static void DrawAdvertLayer(DesktopHost host) => host.Draw2DCommands(PlatformServices.ModalCommands);

    /// <summary>Exit code 1 with the store's message when a store file was found unreadable and the run was stopped.</summary>
    private static int? StoppedByStore()
    {
        // Null means no store file was reported unreadable, which lets callers fall back to their
        // own exit code with ??.
        if (AtomicFile.Unreadable is not string message) return null;
        Console.Error.WriteLine(message);
        return 1;
    }
}
