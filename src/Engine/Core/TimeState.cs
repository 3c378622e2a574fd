namespace Engine;

/// <summary>The clocks behind <see cref="Time"/>; a new runtime starts them here, at their defaults.</summary>
internal sealed class TimeState
{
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
