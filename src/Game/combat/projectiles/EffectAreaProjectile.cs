using System.Numerics;
using Engine;
using Engine.Physics;
using Game.GlobalComponent;

namespace Game.Weapons;

/// <summary>
/// A grenade that on contact explodes and leaves a timed effect area, such as fire, where it burst. The
/// area goes back to the pool a while after its effect ends.
/// </summary>
public class EffectAreaProjectile : BallisticProjectile
{
    public SceneObject? AreaEffectPrefab;
    public float ReturnToPoolDelay = 5f;
    public SceneObject? effectArea;
    public EffectArea? effectAreaScript;

    // Whoever it touches takes the grenade's own damage, owner or not, and it always bursts.
    protected override void Touch(Collider other, ContactPoint contact, Collision? collision)
    {
        EntityOf(other)?.OnHit(HitDamageType, currentOwner, ProjectileDamage, contact.Point, contact.Normal, DefenceIgnorance);
        onHit(collision);
    }

    public void onHit(Collision? collision)
    {
        var owner = currentOwner;
        Explode(owner, ExplosionDamage, ExplosionRange, null);
        if (AreaEffectPrefab is not null && PoolManager.InstanceExists)
        {
            var at = Transform.Position;
            var up = collision is not null && collision.Impulse != Vector3.Zero ? Vector3.Normalize(collision.Impulse) : Vector3.UnitY;
            effectArea = PoolManager.Instance.GetFromPool(AreaEffectPrefab, at, LookAtOrigin(at, up));
            effectArea.SetActive(true);
            effectAreaScript = effectArea.GetComponent<EffectArea>();
            effectAreaScript?.Activate(owner);
        }
        DeInit();
    }

    public override void onHit() => onHit(null);

    /// <summary>Turned to face the world's origin with the given up.</summary>
    private static Quaternion LookAtOrigin(Vector3 at, Vector3 up)
    {
        var forward = -at;
        if (forward.LengthSquared() < 1e-8f) return Quaternion.Identity;
        return Mathx.LookRotation(Vector3.Normalize(forward), up);
    }

    public override void DeInit()
    {
        StopFlying();
        if (effectArea is not null && PoolManager.InstanceExists)
        {
            float duration = effectAreaScript?.EffectDuration ?? 0f;
            PoolManager.Instance.ReturnToPoolWithDelay(effectArea, duration + ReturnToPoolDelay);
        }
        effectArea = null;
        effectAreaScript = null;
        if (PoolManager.InstanceExists) PoolManager.Instance.ReturnToPool(SceneObject);
    }
}
