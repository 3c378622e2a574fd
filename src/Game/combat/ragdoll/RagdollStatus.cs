using System.Numerics;
using Engine;

/// <summary>
/// The damageable body of a lying ragdoll: it stands in for the character it replaced, with that
/// character's health, defence and side, and is known to the registry while it lives.
/// </summary>
public class RagdollStatus : HitEntity
{
    public const float CanNotWakeUpSpeedPlayer = 0.3f;
    public const float CanNotWakeUpSpeedNpc = 0.1f;

    public RagdollWakeUper? wakeUper;
    public readonly List<RagdollDamageReciever> damageRecievers = new();
    public float canNotWakeUpSpeed = CanNotWakeUpSpeedNpc;
    public SceneObject? mainRootObject;

    public void Init(float maxHp, float currentHp, Defence newDefence, SceneObject rootObject, Faction newFaction)
    {
        mainRootObject = rootObject;
        EntityManager.Instance.RegisterLivingRagdoll(this);
        wakeUper = GetComponent<RagdollWakeUper>();
        Health.Max = maxHp;
        Health.Current = currentHp;
        Defence = newDefence;
        Faction = newFaction;
        Dead = false;
        canNotWakeUpSpeed = wakeUper is not null && wakeUper.IsPlayer() ? CanNotWakeUpSpeedPlayer : CanNotWakeUpSpeedNpc;
    }

    public void DeInit()
    {
        EntityManager.Instance.UnregisterRagdoll(this);
        damageRecievers.Clear();
        mainRootObject = null;
    }

    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction = 0f)
    {
        if (wakeUper?.OriginHitEntity is { } origin) origin.KilledByAbillity = KilledByAbillity;
        base.OnHit(damageType, owner, damage, hitPos, hitVector, defenceReduction);
    }
}
