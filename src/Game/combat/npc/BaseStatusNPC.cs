using System.Numerics;
using Engine;
using Engine.Physics;
using Game.GlobalComponent;
using Game.PickUps;
using Game.Vehicle;

/// <summary>
/// The damageable body of a person of the city: a hit raises the alarm around it and, from the player,
/// reports an attack to the factions; a hard contact (a car, a heavy crate, a blow from behind) hurts and
/// knocks it down; at death it drops its pickup and goes back to the pool.
/// </summary>
public class BaseStatusNPC : HitEntity, IInitable
{
    /// <summary>How far a hit person's shout carries.</summary>
    public const float AlarmShoutRange = 20f;

    public const float OnBackCollisionRelativeForceCouter = 2f;
    public const float OnBigDynamicCollisionForceCounter = 3f;
    public const float OnCarCollisionForceCounter = 5f;
    public const float OnTankCollisionForceCounter = 15f;
    public const float ContactKnockThreshold = 10f;
    public const float MinPlayerHealthProcentForHealthPack = 0.25f;

    /// <summary>How much of the contact speed must run along the person's facing for the blow to come from behind.</summary>
    public const float BehindDot = 0.2f;

    public static int bigDynamicLayerNumber = -1;

    static BaseStatusNPC() => Corvel.Framework.RuntimeResetHooks.Register(() => bigDynamicLayerNumber = -1);

    public BaseNPC? BaseNPC;
    public bool canDropEnergy;
    public bool isTransformer;
    protected readonly SlowUpdateProc slowUpdateProc;

    // Made with the object (a pool copy is made while the scene is built), not when it first wakes during play.
    public BaseStatusNPC() => slowUpdateProc = new SlowUpdateProc(SlowUpdate, 1f);

    public override void Awake()
    {
        base.Awake();
        BaseNPC ??= GetComponent<BaseNPC>();
        if (BaseNPC is not null) BaseNPC.StatusNpc ??= this;
        if (bigDynamicLayerNumber < 0) bigDynamicLayerNumber = LayerMask.NameToLayer(LayerKeys.BigDynamic);
    }

    /// <summary>Taken from the pool: full health, registered among the living.</summary>
    public virtual void Init() => Initialization(true, true);

    public virtual void DeInit()
    {
        IsInWater = false;
    }

    public override void FixedUpdate() => slowUpdateProc.ProceedOnFixedUpdate();

    protected virtual void SlowUpdate() { }

    /// <summary>Someone disturbed this person; its root decides what to do about it.</summary>
    public virtual void OnStatusAlarm(HitEntity disturber) => BaseNPC?.OnAlarm(disturber);

    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction = 0f)
    {
        if (owner is not null)
            EntityManager.Instance.OverallAlarm(owner, this, Transform.Position, AlarmShoutRange);
        base.OnHit(damageType, owner, damage, hitPos, hitVector, defenceReduction);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount == 0) return;
        var contact = collision.GetContact(0);
        float impact = ContactImpact(collision.RelativeVelocity, contact.Normal, collision.Collider.SceneObject.Layer,
            collision.Collider.GetComponentInParent<DrivableVehicle>(), Transform.Forward);
        if (MathF.Abs(impact) < ContactKnockThreshold) return;
        // The signed impact is the damage: an approaching contact gives a positive one.
        OnHit(DamageType.Collision, FindCollisionDriver(collision), impact, contact.Point, Mathx.SafeNormalize(contact.Normal), 0f);
        OnContactSpecific(collision);
    }

    /// <summary>
    /// How hard a contact hits: the relative speed along the contact normal, three times for a heavy object,
    /// five for a car, fifteen for a tank, and twice again when it comes from behind.
    /// </summary>
    public static float ContactImpact(Vector3 relativeVelocity, Vector3 normal, int otherLayer, DrivableVehicle? vehicle, Vector3 forward)
    {
        float x = Vector3.Dot(relativeVelocity, normal);
        if (bigDynamicLayerNumber < 0) bigDynamicLayerNumber = LayerMask.NameToLayer(LayerKeys.BigDynamic);
        if (otherLayer == bigDynamicLayerNumber) x *= OnBigDynamicCollisionForceCounter;
        if (vehicle is DrivableCar) x *= OnCarCollisionForceCounter;
        if (vehicle is DrivableTank) x *= OnTankCollisionForceCounter;
        if (relativeVelocity.LengthSquared() > 0f && Vector3.Dot(forward, Vector3.Normalize(relativeVelocity)) > BehindDot)
            x *= OnBackCollisionRelativeForceCouter;
        return x;
    }

    public virtual void OnContactSpecific(Collision collision) { }

    /// <summary>Whoever drove the vehicle that ran into the person, for the kill's credit; none for anything else.</summary>
    public HitEntity? FindCollisionDriver(Collision collision)
    {
        var vehicle = collision.Collider.GetComponentInParent<DrivableVehicle>();
        return vehicle?.GetVehicleStatus()?.GetVehicleDriver();
    }

    /// <summary>
    /// What a dying person leaves beside it: a health pack when the player is down to a quarter of its
    /// health, else energy from a robot in a game of robots, else money (nothing from anyone else in a game of robots).
    /// </summary>
    public virtual void DropPickup()
    {
        var at = Transform.Position + Transform.Right;
        var player = PlayerManager.instance?.Player;
        bool robots = GameManager.Instance?.IsTransformersGame ?? false;
        var pickups = PickUpManager.Instance;
        if (player != null && player.Health.Current <= MinPlayerHealthProcentForHealthPack * player.Health.Max)
            pickups.GenerateHealthPackOnPoint(at, HealthPackType.Random);
        else if (isTransformer && robots)
            pickups.GenerateEnergyOnPoint(at);
        else if (!robots)
            pickups.GenerateMoneyOnPoint(at);
    }

    /// <summary>The death of an entity, the drop, and back to the pool.</summary>
    public override void OnDie()
    {
        if (Dead) return;
        base.OnDie();
        DropPickup();
        if (PoolManager.InstanceExists) PoolManager.Instance.ReturnToPool(SceneObject);
    }
}
