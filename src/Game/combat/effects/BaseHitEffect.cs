using System.Numerics;
using Engine;

/// <summary>A scene's one particle effect of a hit kind, moved to each hit and fired there.</summary>
public abstract class BaseHitEffect : Behaviour
{
    public ParticleSystem[] emmiters = [];

    /// <summary>The systems a hit fires.</summary>
    public ParticleSystem[] m_Particles = [];

    /// <summary>Particles each system lets out per hit, for the kinds that emit rather than play.</summary>
    public int countEmit = 1;

    public virtual void Emit(Vector3 pos) { }
}
