/*
 * Sends hits through HitEntity.OnHit and checks which shared effect bursts, where and with how
 * many particles. The effects are reached through their static Instance, which
 * HitEffectBuilder.Create sets up; without that call a hit only costs health.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Combat.Effects;

public sealed class HitEffectTests : EngineTest
{
    [Fact]
    public void EachKindOfHitBurstsItsOwnParticlesWhereItLanded()
    {
        HitEffectBuilder.Create();
        var blood = BloodHitEffect.Instance!;
        var sparks = SparksHitEffect.Instance!;
        var flesh = new SceneObject("Walker").AddComponent<HitEntity>();
        var metal = new SceneObject("Car").AddComponent<HitEntity>();
        metal.HitEffect = HitEffectType.Sparks;
        var at = new Vector3(2f, 1f, -3f);

        // This entity keeps its default HitEffect, which must lead to blood.
        flesh.OnHit(DamageType.Bullet, null, 10f, at, Vector3.UnitZ, 0f);
        Assert.Equal(HitEffectBuilder.BloodParticlesPerHit, blood.m_Particles[0].ParticleCount);
        Assert.Equal(at, blood.Transform.Position);

        // The mirrored position tells the two bursts apart, so an effect moved by the wrong hit
        // would show.
        metal.OnHit(DamageType.Bullet, null, 10f, -at, Vector3.UnitZ, 0f);
        Frames(2);
        Assert.Equal(-at, sparks.Transform.Position);
        Assert.Equal(HitEffectBuilder.SparksPerHit, sparks.m_Particles[0].ParticleCount);
        Frames(60); // a second later both have faded
        Assert.Equal(0, blood.m_Particles[0].ParticleCount);
        Assert.Equal(0, sparks.m_Particles[0].ParticleCount);
    }

    [Fact]
    public void WithoutAnEffectInTheSceneAHitShowsNothingAndStillCounts()
    {
        var e = new SceneObject("Walker").AddComponent<HitEntity>();
        e.OnHit(DamageType.MeleeHit, null, 10f, Vector3.Zero, Vector3.Zero, 0f);
        Assert.Null(BloodHitEffect.Instance);
        // The 10 damage is taken although no effect exists to show it.
        Assert.Equal(90f, e.Health.Current);
    }
}
