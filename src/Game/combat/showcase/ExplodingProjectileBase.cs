using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// What the two showcase exploding projectiles share: a body pushed along by its thrust (a missile homes on
/// the object tagged "Target" and speeds up), an impact effect where it touches something, and an
/// explosion when its timer runs out. A plain projectile goes at its first impact; a missile stops, hides
/// its particles and goes 5 s later; a timed one flies on until its timer.
/// </summary>
public abstract class ExplodingProjectileBase : Behaviour
{
    public const string TargetTag = "Target";
    public const string EffectTag = "FX";
    public const float MissileLifeAfterImpact = 5f;
    public const float LookRotationDelay = 0.05f;

    public SceneObject? impactPrefab;
    public SceneObject? explosionPrefab;
    public float thrust;
    public Rigidbody? thisRigidbody;
    public SceneObject? particleKillGroup;
    public Collider? thisCollider;
    public bool LookRotation = true;
    public bool Missile;
    public Transform? missileTarget;
    public float projectileSpeed;
    public float projectileSpeedMultiplier;
    public bool explodeOnTimer;
    public float explosionTimer;
    public float timer;
    public Vector3 previousPosition;

    private bool impacted;

    public override void Start()
    {
        thisRigidbody ??= GetComponent<Rigidbody>();
        thisCollider ??= GetComponent<Collider>();
        if (Missile) missileTarget ??= SceneObject.FindWithTag(TargetTag)?.Transform;
        previousPosition = Transform.Position;
    }

    public override void Update()
    {
        timer += Time.DeltaTime;
        if (!explodeOnTimer || timer < explosionTimer) return;
        if (explosionPrefab is not null) Instantiate(explosionPrefab, Transform.Position, Quaternion.Identity);
        Destroy(SceneObject);
    }

    public override void FixedUpdate()
    {
        if (Missile && !impacted)
        {
            projectileSpeed *= 1f + projectileSpeedMultiplier;
            if (missileTarget is not null) Transform.LookAt(missileTarget.Position);
            thisRigidbody?.AddForce(Transform.Forward * projectileSpeed);
        }
        if (LookRotation && timer >= LookRotationDelay && thisRigidbody is { } rb && rb.Velocity.LengthSquared() > 1e-6f)
            Transform.Rotation = Mathx.LookRotation(Vector3.Normalize(rb.Velocity), Vector3.UnitY);
        SweptHit();
        previousPosition = Transform.Position;
    }

    /// <summary>The look-back between steps some projectiles make so a fast one does not pass through what it hits.</summary>
    protected virtual void SweptHit() { }

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.SceneObject.CompareTag(EffectTag)) return;
        var contact = collision.ContactCount > 0 ? collision.GetContact(0) : default;
        var point = collision.ContactCount > 0 ? contact.Point : Transform.Position;
        Impact(point, ImpactRotation(contact.Normal));
    }

    /// <summary>How the impact effect is turned for the surface it hit.</summary>
    protected abstract Quaternion ImpactRotation(Vector3 normal);

    protected void Impact(Vector3 point, Quaternion rotation)
    {
        if (impacted) return;
        if (impactPrefab is not null) Instantiate(impactPrefab, point, rotation);
        if (!explodeOnTimer && !Missile)
        {
            impacted = true;
            Destroy(SceneObject);
        }
        else if (Missile)
        {
            impacted = true;
            if (thisCollider is not null) thisCollider.Enabled = false;
            particleKillGroup?.SetActive(false);
            if (thisRigidbody is not null)
            {
                thisRigidbody.Velocity = Vector3.Zero;
                thisRigidbody.IsKinematic = true;
            }
            Destroy(SceneObject, MissileLifeAfterImpact);
        }
    }
}
