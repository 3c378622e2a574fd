using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Game.Character;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.PickUps;
using Game.Weapons;

/// <summary>
/// The damageable body of a walking person. On top of being hurt it can be swapped for a physical
/// ragdoll (by a hard contact, a sudden speed, or death) and get up again through the ragdoll's wake-up
/// driver; it swims and drowns, plays its footsteps and splashes, drops loot when it dies, and is the
/// glue between its weapon holder and its movement controller.
/// </summary>
public class Human : HitEntity, IInitable
{
    public const float OnBackCollisionRelativeForceCouter = 2f;
    public const float OnBigDynamicCollisionForceCounter = 3f;
    public const float VelocityReduction = 5f;
    public const float VelocityTreshold = 35f;
    public const float AlarmShoutRange = 20f;
    public const float MinVelocityToFall = 22f;
    public const float CheckSpeedTime = 2f;
    public const float MinPlayerHealthToHealthPack = 50f;

    /// <summary>The layer numbers of "Character" and "BigDynamic"; -1 until the first body is made.</summary>
    public static int chatacterLayerNumber = -1;
    public static int bigDynamicLayerNumber = -1;

    static Human() => RuntimeResetHooks.Register(() => { chatacterLayerNumber = -1; bigDynamicLayerNumber = -1; });

    /// <summary>A damage-specific ragdoll template for the current death, or none for the shared one.</summary>
    public SceneObject? specificRagdoll { get; set; }

    /// <summary>The body is driven from elsewhere.</summary>
    public bool Remote { get; set; }

    public AudioSource? audioSource;
    public AudioClip[] footsteps = Array.Empty<AudioClip>();
    public bool IsSwiming;
    public bool IsDrowning;
    public AudioClip[] SwimSplashes = Array.Empty<AudioClip>();
    public float SwimOffset = -1.6f;
    public float SwimLerpMult = 5f;
    public float DamagePerDrow = 10f;
    public ParticleSystem? WaterEffect;

    /// <summary>The ragdoll template of this body.</summary>
    public SceneObject? Ragdoll;

    /// <summary>The template of the get-up driver put on a fallen ragdoll; without one, contacts never knock the body down.</summary>
    public SceneObject? RagdollWakeUper;

    /// <summary>Seconds a ragdoll that cannot get up lies before it is cleared; 0 keeps it.</summary>
    public float DestroyTime;

    /// <summary>The layer the ragdoll's parts are put on.</summary>
    public int LayerNumber = LayerKeys.RagdollLayer;

    public SceneObject? rootModel;
    public bool IsTransformer;

    /// <summary>The contact impact that knocks the body down.</summary>
    public float ContactKnockThreshold = 10f;

    protected SceneObject? currentRagdoll;
    protected RagdollDrowning? ragdollDrowning;

    /// <summary>Game time at which the ragdoll is cleared; 0 for none.</summary>
    public float DestroyRagdollTime;

    public AnimationController? animController;
    public WeaponController? weaponController;
    protected bool rdCollInvul;
    protected int rdCollInvulCount;
    protected float timeToClipEnd;
    protected int footstepIndex;
    protected int SplashIndex;
    protected SlowUpdateProc? slowUpdateProc;
    protected Vector3 lastPosition;
    protected Vector3 velocityDamage;
    protected float checkSpeedTimer;
    protected Rigidbody? mainRigidbody;
    protected Transform? metarig;
    protected Transform? hips;
    protected AttackState attackState = new();
    protected bool rdExpInvul;
    protected int rdExpInvulCount;
    public SceneObject? groundHitTemplate;

    private const string MetarigName = "metarig";
    private const string HipsPath = "metarig/hips";
    private SurfaceSensor? surfaceSensor;

    // ---- immunities ----

    /// <summary>Immunity to knock-down by contact and by speed. Each true adds one, each false takes one off (never below 0).</summary>
    public bool RDCollInvul
    {
        get => rdCollInvul;
        set
        {
            rdCollInvulCount = Math.Max(0, rdCollInvulCount + (value ? 1 : -1));
            rdCollInvul = rdCollInvulCount > 0;
        }
    }

    /// <summary>Immunity to knock-down by explosions, counted like <see cref="RDCollInvul"/>.</summary>
    public bool RDExpInvul
    {
        get => rdExpInvul;
        set
        {
            rdExpInvulCount = Math.Max(0, rdExpInvulCount + (value ? 1 : -1));
            rdExpInvul = rdExpInvulCount > 0;
        }
    }

    /// <summary>Both immunities: reads true only while both hold; setting it counts both.</summary>
    public bool RDFullInvul
    {
        get => rdCollInvul && rdExpInvul;
        set
        {
            RDCollInvul = value;
            RDExpInvul = value;
        }
    }

    // ---- the ragdoll in use and the bones ----

    public SceneObject? CurrentRagdoll => currentRagdoll;

    public SceneObject? GetCurrentRagdoll() => currentRagdoll;

    public Transform? GetRagdollHips() => currentRagdoll != null ? currentRagdoll.Transform.Find(HipsPath) : null;

    public Transform? GetHips()
    {
        if (hips == null && rootModel != null) hips = rootModel.Transform.Find(HipsPath);
        return hips;
    }

    public Transform? GetMetarig()
    {
        if (metarig == null && rootModel != null) metarig = rootModel.Transform.Find(MetarigName);
        return metarig;
    }

    public static Transform? GetHipsTransform(SceneObject model) => model.Transform.Find(HipsPath);

    public void SetRootModel(SceneObject model)
    {
        rootModel = model;
        hips = null;
        metarig = null;
    }

    /// <summary>The movement controller's surface sensor, else one among the body's children.</summary>
    protected SurfaceSensor? Sensor
    {
        get
        {
            if (animController != null && animController.SurfaceSensor != null) return animController.SurfaceSensor;
            if (surfaceSensor == null) surfaceSensor = GetComponentInChildren<SurfaceSensor>();
            return surfaceSensor;
        }
    }

    /// <summary>Whether this body is the one the player registry holds as the player's.</summary>
    protected bool IsPlayerBody => PlayerManager.instance is { } manager && ReferenceEquals(manager.Player, this);

    // ---- set-up ----

    /// <summary>Taken from a pool: whole again, alive and registered.</summary>
    public virtual void Init()
    {
        Health.Setup();
        ClearDiedEventSubscribers();
        Dead = false;
        EntityManager.Instance.Register(this);
    }

    /// <summary>Given back to a pool: the ragdoll goes.</summary>
    public virtual void DeInit() => ClearCurrentRagdoll();

    public virtual Rigidbody? MainRigidbody()
    {
        if (mainRigidbody == null) mainRigidbody = GetComponent<Rigidbody>();
        return mainRigidbody;
    }

    /// <summary>Replaces the damageable entity's creation: a body sizes no defence list.</summary>
    public override void Awake()
    {
        slowUpdateProc = new SlowUpdateProc(SlowUpdate, 1f);
        lastPosition = Transform.Position;
        if (chatacterLayerNumber < 0) chatacterLayerNumber = LayerMask.NameToLayer(LayerKeys.Character);
        if (bigDynamicLayerNumber < 0) bigDynamicLayerNumber = LayerMask.NameToLayer(LayerKeys.BigDynamic);
        if (RagdollWakeUper != null && PoolManager.InstanceExists) PoolManager.Instance.PrewarmPool(RagdollWakeUper, 2);
    }

    /// <summary>A body always registers, whatever it is asked.</summary>
    public override void Initialization(bool setUpHealth = true, bool registerIManager = true)
    {
        base.Initialization(setUpHealth, true);
        if (rootModel == null)
        {
            var own = GetComponent<Engine.Animation.Animator>();
            Engine.Animation.Animator? last = null;
            foreach (var a in GetComponentsInChildren<Engine.Animation.Animator>(true))
                if (!ReferenceEquals(a, own)) last = a;
            if (last != null) SetRootModel(last.SceneObject);
        }
        ScriptsInitialization();
        AudioInitialize();
    }

    public void ScriptsInitialization()
    {
        animController = GetComponent<AnimationController>();
        weaponController = GetComponent<WeaponController>();
    }

    public void InitializationWithoutHPAndAnimator() => ScriptsInitialization();

    public void AudioInitialize()
    {
        audioSource = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
    }

    // ---- being hurt ----

    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction = 0f)
    {
        base.OnHit(damageType, owner, damage, hitPos, hitVector, defenceReduction);
        if (owner != null) EntityManager.Instance.OverallAlarm(owner, this, Transform.Position, AlarmShoutRange);
    }

    public override void Drowning(float waterHeight, float drowningDamageCounter)
    {
        if (!Dead) OnHit(DamageType.Water, null, DamagePerDrow * drowningDamageCounter * Time.DeltaTime, Vector3.Zero, Vector3.Zero, 0f);
    }

    public override void OnDie()
    {
        // A body dies once a life: a second call (a clip or a delayed call by name) drops no second loot.
        bool wasDead = Dead;
        base.OnDie();
        if (wasDead) return;
        // A parked pooled copy dying (a pool being emptied) drops nothing and lies nowhere.
        if (PoolManager.InstanceExists && Transform.IsChildOf(PoolManager.Instance.Transform)) return;
        DropPickup();
        OnDieSpecific();
    }

    public virtual void OnDieSpecific()
    {
        if (currentRagdoll == null) ReplaceOnRagdoll(false, IsInWater);
        if (PoolManager.InstanceExists) PoolManager.Instance.ReturnToPool(SceneObject);
    }

    /// <summary>Money behind the body; ammunition ahead of it for a gunman while the player is well, else a health pack when the player is hurt.</summary>
    public virtual void DropPickup()
    {
        var pickups = PickUpManager.Instance;
        var position = Transform.Position;
        var forward = Transform.Forward;
        pickups.GenerateMoneyOnPoint(position - forward);
        var player = PlayerManager.instance?.Player;
        if (player == null) return;
        // A healthy player gets the ammunition of a gunman's weapon instead.
        if (player.Health.Current > MinPlayerHealthToHealthPack)
        {
            if (weaponController?.CurrentWeapon is RangedWeapon ranged)
                pickups.GenerateBulletsOnPoint(position + forward, ranged.AmmoType);
            return;
        }
        pickups.GenerateHealthPackOnPoint(position + forward, HealthPackType.Random);
    }

    // ---- the ragdoll ----

    public virtual void ReplaceOnRagdoll(bool canWakeUp, bool isDrowning)
    {
        // A transformer only falls for good, and only out of its car form.
        if (IsTransformer && canWakeUp) return;
        ReplaceOnRagdoll(canWakeUp, out _, isDrowning);
    }

    public virtual void ReplaceOnRagdoll(bool canWakeUp, Vector3 forceVector, bool isDrowning)
    {
        if (IsTransformer && canWakeUp) return;
        ReplaceOnRagdoll(canWakeUp, out var ragdoll, isDrowning);
        if (ragdoll == null) return;
        var bone = ragdoll.Transform.FindDeep("hips") ?? ragdoll.Transform.Find(MetarigName)?.Find("hips");
        bone?.SceneObject.GetComponent<Rigidbody>()?.AddForce(forceVector, ForceMode.Impulse);
    }

    /// <summary>
    /// The full swap: the ragdoll takes the body's place and pose and flies off with the last hit, the body's
    /// object goes inactive, and a fall that can end in getting up gets the wake-up driver on its hips.
    /// Nothing happens when there is no ragdoll to take.
    /// </summary>
    public virtual void ReplaceOnRagdoll(bool canWakeUp, out SceneObject? initRagdoll, bool isDrowning)
    {
        initRagdoll = null;
        if (currentRagdoll == null)
        {
            if (specificRagdoll != null && PoolManager.InstanceExists) currentRagdoll = PoolManager.Instance.GetFromPool(specificRagdoll);
            else currentRagdoll = PlayerManager.instance?.PlayerRagdoll;
        }
        if (currentRagdoll == null) return;
        var ragdoll = currentRagdoll;
        ragdoll.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);

        velocityDamage = LastHitVector * MathF.Min(LastDamage, VelocityTreshold) / VelocityReduction;
        if (LastDamage > VelocityTreshold) LastDamage = VelocityTreshold;

        ragdoll.SetActive(false);
        if (rootModel != null) CopyTransformRecurse(rootModel.Transform, ragdoll.Transform);
        ragdoll.SetActive(true);
        // An inactive body keeps no velocity: the launch is given again now that the parts are in the world.
        Launch(ragdoll.Transform);
        ragdoll.Transform.SetParent(Transform.Parent, true);
        initRagdoll = ragdoll;
        SceneObject.SetActive(false);

        if (MainRigidbody() is { } rb) rb.Velocity = Vector3.Zero;
        animController?.Reset();

        if (isDrowning && ragdoll.Transform.Find(HipsPath) is { } ragdollHips)
        {
            ragdollDrowning = ragdollHips.SceneObject.AddComponent<RagdollDrowning>();
            ragdollDrowning.Init(ragdollHips, Sensor?.CurrWaterSurfaceHeight ?? 0f);
        }

        if (IsPlayerBody) PointCameraAtRagdoll(canWakeUp);

        if (!canWakeUp)
        {
            if (DestroyTime > 0f) DestroyRagdollTime = Time.ElapsedTime + DestroyTime;
            return;
        }

        if (RagdollWakeUper == null) return;
        var wakeUper = ragdoll.GetComponentInChildren<global::RagdollWakeUper>();
        if (wakeUper == null)
        {
            if (!PoolManager.InstanceExists) return;
            wakeUper = PoolManager.Instance.GetFromPool<global::RagdollWakeUper>(RagdollWakeUper);
        }
        var wakeHips = ragdoll.Transform.Find(HipsPath) ?? ragdoll.Transform;
        wakeUper.Transform.SetParent(wakeHips, false);
        wakeUper.Transform.LocalPosition = Vector3.Zero;
        wakeUper.Transform.LocalRotation = Quaternion.Identity;
        wakeUper.Init(SceneObject, Health.Max, Health.Current, Defence, Faction);
    }

    /// <summary>
    /// The player's fall turns the camera to the ragdoll's hips: the death view for a final death, the
    /// "Ragdoll" set of the current mode for a fall. Only when the camera follows this body, so a body
    /// that is not being played does not take the view.
    /// </summary>
    private void PointCameraAtRagdoll(bool canWakeUp)
    {
        var cameras = CameraManager.Instance;
        var ragdollHips = GetRagdollHips();
        if (cameras == null || ragdollHips == null || !ReferenceEquals(cameras.CameraTarget, Transform)) return;
        cameras.SetCameraTarget(ragdollHips);
        if (!canWakeUp) cameras.SetMode(Game.Character.Modes2.Type.Dead, false);
        else cameras.GetCurrentCameraMode()?.SetCameraConfigMode("Ragdoll");
    }

    private void Launch(Transform part)
    {
        if (part.SceneObject.GetComponent<Rigidbody>() is { } rb) rb.Velocity = velocityDamage;
        for (int i = 0; i < part.ChildCount; i++) Launch(part.GetChild(i));
    }

    /// <summary>
    /// Puts the ragdoll into the model's pose: each part takes its namesake's position, rotation and
    /// scale, the ragdoll layer and the launch speed, down every branch both share.
    /// </summary>
    public void CopyTransformRecurse(Transform model, Transform ragdoll)
    {
        ragdoll.SetPositionAndRotation(model.Position, model.Rotation);
        ragdoll.LocalScale = model.LocalScale;
        ragdoll.SceneObject.Layer = LayerNumber;
        if (ragdoll.SceneObject.GetComponent<Rigidbody>() is { } rb) rb.Velocity = velocityDamage;
        for (int i = 0; i < ragdoll.ChildCount; i++)
        {
            var child = ragdoll.GetChild(i);
            var same = model.Find(child.SceneObject.Name);
            if (same != null) CopyTransformRecurse(same, child);
        }
    }

    /// <summary>Gives the ragdoll back: a damage-specific one to its pool, the shared one only switched off.</summary>
    public void ClearCurrentRagdoll()
    {
        if (currentRagdoll == null) return;
        if (specificRagdoll != null)
        {
            if (PoolManager.InstanceExists) PoolManager.Instance.ReturnToPool(currentRagdoll);
            specificRagdoll = null;
        }
        else
        {
            currentRagdoll.SetActive(false);
        }
        if (ragdollDrowning != null)
        {
            Destroy(ragdollDrowning);
            ragdollDrowning = null;
        }
        currentRagdoll = null;
    }

    // ---- knock-down ----

    public override void OnCollisionEnter(Collision collision)
    {
        if (RagdollWakeUper == null || IsInWater || collision.ContactCount == 0) return;
        var contact = collision.GetContact(0);
        var relative = collision.RelativeVelocity;
        float impact = Vector3.Dot(relative, contact.Normal);
        if (collision.Collider.SceneObject.Layer == bigDynamicLayerNumber && !IsPlayerBody) impact *= OnBigDynamicCollisionForceCounter;
        if (relative.LengthSquared() > 0f && Vector3.Dot(Transform.Forward, Vector3.Normalize(relative)) > 0.2f) impact *= OnBackCollisionRelativeForceCouter;
        if (MathF.Abs(impact) < ContactKnockThreshold) return;
        // The signed impact is the damage: an approaching contact gives a positive one.
        OnHit(DamageType.Collision, FindCollisionDriver(collision), impact, contact.Point, Mathx.SafeNormalize(contact.Normal), 0f);
        OnContactSpecific(collision);
    }

    public virtual void OnContactSpecific(Collision collision)
    {
        if (!Dead && !rdCollInvul) ReplaceOnRagdoll(true, false);
    }

    /// <summary>The driver of a vehicle that ran into the body, for kill credit; no vehicle carries one yet.</summary>
    public HitEntity? FindCollisionDriver(Collision collision) => null;

    protected void SlowUpdate() => VelocityCheck();

    /// <summary>Once a second: a body moving faster than 22 across the ground falls, after its grace time.</summary>
    public virtual void VelocityCheck()
    {
        float dt = slowUpdateProc?.DeltaTime ?? 1f;
        var position = Transform.Position;
        var moved = position - lastPosition;
        moved.Y = 0f;
        float speed = dt > 0f ? moved.Length() / dt : 0f;
        lastPosition = position;
        if (checkSpeedTimer > 0f)
        {
            checkSpeedTimer -= dt;
            return;
        }
        if (speed > MinVelocityToFall && !rdCollInvul) ReplaceOnRagdoll(true, false);
    }

    public override void FixedUpdate()
    {
        slowUpdateProc?.ProceedOnFixedUpdate();
        if (Sensor is { } sensor) IsInWater = sensor.InWater;
        if (DestroyRagdollTime > 0f && Time.ElapsedTime >= DestroyRagdollTime)
        {
            ClearCurrentRagdoll();
            DestroyRagdollTime = 0f;
        }
    }

    public override void OnEnable()
    {
        lastPosition = Transform.Position;
        checkSpeedTimer = CheckSpeedTime;
        if (animController == null) animController = GetComponent<AnimationController>();
    }

    // ---- water and footsteps ----

    /// <summary>Floats the body toward its swimming depth below the surface, keeping where it is across.</summary>
    public virtual void Swim()
    {
        var sensor = Sensor;
        if (sensor == null) return;
        var p = Transform.Position;
        float target = sensor.CurrWaterSurfaceHeight + SwimOffset;
        Transform.Position = new Vector3(p.X, Mathx.Lerp(p.Y, target, Mathx.Clamp01(SwimLerpMult * Time.DeltaTime)), p.Z);
        TakeFists();
    }

    /// <summary>Puts whatever is in hand away for the fists; nothing when the fists are in hand already.</summary>
    public void TakeFists()
    {
        var held = weaponController?.CurrentWeapon;
        if (held != null && held.Name != FistsName) weaponController!.ActivateFists();
    }

    /// <summary>Steps, or splashes in water, at a rate that follows how fast the body walks.</summary>
    public virtual void Footsteps()
    {
        var sensor = Sensor;
        if (sensor == null || !(sensor.AboveGround || sensor.InWater) || audioSource == null) return;
        float forward = animController?.GetForwardAmount() ?? 0f;
        float strafe = animController?.GetStrafeAmount() ?? 0f;
        float a = 2f * MathF.Max(MathF.Abs(forward), MathF.Abs(strafe));
        if (a <= 0.6f) a *= 0.25f;
        if (a <= 0.1f) return;
        bool water = sensor.InWater;
        if (!audioSource.IsPlaying)
        {
            var clip = CurrentStepClip(water);
            if (clip == null) return;
            audioSource.Clip = clip;
            audioSource.Play();
            timeToClipEnd = clip.Length;
            return;
        }
        timeToClipEnd -= a * Time.DeltaTime;
        if (timeToClipEnd > 0f) return;
        footstepIndex = footsteps.Length > 0 ? (footstepIndex + 1) % footsteps.Length : 0;
        SplashIndex = SwimSplashes.Length > 0 ? (SplashIndex + 1) % SwimSplashes.Length : 0;
        timeToClipEnd = audioSource.Clip?.Length ?? 0f;
        audioSource.PlayOneShot(CurrentStepClip(water));
    }

    private AudioClip? CurrentStepClip(bool water)
    {
        var clips = water ? SwimSplashes : footsteps;
        int index = water ? SplashIndex : footstepIndex;
        return clips.Length == 0 ? null : clips[Math.Clamp(index, 0, clips.Length - 1)];
    }

    // ---- weapons ----

    /// <summary>The name of the bare fists' weapon, which a swimmer holds.</summary>
    public const string FistsName = "Fists";

    /// <summary>The kind of the weapon in hand; melee without a holder or a weapon.</summary>
    public WeaponArchetype GetWeaponType() => weaponController?.CurrentWeapon?.Archetype ?? WeaponArchetype.Melee;

    /// <summary>The gun set in hand; none while no ranged weapon is held.</summary>
    public RangedWeaponType GetRangedWeaponType() =>
        weaponController?.CurrentWeapon is RangedWeapon ranged ? ranged.RangedWeaponType : RangedWeaponType.None;

    /// <summary>Takes a weapon of that kind out of the holder's list.</summary>
    public void ChangeTypeOfWeapon(WeaponArchetype archetype) => weaponController?.ActivateWeaponByType(archetype);

    /// <summary>True for anything but a gun, else whether it has rounds.</summary>
    public bool CheckWeaponAmmoExist() =>
        weaponController?.CurrentWeapon is not RangedWeapon ranged || ranged.AmmoCount > 0;

    /// <summary>Raises (true) or lowers a held weapon.</summary>
    public void Aim(bool aim)
    {
        if (weaponController == null) return;
        if (aim) weaponController.Aim();
        else weaponController.Hold();
    }

    /// <summary>Asks the holder to attack at the animation's firing frame.</summary>
    public void Attack() => weaponController?.Attack();

    public void Attack(HitEntity target) => weaponController?.Attack(target);

    public void Attack(Vector3 direction) => weaponController?.Attack(direction);

    /// <summary>Reloads an empty gun when the body gets up.</summary>
    public void CheckReloadOnWakeUp() => weaponController?.CheckReloadOnWakeUp();

    /// <summary>
    /// The attack the body asks of its animation this step. It starts from nothing (no move, no gun, bare
    /// hands, not aiming); a gun in hand is aimed and fires when its state allows, a melee weapon picks
    /// its next move unless it is cooling down.
    /// </summary>
    public AttackState UpdateAttackState(bool attack)
    {
        attackState.MeleeAttackState = MeleeAttackState.None;
        attackState.RangedAttackState = RangedAttackState.None;
        attackState.RangedWeaponType = RangedWeaponType.None;
        attackState.MeleeWeaponType = MeleeWeapon.MeleeWeaponType.Hand;
        attackState.Aim = false;
        attackState.CanAttack = false;
        var weapon = weaponController?.CurrentWeapon;
        if (weapon is RangedWeapon held) attackState.RangedWeaponType = held.RangedWeaponType;
        if (!attack) return attackState;
        if (weapon is RangedWeapon ranged)
        {
            attackState.Aim = true;
            attackState.RangedAttackState = ranged.GetRangedAttackState();
            attackState.CanAttack = attackState.RangedAttackState == RangedAttackState.Shoot;
        }
        else if (weapon is MeleeWeapon melee)
        {
            attackState.MeleeWeaponType = melee.MeleeType;
            if (melee.IsOnCooldown)
            {
                attackState.MeleeAttackState = MeleeAttackState.Idle;
            }
            else
            {
                attackState.MeleeAttackState = melee.GetMeleeAttackState();
                if (attackState.MeleeAttackState is MeleeAttackState.None or MeleeAttackState.Idle) return attackState;
                attackState.CanAttack = true;
            }
            attackState.Aim = true;
        }
        return attackState;
    }

    /// <summary>Puts the ground-hit effect at the body's feet.</summary>
    public void SpawnGroundHit()
    {
        if (groundHitTemplate == null) return;
        Engine.Pooling.SpawnPools.GetOrCreate("hit").Spawn(groundHitTemplate, Transform.Position, Quaternion.Identity);
    }

    private void ClearDiedEventSubscribers() => base.Initialization(false, false);
}
