using Engine;

/// <summary>
/// Base of everything that can be hurt. This holds the least the city's respawn points rely on: being
/// registered and being marked dead; the damage model grows on it.
/// </summary>
public class HitEntity : Behaviour
{
    /// <summary>Whether the entity has died in its current life.</summary>
    public bool Dead;

    /// <summary>Marks the entity dead and tells the registry.</summary>
    public virtual void OnDie()
    {
        Dead = true;
        EntityManager.Instance.OnDeath(this);
    }

    /// <summary>Brings the entity back to life and, when asked, registers it again.</summary>
    public virtual void Resurrect(bool register = true)
    {
        Dead = false;
        if (register) EntityManager.Instance.Register(this);
    }
}
