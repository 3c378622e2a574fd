using System.Numerics;
using Engine;
using Engine.Physics;
using Game.GlobalComponent;

namespace Game.Weapons;

/// <summary>
/// A pooled body a launcher fires: it flies, hurts what it touches and ends in a pooled explosion. A
/// damage of -1 passed to <c>Init</c> keeps the template's value.
/// </summary>
public abstract class Projectile : Behaviour
{
    /// <summary>Passed for a damage to keep the template's.</summary>
    public const float KeepTemplateValue = -1f;

    public SceneObject? ExplosionPrefab;
    public TrailRenderer? Trail;
    public float ExplosionRange;
    public float ExplosionDamage;
    public float ExplosionForce;
    public float ProjectileDamage;
    public DamageType HitDamageType = DamageType.Explosion;
    public float DefenceIgnorance;

    public abstract void onHit();

    public abstract void Init(HitEntity? projectileOwner);

    public abstract void Init(HitEntity? projectileOwner, float explosionMaxDamage, float projectileDamage, DamageType damageType, float damageReduction);

    public abstract void DeInit();

    /// <summary>
    /// The template this copy was taken from, or the projectile itself when it is no pooled copy: the
    /// copy's own fields hold what its last launch passed, the template's what was configured.
    /// </summary>
    public Projectile Template
    {
        get
        {
            var prefab = PoolManager.InstanceExists ? PoolManager.Instance.PrefabOf(SceneObject) : null;
            return prefab?.GetComponent<Projectile>() ?? this;
        }
    }

    /// <summary>The given damages, or the template's where -1 is passed.</summary>
    protected void TakeDamages(float explosionMaxDamage, float projectileDamage)
    {
        var template = Template;
        ExplosionDamage = explosionMaxDamage == KeepTemplateValue ? template.ExplosionDamage : explosionMaxDamage;
        ProjectileDamage = projectileDamage == KeepTemplateValue ? template.ProjectileDamage : projectileDamage;
    }

    /// <summary>Shows the trail from where the projectile is now, or hides it.</summary>
    public void SetTrailActive(bool active)
    {
        if (Trail is null) return;
        if (active) Trail.Clear();
        Trail.Enabled = active;
        Trail.Emitting = active;
    }

    /// <summary>Takes an explosion from the pool here and sets it off.</summary>
    protected void Explode(HitEntity? owner, float damage, float range, float? force)
    {
        if (ExplosionPrefab is null || !PoolManager.InstanceExists) return;
        var blast = PoolManager.Instance.GetFromPool(ExplosionPrefab, Transform.Position, Quaternion.Identity).GetComponent<Explosion>();
        if (blast is null) return;
        if (force is { } f) blast.Init(owner, damage, range, f, null);
        else blast.Init(owner, damage, range, null);
    }

    /// <summary>The first contact of a collision; the projectile's own place when the contact reports none.</summary>
    protected ContactPoint FirstContact(Collision collision) => collision.ContactCount > 0
        ? collision.GetContact(0)
        : new ContactPoint(Transform.Position, Vector3.Zero, collision.ThisCollider, collision.Collider, 0f, 0f);

    /// <summary>
    /// The people of the city stand in trigger solids: flying into one that carries a damageable entity is
    /// touching that person, at the point of the solid nearest to the projectile. Other triggers (water,
    /// sensing volumes) are flown through.
    /// </summary>
    protected bool TouchesTriggerSolid(Collider other, out ContactPoint contact)
    {
        contact = default;
        if (!other.IsTrigger || other.GetComponent<HitEntity>() is null) return false;
        var at = other.ClosestPoint(Transform.Position);
        var normal = Mathx.SafeNormalize(Transform.Position - at);
        contact = new ContactPoint(at, normal, other, other, 0f, 0f);
        return true;
    }

    protected static void Still(Rigidbody? body)
    {
        if (body is null) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>The damageable entity a collider belongs to.</summary>
    protected static HitEntity? EntityOf(Collider collider) => collider.GetComponentInParent<HitEntity>();
}
