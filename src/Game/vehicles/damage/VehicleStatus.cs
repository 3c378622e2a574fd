using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>
/// The damageable body of a vehicle, on a child of the vehicle with its main collider; a hit on it always
/// throws sparks. It smokes darker as it is hurt, catches fire when critical and burns down, and dying it
/// leaves a wreck and an explosion and takes the vehicle, and whoever still sits in it, out of play. Its side
/// is the driver's: the player's while the player drives, nobody's when empty.
/// </summary>
public class VehicleStatus : HitEntity
{
    public enum SmokeState
    {
        None = 0,
        Low = 1,
        Medium = 2,
        Critical = 3,
    }

    /// <summary>The smoke shown at one stage; no template, no smoke.</summary>
    [Serializable]
    public class Smoke
    {
        public SmokeState SmokeState;
        public SceneObject? SmokeParticle;
    }

    public const float DeadVelocity = 250000f;
    public const float CorpseVelocityPower = 10f;

    private const float BurnDamage = 10f;
    private const float BurnPeriod = 1f;

    /// <summary>Health fractions above which each stage holds, walked in this order.</summary>
    public static readonly KeyValuePair<float, SmokeState>[] SmokeRates =
    [
        new KeyValuePair<float, SmokeState>(0.75f, SmokeState.None),
        new KeyValuePair<float, SmokeState>(0.5f, SmokeState.Low),
        new KeyValuePair<float, SmokeState>(0.25f, SmokeState.Medium),
        new KeyValuePair<float, SmokeState>(0f, SmokeState.Critical),
    ];

    /// <summary>The driver cannot be hurt through the vehicle.</summary>
    public bool IsArmored;
    public Collider?[] AdditionalColliders = Array.Empty<Collider?>();
    public SceneObject? DestroyReplace;
    public Vector3 DestroyOffset;
    public SceneObject? SmokePoint;
    public Smoke[] CarSmokes = Array.Empty<Smoke>();
    public SceneObject? Explosion;
    public float ReplacementDestroyTime = 5f;
    public DrivableVehicle? rootDrivableVehicle;
    public SceneObject? rootObject;
    public SmokeState currentSmokeState = SmokeState.None;
    public SceneObject? destroyedObject;
    public SceneObject? currentSmoke;
    [NonSerialized] public ParticleSystem[] currentSmokeParticleSystems = Array.Empty<ParticleSystem>();
    public bool burned;
    [NonSerialized] public List<IgnoreCollision> ignoreCollisionsInstance = new();

    // Made once: a parked copy coming out of the pool in a street waking up allocates nothing.
    [NonSerialized] private PoolEvent? resetOnReturn;
    [NonSerialized] private PoolEvent? removeCameraIgnore;

    public override void Awake()
    {
        base.Awake();
        HitEffect = HitEffectType.Sparks;
        rootDrivableVehicle ??= GetComponentInParent<DrivableVehicle>(true);
    }

    public override void OnEnable()
    {
        if (rootObject == null)
        {
            rootDrivableVehicle ??= GetComponentInParent<DrivableVehicle>(true);
            rootObject = rootDrivableVehicle?.SceneObject;
        }
        if (rootObject != null && PoolManager.InstanceExists) PoolManager.Instance.AddBeforeReturnEvent(rootObject, resetOnReturn ??= _ => ResetOnReturn());
    }

    public override void Start() => Initialization(false, true);

    public override void Initialization(bool setUpHealth = true, bool registerIManager = true)
    {
        base.Initialization(setUpHealth, true);
        if (setUpHealth)
        {
            Health.Current = Health.Max;
            UpdateSmokeState();
        }
        Dead = false;
        MainCollider ??= GetComponent<Collider>();
    }

    /// <summary>Health as a fraction rounded to tenths, halves to even: the smoke stages change at these steps.</summary>
    public float HealthProcent => Health.Max > 0f ? (float)Math.Round((double)(Health.Current / Health.Max), 1, MidpointRounding.ToEven) : 0f;

    /// <summary>Whoever drives the vehicle, none when it is empty.</summary>
    public HitEntity? GetVehicleDriver() => RootVehicle?.CurrentDriver;

    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction = 0f)
    {
        bool mine = PlayerInteractionsManager.Instance is { inVehicle: true } && RootVehicle is { } vehicle && vehicle.IsLastEnteredByPlayer();
        base.OnHit(damageType, owner, damage, hitPos, hitVector, defenceReduction);
        if (mine && PlayerManager.instance?.Player is { IsTransformer: true }) return;
        UpdateSmokeState();
        if (currentSmokeState == SmokeState.Critical) IgniteCar();
        // Hurting someone else's vehicle is an attack on its driver; the player's own is nobody's business.
        if (!mine && owner != null && owner.Faction == Faction.Player) WorsenRelations();
    }

    public override void SpecifficEffect(Vector3 hitPos) => SparksHitEffect.Instance?.Emit(hitPos);

    /// <summary>The first stage whose threshold the fraction exceeds; at or below 0 the stage stays as it was.</summary>
    public SmokeState CalculateSmokeState(float currentHpProcent)
    {
        // An array walked by index: a hit on a vehicle allocates nothing.
        for (int i = 0; i < SmokeRates.Length; i++)
            if (currentHpProcent > SmokeRates[i].Key) return SmokeRates[i].Value;
        return currentSmokeState;
    }

    /// <summary>Swaps the smoke for the current stage's; a vehicle with nowhere to hang smoke keeps none and never changes stage.</summary>
    public void UpdateSmokeState()
    {
        if (SmokePoint == null) return;
        var next = CalculateSmokeState(HealthProcent);
        var old = currentSmokeState;
        currentSmokeState = next;
        if (next == old) return;
        if (currentSmoke != null)
        {
            PoolManager.Instance.ReturnToPool(currentSmoke);
            currentSmoke = null;
            foreach (var ps in currentSmokeParticleSystems) ps.Stop();
        }
        if (GetCurrentSmoke(next) is not { } template) return;
        var smoke = PoolManager.Instance.GetFromPool(template);
        smoke.Transform.SetParent(SmokePoint.Transform, false);
        smoke.Transform.LocalPosition = Vector3.Zero;
        smoke.Transform.LocalRotation = Quaternion.Identity;
        currentSmoke = smoke;
        currentSmokeParticleSystems = smoke.GetComponentsInChildren<ParticleSystem>(true);
        foreach (var ps in currentSmokeParticleSystems) ps.Play();
    }

    public SceneObject? GetCurrentSmoke(SmokeState state)
    {
        foreach (var smoke in CarSmokes)
            if (smoke.SmokeState == state) return smoke.SmokeParticle;
        return null;
    }

    /// <summary>Sets a live vehicle on fire once: the engine dies and the fire eats 10 health a second.</summary>
    public void IgniteCar()
    {
        if (!SceneObject.ActiveInHierarchy || burned) return;
        burned = true;
        RootVehicle?.GetComponentInChildren<VehicleController>()?.DisableEngine();
        StartCoroutine(Burning());
    }

    /// <summary>Heals or hurts by the amount; a repair puts a fire out and the engine runs again.</summary>
    public void Repair(float amount)
    {
        Health.Change(amount);
        UpdateSmokeState();
        if (!burned) return;
        RootVehicle?.GetComponentInChildren<VehicleController>()?.EnableEngine();
        StopAllCoroutines();
        burned = false;
    }

    public void WorsenRelations()
    {
        if (RootVehicle?.CurrentDriver is { } driver && FactionsManager.InstanceExists) FactionsManager.Instance.PlayerAttackHuman(driver);
    }

    /// <summary>Camera collision passes through the vehicle while the player drives it.</summary>
    public void SetCameraIgnoreCollision()
    {
        ignoreCollisionsInstance.Add(SceneObject.AddComponent<IgnoreCollision>());
        foreach (var extra in AdditionalColliders)
            if (extra != null) ignoreCollisionsInstance.Add(extra.SceneObject.AddComponent<IgnoreCollision>());
        if (rootObject != null && PoolManager.InstanceExists) PoolManager.Instance.AddBeforeReturnEvent(rootObject, removeCameraIgnore ??= _ => RemoveCameraIgnoreCollision());
    }

    public void RemoveCameraIgnoreCollision()
    {
        foreach (var marker in ignoreCollisionsInstance)
            if (marker != null) EngineObject.Destroy(marker);
        ignoreCollisionsInstance.Clear();
    }

    public override void OnDie() => OnDieAction(false);

    /// <summary>
    /// The driver dies with the vehicle; with both a wreck and an explosion template the wreck is thrown up
    /// spinning, the explosion goes off and the vehicle leaves play. Without them it stays where it died.
    /// </summary>
    public void OnDieAction(bool notDie)
    {
        if (notDie || Dead) return;
        if (RootVehicle?.CurrentDriver is { } driver)
        {
            driver.LastHitOwner = LastHitOwner;
            if (LastHitOwner != null && LastHitOwner.Faction == Faction.Player && FactionsManager.InstanceExists) FactionsManager.Instance.CommitedACrime();
            driver.Die(LastHitOwner);
        }
        base.OnDie();
        if (DestroyReplace == null || Explosion == null) return;

        var pool = PoolManager.Instance;
        var at = RootTransform.Position;
        var wreck = pool.GetFromPool(DestroyReplace, at + DestroyOffset, RootTransform.Rotation);
        if (wreck.GetComponent<Rigidbody>() is { } body)
        {
            body.AddForce(Vector3.UnitY * DeadVelocity);
            body.AddForce(LastHitVector * LastDamage);
            body.AddTorque(new Vector3(Rand.Range(-DeadVelocity, DeadVelocity), Rand.Range(-DeadVelocity, DeadVelocity), Rand.Range(-DeadVelocity, DeadVelocity)));
        }
        destroyedObject = wreck;
        if (wreck.GetComponent<DestroyedCar>() is { } destroyed)
        {
            destroyed.Init();
            destroyed.DeInitWithDelay(ReplacementDestroyTime);
        }
        else pool.ReturnToPoolWithDelay(wreck, ReplacementDestroyTime);

        var blast = pool.GetFromPool(Explosion, at, Quaternion.Identity);
        blast.GetComponent<Game.Weapons.Explosion>()?.Init(LastHitOwner, new object[] { wreck, SceneObject });
        DeInitOnExplosion();
    }

    /// <summary>Takes the exploded vehicle out of play; a player still seated is put beside it and dies there.</summary>
    public void DeInitOnExplosion()
    {
        var vehicle = RootVehicle;
        var pool = PoolManager.Instance;
        if (vehicle != null)
        {
            vehicle.GetOut();
            vehicle.DeInit();
            if (vehicle.GetComponentInChildren<VehicleSpecific>() is { } part) pool.ReturnToPool(part);
        }
        if (currentSmoke != null)
        {
            pool.ReturnToPool(currentSmoke);
            currentSmoke = null;
        }
        if (vehicle != null && vehicle.GetComponentInChildren<Player>(true) is { } player) KillSeatedPlayer(vehicle, player);
        if (rootObject != null) pool.ReturnToPool(rootObject);
    }

    // ------------------------------------------------------------ helpers

    private DrivableVehicle? RootVehicle => rootDrivableVehicle ??= GetComponentInParent<DrivableVehicle>(true);

    private Transform RootTransform => RootVehicle?.Transform ?? Transform;

    private void KillSeatedPlayer(DrivableVehicle vehicle, Player player)
    {
        var left = -vehicle.Transform.Right;
        player.Transform.SetParent(null, true);
        player.Transform.Position += left;
        player.Die();
        if (!player.IsTransformer && player.CurrentRagdoll is { } ragdoll)
            foreach (var body in ragdoll.GetComponentsInChildren<Rigidbody>()) body.AddForce(left * CorpseVelocityPower);
        ResetVehicleButtons();
    }

    private static void ResetVehicleButtons() => PlayerInteractionsManager.Instance?.ResetGetInOutButtons();

    // A vehicle back in the pool comes out whole: no fire, full health, alive in the registry, no smoke.
    private void ResetOnReturn()
    {
        burned = false;
        Dead = false;
        Health.Setup();
        if (EntityManager.Instance is { } registry) registry.Register(this);
        UpdateSmokeState();
    }

    private IEnumerator Burning()
    {
        var wait = new WaitForSeconds(BurnPeriod);
        while (true)
        {
            OnHit(DamageType.Instant, null, BurnDamage, Transform.Position, Transform.Up, 0f);
            yield return wait;
        }
    }
}
