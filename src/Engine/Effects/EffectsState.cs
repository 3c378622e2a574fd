namespace Engine;

/// <summary>A runtime's live particle systems and trails.</summary>
internal sealed class EffectsState
{
    public readonly List<ParticleSystem> Systems = new();
    public readonly List<TrailRenderer> Trails = new();
}
