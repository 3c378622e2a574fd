using System.Numerics;

/// <summary>A body part that passes its hits on to the body, weighted; melee hits pass unweighted.</summary>
public class BodyPartDamageReciever : HitEntity
{
    public HitEntity? RerouteEntity;
    public float DamageCounter = 1f;

    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction = 0f)
    {
        if (RerouteEntity is null) return;
        float passed = damageType == DamageType.MeleeHit ? damage : damage * DamageCounter;
        RerouteEntity.OnHit(damageType, owner, passed, hitPos, hitVector, defenceReduction);
    }
}
