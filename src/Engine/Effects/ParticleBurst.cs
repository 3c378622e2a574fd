namespace Engine;

/// <summary>A number of particles let out at once at a time into the system's cycle, optionally repeated.</summary>
public struct ParticleBurst
{
    public float Time { get; set; }
    public int MinCount { get; set; }
    public int MaxCount { get; set; }

    /// <summary>How many times the burst fires per cycle (at least once).</summary>
    public int CycleCount { get; set; }

    /// <summary>Seconds between repeats of the burst.</summary>
    public float RepeatInterval { get; set; }

    public ParticleBurst(float time, int count) : this(time, count, count) { }

    public ParticleBurst(float time, int minCount, int maxCount, int cycleCount = 1, float repeatInterval = 0.01f)
    {
        Time = time;
        MinCount = minCount;
        MaxCount = maxCount;
        CycleCount = cycleCount;
        RepeatInterval = repeatInterval;
    }

    /// <summary>The count of one firing: uniform over [min, max].</summary>
    internal readonly int PickCount() => MaxCount <= MinCount ? MinCount : Rand.Range(MinCount, MaxCount + 1);
}
