using System.Collections;
using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.Physics;
using Game.Character;
using Game.GlobalComponent;

/// <summary>
/// The damageable body of a lying ragdoll: it stands in for the character it replaced, with that
/// character's health, defence and side, is known to the registry while it lives, gives its main bones
/// their damage receivers, pushes the bones a hit lands on, watches whether the body has come to rest,
/// and hands death and drowning on to the character.
/// </summary>
public class RagdollStatus : HitEntity
{
    public const float CanNotWakeUpSpeedPlayer = 0.3f;
    public const float CanNotWakeUpSpeedNpc = 0.1f;
    public const float BeginCheckWakeUpAbilityTime = 1f;
    public const float CheckWakeUpAbilityPeriod = 1f;
    public const float HeadDamageMultiplier = 5f;
    public const float DefaultDamageMultiplier = 1f;
    public const string HeadName = "head";
    public const string ChestName = "chest";
    public const float ToSpecificBodyForceCounter = 1.5f;

    /// <summary>The bones that take hits, in this order.</summary>
    public static readonly IReadOnlyList<string> SourcedBonesNames = ["hips", "head", "chest", "upper_arm.L", "upper_arm.R", "shin.L", "shin.R"];

    public RagdollWakeUper? wakeUper;

    /// <summary>The sensor put on the chest while the ragdoll lives, taken from the pool.</summary>
    public SceneObject? BoneSource;

    public CharacterWaterSensor? WaterSensor;
    public readonly List<RagdollDamageReciever> damageRecievers = new();
    public float canNotWakeUpSpeed = CanNotWakeUpSpeedNpc;
    public SceneObject? mainRootObject;
    public Rigidbody[]? rigidbodies;

    private Coroutine? wakeUpCheck;

    /// <summary>The first frame asks nothing: a ragdoll's status is set up by its knock-down.</summary>
    public override void Start() { }

    public void Init(float maxHp, float currentHp, Defence newDefence, SceneObject rootObject, Faction newFaction)
    {
        mainRootObject = rootObject;
        EntityManager.Instance.RegisterLivingRagdoll(this);
        wakeUper = GetComponent<RagdollWakeUper>();
        Health.Max = maxHp;
        Health.Current = currentHp;
        Defence = newDefence;
        Faction = newFaction;
        Dead = false;
        canNotWakeUpSpeed = wakeUper != null && wakeUper.IsPlayer() ? CanNotWakeUpSpeedPlayer : CanNotWakeUpSpeedNpc;
        rigidbodies ??= rootObject.GetComponentsInChildren<Rigidbody>(true);
        WaterSensor?.Init(this);

        foreach (var rb in rigidbodies)
        {
            var bone = rb.SceneObject;
            int index = IndexOfSourcedBone(bone.Name);
            if (index < 0) continue;
            var reciever = bone.GetComponent<RagdollDamageReciever>() ?? bone.AddComponent<RagdollDamageReciever>();
            damageRecievers.Add(reciever);
            reciever.RdStatus = this;
            reciever.Faction = newFaction;
            reciever.NpcShootVectorOffset = Vector3.Zero;
            reciever.rootParent = rootObject.Transform;
            reciever.DamageMultiplier = bone.Name == HeadName ? HeadDamageMultiplier : DefaultDamageMultiplier;
            if (bone.Name != ChestName) continue;
            var sensor = TakeBoneSource();
            // Without a sensor the bones after the chest take no hits.
            if (sensor == null) break;
            sensor.Transform.SetParent(bone.Transform, false);
            sensor.Transform.LocalPosition = Vector3.Zero;
            sensor.Transform.LocalRotation = Quaternion.Identity;
            reciever.RecieverSensor = sensor;
        }
    }

    private static int IndexOfSourcedBone(string name)
    {
        for (int i = 0; i < SourcedBonesNames.Count; i++)
            if (SourcedBonesNames[i] == name) return i;
        return -1;
    }

    /// <summary>A chest sensor from the pool; none without a template or when the pool has run out.</summary>
    private SceneObject? TakeBoneSource()
    {
        if (BoneSource == null || !PoolManager.InstanceExists) return null;
        try
        {
            return PoolManager.Instance.GetFromPool(BoneSource);
        }
        catch (InvalidOperationException e)
        {
            Debug.LogError(e.Message);
            return null;
        }
    }

    /// <summary>After a second, then every second, until every receiver is slower than the rest speed: then the body gets up.</summary>
    public void CheckWakeUpAbility()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        StopWakeUpCheck();
        wakeUpCheck = StartCoroutine(WakeUpAbilityRoutine());
    }

    /// <summary>Stops a running rest check.</summary>
    public void StopWakeUpCheck()
    {
        if (wakeUpCheck != null) StopCoroutine(wakeUpCheck);
        wakeUpCheck = null;
    }

    private IEnumerator WakeUpAbilityRoutine()
    {
        yield return Helper.Wait(BeginCheckWakeUpAbilityTime);
        while (true)
        {
            if (AllAtRest())
            {
                wakeUpCheck = null;
                wakeUper?.SetRagdollWakeUpStatus(true);
                yield break;
            }
            wakeUper?.TryWakeup();
            yield return Helper.Wait(CheckWakeUpAbilityPeriod);
        }
    }

    private bool AllAtRest()
    {
        foreach (var r in damageRecievers)
            if (r && r.Magnitude > canNotWakeUpSpeed) return false;
        return true;
    }

    /// <summary>Pushes every bone by the force as a change of speed, the hit bone one and a half times as much.</summary>
    public void ApplyForce(Rigidbody appliedBodyPart, Vector3 force)
    {
        if (mainRootObject == null) return;
        rigidbodies ??= mainRootObject.GetComponentsInChildren<Rigidbody>(true);
        foreach (var rb in rigidbodies)
        {
            if (!rb) continue;
            rb.AddForce(ReferenceEquals(rb, appliedBodyPart) ? force * ToSpecificBodyForceCounter : force, ForceMode.VelocityChange);
        }
    }

    /// <summary>The ragdoll is over: the receivers go (with the chest sensor) and the registry forgets it.</summary>
    public void DeInit()
    {
        StopWakeUpCheck();
        foreach (var r in damageRecievers)
        {
            if (!r) continue;
            r.DeInit();
            Destroy(r);
        }
        damageRecievers.Clear();
        rigidbodies = null;
        EntityManager.Instance.UnregisterRagdoll(this);
    }

    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction = 0f)
    {
        var origin = wakeUper?.OriginHitEntity;
        if (origin != null) origin.KilledByAbillity = KilledByAbillity;
        base.OnHit(damageType, owner, damage, hitPos, hitVector, defenceReduction);
        wakeUper?.OnHealthChange(damage);
    }

    /// <summary>The ragdoll dies: the character it stands for dies, and (unless it is the player, whose death ends it) the ragdoll ends dead.</summary>
    public override void OnDie()
    {
        Dead = true;
        var origin = wakeUper?.OriginHitEntity;
        if (origin != null)
        {
            origin.KilledByAbillity = KilledByAbillity;
            origin.Die(LastHitOwner);
        }
        if (origin is not Player) wakeUper?.DeInitRagdoll(true, true, false);
    }

    /// <summary>Sunk too deep: a person's ragdoll floats, dies, and stops where it is.</summary>
    public override void Drowning(float waterHeight, float drowningDamageCounter)
    {
        var root = mainRootObject;
        wakeUper?.Drowning(waterHeight);
        if (!Dead) OnDie();
        if (root == null) return;
        foreach (var rb in root.GetComponentsInChildren<Rigidbody>(true)) rb.Velocity = Vector3.Zero;
    }
}
