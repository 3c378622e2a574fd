using System.Numerics;
using Engine;
using Engine.Audio;
using Game.Character;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Items;

namespace Game.Weapons;

/// <summary>
/// What every hand weapon shares. A weapon never hurts anyone itself: it raises
/// <see cref="InflictDamageEvent"/> with the victim and whoever holds it applies the hit, and it raises
/// <see cref="PerformAttackEvent"/> for each shot or swing so the holder plays sound, flash and kick.
/// </summary>
public abstract class Weapon : Behaviour
{
    public delegate void AttackEvent(Weapon weapon);

    public delegate void DamageEvent(Weapon weapon, HitEntity? owner, HitEntity victim, Vector3 hitPos, Vector3 hitVector, float defenceReduction);

    private HitEntity? weaponOwner;

    public HitEntity? WeaponOwner
    {
        get => weaponOwner;
        set => weaponOwner = value;
    }

    public bool isCoolDown;
    public bool DebugLog;
    public WeaponArchetype Archetype;
    public WeaponTypes Type;
    public AmmoTypes AmmoType;
    public WeaponNameList WeaponNameInList;
    /// <summary>The display name; the object's own name stays <c>SceneObject.Name</c>.</summary>
    public new string Name = "";
    public float AttackDistance;
    public float Damage;
    public DamageType WeaponDamageType = DamageType.Bullet;
    public float DefenceIgnorence;
    public float AttackDelay;
    public AudioClip? SoundAttack;
    public AudioClip? SoundHit;
    public Engine.UI.Sprite? image;
    public bool Unique;
    public SceneObject[]? WeaponObjects;
    public Vector2 AimOffset;
    public float lastAttackTime;

    /// <summary>Set by the holder, replacing any earlier handler; cleared when the weapon is put away.</summary>
    public AttackEvent? PerformAttackEvent;

    public DamageEvent? InflictDamageEvent;

    /// <summary>Whether the weapon is still resting after its last attack.</summary>
    public bool IsOnCooldown
    {
        get
        {
            isCoolDown = Time.ElapsedTime - lastAttackTime < AttackDelay;
            return isCoolDown;
        }
    }

    /// <summary>
    /// An unset reach becomes the view's depth for guns and arm's length for blades; an unset damage
    /// becomes 1, so a weapon left at zero still hurts.
    /// </summary>
    public override void Start()
    {
        if (AttackDistance <= 0f)
        {
            AttackDistance = Archetype == WeaponArchetype.Melee ? 1f : FarClipDistance();
        }
        if (Damage <= 0f) Damage = 1f;
    }

    private static float FarClipDistance()
    {
        var cam = CameraManager.Instance?.SceneCamera ?? Camera.Main;
        return cam != null ? cam.FarClipPlane : 1000f;
    }

    /// <summary>Taken in hand: the owner is the nearest damageable thing up the hierarchy, past a body part to its body.</summary>
    public virtual void Init()
    {
        WeaponOwner = FindOwner(SceneObject);
    }

    /// <summary>The damageable entity a weapon on this object belongs to.</summary>
    public static HitEntity? FindOwner(SceneObject obj)
    {
        var owner = obj.GetComponentInParent<HitEntity>();
        if (owner is BodyPartDamageReciever part && part.RerouteEntity != null) return part.RerouteEntity;
        return owner;
    }

    public virtual void DeInit() { }

    public abstract void Attack(HitEntity? owner);

    public abstract void Attack(HitEntity? owner, Vector3 direction);

    public abstract void Attack(HitEntity? owner, HitEntity? victim);

    public void SetWeaponOwner(HitEntity? owner) => WeaponOwner = owner;

    public void PlaySound(AudioSource? source, AudioClip? clip)
    {
        if (source != null && clip != null) source.PlayOneShot(clip);
    }

    public void PlayAttackSound(AudioSource? source) => PlaySound(source, SoundAttack);

    public void PlayHitSound(Vector3 position)
    {
        if (SoundHit != null && PointSoundManager.InstanceExists) PointSoundManager.Instance!.PlaySoundAtPoint(position, SoundHit, 1f);
    }
}
