using Engine;
using Game.GlobalComponent;

namespace Game.Weapons;

/// <summary>
/// The area damage of rockets, grenades, landings and smashes. For now it only takes its initiator and
/// the objects it must spare, and goes back to its pool; the damage and forces come with the weapons.
/// </summary>
public class Explosion : Behaviour
{
    /// <summary>Who owns the damage.</summary>
    public HitEntity? explosionInitiator;

    /// <summary>What the blast passes over.</summary>
    public object[] ignored = Array.Empty<object>();

    public void Init(HitEntity? initiator, object[] ignored)
    {
        explosionInitiator = initiator;
        this.ignored = ignored ?? Array.Empty<object>();
        if (PoolManager.InstanceExists) PoolManager.Instance.ReturnToPool(SceneObject);
    }
}
