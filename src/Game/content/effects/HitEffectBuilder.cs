using System.Numerics;
using Engine;

/// <summary>
/// Our authored hit effects for a gameplay scene: one blood spray and one spark burst, each a small
/// world-space particle system moved to every hit of its kind.
/// </summary>
public static class HitEffectBuilder
{
    public const int BloodParticlesPerHit = 14;
    public const int SparksPerHit = 18;

    public static void Create()
    {
        var blood = Effect<BloodHitEffect>("BloodHitEffect", new Color(0.6f, 0.02f, 0.02f), speed: 2.5f, size: 0.09f, life: 0.6f, gravity: 1f);
        blood.countEmit = BloodParticlesPerHit;

        var sparks = Effect<SparksHitEffect>("SparksHitEffect", new Color(1f, 0.85f, 0.35f), speed: 6f, size: 0.05f, life: 0.3f, gravity: 0.5f);
        var ps = sparks.m_Particles[0];
        ps.Main.Duration = 0.3f;
        ps.Emission.SetBursts(new ParticleBurst(0f, SparksPerHit));
        sparks.countEmit = SparksPerHit;
    }

    private static T Effect<T>(string name, Color color, float speed, float size, float life, float gravity) where T : BaseHitEffect, new()
    {
        var so = new SceneObject(name);
        // Built switched off so the effect wakes (and becomes the scene's one instance) fully set.
        so.SetActive(false);
        var ps = EffectParticles.Add(so, color, speed, size, life, gravity);
        var effect = so.AddComponent<T>();
        effect.m_Particles = [ps];
        effect.emmiters = [ps];
        so.Transform.Position = Vector3.Zero;
        so.SetActive(true);
        return effect;
    }
}
