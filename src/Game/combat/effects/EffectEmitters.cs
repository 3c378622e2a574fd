using System.Numerics;
using Engine;

/// <summary>What the scene-wide emitters share: their particle systems gathered once, moved and fired together.</summary>
public static class EffectEmitters
{
    /// <summary>Every particle system on the object and under it, the object's own first.</summary>
    public static ParticleSystem[] Collect(SceneObject owner) => owner.GetComponentsInChildren<ParticleSystem>(true).ToArray();

    public static void PlayAll(ParticleSystem[] systems)
    {
        foreach (var p in systems)
            p.Play(false);
    }

    /// <summary>Puts the emitter at the point, facing the direction when there is one, and fires it.</summary>
    public static void PlayAt(Transform emitter, ParticleSystem[] systems, Vector3 pos, Vector3 direction)
    {
        emitter.Position = pos;
        if (direction.LengthSquared() > 1e-8f) emitter.Rotation = Mathx.LookRotation(direction, Vector3.UnitY);
        PlayAll(systems);
    }
}
