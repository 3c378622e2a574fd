namespace Engine;

/// <summary>Whether a renderer shows reflections from nearby reflection probes.</summary>
public enum ReflectionProbeUsage
{
    Off,
    BlendProbes,
}
