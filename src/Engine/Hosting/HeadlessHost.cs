namespace Engine;

/// <summary>
/// The frame loop without a window, sound or GPU: the clock advances a fixed step per frame and
/// input is whatever the caller writes into <see cref="Input.Device"/>. Tests, smoke runs and the benchmark use it.
/// </summary>
public sealed class HeadlessHost : IHostBackend, IDisposable
{
    public float FrameDelta { get; set; } = 1f / 60f;

    public bool CloseRequested { get; set; }

    public bool InBackground { get; set; }

    /// <summary>Called once per frame before the engine steps: a place for scripted input.</summary>
    public Action<int>? Script { get; set; }

    private int frames;

    public int FramesRun => frames;

    /// <summary>A fresh runtime with its data folder (a new temporary folder when none is given).</summary>
    public static HeadlessHost Create(string? dataDir = null, float frameDelta = 1f / 60f)
    {
        EngineRuntime.Reset();
        Application.IsHeadless = true;
        bool madeOne = dataDir is null;
        dataDir ??= Path.Combine(Path.GetTempPath(), Application.DataFolderName + "-test-" + Guid.NewGuid().ToString("N"));
        Application.SetDataPath(dataDir);
        return new HeadlessHost { FrameDelta = frameDelta, madeDataDir = madeOne ? dataDir : null };
    }

    // Only a folder the host made is its own to delete; a caller's folder may hold what it wants to read afterwards.
    private string? madeDataDir;

    /// <summary>Ends the run: a fresh runtime, the log file closed, and the temporary data folder gone if this host made it.</summary>
    public void Dispose()
    {
        EngineRuntime.Reset();
        Debug.CloseFile();
        if (madeDataDir is null) return;
        try { Directory.Delete(madeDataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        madeDataDir = null;
    }

    public float MeasureDelta() => FrameDelta;

    public void PollDevices() => Script?.Invoke(frames);

    public void Draw() => EngineRuntime.RunGui();

    public bool SaveScreenshot(string path)
    {
        Debug.LogWarning($"A headless run has no screen to capture: {path}");
        return false;
    }

    public void Present() => frames++;

    public void Shutdown() { }

    /// <summary>One whole frame.</summary>
    public void Frame() => EngineRuntime.RunFrame(this);

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Runs frames covering at least this many seconds of frame time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameDelta - 1e-4f));
}
