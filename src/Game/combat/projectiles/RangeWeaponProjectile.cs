using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character.CharacterController;
using Game.GlobalComponent;

namespace Game.Weapons;

/// <summary>
/// A launcher: a ranged weapon whose shot is a pooled projectile body instead of a ray. Fired point blank
/// at something closer than <see cref="MinDistanceForShoot"/> it launches nothing and sets off the blast
/// where it aims.
/// </summary>
public class RangeWeaponProjectile : RangedWeapon
{
    public const float MinDistanceForShoot = 1f;

    /// <summary>How far ahead of the camera a shot at nothing aims.</summary>
    public const float AimDistanceAtNothing = 100f;

    public Projectile? Projectile;
    public float ProjectileSpeedRate = 50f;
    public float CurveRate;
    public Rigidbody? BaseRigidbody;

    private Vector3 BaseVelocity => BaseRigidbody is not null ? BaseRigidbody.Velocity : Vector3.Zero;

    /// <summary>The launch velocity change along a direction: the carrier's speed, plus the launch speed with the curve's lift.</summary>
    public Vector3 LaunchVelocity(Vector3 direction) =>
        BaseVelocity + ProjectileSpeedRate * (Mathx.SafeNormalize(direction) + Vector3.UnitY * CurveRate);

    /// <summary>The player's shot through the crosshair.</summary>
    public override void Attack(HitEntity? owner)
    {
        if (!PrepareAttack()) return;
        var aim = TargetManager.Instance;
        if (aim == null) return;
        var result = aim.ShootFromCamera(owner, ScatterVector, out var direction, AttackDistance, this, true);
        var cam = aim.Camera ?? Camera.Main;
        var camPos = cam != null ? cam.Transform.Position : Transform.Position;
        var target = result.TargetObject != null ? result.HitPosition : camPos + AimDistanceAtNothing * direction;
        if (result.RayLength < MinDistanceForShoot && Projectile != null)
        {
            PointBlank(owner, result.HitEntity, target, direction);
        }
        else
        {
            var muzzle = Muzzle ?? Transform;
            var from = muzzle.Position;
            var dir = target - from;
            if (Vector3.Dot(dir, muzzle.Forward) < 0f)
            {
                dir = direction;
                // The shot comes on the press, before the arm has raised the launcher: it leaves where the
                // launcher is being raised to, in front of the holder at the height the shot's ray leaves
                // from, not from a muzzle hanging at the knee and pointing at the ground.
                if (owner != null) from = RaisedMuzzle(owner, aim, muzzle.Position);
            }
            Launch(owner, dir, from);
        }
        OnShootAlarm(WeaponOwner, null);
    }

    /// <summary>How far in front of its holder a launcher not yet raised launches from.</summary>
    public const float RaisedMuzzleReach = 0.7f;

    /// <summary>Beside the holder as the muzzle is, at the shot's hold height, an arm's length ahead.</summary>
    public static Vector3 RaisedMuzzle(HitEntity owner, TargetManager aim, Vector3 muzzle)
    {
        var t = owner.Transform;
        var local = t.InverseTransformPoint(muzzle);
        return t.TransformPoint(new Vector3(local.X, aim.HumanoidWeaponHoldPosition.Y, RaisedMuzzleReach));
    }

    /// <summary>A shot along a direction: armed people and vehicle guns.</summary>
    public override void Attack(HitEntity? owner, Vector3 direction)
    {
        if (!PrepareAttack()) return;
        Launch(owner, direction, (Muzzle ?? Transform).Position);
        OnShootAlarm(WeaponOwner, null);
    }

    public void HomingAttack(HitEntity? owner, Vector3 targetPosition)
    {
        if (!PrepareAttack()) return;
        if (TakeProjectile() is HomingProjectile homing)
            homing.Init(targetPosition, WeaponOwner, Projectile.KeepTemplateValue, Damage, WeaponDamageType, DefenceIgnorence);
        OnShootAlarm(WeaponOwner, null);
    }

    public void HomingAttack(HitEntity? owner, HitEntity? target)
    {
        if (!PrepareAttack()) return;
        if (target is null || ReferenceEquals(target, owner)) return;
        if (TakeProjectile() is HomingProjectile homing)
            homing.Init(target, WeaponOwner, Projectile.KeepTemplateValue, Damage, WeaponDamageType, DefenceIgnorence);
        OnShootAlarm(WeaponOwner, target);
    }

    /// <summary>Nothing is launched: the touched entity takes the direct hit and the blast goes off at the aim.</summary>
    private void PointBlank(HitEntity? owner, HitEntity? hit, Vector3 target, Vector3 direction)
    {
        var template = Projectile!;
        hit?.OnHit(template.HitDamageType, WeaponOwner, template.ProjectileDamage, target, direction, 0f);
        if (template.ExplosionPrefab is null || !PoolManager.InstanceExists) return;
        var blast = PoolManager.Instance.GetFromPool(template.ExplosionPrefab, target, Quaternion.Identity).GetComponent<Explosion>();
        blast?.Init(owner, template.ExplosionDamage, template.ExplosionRange, template.ExplosionForce, null);
    }

    private void Launch(HitEntity? owner, Vector3 direction, Vector3 from)
    {
        var projectile = TakeProjectile(from);
        if (projectile is null) return;
        var body = projectile.GetComponent<Rigidbody>();
        body?.AddForce(LaunchVelocity(direction), ForceMode.VelocityChange);
        projectile.Init(WeaponOwner, Projectile.KeepTemplateValue, Damage, WeaponDamageType, DefenceIgnorence);
    }

    /// <summary>A copy of the projectile at the muzzle, turned as the muzzle is; none without a template or a pool.</summary>
    private Projectile? TakeProjectile() => TakeProjectile((Muzzle ?? Transform).Position);

    private Projectile? TakeProjectile(Vector3 at)
    {
        if (Projectile is null || !PoolManager.InstanceExists) return null;
        var muzzle = Muzzle ?? Transform;
        return PoolManager.Instance.GetFromPool(Projectile.SceneObject, at, muzzle.Rotation).GetComponent<Projectile>();
    }
}
