using System.Numerics;
using Corvel.Framework;
using Engine;

/// <summary>The sparks of a hit on metal: the effect's systems play their burst again where the hit landed.</summary>
public class SparksHitEffect : BaseHitEffect
{
    static SparksHitEffect() => RuntimeResetHooks.Register(() => Instance = null);

    public static SparksHitEffect? Instance { get; private set; }

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public override void Emit(Vector3 pos)
    {
        Transform.Position = pos;
        foreach (var p in m_Particles)
            p.Play();
    }
}
