namespace Engine;

/// <summary>Frame and physics clocks. Time scale 0 stops scaled time and physics steps, never unscaled time.</summary>
public static class Time
{
    private static float timeScale = 1f;
    private static float frameDelta;
    private static float levelLoadTime;

    /// <summary>The physics step in seconds.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest frame the clock accepts, so a stall does not run dozens of physics steps.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>The frame's scaled delta; the physics step inside FixedUpdate.</summary>
    public static float DeltaTime => InFixedTimeStep ? FixedDeltaTime : frameDelta;

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start (the physics clock inside FixedUpdate).</summary>
    public static float ElapsedTime => InFixedTimeStep ? FixedTime : FrameTime;

    internal static float FrameTime { get; private set; }

    public static float FixedTime { get; internal set; }

    public static float UnscaledTime { get; private set; }

    public static float RealtimeSinceStartup => (float)EngineRuntime.RealClock.Elapsed.TotalSeconds;

    public static float TimeSinceLevelLoad => ElapsedTime - levelLoadTime;

    public static int FrameCount { get; private set; }

    public static bool InFixedTimeStep { get; internal set; }

    /// <summary>Scaled time stands still for this frame (the game is covered), whatever the time scale.</summary>
    internal static bool Suspended { get; set; }

    /// <summary>The frame's scaled delta outside the physics step.</summary>
    internal static float ScaledFrameDelta => frameDelta;

    public static float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale cannot be negative");
            timeScale = value;
        }
    }

    /// <summary>Smoothed frames per second over unscaled time, for displays.</summary>
    public static float SmoothedFps { get; private set; }

    internal static void Reset()
    {
        timeScale = 1f;
        frameDelta = 0f;
        UnscaledDeltaTime = 0f;
        FrameTime = 0f;
        FixedTime = 0f;
        UnscaledTime = 0f;
        FrameCount = 0;
        InFixedTimeStep = false;
        Suspended = false;
        FixedDeltaTime = 0.02f;
        MaximumDeltaTime = 1f / 3f;
        levelLoadTime = 0f;
        SmoothedFps = 0f;
    }

    internal static void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        float d = Math.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = d;
        UnscaledTime += d;
        frameDelta = Suspended ? 0f : d * timeScale;
        FrameTime += frameDelta;
        FrameCount++;
        if (d > 0f) SmoothedFps = SmoothedFps <= 0f ? 1f / d : SmoothedFps + (1f / d - SmoothedFps) * 0.1f;
    }

    internal static void OnLevelLoaded() => levelLoadTime = FrameTime;
}
