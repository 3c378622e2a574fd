using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Game.Weapons;

/// <summary>
/// The one area damage of the game: rockets, grenades, landings, smashes and wrecks take a copy from the
/// pool, place it and initialise it. Initialising plays the look and the sound, hurts and pushes everything
/// in range at once, falling off linearly to the rim, spares what a wall hides, hurts each entity once,
/// and returns the copy to the pool.
/// </summary>
public class Explosion : Effect
{
    /// <summary>Lighter bodies are left where they lie.</summary>
    public const float MinMassToBeExploded = 4.5f;

    public const int ExplodedEntitiesCapacity = 100;

    // Shared by every blast: one runs at a time, inside its own initialisation, so the scan never allocates.
    private static readonly Collider[] inRange = new Collider[512];

    public int AffectedLayerMask = Physics.DefaultRaycastLayers;
    public int ExplosionBlockerLayerMask;
    public SceneObject? ExplosionFxPrefab;
    public float ExplosionRange = 10f;
    public float MaxDamage = 100f;
    public DamageType DamageType = DamageType.Explosion;
    public float MinDamageToReplaceHumanOnRagdoll = 10f;
    public bool ChangeHumanOnRagdoll;
    public float MaxForce = 1000f;
    public ForceMultipliers ForceMultipliers = new();

    public HitEntity? explosionInitiator;
    public Vector3 currentTargetPos;
    public Vector3 currentDirection;
    public float currentMaxDamage;
    public float currentForce;
    public float currentDistance;
    public float currentDamage;
    public readonly List<int> oldLayersList = new();
    public readonly List<HitEntity> explodedEntities = new(ExplodedEntitiesCapacity);

    /// <summary>The objects the last blast spared, and what lies inside them.</summary>
    public object[] ignored = Array.Empty<object>();

    /// <summary>
    /// The template this copy was taken from, or the explosion itself when it is no pooled copy. Its
    /// values are the configured ones: a copy's own fields hold whatever its last user passed.
    /// </summary>
    public Explosion Template
    {
        get
        {
            var prefab = PoolManager.InstanceExists ? PoolManager.Instance.PrefabOf(SceneObject) : null;
            return prefab?.GetComponent<Explosion>() ?? this;
        }
    }

    /// <summary>A blast of the configured damage, range and force.</summary>
    public void Init(HitEntity? initiator, object[]? ignored)
    {
        var template = Template;
        Init(initiator, template.MaxDamage, template.ExplosionRange, template.MaxForce, ignored);
    }

    /// <summary>A blast of the given damage and range with the configured force.</summary>
    public void Init(HitEntity? initiator, float maxDamage, float explosionRange, object[]? ignored) =>
        Init(initiator, maxDamage, explosionRange, Template.MaxForce, ignored);

    public void Init(HitEntity? initiator, float maxDamage, float explosionRange, float explosionForce, object[]? ignored)
    {
        MaxForce = explosionForce;
        explosionInitiator = initiator;
        currentMaxDamage = MaxDamage = maxDamage;
        ExplosionRange = explosionRange;
        this.ignored = ignored ?? Array.Empty<object>();
        ExplosionSFX.Instance?.Emit(Transform.Position, ExplosionFxPrefab);
        Explode();
        oldLayersList.Clear();
        if (PoolManager.InstanceExists) PoolManager.Instance.ReturnToPool(SceneObject);
    }

    private void Explode()
    {
        var centre = Transform.Position;
        int count = Physics.OverlapSphereNonAlloc(centre, ExplosionRange, inRange, AffectedLayerMask, QueryTriggerInteraction.Collide);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var collider = inRange[i];
                // The people of the city stand in trigger solids; other triggers (water, sensors, areas) only sense.
                if (collider is null || (collider.IsTrigger && collider.GetComponent<HitEntity>() is null) || IsIgnored(collider.SceneObject)) continue;
                currentTargetPos = collider.ClosestPointOnBounds(centre);
                var offset = currentTargetPos - centre;
                currentDistance = offset.Length();
                // A centre inside the bounds has no way out of them: straight up.
                currentDirection = Mathx.SafeNormalize(offset);
                float k = ExplosionRange > 0f ? 1f - currentDistance / ExplosionRange : 0f;
                currentForce = MaxForce * k;
                currentDamage = currentMaxDamage * k;
                var kind = Classify(collider, out var found);
                Handle(kind, found);
            }
        }
        finally
        {
            Array.Clear(inRange, 0, count);
            explodedEntities.Clear();
        }
    }

    private bool IsIgnored(SceneObject obj)
    {
        foreach (var o in ignored)
        {
            var ignoredObject = o switch
            {
                SceneObject so => so,
                Component c => c.SceneObject,
                _ => null,
            };
            if (ignoredObject is null) continue;
            for (var t = obj.Transform; t is not null; t = t.Parent)
                if (ReferenceEquals(t.SceneObject, ignoredObject)) return true;
        }
        return false;
    }

    /// <summary>What the collider belongs to; the first kind that matches wins.</summary>
    public static ExplodableTypes Classify(Collider collider, out Component? found)
    {
        if (collider.GetComponentInParent<PseudoDynamicObject>() is { } pdo) { found = pdo; return ExplodableTypes.PDO; }
        // A vehicle's body may carry its solid on the vehicle's own object, above the child its damage lives on.
        var entity = collider.GetComponentInParent<HitEntity>() ?? collider.GetComponentInParent<DrivableVehicle>()?.GetVehicleStatus();
        if (entity is BodyPartDamageReciever part) { found = part; return ExplodableTypes.BodyPartDMGReceiver; }
        if (entity is not null) { found = entity; return ExplodableTypes.HitEntity; }
        if (collider.GetComponentInParent<RagdollMark>() is { } mark) { found = mark; return ExplodableTypes.Ragdoll; }
        found = null;
        return ExplodableTypes.None;
    }

    private void Handle(ExplodableTypes kind, Component? found)
    {
        switch (kind)
        {
            case ExplodableTypes.PDO:
                if (Blocked()) return;
                ((PseudoDynamicObject)found!).ReplaceOnDynamic(currentDirection * currentForce * ForceMultipliers.PDO, Vector3.Zero);
                break;
            case ExplodableTypes.BodyPartDMGReceiver:
                HitEntityBlast(((BodyPartDamageReciever)found!).RerouteEntity);
                break;
            case ExplodableTypes.HitEntity:
                HitEntityBlast((HitEntity)found!);
                break;
            case ExplodableTypes.Ragdoll:
                PushBody(found!.GetComponent<Rigidbody>(), currentDirection * currentForce * ForceMultipliers.ragdoll, Vector3.Zero);
                break;
        }
    }

    /// <summary>Whether a blocker stands between the centre and the current target point.</summary>
    private bool Blocked() => ExplosionBlockerLayerMask != 0
        && Physics.Linecast(Transform.Position, currentTargetPos, ExplosionBlockerLayerMask, QueryTriggerInteraction.Ignore);

    private void HitEntityBlast(HitEntity? entity)
    {
        if (entity is null || !entity.Enabled || explodedEntities.Contains(entity) || Blocked()) return;
        entity.OnHit(DamageType, explosionInitiator, currentDamage, currentTargetPos, currentDirection, 0f);
        explodedEntities.Add(entity);
        if (!ChangeHumanOnRagdoll) return;
        switch (entity)
        {
            case Human human:
                if (!human.Dead && !human.RDExpInvul)
                    human.ReplaceOnRagdoll(true, Vector3.UnitY + currentDirection * currentForce * ForceMultipliers.human, false);
                break;
            case HumanoidStatusNPC npc:
                if (!npc.Dead && npc.Ragdollable)
                    npc.ReplaceOnRagdoll(true, Vector3.UnitY + currentDirection * currentForce * ForceMultipliers.human);
                break;
            case RagdollStatus status:
                PushBody(status.GetComponentInParent<Rigidbody>(), currentDirection * currentForce * ForceMultipliers.ragdoll, Vector3.Zero);
                break;
            case VehicleStatus vehicle:
                PushVehicle(vehicle);
                break;
        }
    }

    private void PushVehicle(VehicleStatus vehicle)
    {
        var drivable = vehicle.rootDrivableVehicle ?? vehicle.GetComponentInParent<DrivableVehicle>();
        var body = drivable?.MainRigidbody ?? vehicle.GetComponentInParent<Rigidbody>();
        if (body is null) return;
        float m = drivable?.GetVehicleType() == VehicleType.Tank ? ForceMultipliers.hevyVehicle : ForceMultipliers.car;
        float r = Rand.Range(0.3f, 1f);
        var impulse = m * (currentDirection + Vector3.UnitY * r) * currentForce;
        float s = currentDirection.Y < 0f ? 1f : -1f;
        var angular = m * Vector3.Cross(currentDirection, Vector3.UnitY) * s * currentForce * body.Mass;
        PushBody(body, impulse, angular);
    }

    /// <summary>Pushes a body heavy enough to be thrown, unless a blocker hides it.</summary>
    private void PushBody(Rigidbody? body, Vector3 impulse, Vector3 angularImpulse)
    {
        if (body is null || Blocked() || body.Mass < MinMassToBeExploded) return;
        body.AddForce(impulse, ForceMode.Impulse);
        if (angularImpulse != Vector3.Zero) body.AddTorque(angularImpulse, ForceMode.Impulse);
    }
}
