using System.Numerics;
using Engine;
using Engine.Physics;
using Game.GlobalComponent;

namespace Game.Weapons;

/// <summary>
/// A missile moved along a scripted path: first to a waypoint in front of the launcher, then onto a target
/// entity (whose aim point it follows every step) or a target point. It can touch things only once the
/// first leg is over. A simple launch flies by physics instead.
/// </summary>
public class HomingProjectile : Projectile
{
    /// <summary>How close the first waypoint must be for the first leg to end.</summary>
    public const float FirstPointTolerance = 0.1f;

    /// <summary>How close the target point must be for the point leg to end.</summary>
    public const float EndPointTolerance = 0.01f;

    /// <summary>How far a simple launch flies before it can touch anything.</summary>
    public const float SimpleArmingDistance = 1.2f;

    public Vector3 FirstPoint;
    public float Speed = 10f;
    public float homingStep;
    public Rigidbody? rigidbody;
    public HitEntity? currentOwner;
    public Vector3 currentTargetPos;
    public Vector3 endPosition;
    public Vector3 startPosition;
    public HitEntity? currentTarget;
    public bool homingToFirstPos;
    public bool homingToTarget;
    public bool haveTarget;
    public bool havePosition;
    public SphereCollider? sphereCollider;
    public bool isSimple;

    public override void Init(HitEntity? projectileOwner) => Init(projectileOwner, 0f, KeepTemplateValue, DamageType.Explosion, 0f);

    /// <summary>A simple launch: by physics, armed once it is clear of the launcher.</summary>
    public override void Init(HitEntity? projectileOwner, float explosionMaxDamage, float projectileDamage, DamageType damageType, float damageReduction)
    {
        FindParts();
        SetTrailActive(true);
        startPosition = Transform.Position;
        currentOwner = projectileOwner;
        DefenceIgnorance = damageReduction;
        HitDamageType = damageType;
        ProjectileDamage = projectileDamage;
        // The blast is the configured one, not whatever the copy's last launch asked for.
        ExplosionDamage = Template.ExplosionDamage;
        havePosition = true;
        homingToFirstPos = true;
        isSimple = true;
        homingStep = 0f;
        currentTargetPos = Transform.Position + FirstPoint;
    }

    public void Init(Vector3 position, HitEntity? projectileOwner, float explosionMaxDamage, float projectileDamage, DamageType damageType, float damageReduction)
    {
        StartHoming(projectileOwner, explosionMaxDamage, projectileDamage, damageType, damageReduction);
        endPosition = position;
        havePosition = true;
    }

    public void Init(HitEntity target, HitEntity? projectileOwner, float explosionMaxDamage, float projectileDamage, DamageType damageType, float damageReduction)
    {
        StartHoming(projectileOwner, explosionMaxDamage, projectileDamage, damageType, damageReduction);
        currentTarget = target is BodyPartDamageReciever { RerouteEntity: { } body } ? body : target;
        haveTarget = true;
    }

    private void StartHoming(HitEntity? owner, float explosionMaxDamage, float projectileDamage, DamageType damageType, float damageReduction)
    {
        TakeDamages(explosionMaxDamage, projectileDamage);
        FindParts();
        SetTrailActive(true);
        currentOwner = owner;
        DefenceIgnorance = damageReduction;
        HitDamageType = damageType;
        isSimple = false;
        var t = Transform;
        startPosition = t.Position;
        currentTargetPos = t.Position + t.Right * FirstPoint.X + t.Up * FirstPoint.Y + t.Forward * FirstPoint.Z;
        homingToFirstPos = true;
        homingToTarget = false;
        homingStep = 0f;
    }

    private void FindParts()
    {
        rigidbody ??= GetComponent<Rigidbody>();
        sphereCollider ??= GetComponent<SphereCollider>();
    }

    public override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        if (isSimple)
        {
            if (sphereCollider is not null && Vector3.Distance(Transform.Position, startPosition) >= SimpleArmingDistance) sphereCollider.Enabled = true;
            return;
        }
        if (homingToFirstPos)
        {
            MoveTowards(currentTargetPos, dt);
            if (Vector3.Distance(Transform.Position, currentTargetPos) <= FirstPointTolerance)
            {
                homingToFirstPos = false;
                homingToTarget = true;
                startPosition = Transform.Position;
                homingStep = 0f;
                if (sphereCollider is not null) sphereCollider.Enabled = true;
            }
            return;
        }
        if (!homingToTarget) return;
        if (haveTarget && currentTarget is not null)
        {
            MoveTowards(currentTarget.Transform.Position + currentTarget.NPCShootVectorOffset, dt);
        }
        else if (havePosition)
        {
            MoveTowards(endPosition, dt);
            if (Vector3.Distance(Transform.Position, endPosition) <= EndPointTolerance) havePosition = false;
        }
    }

    /// <summary>One step along the straight leg from the leg's start to the aim, facing the aim.</summary>
    private void MoveTowards(Vector3 aim, float dt)
    {
        homingStep += dt * Speed;
        var leg = aim - startPosition;
        float length = leg.Length();
        float k = length > 0f ? Math.Clamp(homingStep / length, 0f, 1f) : 1f;
        var at = startPosition + leg * k;
        Transform.Position = at;
        var look = aim - at;
        if (look.LengthSquared() > 1e-8f) Transform.Rotation = Mathx.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
    }

    public override void OnCollisionEnter(Collision collision) => Touch(collision.Collider, FirstContact(collision));

    /// <summary>Moved by its path, the missile senses what it flies into: a person's trigger solid at its nearest point, anything else where the missile is.</summary>
    public override void OnTriggerEnter(Collider other)
    {
        if (other.IsTrigger && !TouchesTriggerSolid(other, out _)) return;
        Touch(other, TouchesTriggerSolid(other, out var solid) ? solid : new ContactPoint(Transform.Position, Vector3.Zero, other, other, 0f, 0f));
    }

    private void Touch(Collider other, ContactPoint contact)
    {
        if (!IsActiveAndEnabled) return;
        var touched = EntityOf(other);
        touched?.OnHit(DamageType.Explosion, currentOwner, ProjectileDamage, contact.Point, contact.Normal, 0f);
        onHit();
    }

    /// <summary>The explosion keeps its own configured force.</summary>
    public override void onHit()
    {
        Explode(currentOwner, ExplosionDamage, ExplosionRange, null);
        DeInit();
    }

    public override void DeInit()
    {
        SetTrailActive(false);
        Still(rigidbody);
        if (sphereCollider is not null) sphereCollider.Enabled = false;
        if (PoolManager.InstanceExists) PoolManager.Instance.ReturnToPool(SceneObject);
        currentOwner = null;
        currentTarget = null;
        homingToFirstPos = homingToTarget = haveTarget = havePosition = isSimple = false;
    }
}
