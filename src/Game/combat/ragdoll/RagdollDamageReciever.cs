using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.Physics;
using Game.GlobalComponent;

/// <summary>
/// A bone of a lying ragdoll: its hits reach the ragdoll's body, weighted (the head counts five times), and
/// push the bone; a hard contact hurts the body, though the ground and buildings only while it lies loose.
/// </summary>
public class RagdollDamageReciever : HitEntity
{
    public const float ContactKnockThreshold = 6f;
    public const float MaxVelocityCounter = 15f;

    /// <summary>The raw number of a layer whose contacts do not hurt the player's ragdoll.</summary>
    public const int PlayerSideIgnoredLayer = 13;

    public static int terrainLayerNumber = -1;
    public static int staticObjectLayerNumber = -1;
    public static int complexStaticObjectLayerNumber = -1;
    public static int WaterLayerNumber = -1;
    public static float AppliedForceReducer = 20f;

    static RagdollDamageReciever() => RuntimeResetHooks.Register(() =>
    {
        terrainLayerNumber = staticObjectLayerNumber = complexStaticObjectLayerNumber = WaterLayerNumber = -1;
        AppliedForceReducer = 20f;
    });

    public RagdollStatus? RdStatus;

    /// <summary>The pooled chest sensor, on the chest's receiver only.</summary>
    public SceneObject? RecieverSensor;

    public Rigidbody? rigidBody;
    public Transform? rootParent;
    public float DamageMultiplier = 1f;

    public Rigidbody? BodyPartRigidbody => rigidBody ??= GetComponent<Rigidbody>();

    /// <summary>The bone's current speed.</summary>
    public float Magnitude => BodyPartRigidbody is { } rb ? rb.Velocity.Length() : 0f;

    public override void Awake()
    {
        base.Awake();
        if (terrainLayerNumber < 0) terrainLayerNumber = LayerMask.NameToLayer(LayerKeys.Terrain);
        if (staticObjectLayerNumber < 0) staticObjectLayerNumber = LayerMask.NameToLayer(LayerKeys.SimpleStaticObject);
        if (complexStaticObjectLayerNumber < 0) complexStaticObjectLayerNumber = LayerMask.NameToLayer(LayerKeys.Building);
        if (WaterLayerNumber < 0) WaterLayerNumber = LayerMask.NameToLayer("Water");
    }

    public override void Start()
    {
        rigidBody = GetComponent<Rigidbody>();
        Health.Setup();
        Dead = false;
    }

    /// <summary>Leaves the ragdoll's body; the chest sensor goes back to the pool.</summary>
    public void DeInit()
    {
        if (RecieverSensor != null && PoolManager.InstanceExists) PoolManager.Instance.ReturnToPool(RecieverSensor);
        RecieverSensor = null;
        RdStatus = null;
        rootParent = null;
    }

    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction = 0f)
    {
        var status = RdStatus;
        if (status == null) return;
        status.OnHit(damageType, owner, damage * DamageMultiplier, hitPos, hitVector, defenceReduction);
        if (BodyPartRigidbody is { } rb)
        {
            var push = Mathx.SafeNormalize(hitVector) * MathF.Min(damage, MaxVelocityCounter) / AppliedForceReducer;
            status.ApplyForce(rb, push);
        }
        SpecifficEffect(hitPos);
    }

    public override void OnDie() { }

    public override void OnCollisionEnter(Collision collision)
    {
        var status = RdStatus;
        if (status == null || collision.ContactCount == 0) return;
        var other = collision.Collider;
        if (rootParent != null && other.Transform.IsChildOf(rootParent)) return;
        int layer = other.SceneObject.Layer;
        bool ground = layer == terrainLayerNumber || layer == staticObjectLayerNumber || layer == complexStaticObjectLayerNumber;
        if (ground && (status.wakeUper == null || status.wakeUper.CurrentState != RagdollState.Ragdolled)) return;
        var contact = collision.GetContact(0);
        float damage = Vector3.Dot(collision.RelativeVelocity, contact.Normal);
        if (MathF.Abs(damage) < ContactKnockThreshold) return;
        if (layer == PlayerSideIgnoredLayer && status.Faction == Faction.Player) return;
        status.OnHit(DamageType.Collision, null, damage, contact.Point, Mathx.SafeNormalize(contact.Normal), 0f);
    }
}
