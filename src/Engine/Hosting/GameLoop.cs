namespace Engine;

/// <summary>The frame loop shared by every host.</summary>
public static class GameLoop
{
    /// <summary>Runs frames until the window closes, the game quits, the system asks it to stop or the frame count is reached; returns the frames run.</summary>
    public static int Run(IHostBackend backend, RunOptions options)
    {
        int frame = 0;
        bool screenshotTaken = false;
        // Counted once drawn, so the last frame's picture is saved before its end of frame destroys anything.
        Action drawn = () =>
        {
            frame++;
            bool last = options.Frames > 0 && frame >= options.Frames;
            if (last && options.ScreenshotPath is not null) screenshotTaken = backend.SaveScreenshot(options.ScreenshotPath);
        };
        var outerContext = SynchronizationContext.Current;
        using var stop = options.Stop ?? TerminationRequest.Listen();
        MainThreadContext.Install();
        try
        {
            while (options.Frames <= 0 || frame < options.Frames)
            {
                if (!EngineRuntime.RunFrame(backend, options.FixedDelta, drawn)) break;
                if (Application.QuitRequested || stop.Requested) break;
            }
            if (!screenshotTaken && options.ScreenshotPath is not null)
            {
                // Quit before the frame count: the last drawn frame is still on screen.
                screenshotTaken = backend.SaveScreenshot(options.ScreenshotPath);
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outerContext);
            EngineRuntime.NotifyQuit();
            backend.Shutdown();
        }
        return frame;
    }
}
