using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Pooling;

namespace Game.Weapons;

/// <summary>
/// A melee move's damage volume. While open, everything damageable that comes into it is hit once; opening
/// it again forgets who was hit.
/// </summary>
public class MeleeDamageTrigger : Behaviour
{
    public bool DebugLog;
    public Collider? DamageTrigger;
    public float Damage;
    public HitEntity? owner;
    public MeleeWeapon? parentWeapon;
    public List<HitEntity> hitedObjectsList = new();

    public override void Awake()
    {
        if (DamageTrigger == null) DamageTrigger = GetComponent<Collider>();
    }

    public void Init(MeleeWeapon weapon)
    {
        parentWeapon = weapon;
        owner = weapon.WeaponOwner ?? Weapon.FindOwner(weapon.SceneObject);
        if (DamageTrigger == null) DamageTrigger = GetComponent<Collider>();
    }

    /// <summary>Opens or closes the volume; opening clears the list of those hit.</summary>
    public void SetAttackStatus(bool status)
    {
        if (DamageTrigger == null) DamageTrigger = GetComponent<Collider>();
        if (DamageTrigger != null) DamageTrigger.Enabled = status;
        if (status) hitedObjectsList.Clear();
    }

    public bool IsOpen => DamageTrigger != null && DamageTrigger.Enabled;

    public override void OnTriggerEnter(Collider other) => Contact(other);

    /// <summary>Hits whoever the collider belongs to, once per opening, unless it is the owner or a friend.</summary>
    public void Contact(Collider other)
    {
        if (!IsOpen) return;
        var victim = VictimOf(other);
        if (victim == null || ReferenceEquals(victim, owner) || hitedObjectsList.Contains(victim)) return;
        if (DebugLog && GameManager.ShowDebugs) Debug.Log("Boom");
        if (owner != null && AreFriends(owner.Faction, victim.Faction)) return;
        var weapon = parentWeapon;
        var at = Transform.Position;
        if (weapon?.InflictDamageEvent != null)
        {
            var toVictim = victim.Transform.Position + victim.NPCShootVectorOffset - at;
            var hitVector = toVictim.LengthSquared() > 0f ? Vector3.Normalize(toVictim) : Transform.Forward;
            weapon.InflictDamageEvent(weapon, owner, victim, at, hitVector, 0f);
        }
        weapon?.PlayHitSound(at);
        hitedObjectsList.Add(victim);
        SpawnHitEffect(at);
    }

    /// <summary>The entity a collider belongs to; a body part or a ragdoll limb stands for the body it is part of.</summary>
    private static HitEntity? VictimOf(Collider other)
    {
        var entity = other.GetComponent<HitEntity>() ?? other.GetComponentInParent<HitEntity>();
        return entity switch
        {
            BodyPartDamageReciever part => part.RerouteEntity,
            RagdollDamageReciever limb => limb.RdStatus,
            _ => entity,
        };
    }

    private static bool AreFriends(Faction a, Faction b) =>
        FactionsManager.InstanceExists && FactionsManager.Instance.GetRelations(a, b) == Relations.Friendly;

    private static void SpawnHitEffect(Vector3 at)
    {
        var template = PrefabManager.Instance?.hit;
        if (template == null) return;
        SpawnPools.GetOrCreate(PoolKeys.hit).Spawn(template, at, Quaternion.Identity);
    }
}
