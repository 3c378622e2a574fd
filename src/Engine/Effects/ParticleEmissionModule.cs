namespace Engine;

/// <summary>How many particles a playing system lets out: a rate per second over its cycle and timed bursts.</summary>
public sealed class ParticleEmissionModule
{
    private ParticleBurst[] bursts = Array.Empty<ParticleBurst>();

    public bool Enabled { get; set; } = true;

    /// <summary>Particles per second, evaluated over the cycle's progress.</summary>
    public MinMaxCurve RateOverTime { get; set; } = 10f;

    public int BurstCount => bursts.Length;

    public ParticleBurst GetBurst(int index) => bursts[index];

    public void SetBurst(int index, ParticleBurst burst) => bursts[index] = burst;

    /// <summary>The bursts in order of their time (a copy).</summary>
    public ParticleBurst[] GetBursts() => bursts.ToArray();

    public void SetBursts(params ParticleBurst[] value)
    {
        bursts = (value ?? Array.Empty<ParticleBurst>()).ToArray();
        BurstsChanged = true;
    }

    internal ReadOnlySpan<ParticleBurst> Bursts => bursts;

    /// <summary>Set when the list is replaced, so the system sizes its per-burst counters again.</summary>
    internal bool BurstsChanged { get; set; }

    internal ParticleEmissionModule Copy()
    {
        var c = (ParticleEmissionModule)MemberwiseClone();
        c.bursts = bursts.ToArray();
        c.BurstsChanged = true;
        return c;
    }
}
