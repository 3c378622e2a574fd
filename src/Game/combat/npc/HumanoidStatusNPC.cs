using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Pooling;
using Game.GlobalComponent;

/// <summary>
/// The body of a walking person of the city. A hard contact swaps it for a pooled ragdoll in its pose,
/// thrown by the last hit; a living one gets the wake-up driver and stands up again, a dead one lies for
/// <see cref="RagdollDestroyTime"/>. In water it drowns, and its ragdoll floats.
/// </summary>
public class HumanoidStatusNPC : BaseStatusNPC
{
    public const float DeductedHpForDrowning = 12f;
    public const float VelocityTreshold = 30f;
    public const float VelocityReduction = 5f;
    public const string HipsPath = "metarig/hips";
    public const string RagdollNotInitedFormat = "Current ragdoll for object {0} not inited!";

    public static int SmallDynamicLayerNumber = -1;

    static HumanoidStatusNPC() => Corvel.Framework.RuntimeResetHooks.Register(() => SmallDynamicLayerNumber = -1);

    public CharacterWaterSensor? WaterSensor;

    /// <summary>Whether hard contacts knock the person down.</summary>
    public bool Ragdollable = true;

    public SceneObject? Ragdoll;

    /// <summary>An effect spawned where the person turns into a ragdoll; optional.</summary>
    public SceneObject? Explosion;

    /// <summary>How long a dead ragdoll lies before it goes back.</summary>
    public float RagdollDestroyTime;

    public RagdollWakeUper? RagdollWakeUper;
    public bool IsTransformer;
    public float LastWaterHeight;

    public SceneObject? currentRagdoll;
    public RagdollWakeUper? currentWakeUper;
    public Vector3 ragdollStartVelocity;

    private readonly PoolEvent forgetRagdoll;

    public HumanoidStatusNPC()
    {
        // A dead ragdoll outlives the use of the person it was: by the time it goes back, the pooled person may
        // lie as another ragdoll, which is not this one's to forget.
        forgetRagdoll = returned =>
        {
            if (ReferenceEquals(currentRagdoll, returned)) currentRagdoll = null;
        };
    }

    public override void Awake()
    {
        base.Awake();
        WaterSensor ??= GetComponentInChildren<CharacterWaterSensor>(true);
        if (SmallDynamicLayerNumber < 0) SmallDynamicLayerNumber = LayerMask.NameToLayer(LayerKeys.SmallDynamic);
    }

    public override void Init()
    {
        Initialization(true, true);
        WaterSensor?.Init(this);
    }

    public override void DeInit()
    {
        currentRagdoll = null;
        currentWakeUper = null;
        IsInWater = false;
    }

    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction = 0f)
    {
        if (owner is not null && owner.Faction == Faction.Player && FactionsManager.InstanceExists)
            FactionsManager.Instance.PlayerAttackHuman(this);
        base.OnHit(damageType, owner, damage, hitPos, hitVector, defenceReduction);
    }

    public override void OnContactSpecific(Collision collision)
    {
        if (Ragdollable) ReplaceOnRagdoll(!Dead);
    }

    public override void Drowning(float waterHight, float drowningDamageCounter)
    {
        IsInWater = true;
        OnHit(DamageType.Water, null, drowningDamageCounter * DeductedHpForDrowning, Vector3.Zero, Vector3.Zero, 0f);
        LastWaterHeight = waterHight;
    }

    /// <summary>
    /// A crime when the player killed; standing, the person falls as a dead ragdoll, lying, its ragdoll ends
    /// as dead; then the death, the drop and the return to the pool.
    /// </summary>
    public override void OnDie()
    {
        if (Dead) return;
        if (LastHitOwner is not null && LastHitOwner.Faction == Faction.Player && FactionsManager.InstanceExists)
            FactionsManager.Instance.CommitedACrime();
        if (currentRagdoll == null) ReplaceOnRagdoll(false);
        else if (currentWakeUper != null)
        {
            var lying = currentRagdoll;
            currentWakeUper.DeInitRagdoll(true, false, false);
            // Ended dead, the ragdoll lies as long as a dead one does, then goes: it would otherwise stay for good,
            // and each such death would keep one more copy of the pool.
            if (RagdollDestroyTime > 0f && PoolManager.InstanceExists) PoolManager.Instance.ReturnToPoolWithDelay(lying, RagdollDestroyTime);
        }
        base.OnDie();
    }

    public Transform? GetRagdollHips() => currentRagdoll != null ? currentRagdoll.Transform.Find(HipsPath) : null;

    public void ReplaceOnRagdoll(bool canWakeUp) => ReplaceOnRagdoll(canWakeUp, out _);

    /// <summary>Knocks the person down and gives the ragdoll's hips a push.</summary>
    public void ReplaceOnRagdoll(bool canWakeUp, Vector3 forceVector)
    {
        ReplaceOnRagdoll(canWakeUp, out var ragdoll);
        var hips = ragdoll?.Transform.Find("metarig")?.Find("hips");
        hips?.SceneObject.GetComponent<Rigidbody>()?.AddForce(forceVector, ForceMode.Impulse);
    }

    /// <summary>Knocks the person down to get up again while it has health left, else to lie dead; no effect.</summary>
    public void ReplaceOnRagdoll(float health, out SceneObject? initedRagdoll) => Replace(health > 0f, out initedRagdoll);

    public void ReplaceOnRagdoll(bool canWakeUp, out SceneObject? initedRagdoll)
    {
        if (Explosion != null) SpawnPools.GetOrCreate(PoolKeys.hit).Spawn(Explosion, Transform.Position, Quaternion.Identity);
        Replace(canWakeUp, out initedRagdoll);
    }

    private void Replace(bool canWakeUp, out SceneObject? initedRagdoll)
    {
        initedRagdoll = null;
        if (Ragdoll == null || currentRagdoll != null) return;
        var pool = PoolManager.Instance;
        var template = Ragdoll;
        // A pool at its limit gives nothing: the person goes on standing (or dies where it stands) without one.
        if (!CanGive(pool, template))
        {
            Debug.LogError(string.Format(RagdollNotInitedFormat, SceneObject.Name));
            return;
        }
        var ragdoll = pool.GetFromPool(template, Transform.Position, Transform.Rotation);
        currentRagdoll = ragdoll;
        pool.AddBeforeReturnEvent(ragdoll, forgetRagdoll);

        LastDamage = MathF.Min(LastDamage, VelocityTreshold);
        ragdollStartVelocity = LastHitVector * (LastDamage / VelocityReduction);

        ragdoll.SetActive(false);
        if (BaseNPC?.RootModel is { } model) CopyTransformRecurse(model.Transform, ragdoll);
        ragdoll.SetActive(true);
        // A switched-off body keeps no velocity: the throw is given again now that the parts are in the world.
        Launch(ragdoll.Transform);
        ragdoll.Transform.SetParent(null, true);
        initedRagdoll = ragdoll;
        if (BaseNPC?.NPCRigidbody is { } body) body.Velocity = Vector3.Zero;
        SceneObject.SetActive(false);

        if (IsInWater && GetRagdollHips() is { } floatingHips)
        {
            var drowning = ragdoll.AddComponent<RagdollDrowning>();
            pool.AddBeforeReturnEvent(ragdoll, _ => Destroy(drowning));
            drowning.Init(floatingHips, LastWaterHeight);
        }

        if (!canWakeUp)
        {
            var hips = GetRagdollHips();
            if (hips != null && hips.SceneObject.GetComponent<RagdollMark>() is null) hips.SceneObject.AddComponent<RagdollMark>();
            if (RagdollDestroyTime > 0f) pool.ReturnToPoolWithDelay(ragdoll, RagdollDestroyTime);
            return;
        }

        if (RagdollWakeUper == null) return;
        var wakeUper = ragdoll.GetComponentInChildren<RagdollWakeUper>(true);
        if (wakeUper == null)
        {
            if (!CanGive(pool, RagdollWakeUper.SceneObject))
            {
                // Without its driver the ragdoll would lie for ever with the person switched off inside it.
                Debug.LogError(string.Format(RagdollNotInitedFormat, SceneObject.Name));
                SceneObject.SetActive(true);
                pool.ReturnToPool(ragdoll);
                initedRagdoll = null;
                return;
            }
            wakeUper = pool.GetFromPool(RagdollWakeUper);
            var at = GetRagdollHips() ?? ragdoll.Transform;
            wakeUper.Transform.SetParent(at, false);
            wakeUper.Transform.LocalPosition = Vector3.Zero;
            wakeUper.Transform.LocalRotation = Quaternion.Identity;
        }
        currentWakeUper = wakeUper;
        wakeUper.Init(SceneObject, Health.Max, Health.Current, Defence, Faction);
    }

    /// <summary>Whether the pool can hand out one more copy of the template.</summary>
    private static bool CanGive(PoolManager pool, SceneObject template) =>
        pool.GetConfig(template) is not { } config || config.ItemsInUse < config.MaximumCount;

    private void Launch(Transform part)
    {
        if (part.SceneObject.GetComponent<Rigidbody>() is { } rb) rb.Velocity = ragdollStartVelocity;
        for (int i = 0; i < part.ChildCount; i++) Launch(part.GetChild(i));
    }

    /// <summary>
    /// Puts the ragdoll into the model's pose: each part takes its namesake's world pose and local scale, the
    /// loose-object layer and the throw, down every branch both share.
    /// </summary>
    public void CopyTransformRecurse(Transform mainModelTransform, SceneObject ragdoll)
    {
        var t = ragdoll.Transform;
        t.SetPositionAndRotation(mainModelTransform.Position, mainModelTransform.Rotation);
        t.LocalScale = mainModelTransform.LocalScale;
        ragdoll.Layer = SmallDynamicLayerNumber >= 0 ? SmallDynamicLayerNumber : LayerKeys.SmallDynamicLayer;
        if (ragdoll.GetComponent<Rigidbody>() is { } rb) rb.Velocity = ragdollStartVelocity;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var same = mainModelTransform.Find(child.SceneObject.Name);
            if (same != null) CopyTransformRecurse(same, child.SceneObject);
        }
    }
}
