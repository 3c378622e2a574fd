using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Weapons;

/// <summary>
/// A growing area that hurts every entity inside it once per period, such as the fire a grenade leaves.
/// A body part counts as its body, and the dead drop out of the list.
/// </summary>
public class DamageOverTimeArea : EffectGrowingArea
{
    public bool DebugLog_DoTArea;
    public float TicPeriod = 1f;
    public float DamagePerTic = 100f;
    public DamageType DamageType;
    public readonly List<HitEntity> affectedHitEntities = new();
    public HitEntity[] ignoreHitEntities = Array.Empty<HitEntity>();
    public float lastTicTime;

    public override void FixedUpdate()
    {
        base.FixedUpdate();
        if (Time.ElapsedTime - lastTicTime < TicPeriod) return;
        HitThemAll();
        lastTicTime = Time.ElapsedTime;
    }

    public override void Activate()
    {
        base.Activate();
        foreach (var c in affectedColliders) UpdateAffectedHitEntities(EntityOf(c), false);
    }

    public override void Deactivate()
    {
        base.Deactivate();
        affectedHitEntities.Clear();
    }

    /// <summary>The damage comes by period, not at the start.</summary>
    public override void StartEffect() { }

    public override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        if (OnAffectedLayer(other) && !IsIgnored(other)) UpdateAffectedHitEntities(EntityOf(other), false);
    }

    public override void OnTriggerExit(Collider other)
    {
        base.OnTriggerExit(other);
        if (OnAffectedLayer(other)) UpdateAffectedHitEntities(EntityOf(other), true);
    }

    public void SetIgnorable(HitEntity[]? entities) => ignoreHitEntities = entities ?? Array.Empty<HitEntity>();

    public void UpdateAffectedHitEntities(HitEntity? entity, bool delete)
    {
        if (entity is null) return;
        if (delete)
        {
            affectedHitEntities.Remove(entity);
            return;
        }
        if (Array.IndexOf(ignoreHitEntities, entity) >= 0 || affectedHitEntities.Contains(entity)) return;
        affectedHitEntities.Add(entity);
    }

    /// <summary>One tick: every listed entity that is there takes the area's damage; the dead leave the list.</summary>
    public void HitThemAll()
    {
        for (int i = 0; i < affectedHitEntities.Count; i++)
        {
            var e = affectedHitEntities[i];
            if (e is null || !e.IsActiveAndEnabled) continue;
            e.OnHit(DamageType, areaInitiator, DamagePerTic, Vector3.Zero, Vector3.Zero, 0f);
            if (DebugLog_DoTArea) Debug.Log($"{SceneObject.Name} hits {e.SceneObject.Name} for {DamagePerTic}");
        }
        affectedHitEntities.RemoveAll(e => e is not null && e.Dead);
    }

    private static HitEntity? EntityOf(Collider c)
    {
        var e = c.GetComponentInParent<HitEntity>();
        return e is BodyPartDamageReciever part ? part.RerouteEntity : e;
    }
}
