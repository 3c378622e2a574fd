using Engine;
using Engine.Desktop;
using Engine.Services;

namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = AppOptions.Parse(args, out var error);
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
        EngineRuntime.Reset();
        Application.SetDataPath(options.DataDir ?? Application.DefaultDataPath());
        Application.TouchControls = options.Touch;
        if (options.Now is DateTime now) Clock.SetNow(now);
        Game.GameSetup.Register();

        if (options.Bench)
        {
            Application.IsHeadless = true;
            Debug.ConsoleLevel = LogLevel.Warning;
            return Benchmark.Run(options.Frames > 0 ? options.Frames : 1800, options.FixedDelta ?? 1f / 60f, Console.Out);
        }

        string scene = options.Scene ?? Game.GameSetup.BootScene;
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
            return 0;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return 1;
        }
    }

    /// <summary>The services' advert layer and prompts, above every canvas and the GUI.</summary>
    private static void DrawAdvertLayer(DesktopHost host) => host.Draw2DCommands(PlatformServices.ModalCommands);
}
