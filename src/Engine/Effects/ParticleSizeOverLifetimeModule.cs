namespace Engine;

/// <summary>A factor on each particle's size through its life (0 at birth, 1 at death).</summary>
public sealed class ParticleSizeOverLifetimeModule
{
    public bool Enabled { get; set; }

    public MinMaxCurve Size { get; set; } = 1f;

    internal ParticleSizeOverLifetimeModule Copy() => (ParticleSizeOverLifetimeModule)MemberwiseClone();
}
