namespace Engine;

/// <summary>The main settings of a particle system: its cycle, the start values of new particles and its clock.</summary>
public sealed class ParticleMainModule
{
    /// <summary>Seconds in one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    public bool Loop { get; set; } = true;

    /// <summary>Seconds after a play before the first emission (picked at each play).</summary>
    public MinMaxCurve StartDelay { get; set; } = 0f;

    /// <summary>Seconds each new particle lives; evaluated over the cycle's progress.</summary>
    public MinMaxCurve StartLifetime { get; set; } = 5f;

    public MinMaxCurve StartSpeed { get; set; } = 5f;

    public MinMaxCurve StartSize { get; set; } = 1f;

    public MinMaxGradient StartColor { get; set; } = Color.White;

    /// <summary>The share of world gravity pulling on particles (0 none).</summary>
    public MinMaxCurve GravityModifier { get; set; } = 0f;

    public ParticleSystemSimulationSpace SimulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;

    /// <summary>A factor on the system's clock.</summary>
    public float SimulationSpeed { get; set; } = 1f;

    public ParticleSystemScalingMode ScalingMode { get; set; } = ParticleSystemScalingMode.Local;

    public int MaxParticles { get; set; } = 1000;

    /// <summary>Starts playing each time its object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Runs on unscaled time, so the particles keep moving while the game's time scale is 0.</summary>
    public bool UseUnscaledTime { get; set; }

    internal ParticleMainModule Copy() => (ParticleMainModule)MemberwiseClone();
}
