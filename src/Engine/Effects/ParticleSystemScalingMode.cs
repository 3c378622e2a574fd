namespace Engine;

/// <summary>
/// Which scale of the system's object applies: the whole hierarchy's, only its own local scale, or the
/// hierarchy's to the emitter shape alone (particle sizes unscaled).
/// </summary>
public enum ParticleSystemScalingMode
{
    Hierarchy = 0,
    Local = 1,
    Shape = 2,
}
