using System.Collections;
using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Pooling;
using Game.Character;
using Game.Character.CharacterController;
using Game.Character.Stats;
using Game.GlobalComponent.HelpfulAds;

namespace Game.Weapons;

/// <summary>
/// A hit-scan firearm: a cartridge fed from a reserve by a timed reload, random scatter, pellets for
/// shotguns, and a check before each shot that no friend stands in the line of fire.
/// </summary>
public class RangedWeapon : Weapon
{
    public const string MuzzleName = "Muzzle";
    public const float TimeToDisableBigGunModel = 1f;
    public const float SaveAmmoTime = 5f;

    private static int charactetLayerNumberStore = -1;
    private static int characterLayerMaskStore;

    static RangedWeapon() => Corvel.Framework.RuntimeResetHooks.Register(() =>
    {
        charactetLayerNumberStore = -1;
        characterLayerMaskStore = 0;
    });

    /// <summary>The "Character" layer, resolved once by the first weapon taken in hand; -1 before.</summary>
    public static int charactetLayerNumber => charactetLayerNumberStore;

    public static int characterLayerMask => characterLayerMaskStore;

    public RangedWeaponType RangedWeaponType;
    public bool BigGun;
    public ShotSFXType ShotSfx;
    public SceneObject? Tracer;
    public AudioClip? RechargeSound;
    public int ShotgunBulletsCount = 8;
    public float RechargeDelay = 1f;
    public float ScatterAngle;
    public float FireKickPower;
    public bool IsFiniteAmmo = true;
    public float ShootAlarmRange = 10f;
    public Transform? Muzzle;
    public bool IgnoreMuzzleDirection;
    public bool IsRecharging;

    /// <summary>The player's shared reserve of this calibre; none for anyone else's gun.</summary>
    public JointAmmoContainer? AmmoContainer;
    public float RangedFireDistanceNPC = 15f;
    public int AmmoCartridgeCapacity = 1;
    public int AmmoOutOfCartridgeCount;
    public int ammoInCartridgeCount;
    public float EnergyCost;
    public Vector3 LastHitDirectionVector;
    public Vector3 LastHitPosition;
    public float LastGetStateTime;
    public float rechargeStartTime;
    public float saveAmmoTimer = 5f;
    public bool scatterCalculateFromMuzzle;
    public Player? player;
    public float maxScatterRadius;

    public AttackEvent? AmmoChangedEvent;
    public AttackEvent? RechargeStartedEvent;
    public AttackEvent? RechargeSuccessfullEvent;
    public AttackEvent? AfterAttackEvent;

    private Coroutine? rechargeRoutine;

    /// <summary>Where the reserve lives: the calibre's shared container when there is one, else the weapon's own count.</summary>
    protected int Reserve
    {
        get => AmmoContainer != null ? AmmoContainer.AmmoCount : AmmoOutOfCartridgeCount;
        set
        {
            if (AmmoContainer != null) AmmoContainer.AmmoCount = value;
            else AmmoOutOfCartridgeCount = value;
        }
    }

    public override void Start()
    {
        base.Start();
        maxScatterRadius = MathF.Tan(ScatterAngle * MathF.PI / 180f);
        if (DebugLog) Debug.Log($"{Name}: max scatter radius {maxScatterRadius}");
        if (Muzzle == null) Muzzle = FindMuzzle(Transform);
        if (Muzzle == null) Debug.LogError("Can't find Muzzle");
        Archetype = WeaponArchetype.Ranged;
        if (WeaponObjects == null || WeaponObjects.Length == 0) WeaponObjects = new[] { SceneObject };
    }

    /// <summary>The direct child named "Muzzle", or none.</summary>
    public static Transform? FindMuzzle(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.SceneObject.Name == MuzzleName) return c;
        }
        return null;
    }

    public override void Init()
    {
        base.Init();
        if (charactetLayerNumberStore < 0)
        {
            charactetLayerNumberStore = LayerMask.NameToLayer("Character");
            characterLayerMaskStore = charactetLayerNumberStore >= 0 ? 1 << charactetLayerNumberStore : 0;
        }
        player = WeaponOwner as Player;
        if (player != null) AmmoContainer = AmmoManager.Instance?.GetContainer(AmmoType);
        if (AmmoInCartridgeCount < 1) RechargeFinish();
    }

    public override void DeInit()
    {
        AmmoChangedEvent = null;
        RechargeStartedEvent = null;
        Discharge();
    }

    /// <summary>A reload cut short by the weapon being put away completes at once, so no rounds are lost in between.</summary>
    public override void OnDisable()
    {
        if (IsRecharging)
        {
            rechargeRoutine = null;
            RechargeFinish();
        }
    }

    public virtual int AmmoInCartridgeCount
    {
        get
        {
            if (player != null && EnergyCost > 0f) return (int)(player.stats.stamina.Current / EnergyCost);
            return ammoInCartridgeCount;
        }
        set => ammoInCartridgeCount = value;
    }

    public virtual int AmmoCount => Reserve + ammoInCartridgeCount;

    public virtual string AmmoCountText => IsFiniteAmmo ? $"{ammoInCartridgeCount} / {Reserve}" : ammoInCartridgeCount.ToString();

    public bool IsCartridgeEmpty => AmmoInCartridgeCount <= 0;

    /// <summary>Spending (zero or less) takes stamina from the player of a stamina gun, else rounds from the cartridge; a gain goes to the reserve.</summary>
    public virtual void ChangeAmmo(int amount)
    {
        if (amount <= 0)
        {
            if (EnergyCost != 0f && player != null) player.stats.stamina.Change(-EnergyCost);
            else ammoInCartridgeCount += amount;
        }
        else
        {
            Reserve += amount;
        }
        AmmoChangedEvent?.Invoke(this);
    }

    public virtual RangedAttackState GetRangedAttackState()
    {
        LastGetStateTime = Time.ElapsedTime;
        if (FriendInLineOfFire()) return RangedAttackState.ShootInFriendly;
        return StateAfterFriendCheck();
    }

    /// <summary>Cool-down, reload and cartridge, in that order; an empty cartridge asks for a reload.</summary>
    private RangedAttackState StateAfterFriendCheck()
    {
        if (IsOnCooldown) return RangedAttackState.Idle;
        if (IsRecharging) return RangedAttackState.Recharge;
        if (AmmoInCartridgeCount > 0) return RangedAttackState.Shoot;
        CheckRecharge();
        return IsRecharging && EnergyCost == 0f ? RangedAttackState.Recharge : RangedAttackState.Idle;
    }

    /// <summary>
    /// Whether the line of fire meets a friend of the owner. The player's line runs from the camera through
    /// the crosshair; anyone else's from the muzzle along their forward. The owner's own body is not in its
    /// way: from behind the shoulder the camera's line passes through the shooter, so its colliders are
    /// passed through and the next thing along the line is tested.
    /// </summary>
    protected bool FriendInLineOfFire(bool needsHumanBody = false)
    {
        var owner = WeaponOwner;
        if (owner == null) return false;
        Ray ray;
        if (player != null)
        {
            var aim = TargetManager.Instance;
            if (aim == null) return false;
            ray = aim.GetCameraScreenPointToRay();
        }
        else
        {
            if (Muzzle == null) return false;
            ray = new Ray(Muzzle.Position, owner.Transform.Forward);
        }
        var hit = FirstHitPastOwner(owner, ray, AttackDistance, characterLayerMask);
        if (hit == null) return false;
        if (needsHumanBody && hit.GetComponent<Human>() == null) return false;
        return AreFriends(hit.Faction, owner.Faction);
    }

    /// <summary>The nearest damageable thing along the ray that is not the owner, or none.</summary>
    public static HitEntity? FirstHitPastOwner(HitEntity owner, Ray ray, float distance, int layerMask) =>
        TargetManager.NearestHitPast(owner, ray, distance, layerMask, out var hit) ? hit.Collider!.GetComponentInParent<HitEntity>() : null;

    /// <summary>How the hit's side stands toward the shooter's.</summary>
    protected static bool AreFriends(Faction hit, Faction owner) =>
        FactionsManager.InstanceExists && FactionsManager.Instance.GetRelations(hit, owner) == global::Relations.Friendly;

    /// <summary>The gate every shot passes: only when the gun may shoot now, spending one round.</summary>
    public bool PrepareAttack()
    {
        if (GetRangedAttackState() != RangedAttackState.Shoot) return false;
        lastAttackTime = Time.ElapsedTime;
        ChangeAmmo(-1);
        PerformAttackEvent?.Invoke(this);
        return true;
    }

    /// <summary>A fresh scatter offset: the square of the draw packs shots toward the centre.</summary>
    public Vector3 ScatterVector
    {
        get
        {
            if (ScatterAngle == 0f) return Vector3.Zero;
            float r = Rand.Range(0f, 1f);
            float angle = Rand.Range(0f, 360f) * MathF.PI / 180f;
            float radius = r * r * maxScatterRadius;
            if (player != null) radius *= player.stats.GetPlayerStat(StatsList.ScatterBullets);
            var basis = Muzzle ?? WeaponOwner?.Transform ?? Transform;
            return radius * (MathF.Sin(angle) * basis.Up + MathF.Cos(angle) * basis.Right);
        }
    }

    private int PelletCount => RangedWeaponType == RangedWeaponType.Shotgun ? ShotgunBulletsCount : 1;

    /// <summary>The player's shot through the crosshair.</summary>
    public override void Attack(HitEntity? owner)
    {
        if (!PrepareAttack()) return;
        var aim = TargetManager.Instance;
        if (aim == null) return;
        int pellets = PelletCount;
        for (int i = 0; i < pellets; i++)
        {
            var result = aim.ShootFromCamera(owner, ScatterVector, out var direction, AttackDistance, this, true);
            if (result.TargetType == TargetType.Enemy && result.HitEntity != null)
            {
                InflictDamageEvent?.Invoke(this, owner, result.HitEntity, result.HitPosition, result.HitVector, DefenceIgnorence);
                PlayHitSound(result.HitPosition);
            }
            else if (result.TargetObject != null)
            {
                SpawnGroundHit(result.HitPosition);
                PlayHitSound(result.HitPosition);
            }
            AfterShot(direction, result);
        }
        SpawnFireEffect();
    }

    /// <summary>A shot along a direction: armed people and vehicle guns. No ground effect and no muzzle fire.</summary>
    public override void Attack(HitEntity? owner, Vector3 direction)
    {
        if (!PrepareAttack()) return;
        var aim = TargetManager.Instance;
        if (aim == null) return;
        int pellets = PelletCount;
        for (int i = 0; i < pellets; i++)
        {
            var dir = ScatterVector + direction;
            var result = Muzzle != null
                ? aim.ShootFromAt(owner, Muzzle.Position, Vector3.Normalize(dir), AttackDistance)
                : aim.ShootAt(owner, dir, AttackDistance);
            if (result.TargetType == TargetType.Enemy && result.HitEntity != null)
            {
                InflictDamageEvent?.Invoke(this, owner, result.HitEntity, result.HitPosition, result.HitVector, DefenceIgnorence);
                PlayHitSound(result.HitPosition);
            }
            AfterShot(dir, result);
        }
    }

    public override void Attack(HitEntity? owner, HitEntity? victim)
    {
        if (victim == null) return;
        var victimPos = victim.Transform.Position;
        Vector3 direction = Muzzle != null
            ? Vector3.Normalize(victimPos + victim.NPCShootVectorOffset - Muzzle.Position)
            : victimPos - (owner != null ? owner.Transform.Position : Transform.Position);
        Attack(owner, direction);
    }

    private void AfterShot(Vector3 direction, CastResult result)
    {
        MakeShootTrace(direction, result.RayLength);
        LastHitDirectionVector = direction;
        LastHitPosition = result.HitPosition;
        AfterAttackEvent?.Invoke(this);
        OnShootAlarm(WeaponOwner, result.HitEntity);
    }

    /// <summary>A puff where a camera shot struck something that is not an enemy.</summary>
    private static void SpawnGroundHit(Vector3 position)
    {
        var template = GameMode.Instance?.objHitGroundPrefab;
        if (template == null) return;
        SpawnPools.GetOrCreate(PoolKeys.HitGround).Spawn(template, position, Quaternion.Identity);
    }

    public void MakeShootTrace(Vector3 direction, float length)
    {
        if (Tracer == null) return;
        WeaponManager.Instance?.StartTraceSfx(Muzzle, Tracer, direction, length);
    }

    /// <summary>The flash at the muzzle after the camera shot.</summary>
    public void SpawnFireEffect()
    {
        var template = GameMode.Instance?.fireEffect;
        if (Muzzle == null || template == null) return;
        SpawnPools.GetOrCreate(PoolKeys.FireEffect).Spawn(template, Muzzle.Position, Muzzle.Rotation);
    }

    public void OnShootAlarm(HitEntity? owner, HitEntity? victim)
    {
        if (player == null || ShootAlarmRange <= 0f || WeaponOwner == null) return;
        var at = Muzzle != null ? Muzzle.Position : Transform.Position;
        EntityManager.Instance.OverallAlarm(WeaponOwner, victim, at, ShootAlarmRange);
    }

    /// <summary>
    /// Starts a reload when one can run; then, when the player's finite reserve is dry, asks for help and
    /// shows the add-ammunition popup, one at a time.
    /// </summary>
    public void CheckRecharge()
    {
        if (!IsRecharging && (Reserve > 0 || !IsFiniteAmmo) && AmmoInCartridgeCount < AmmoCartridgeCapacity)
            RechargeCall();
        if (Reserve <= 0 && IsFiniteAmmo && player != null) OfferAmmo();
    }

    /// <summary>
    /// Help for the current player's dry reserve: stamina for a stamina gun; otherwise the ammunition offer and,
    /// one at a time, the paused add-ammunition popup, whose reward is one stack of this calibre.
    /// </summary>
    private void OfferAmmo()
    {
        if (!ReferenceEquals(player, PlayerManager.instance?.Player) || !HelpfullAdsManager.Exists) return;
        var help = HelpfullAdsManager.Instance!;
        if (EnergyCost != 0f)
        {
            help.OfferAssistance(HelpfullAdsType.Stamina, null);
            return;
        }
        help.OfferAssistance(HelpfullAdsType.Ammo, null);
        var policy = Manager.Instance;
        if (policy.popupAddBulletIsShowing) return;
        policy.popupAddBulletIsShowing = true;
        GameplayUtils.PauseGame();
        lastAttackTime = Time.ElapsedTime;
        var type = AmmoType;
        PopupAddBullet.Show(success =>
        {
            if (success) AmmoManager.Instance?.AddAmmo(type);
            GameplayUtils.ResumeGame();
            PopupAddBullet.Dismiss();
            Manager.Instance.popupAddBulletIsShowing = false;
        });
    }

    public void RechargeCall()
    {
        if (!IsActiveAndEnabled)
        {
            RechargeStart();
            RechargeFinish();
            return;
        }
        rechargeRoutine = StartCoroutine(RechargeRoutine());
    }

    private IEnumerator RechargeRoutine()
    {
        RechargeStart();
        yield return new WaitForSeconds(RechargeDelay);
        rechargeRoutine = null;
        if (IsRecharging) RechargeFinish();
    }

    public float GetRechargeStatus() => (Time.ElapsedTime - rechargeStartTime) / RechargeDelay;

    public void PlayRechargeSound(AudioSource? source) => PlaySound(source, RechargeSound);

    public void SetScatterCalculateFromMuzzle() => scatterCalculateFromMuzzle = true;

    public void RechargeStart()
    {
        IsRecharging = true;
        rechargeStartTime = Time.ElapsedTime;
        RechargeStartedEvent?.Invoke(this);
        if (BigGun) ShowModel(true);
    }

    /// <summary>
    /// Moves what the reserve allows into the cartridge. The reserve is clamped below first, so a negative
    /// reserve moves nothing, and a cartridge above capacity hands its excess back.
    /// </summary>
    public void RechargeFinish()
    {
        IsRecharging = false;
        if (IsFiniteAmmo)
        {
            int reserve = Reserve;
            int room = AmmoCartridgeCapacity - ammoInCartridgeCount;
            int moved = reserve < 0 ? 0 : reserve > room ? room : reserve;
            ammoInCartridgeCount += moved;
            Reserve = reserve - moved;
        }
        else
        {
            ammoInCartridgeCount = AmmoCartridgeCapacity;
        }
        AmmoChangedEvent?.Invoke(this);
        RechargeSuccessfullEvent?.Invoke(this);
        SaveReserve();
    }

    /// <summary>The default player's shared reserve is written where it persists: the shop's owned count.</summary>
    private void SaveReserve()
    {
        if (AmmoContainer == null || EnergyCost > 0f || WeaponOwner == null) return;
        if (!ReferenceEquals(WeaponOwner, PlayerManager.instance?.DefaulPlayer)) return;
        AmmoContainer.SaveAmmo();
    }

    /// <summary>The cartridge goes back to a finite reserve; it is empty afterwards in every case.</summary>
    public void Discharge()
    {
        if (IsFiniteAmmo)
        {
            Reserve += ammoInCartridgeCount;
            ammoInCartridgeCount = 0;
            SaveReserve();
        }
        ammoInCartridgeCount = 0;
    }

    /// <summary>A big gun shows its model only while its holder keeps asking whether it may shoot.</summary>
    public override void Update()
    {
        if (!BigGun || IsRecharging) return;
        ShowModel(Time.ElapsedTime - LastGetStateTime <= TimeToDisableBigGunModel);
    }

    private void ShowModel(bool show)
    {
        if (WeaponObjects == null) return;
        foreach (var o in WeaponObjects)
            if (o != null && !ReferenceEquals(o, SceneObject) && o.ActiveSelf != show) o.SetActive(show);
    }
}
