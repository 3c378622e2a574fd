namespace Engine;

/// <summary>
/// A system's modules together with the system they belong to. A copied object starts out sharing the
/// original's settings (fields are copied by reference); the copy notices it is not the owner and takes
/// its own deep copy before anything reads or writes them.
/// </summary>
internal sealed class ParticleSystemSettings
{
    public ParticleSystem? Owner;
    public ParticleMainModule Main = new();
    public ParticleEmissionModule Emission = new();
    public ParticleShapeModule Shape = new();
    public ParticleColorOverLifetimeModule ColorOverLifetime = new();
    public ParticleSizeOverLifetimeModule SizeOverLifetime = new();

    public ParticleSystemSettings CopyFor(ParticleSystem owner) => new()
    {
        Owner = owner,
        Main = Main.Copy(),
        Emission = Emission.Copy(),
        Shape = Shape.Copy(),
        ColorOverLifetime = ColorOverLifetime.Copy(),
        SizeOverLifetime = SizeOverLifetime.Copy(),
    };
}
