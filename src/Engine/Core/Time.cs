namespace Engine;

/// <summary>Frame and physics clocks. Time scale 0 stops scaled time and physics steps, never unscaled time.</summary>
public static class Time
{
    // By reference into the runtime: a read is the runtime's field and the value's, nothing between.
    private static ref TimeState S => ref EngineRuntime.Current.Time;

    /// <summary>The physics step in seconds.</summary>
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }

    /// <summary>The longest frame the clock accepts, so a stall does not run dozens of physics steps.</summary>
    public static float MaximumDeltaTime { get => S.MaximumDeltaTime; set => S.MaximumDeltaTime = value; }

    /// <summary>The frame's scaled delta; the physics step inside FixedUpdate.</summary>
    public static float DeltaTime
    {
        get
        {
            ref var s = ref S;
            return s.InFixedTimeStep ? s.FixedDeltaTime : s.FrameDelta;
        }
    }

    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;

    /// <summary>Scaled seconds since start (the physics clock inside FixedUpdate).</summary>
    public static float ElapsedTime
    {
        get
        {
            ref var s = ref S;
            return s.InFixedTimeStep ? s.FixedTime : s.FrameTime;
        }
    }

    internal static float FrameTime => S.FrameTime;

    public static float FixedTime { get => S.FixedTime; internal set => S.FixedTime = value; }

    public static float UnscaledTime => S.UnscaledTime;

    public static float RealtimeSinceStartup => (float)EngineRuntime.RealClock.Elapsed.TotalSeconds;

    public static float TimeSinceLevelLoad => ElapsedTime - S.LevelLoadTime;

    public static int FrameCount => S.FrameCount;

    public static bool InFixedTimeStep { get => S.InFixedTimeStep; internal set => S.InFixedTimeStep = value; }

    /// <summary>Scaled time stands still for this frame (the game is covered), whatever the time scale.</summary>
    internal static bool Suspended { get => S.Suspended; set => S.Suspended = value; }

    /// <summary>The frame's scaled delta outside the physics step.</summary>
    internal static float ScaledFrameDelta => S.FrameDelta;

    public static float TimeScale
    {
        get => S.TimeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale cannot be negative");
            S.TimeScale = value;
        }
    }

    /// <summary>Smoothed frames per second over unscaled time, for displays.</summary>
    public static float SmoothedFps => S.SmoothedFps;

    internal static void BeginFrame(float realDelta)
    {
        ref var s = ref S;
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        float d = Math.Min(realDelta, s.MaximumDeltaTime);
        s.UnscaledDeltaTime = d;
        s.UnscaledTime += d;
        s.FrameDelta = s.Suspended ? 0f : d * s.TimeScale;
        s.FrameTime += s.FrameDelta;
        s.FrameCount++;
        if (d > 0f) s.SmoothedFps = s.SmoothedFps <= 0f ? 1f / d : s.SmoothedFps + (1f / d - s.SmoothedFps) * 0.1f;
    }

    internal static void OnLevelLoaded()
    {
        ref var s = ref S;
        s.LevelLoadTime = s.FrameTime;
    }
}
