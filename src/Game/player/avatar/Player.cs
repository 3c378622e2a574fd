using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.Audio;
using Engine.Navigation;
using Engine.Physics;
using Game.Character.CameraEffects;
using Game.Character.CharacterController;
using Game.Character.Modes2;
using Game.Character.Stats;
using Game.GlobalComponent.HelpfulAds;
using Game.Managers;
using Game.Weapons;

namespace Game.Character;

/// <summary>
/// The hero's body as the player drives it. Each physics step it reads the input array, spends and refills
/// stamina, regenerates health, decides firing and aiming, picks one of seven move states with the camera
/// parameter set and control sub-panel that fit it, and hands the movement controller its input record.
/// Falls, water and death live in the other part of this class.
/// </summary>
public partial class Player : Human
{
    public enum MoveState
    {
        Default = 0,
        Aim = 1,
        Crouch = 2,
        Sprint = 3,
        Fly = 4,
        FlySprint = 5,
        FlyAim = 6,
    }

    /// <summary>What the player asks for this step, read from the input array.</summary>
    [Serializable]
    public class Inputs
    {
        public bool crouch;
        public Vector2 moveInput;
        public bool sprint;
        public bool reset;
        public bool jump;
        public bool shootRope;
        public bool fly;
    }

    public delegate void PlayerEnableDisableDelegate();

    public delegate void PlayerGetInOutVehicle(bool isIn);

    public const float FallVelocityTreshhold = 10f;
    public const float MoveToCarTimeout = 10f;
    public const float BlocketMoveToCarSpeed = 7f;
    public const float StaminaRefillDelayTimeout = 1.5f;
    public const float RangeToStop = 15f;
    public const float DistanceForDoor = 0.5f;

    /// <summary>Below this share of its maximum, stamina sounds and blinks its bar.</summary>
    public const float LowStaminaShare = 0.15f;

    /// <summary>How far ahead along the look vector the body looks.</summary>
    public const float LookDistance = 100f;

    /// <summary>Fly pressed again sooner than this after a switch does not switch back.</summary>
    public const float MoveStateSwitchDelay = 0.3f;

    public const string SprintButton = "Sprint";

    public ParticleSystem? runScreenEff;
    public ParticleSystem? runEff;
    public SceneObject? objFly;
    public bool DebugLog;
    public StatsManager stats = new();
    public AudioSource? StaminaAduioSource;
    public bool WalkByDefault;
    public bool MoveToCar;
    public Transform? CarToMove;
    public NavMeshAgent? agent;
    public Collider? collider;
    public Rigidbody? rigidbody;
    public int BlockedLayerMask;
    public float StaminaPerSprint = 1f;
    public float StaminaPerFlySprint = 1f;
    public float StaminaPerSwim = 1f;
    public float StaminaPerJump = 7f;
    public float StaminaRefillDelay = StaminaRefillDelayTimeout;
    public bool UseSuperLandingExplosion;
    public SceneObject? LandingExplosionTemplate;
    public Vector3 LandingExplosionOffset = new(0f, 0.03f, 0f);
    public float TriggerSpeed = 5f;
    public Vector3 TriggerSpeedMults = new(0f, 1f, 0f);
    public SceneObject? DriverStatusTemplate;
    public HitEntity? InitiatedDriverStatus;
    public SceneObject? initiatedDriverStatusGO;
    public AudioClip[] FlySounds = Array.Empty<AudioClip>();

    public event PlayerEnableDisableDelegate? PlayerDisableEvent;
    public event PlayerEnableDisableDelegate? PlayerEnableEvent;

    public Vector3 lookPos;
    public Camera? cam;
    public Vector3 camForward;
    public Vector3 move;
    public InputManager? inputManager;
    public InputFilter? velocityFilter;
    public MoveState state = MoveState.Default;
    public float MoveToCarTimer;
    public Inputs inputs = new();
    public CameraMode? mode;
    public float prevSwitchWeapon;

    public event PlayerGetInOutVehicle? PlayerGetInOutVehicleEvent;

    public float moveStateSwitchTime = float.NegativeInfinity;
    public MoveState defMoveState = MoveState.Default;
    public bool needToSwitchDefMoveState;
    public bool nearWalls;
    public bool FlyingSound;

    /// <summary>The layer number of "SmallDynamic", resolved on the first frame.</summary>
    protected int smallDynamicLayer = -1;

    /// <summary>Whether the hero sits in a vehicle; the vehicle entry sets it.</summary>
    public bool InVehicle;

    private bool staminaOfferOpen;
    private CameraEffect? sprintShake;

    // ---- queries ----

    public bool IsFlying => defMoveState == MoveState.Fly;

    public bool ToHighToFly => IsFlying && animController != null && Transform.Position.Y > animController.MaxHigh;

    public bool IsSprinting => state is MoveState.Sprint or MoveState.FlySprint;

    /// <summary>Whether the add-stamina offer is open; the game is paused until it answers.</summary>
    public bool StaminaOfferOpen => staminaOfferOpen;

    /// <summary>
    /// Where the body looks: the camera's view while it points into the body's front half, else that view
    /// mirrored on the body's front plane, so the head never turns to look behind.
    /// </summary>
    public Vector3 LookVector
    {
        get
        {
            var forward = Transform.Forward;
            if (cam == null) return forward;
            var view = cam.Transform.Forward;
            float d = Vector3.Dot(view, forward);
            return d >= 0f ? view : view - 2f * d * forward;
        }
    }

    public WeaponController? WeaponController
    {
        get
        {
            if (weaponController == null) weaponController = GetComponent<WeaponController>();
            return weaponController;
        }
    }

    // ---- the falls part's hooks ----

    /// <summary>The swimming and drowning checks of this step.</summary>
    partial void UpdateWaterChecks();

    /// <summary>Picks the handler the movement controller calls when the body lands.</summary>
    partial void ChooseFallImpactHandler();

    // ---- lifecycle ----

    public override void Awake()
    {
        base.Awake();
        runEff?.Stop();
        runScreenEff?.Stop();
    }

    public override void Start()
    {
        base.Start();
        if (smallDynamicLayer < 0) smallDynamicLayer = LayerMask.NameToLayer("SmallDynamic");
    }

    public override void OnEnable()
    {
        base.OnEnable();
        PlayerEnableEvent?.Invoke();
        ResetRotation();
    }

    public override void OnDisable() => PlayerDisableEvent?.Invoke();

    /// <summary>Tells the listeners the hero got into or out of a vehicle.</summary>
    public void RaiseGetInOutVehicle(bool isIn)
    {
        InVehicle = isIn;
        if (isIn) WeaponController?.HideWeapon();
        else WeaponController?.ShowWeapon();
        WeaponController?.CheckReloadOnWakeUp();
        PlayerGetInOutVehicleEvent?.Invoke(isIn);
    }

    public override void Initialization(bool setUpHealth = true, bool registerIManager = true)
    {
        base.Initialization(setUpHealth, registerIManager);
        stats.Init();
        UpdateStats(true);
        float health = stats.GetPlayerStat(StatsList.Health);
        Health.Setup(health, health);
        Health.RegenPerSecond = stats.GetPlayerStat(StatsList.HealthRegeneration);
        EntityManager.Instance.RegisterPlayer(this);

        velocityFilter ??= new InputFilter(10, 1f);
        if (rigidbody == null) rigidbody = GetComponent<Rigidbody>();
        if (collider == null) collider = GetComponent<Collider>();
        if (agent == null) agent = GetComponent<NavMeshAgent>();
        if (agent == null) Debug.LogError("Can't find agent");
        else agent.Enabled = false;

        cam = CameraManager.Instance?.SceneCamera;
        // The input hub is taken at the first step: asked for while the scene is still being built, before
        // the camera rig's hub wakes, it would make an empty one of its own.
        inputManager = null;

        WeaponController?.Hold();
        ChooseFallImpactHandler();
        state = MoveState.Default;
        if (animController != null)
        {
            animController.JumpEvent -= ChangeStaminaForJump;
            animController.JumpEvent += ChangeStaminaForJump;
        }
    }

    /// <summary>Re-reads the upgrade stats into health, defences, stamina, movement and weapons.</summary>
    public void UpdateStats(bool resetCurrent)
    {
        float max = stats.GetPlayerStat(StatsList.Health);
        Health.Setup(resetCurrent ? max : Health.Current, max);
        Health.RegenPerSecond = stats.GetPlayerStat(StatsList.HealthRegeneration);
        Defence.SetValue(DamageType.Bullet, stats.GetPlayerStat(StatsList.BulletsDefence));
        Defence.SetValue(DamageType.Energy, stats.GetPlayerStat(StatsList.EnergyDefence));
        Defence.SetValue(DamageType.Explosion, stats.GetPlayerStat(StatsList.ExplosionsDefence));
        stats.UpdateStats(resetCurrent);
        animController?.UpdatePlayerStats();
        WeaponController?.UpdatePlayerStats();
    }

    public void ChangeStaminaForJump()
    {
        stats.stamina.SetAmount(-StaminaPerJump);
        StaminaRefillDelay = StaminaRefillDelayTimeout;
    }

    public void ResetMoveState()
    {
        defMoveState = MoveState.Default;
        // Leaving flight also lets go of a rope drag that flight had kept.
        if (animController != null && animController.ropeState == AnimationController.RopeShootState.DragStarting)
            animController.ropeState = AnimationController.RopeShootState.Default;
    }

    public void BuffFullStamina() => stats.stamina.SetAmount(stats.stamina.Max);

    public void AddHealth(float amount)
    {
        Health.Change(Math.Min(amount, Health.Max - Health.Current));
        if (InitiatedDriverStatus != null) InitiatedDriverStatus.Health.Change(amount);
    }

    /// <summary>A stack of ammunition of the calibre in hand.</summary>
    public void AddAmmoForCurrentWeapon()
    {
        if (WeaponController?.CurrentWeapon is { } weapon) AmmoManager.Instance?.AddAmmo(weapon.AmmoType);
    }

    public bool CheckIsPlayerWeapon(Weapon weapon) => WeaponController != null && WeaponController.CheckIsThisWeaponControllerWeapon(weapon);

    public void ShowWeapon() => WeaponController?.ShowWeapon();

    public void LostCurrentWeapon()
    {
        if (DebugLog) Debug.Log("Need implement this function in weapon controlle");
    }

    /// <summary>Stands the avatar upright: only its turn about up is kept.</summary>
    public void ResetRotation()
    {
        var forward = Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-8f) forward = Vector3.UnitZ;
        Transform.Rotation = Mathx.LookRotation(Vector3.Normalize(forward));
    }

    /// <summary>A hero drops nothing when it dies.</summary>
    public override void DropPickup() { }

    // ---- the physics step ----

    public override void FixedUpdate()
    {
        base.FixedUpdate();
        float dt = Time.DeltaTime;
        CheckOverHeight(dt);
        UpdateWaterChecks();
        if (Remote) return;

        mode = CameraManager.Instance?.currMode;
        ReadInputs();
        ProceedStamina();
        Health.DoFixedUpdate();
        MoveToCarFunction(inputs.moveInput);
        Footsteps();
        ScaleMove();

        if (Dead) CameraManager.Instance?.SetMode(Modes2.Type.Dead, false);
        // The reset input is also the camera's re-centre: it brings the hero back only once it is dead,
        // else every re-centre would refill health and stamina.
        if (inputs.reset && Dead)
        {
            CameraManager.Instance?.ResetCameraMode();
            Resurrect(true);
        }

        bool attack = Input(InputType.Fire) && !Dead && animController != null && animController.CanShootInCurrentState;
        bool rangedAim = Input(InputType.Aim) && !Dead && !inputs.shootRope
            && (animController == null || animController.AnimOnGround || IsFlying) && GetWeaponType() == WeaponArchetype.Ranged;
        attackState = UpdateAttackState(attack);
        if (attackState.CanAttack) Attack();

        ChooseMoveState(rangedAim || attackState.Aim);

        attackState.Aim = state is MoveState.Aim or MoveState.FlyAim;
        Aim(attackState.Aim);
        lookPos = Transform.Position + LookVector * LookDistance;
        if (MoveToCar || InVehicle || IsSwiming) ClearAttackState();
        if (objFly != null && objFly.ActiveSelf != IsFlying) objFly.SetActive(IsFlying);

        animController?.Move(new AnimationController.Input
        {
            camMove = move,
            inputMove = new Vector3(inputs.moveInput.X, inputs.moveInput.Y, 0f),
            lookPos = lookPos,
            crouch = state == MoveState.Crouch,
            jump = inputs.jump && !MoveToCar,
            die = Dead,
            reset = inputs.reset,
            smoothAimRotation = false,
            aimTurn = false,
            sprint = inputs.sprint && !MoveToCar,
            shootRope = inputs.shootRope,
            fly = IsFlying,
            AttackState = attackState,
        });
    }

    private void CheckOverHeight(float dt)
    {
        if (ToHighToFly)
        {
            OnHit(DamageType.Instant, null, animController!.OverHighDamagePerTic * dt, Vector3.Zero, Vector3.Zero, 0f);
            DangerIndicator.Instance?.Activate();
        }
        else
        {
            DangerIndicator.Instance?.Deactivate();
        }
    }

    private bool Input(InputType type) => inputManager != null && inputManager.GetInput(type, false);

    private void ReadInputs()
    {
        inputManager ??= InputManager.Instance;
        inputs.crouch = Input(InputType.Crouch);
        inputs.moveInput = inputManager != null ? inputManager.GetInput(InputType.Move, Vector2.Zero) : Vector2.Zero;
        inputs.sprint = Input(InputType.Sprint);
        inputs.reset = Input(InputType.Reset);
        inputs.jump = Input(InputType.Jump);
        inputs.shootRope = Input(InputType.ShootRope);
        inputs.fly = Input(InputType.Fly);
    }

    /// <summary>The move from the camera's point of view: flat on the ground on foot, the full view in flight.</summary>
    private void ComputeCameraMove()
    {
        cam ??= CameraManager.Instance?.SceneCamera;
        if (cam == null)
        {
            move = Transform.Forward * inputs.moveInput.Y + Transform.Right * inputs.moveInput.X;
            return;
        }
        var view = cam.Transform.Forward;
        if (!IsFlying)
        {
            view.Y = 0f;
            view = Mathx.SafeNormalize(view);
        }
        camForward = view;
        move = camForward * inputs.moveInput.Y + cam.Transform.Right * inputs.moveInput.X;
    }

    private void ScaleMove()
    {
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        move *= WalkScale(WalkByDefault, Input(InputType.Walk));
    }

    /// <summary>The move's scale: walking is half speed, and "walk by default" swaps which way the walk input turns it.</summary>
    public static float WalkScale(bool walkByDefault, bool walkHeld) => walkByDefault ? (walkHeld ? 1f : 0.5f) : (walkHeld ? 0.5f : 1f);

    private void ClearAttackState()
    {
        attackState.MeleeAttackState = MeleeAttackState.None;
        attackState.RangedAttackState = RangedAttackState.None;
        attackState.Aim = false;
        attackState.CanAttack = false;
    }

    // ---- stamina ----

    public void ProceedStamina()
    {
        var stamina = stats.stamina;
        float dt = Time.DeltaTime;
        float cost = IsFlying ? StaminaPerFlySprint : StaminaPerSprint;

        StaminaRefillDelay -= dt;
        if (StaminaRefillDelay <= 0f && !inputs.sprint && !inputs.jump && !IsSwiming) stamina.DoFixedUpdate();
        if (IsSwiming) stamina.SetAmount(-StaminaPerSwim * dt);

        if (inputs.sprint && stamina.Current < cost)
        {
            inputs.sprint = false;
            stamina.StatDisplay?.OnChanged(cost);
            Controls.CancelButton(SprintButton);
            OfferStamina();
        }
        if (inputs.sprint && animController != null && animController.GetForwardAmount() > 0f)
        {
            stamina.SetAmount(-cost * dt);
            StaminaRefillDelay = StaminaRefillDelayTimeout;
        }
        if (inputs.sprint) inputs.moveInput.Y = 1f;
        Manager.Instance.isSprint = inputs.sprint;
        if (stamina.Current < StaminaPerJump && HelpfullAdsManager.Exists) HelpfullAdsManager.Instance!.OfferAssistance(HelpfullAdsType.Stamina, null);

        if (stamina.Current < stamina.Max * LowStaminaShare)
        {
            if (StaminaAduioSource != null && !StaminaAduioSource.IsPlaying) StaminaAduioSource.Play();
            if (stamina.StatDisplay is StatBar bar) bar.Blink(bar.BarColor);
        }
        else if (StaminaAduioSource != null && StaminaAduioSource.IsPlaying)
        {
            StaminaAduioSource.Stop();
        }
        // A stamina gun's count is the stamina itself, so its text follows every change.
        if (WeaponController?.CurrentWeapon is EnergyAmmoRangedWeapon) WeaponController.UpdateAmmoText();
    }

    /// <summary>Pauses the game with the offer of a full stamina bar; the answer resumes it.</summary>
    private void OfferStamina()
    {
        if (staminaOfferOpen) return;
        staminaOfferOpen = true;
        Manager.Instance.ChangeTimeScale(true);
        PopupAddStamina.Show(OnStaminaOfferAnswered);
    }

    private void OnStaminaOfferAnswered(bool accepted)
    {
        staminaOfferOpen = false;
        Manager.Instance.ChangeTimeScale(false);
        if (accepted) stats.stamina.SetAmount(stats.stamina.Max);
    }

    // ---- move state ----

    /// <summary>Picks this step's move state, then the sub-panel and camera set that go with it.</summary>
    public void ChooseMoveState(bool aiming)
    {
        var previous = state;
        var controller = animController;
        if (!inputs.sprint || inputs.fly || needToSwitchDefMoveState)
        {
            if (aiming && !needToSwitchDefMoveState)
            {
                state = IsFlying ? MoveState.FlyAim : MoveState.Aim;
            }
            else if (inputs.crouch && !needToSwitchDefMoveState)
            {
                state = MoveState.Crouch;
            }
            else if (controller == null || !controller.UseSuperFly || !inputs.fly)
            {
                needToSwitchDefMoveState = false;
                state = defMoveState;
            }
            else if (controller.CanStartSuperFly)
            {
                float now = Time.ElapsedTime;
                if (now - moveStateSwitchTime > MoveStateSwitchDelay)
                {
                    if (IsFlying) ResetMoveState();
                    else defMoveState = MoveState.Fly;
                    needToSwitchDefMoveState = true;
                }
                moveStateSwitchTime = now;
            }
            else
            {
                needToSwitchDefMoveState = false;
                state = defMoveState;
            }
        }
        else if (IsFlying)
        {
            state = MoveState.FlySprint;
            if (runScreenEff is { IsPlaying: false }) runScreenEff.Play();
        }
        else if (controller == null || controller.AnimOnGround)
        {
            state = MoveState.Sprint;
            if (previous != MoveState.Sprint)
            {
                runEff?.Play();
                runScreenEff?.Play();
            }
        }
        else
        {
            state = MoveState.Default;
        }

        if (state != previous)
        {
            if (state == MoveState.Fly) Controls.SetControlsSubPanel(ControlsType.Character, 1);
            else if (state == MoveState.Default) Controls.SetControlsSubPanel(ControlsType.Character, 0);
        }

        bool walls = controller != null && controller.FlyNearWalls;
        if (walls != nearWalls)
        {
            nearWalls = walls;
            mode?.SetCameraConfigMode(walls ? "SuperFlyNearWalls" : state == MoveState.FlySprint ? "SuperFlySprint" : "SuperFly");
        }

        if (state == previous) return;
        mode?.SetCameraConfigMode(CameraSetOf(state, attackState.RangedAttackState));
        if (state == MoveState.Sprint) StartSprintShake();
        if (previous == MoveState.FlySprint) runScreenEff?.Stop();
        if (previous == MoveState.Sprint)
        {
            sprintShake?.Stop();
            runEff?.Stop();
            runScreenEff?.Stop();
        }
    }

    /// <summary>The camera parameter set of a move state; aiming without a shot in hand is the melee view.</summary>
    public static string CameraSetOf(MoveState state, RangedAttackState ranged) => state switch
    {
        MoveState.Crouch => "Crouch",
        MoveState.Sprint => "Sprint",
        MoveState.Fly => "SuperFly",
        MoveState.FlySprint => "SuperFlySprint",
        MoveState.Aim or MoveState.FlyAim => ranged != RangedAttackState.None ? "Aim" : "MeleeAim",
        _ => "Default",
    };

    private void StartSprintShake()
    {
        sprintShake ??= EffectManager.Instance?.Create(CameraEffects.Type.SprintShake);
        if (sprintShake == null) return;
        sprintShake.Loop = true;
        sprintShake.Play();
    }

    // ---- sounds ----

    /// <summary>On foot the body's steps; in flight a wind whose pitch and loudness follow the speed and the height.</summary>
    public override void Footsteps()
    {
        if (!IsFlying)
        {
            if (FlyingSound && audioSource != null)
            {
                audioSource.Stop();
                audioSource.Pitch = 1f;
                audioSource.Volume = SoundManager.instance.GetSoundValue();
                FlyingSound = false;
            }
            base.Footsteps();
            return;
        }
        if (audioSource == null || animController == null) return;
        float m = MathF.Max(MathF.Abs(animController.GetForwardAmount()), MathF.Abs(animController.GetStrafeAmount()));
        float maxHigh = animController.MaxHigh;
        float h = maxHigh > 0f ? 1f - (maxHigh - Transform.Position.Y) / maxHigh : 0f;
        if (!audioSource.IsPlaying && FlySounds.Length > 0)
        {
            audioSource.Clip = FlySounds[Rand.Range(0, FlySounds.Length)];
            audioSource.Play();
            FlyingSound = true;
        }
        audioSource.Pitch = m + h * h * 3f * 0.25f;
        audioSource.Volume = (m + h * h) * SoundManager.instance.GetSoundValue();
    }
}
