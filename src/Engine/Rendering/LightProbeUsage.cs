namespace Engine;

/// <summary>Whether a renderer takes its ambient light from nearby light probes.</summary>
public enum LightProbeUsage
{
    Off,
    BlendProbes,
}
