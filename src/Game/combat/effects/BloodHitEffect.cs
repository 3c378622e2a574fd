using System.Numerics;
using Corvel.Framework;
using Engine;

/// <summary>The blood spray of a hit on flesh: a few particles let out at once where the hit landed.</summary>
public class BloodHitEffect : BaseHitEffect
{
    static BloodHitEffect() => RuntimeResetHooks.Register(() => Instance = null);

    public static BloodHitEffect? Instance { get; private set; }

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public override void Emit(Vector3 pos)
    {
        Transform.Position = pos;
        foreach (var p in m_Particles)
            p.Emit(countEmit);
    }
}
