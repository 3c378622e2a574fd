namespace Engine;

/// <summary>A colour each particle is multiplied by through its life (0 at birth, 1 at death).</summary>
public sealed class ParticleColorOverLifetimeModule
{
    public bool Enabled { get; set; }

    public MinMaxGradient Color { get; set; } = Engine.Color.White;

    internal ParticleColorOverLifetimeModule Copy() => (ParticleColorOverLifetimeModule)MemberwiseClone();
}
