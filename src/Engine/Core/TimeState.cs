namespace Engine;

/// <summary>
/// The clocks behind <see cref="Time"/>; a new runtime starts them here, at their defaults. A struct held in the
/// runtime, since every script reads the clock: take it by reference (<c>ref var t = ref runtime.Time</c>), never by
/// copy, or a change is made to the copy.
/// </summary>
internal struct TimeState
{
    public TimeState() { }

    public float TimeScale = 1f;
    public float FrameDelta;
    public float LevelLoadTime;
    public float FixedDeltaTime = 0.02f;
    public float MaximumDeltaTime = 1f / 3f;
    public float UnscaledDeltaTime;
    public float FrameTime;
    public float FixedTime;
    public float UnscaledTime;
    public int FrameCount;
    public bool InFixedTimeStep;
    public bool Suspended;
    public float SmoothedFps;
}
