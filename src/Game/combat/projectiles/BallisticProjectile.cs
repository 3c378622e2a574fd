using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character;
using Game.Character.Stats;
using Game.GlobalComponent;

namespace Game.Weapons;

/// <summary>
/// A rocket or grenade thrown by a velocity change that flies by physics and explodes on its first contact.
/// The player's own projectile touching someone kills outright; one without an owner touching someone
/// neither hurts nor explodes.
/// </summary>
public class BallisticProjectile : Projectile
{
    /// <summary>A player's rocket that touches someone leaves nothing of them.</summary>
    public const float PlayerDirectHitDamage = 10000f;

    public ParticleSystem? DetachedTrail;
    public float DetachedTrailLifeTime;
    public Rigidbody? rigidBody;
    public HitEntity? currentOwner;
    public float finalExplosionDamage;
    public float finalExplosionForce;

    /// <summary>A blast of force only: it hurts no one.</summary>
    public override void Init(HitEntity? projectileOwner) => Init(projectileOwner, 0f, KeepTemplateValue, DamageType.Explosion, 0f);

    public override void Init(HitEntity? projectileOwner, float explosionMaxDamage, float projectileDamage, DamageType damageType, float damageReduction)
    {
        currentOwner = projectileOwner;
        DefenceIgnorance = damageReduction;
        HitDamageType = damageType;
        TakeDamages(explosionMaxDamage, projectileDamage);
        finalExplosionDamage = ExplosionDamage;
        finalExplosionForce = ExplosionForce;
        if (projectileOwner is Player player)
        {
            finalExplosionDamage *= player.stats.GetPlayerStat(StatsList.ExplosionDamageMult);
            finalExplosionForce *= player.stats.GetPlayerStat(StatsList.ExplosionForceMult);
        }
        rigidBody ??= GetComponent<Rigidbody>();
        SetTrailActive(true);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        // Contacts of the same step that come after the first find the projectile already back in the pool.
        if (!IsActiveAndEnabled) return;
        Touch(collision.Collider, FirstContact(collision), collision);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (IsActiveAndEnabled && TouchesTriggerSolid(other, out var contact)) Touch(other, contact, null);
    }

    /// <summary>What a solid touch does; a kind of projectile with its own rule for the touched replaces it.</summary>
    protected virtual void Touch(Collider other, ContactPoint contact, Collision? collision)
    {
        var touched = EntityOf(other);
        if (touched is not null && !HitTouched(touched, contact)) return;
        OnContactExplode(collision);
    }

    /// <summary>The direct hit by the owner's rules; false when the projectile carries on untouched.</summary>
    protected bool HitTouched(HitEntity touched, ContactPoint contact)
    {
        if (currentOwner is null) return false;
        if (currentOwner is Player)
        {
            if (touched is Player) return false;
            touched.OnHit(HitDamageType, currentOwner, PlayerDirectHitDamage, contact.Point, contact.Normal, DefenceIgnorance);
            return true;
        }
        touched.OnHit(HitDamageType, currentOwner, ProjectileDamage, contact.Point, contact.Normal, DefenceIgnorance);
        return true;
    }

    /// <summary>What the contact sets off once the touched entity had its hit.</summary>
    protected virtual void OnContactExplode(Collision? collision) => onHit();

    public override void onHit()
    {
        Explode(currentOwner, finalExplosionDamage, ExplosionRange, finalExplosionForce);
        DeInit();
    }

    public override void DeInit()
    {
        StopFlying();
        if (PoolManager.InstanceExists) PoolManager.Instance.ReturnToPool(SceneObject);
    }

    /// <summary>Trail hidden, body still, owner forgotten: what every ending of a flight does before the pool.</summary>
    protected void StopFlying()
    {
        SetTrailActive(false);
        Still(rigidBody);
        currentOwner = null;
    }
}
