using System.Numerics;
using Engine;
using Game.GlobalComponent;

/// <summary>
/// The damageable body of a person of the city: a hit raises the alarm around it and, from the player,
/// reports an attack to the factions; a death by the player's hand is a crime, and the person goes back to
/// the pool.
/// </summary>
public class BaseStatusNPC : HitEntity, IInitable
{
    /// <summary>How far a hit person's shout carries.</summary>
    public const float AlarmShoutRange = 20f;

    public BaseNPC? BaseNPC;

    public override void Awake()
    {
        base.Awake();
        BaseNPC ??= GetComponent<BaseNPC>();
        if (BaseNPC is not null) BaseNPC.StatusNpc ??= this;
    }

    /// <summary>Taken from the pool: full health, registered among the living.</summary>
    public virtual void Init() => Initialization(true, true);

    public virtual void DeInit()
    {
        IsInWater = false;
    }

    /// <summary>Someone disturbed this person; its root decides what to do about it.</summary>
    public virtual void OnStatusAlarm(HitEntity disturber) => BaseNPC?.OnAlarm(disturber);

    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction = 0f)
    {
        if (owner is not null && owner.Faction == Faction.Player && FactionsManager.InstanceExists)
            FactionsManager.Instance.PlayerAttackHuman(this);
        if (owner is not null)
            EntityManager.Instance.OverallAlarm(owner, this, Transform.Position, AlarmShoutRange);
        base.OnHit(damageType, owner, damage, hitPos, hitVector, defenceReduction);
    }

    public override void OnDie()
    {
        if (Dead) return;
        if (LastHitOwner is not null && LastHitOwner.Faction == Faction.Player && FactionsManager.InstanceExists)
            FactionsManager.Instance.CommitedACrime();
        base.OnDie();
        if (PoolManager.InstanceExists) PoolManager.Instance.ReturnToPool(SceneObject);
    }
}
