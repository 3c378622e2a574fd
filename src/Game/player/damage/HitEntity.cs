using System.Numerics;
using Engine;
using Engine.Physics;
using Game.GlobalComponent.Qwest;
using Game.Items;

/// <summary>
/// Base of everything that can be hurt. Every weapon, fall, crash and power hurts through
/// <see cref="OnHit"/>, which takes the defence off, lowers <see cref="Health"/>, raises the events and
/// kills at zero; <see cref="OnDie"/> runs once per life.
/// </summary>
public class HitEntity : Behaviour
{
    public delegate void ApplyDamage(float damage, HitEntity? owner);

    public delegate void HealthChagedEvent(HitEntity? disturber);

    public delegate void AliveStateChagedEvent();

    /// <summary>
    /// Raised after health was lowered, with the damage left after defence. The events' subscribers
    /// belong to the live object: a pooled copy made from a template starts with none.
    /// </summary>
    [field: NonSerialized] public event ApplyDamage? DamageEvent;

    public Faction Faction;
    public Collider? MainCollider;
    public HitEffectType HitEffect;
    public bool Immortal;
    public Vector3 LastHitVector;
    public float LastDamage;
    public HitEntity? LastHitOwner;
    public DamageType LastDamageType;
    public bool IsInWater;

    /// <summary>Starts full, so a freshly placed entity takes hits before anything sets it up.</summary>
    public CharacterStat Health = new("Health", 100f, 0f) { Current = 100f };

    public bool Dead;
    public WeaponNameList KilledByAbillity = WeaponNameList.None;
    public Defence Defence = new();
    public float ExperienceForAKill = 100f;
    public Vector3 NpcShootVectorOffset;

    [field: NonSerialized] public event HealthChagedEvent? OnHitEvent;
    [field: NonSerialized] public event AliveStateChagedEvent? DiedEvent;
    [field: NonSerialized] public event AliveStateChagedEvent? ResurrectedEvent;

    public bool IsDebug;

    public bool IsDead => Dead;

    /// <summary>The aim-point offset turned into world axes of the entity.</summary>
    public Vector3 NPCShootVectorOffset
    {
        get
        {
            var t = Transform;
            return NpcShootVectorOffset.X * t.Right + NpcShootVectorOffset.Y * t.Up + NpcShootVectorOffset.Z * t.Forward;
        }
        set => NpcShootVectorOffset = value;
    }

    /// <summary>Whether a hit of that damage would kill, asked before knocking a victim down.</summary>
    public bool DeadByDamage(float damage) => damage >= Health.Current;

    // Room for one entry per damage type and then some.
    private const int DefenceRoom = 10;

    /// <summary>
    /// The defence list gets its room with the entity, not only in its creation hook: a pooled copy is built
    /// from a template that never woke, keeps the template's room, and so wakes in a streaming sector with
    /// nothing left to grow.
    /// </summary>
    public HitEntity() => Defence.Init(DefenceRoom);

    public override void Awake() => Defence.Init(DefenceRoom);

    public override void Start() { }

    public virtual void Initialization(bool setUpHealth = true, bool registerIManager = true)
    {
        DiedEvent = null;
        Dead = false;
        if (setUpHealth) Health.Setup();
        if (registerIManager) EntityManager.Instance.Register(this);
        LastDamageType = DamageType.Instant;
    }

    public virtual void Drowning(float waterHeight, float drowningDamageCounter) { }

    /// <summary>Back to full health; nothing for an entity that is alive.</summary>
    public virtual void Resurrect(bool registerInManager = true)
    {
        if (!Dead) return;
        Health.Setup();
        Dead = false;
        if (registerInManager) EntityManager.Instance.Register(this);
        ResurrectedEvent?.Invoke();
    }

    /// <summary>Twice the remaining health, so an instant defence of up to one half still kills.</summary>
    public virtual void Die() => OnHit(DamageType.Instant, null, 2f * Health.Current, Vector3.Zero, Vector3.Zero, 0f);

    public virtual void Die(HitEntity? lastHitOwner) => OnHit(DamageType.Instant, lastHitOwner, 2f * Health.Current, Vector3.Zero, Vector3.Zero, 0f);

    public virtual void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction = 0f)
    {
        if (Dead) return;
        float d = Defence.GetValue(damageType);
        LastHitOwner = owner;
        LastHitVector = hitVector;
        // Summed defences can pass 1 (their limits add up too); a hit never heals. A damage that is not a
        // number (a degenerate impact) counts as none rather than turning health into one.
        float effective = Math.Max(0f, damage - Math.Max(0f, d - defenceReduction) * damage);
        if (float.IsNaN(effective)) effective = 0f;
        LastDamage = effective;
        LastDamageType = damageType;
        if (!Immortal)
        {
            Health.Change(-effective);
            OnHitEvent?.Invoke(owner);
            if (Health.Current <= 0f) OnDie();
            DamageEvent?.Invoke(effective, owner);
        }
        SpecifficEffect(hitPos);
    }

    public virtual void SpecifficEffect(Vector3 hitPos)
    {
        switch (HitEffect)
        {
            case HitEffectType.Blood:
                BloodHitEffect.Instance?.Emit(hitPos);
                break;
            case HitEffectType.Sparks:
                SparksHitEffect.Instance?.Emit(hitPos);
                break;
        }
    }

    /// <summary>Heals a living, hurt entity; false always, as only the kinds that use up pickups say otherwise.</summary>
    public virtual bool OnHealthPickUp(float hp)
    {
        if (!Dead && Health.Current < Health.Max) Health.Change(hp);
        return false;
    }

    /// <summary>Target of animation and delayed calls by name.</summary>
    public virtual void OnDieEventCaller() => OnDie();

    public virtual void OnDie()
    {
        if (Dead) return;
        Dead = true;
        EntityManager.Instance.OnDeath(this);
        DiedEvent?.Invoke();
        GameEventManager.Instance?.Event.NpcKilledEvent(Transform.Position, Faction, this, LastHitOwner);
    }
}
