/*
 * Turns one input record per physics step into the velocity, heading, capsule size and animation
 * state of a character body. Initialization has to run before the first Move, because it finds the
 * rigidbody, collider and animator that the step works on. Move copies the rigidbody's velocity
 * into the shared velocity field, lets its helpers edit that field in a fixed order, and writes it
 * back at the end. The helpers also share animState and AnimOnGround: GroundCheck settles the
 * latter, which decides whether the grounded or the airborne handler shapes the velocity.
 * FixedUpdate counts steps for the fall-speed sample, and Reset clears the state and runs one Move
 * to apply it.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.Weapons;
using RopeNamespace;

namespace Game.Character.CharacterController;

/// <summary>
/// Moves the hero's humanoid body by physics and animation. Once per physics step its driver hands it an
/// input record through <see cref="Move"/>: it picks the animation state, turns the body, scales the
/// capsule, keeps it on the ground or lets it fall, starts jumps, writes the animator and gives the body its
/// velocity. The animator's root motion then becomes the body's walking speed, and its IK pass aims the
/// head at the look point. Climbing, gliding, flight, vaulting and the rope have their places in the step
/// and do nothing until those moves arrive.
/// </summary>
public partial class AnimationController : Behaviour, IAnimatorMoveHandler, IAnimatorIKHandler
{
    public const float MaxmaxHeightObstacle = 3.0f;
    public const float ExitTimeMultipler = 0.7f;
    public const int BaseLayer = 0;
    public const float half = 0.5f;

    public delegate void Jumping();

    /// <summary>
    /// Receives the velocity in the body's own space, as last sampled before the landing and not as
    /// measured at contact.
    /// </summary>
    public delegate void OnFallImpact(Vector3 localVelocity);

    public delegate void SuperFlyDelegate();

    public enum RopeShootState
    {
        FlyStarting = 0,
        DragStarting = 1,
        Flying = 2,
        Default = 3,
    }

    /// <summary>What the driver asks of the body this step; copied whole on each <see cref="Move"/>.</summary>
    public struct Input
    {
        /// <summary>World move direction and strength (camera-relative stick in world space), at most 1 long.</summary>
        public Vector3 camMove;

        /// <summary>The raw stick: x strafe (right positive), y forward, z 0.</summary>
        public Vector3 inputMove;

        /// <summary>The world point the body looks at.</summary>
        public Vector3 lookPos;

        public bool crouch;
        /// <summary>
        /// On the ground this is tried as a vault first; only if no low or medium obstacle is found
        /// does it become a jump.
        /// </summary>
        public bool jump;
        public bool die;
        /// <summary>
        /// Read only in the Death state, which it ends.
        /// </summary>
        public bool reset;

        /// <summary>Aim turns spread over steps instead of at once.</summary>
        public bool smoothAimRotation;

        public bool aimTurn;
        public bool sprint;
        public bool shootRope;
        public bool fly;

        /// <summary>The caller's attack request, shared by reference.</summary>
        public AttackState? AttackState;
    }

    /// <summary>Tuning of turns, capsule, jumps, ground sticking and the look-at.</summary>
    public class AdvancedSettings
    {
        public float stationaryTurnSpeed = 180f;
        public float movingTurnSpeed = 360f;
        public float headLookResponseSpeed = 2f;
        public float crouchHeightFactor = 0.6f;
        public float FlyHeightFactor = 1.2f;
        public float crouchChangeSpeed = 4f;
        /// <summary>
        /// Degrees to either side of straight ahead within which a standing body does not turn to
        /// the look point.
        /// </summary>
        public float autoTurnThresholdAngle = 100f;
        public float autoTurnSpeed = 2f;
        public PhysicMaterial? zeroFrictionMaterial;
        public PhysicMaterial? highFrictionMaterial;
        public float jumpRepeatDelayTime = 0.25f;
        public float runCycleLegOffset = 0.2f;
        public int GroundLayerMask = LayerMask.DefaultRaycastLayers;
        /// <summary>
        /// Used twice in ProbeGround: as the least speed when the body is more than 0.2 off the
        /// ground height, and as a factor on the final speed.
        /// </summary>
        public float groundStickyEffect = 1f;
        public float climbVelocityLow = 1f;
        public float climbVelocityMedium = 1f;
        public float climbVelocityHigh = 1f;
        public float wallClimbDistanceLow = 0.6f;
        public float wallClimbDistanceMedium = 0.6f;
        public float wallClimbDistanceHigh = 0.6f;
        public LookAtWeights IdlelookAtWeights = new();
        public LookAtWeights AimlookAtWeights = new();
        public LookAtWeights FlyAimlookAtWeights = new();
        public float DefaultSpeedMult = 1f;
        public float UnderWaterSpeedMult = 0.5f;
    }

    /// <summary>How much of the body, head and eyes the look-at turns.</summary>
    public class LookAtWeights
    {
        public float weight = 1f;
        public float bodyWeight = 0.2f;
        public float headWeight = 2.5f;
        public float eyesWeight = 0f;
        public float clampWeight = 0.5f;
    }

    // ---------------------------------------------------------------- fields, in their order

    private Transform? lookTargetNode;
    /// <summary>
    /// Raised before the launch velocity is assigned, so a handler's change to the velocity field
    /// is overwritten.
    /// </summary>
    public event Jumping? JumpEvent;
    public SceneObject? iconVideoRope;
    public float jumpPower = 12f;
    /// <summary>
    /// Horizontal speed at full input, both for the launch of a jump and as the target that air
    /// steering blends towards.
    /// </summary>
    public float airSpeed = 6f;
    public float superheroAirSpeed = 5f;
    public float superheroFastAirSpeed = 10f;
    public float maxGlideAngle = 45f;
    /// <summary>
    /// Blend rate per second towards the wanted air velocity: 2 with a 0.02 s step closes 4% of the
    /// gap each step. It has no effect while useGravityMults is on.
    /// </summary>
    public float airControl = 2f;
    /// <summary>
    /// 1 leaves gravity as the physics applies it. With useGravityMults on, each airborne step
    /// overwrites this with the jump or fall multiplier.
    /// </summary>
    public float gravityMultiplier = 1f;
    public float moveToSprintMultiplier = 0.8f;
    public float moveSpeedMultiplier = 1f;
    public float animSpeedMultiplier = 1f;
    public AdvancedSettings advancedSettings = new();
    public bool isAiming;
    public int ObstaclesLayerMask;
    public OnFallImpact? OnFallImpactCallback;
    public WeaponController? weaponController;
    public bool tweakStart;
    public bool AnimOnGround;
    public SurfaceSensor? SurfaceSensor;
    public Animator? MainAnimator;
    public bool useIKLook = true;
    public bool DebugLog;

    /// <summary>The ground-smash effect, taken from the pool by the <see cref="Smash"/> event.</summary>
    public SceneObject? SmashPrefab;

    public Vector3 SmashOffset = new(0f, 0f, 1f);
    public SuperFlyDelegate? StartSuperFlyEvent;
    public SuperFlyDelegate? StopSuperFlyEvent;
    /// <summary>
    /// Standing height, read once at set-up. Crouch and flight heights are factors of this value
    /// rather than of the current height, so repeated scaling does not build up.
    /// </summary>
    public float originalHeight;
    /// <summary>
    /// Refreshed on each ground check that ends in the air, so after landing it holds the last
    /// airborne moment, from which CanJump counts its delay.
    /// </summary>
    public float lastAirTime;
    public CapsuleCollider? capsule;
    /// <summary>
    /// The step's own copy, which ConvertInput scales in place. AttackState is still the caller's
    /// object, so clearing its Aim in Reset is seen by the caller too.
    /// </summary>
    public Input input;
    public float forwardAmount;
    public float turnAmount;
    public int turnAnimMult = 1;
    public float strafeAmount;
    public Vector3 lookPos;
    public AnimState animState = AnimState.Move;
    /// <summary>
    /// Result of the latest search, overwritten even when nothing is found. VaultMovement reads its
    /// WallPoint for as long as the vault runs, so it must not be replaced meanwhile; the Obstacle
    /// state keeps CheckForObstacle from searching again.
    /// </summary>
    public Obstacle obstacle;
    public Vector3 obstacleVelocity;
    public bool climbTrigger;
    public int climbTriggerHash;
    public float climbVelocity;
    public bool startClimbEvent;
    /// <summary>
    /// Working velocity of the current step, in world space. Move loads it from the rigidbody and
    /// stores it back last.
    /// </summary>
    public Vector3 velocity;
    public ObstacleHelper.RayHitComparer? rayHitComparer;
    public bool isGetinOutState;
    public Rigidbody? rbody;
    public Collider? coll;
    public bool meleePerformed;
    public bool IsSuperFlying;
    public bool ropeIsActive;
    public bool isPlayer;
    public Player? player;
    public float fistsAttackSpeedMultipler = 1f;
    public float meleeWeaponAttackSpeedMultipler = 1f;
    public float defaultDrag = 1f;
    /// <summary>
    /// Body-space velocity sampled by GroundCheck once at least five fixed updates have been
    /// counted; it is what a landing reports.
    /// </summary>
    public Vector3 prevFallVelocity;
    public float FUCounts;
    public bool resetNearWalls;
    public int SimpleObjectsLH;
    public int ComplexObjectsLH;
    public int SmallDynamicLH;

    public int ForwardHash;
    public int TurnHash;
    public int CrouchHash;
    public int OnGroundHash;
    public int JumpHash;
    public int JumpLegHash;
    public int StrafeHash;
    public int StrafeDirHash;
    public int SprintHash;
    public int ResetHash;
    public int DieHash;
    public int ClimbLowHash;
    public int ClimbMediumHash;
    public int ClimbHighHash;
    public int DoMeleeHash;
    public int MeleeHash;
    public int RangedWeaponTypeHash;
    public int RangedWeaponShootHash;
    public int RangedWeaponRechargeHash;
    public int GetInVehicleHash;
    public int GetOutVehicleHash;
    public int JumpOutVehicleHash;
    public int ForceGetVehicleHash;
    public int MeleeWeaponTypeHash;
    public int IsMovingHash;
    public int MeleeWeaponAttackSpeedHash;
    public int StartInCarHash;
    public int DeadInCarHash;
    public int VehicleTypeHash;
    public int CharacterLeftFromVehicleHash;
    public int NearWallHash;
    public int IsOnWaterHash;
    public int ShootRopeFlyHash;
    public int ShootRopeDragHash;
    public int ReShootRopeHash;
    public int UseSuperheroLandingsHash;
    public int FlyingHash;
    public int RopeFailHash;
    public int GlidingHash;
    public int IsFlyingHash;
    public int CloakForwardHash;
    public int CloakStrafeHash;
    public int GroundedSpeedMultiplierHash;

    /// <summary>
    /// The state that aiming, crouching, death, jumping and vaulting return to. ChooseAnimState
    /// switches it between Move and Fly to follow IsSuperFlying.
    /// </summary>
    public AnimState defAnimState = AnimState.Move;
    public bool EnableClimbWalls;
    public bool EnableClimbOverObstacles;
    public bool _hasWall;
    public ClimbingSensors? climbingSensors;
    public Vector3 WallNormal;
    public bool tweening;
    public bool reverseTurn;
    public float ClimbingSpeed = 2f;
    public float ClimbingForwardSpeed = 3f;
    public float JumpOffTheWallForce = 500f;
    public float climbDotParameter = 0.5f;
    public SceneObject[] ShootRopeButtons = Array.Empty<SceneObject>();
    public SceneObject? SprintButton;
    public bool useRope;
    public bool useSuperheroLandings;
    public int WallsLayerMask;
    public int DoNotShootThroughThisLayerMask;
    public int DragLayerMask;
    public float maxRopeXZDistance = 100f;
    public float ropeStartForce = 1000f;
    public float ropeForce = 800f;
    public SceneObject? CharacterModel;
    public bool useGravityMults;
    public float jumpGravityMultiplier = 1f;
    public float fallGravityMultiplier = 1f;
    /// <summary>
    /// A positive number: the airborne step keeps the player's velocity.Y from going below its
    /// negative, so 110 allows at most 110 downward.
    /// </summary>
    public float MaxFallSpeed = 110f;
    public float startTime;
    public float flyStartDelay = 0.4f;
    public RaycastHit target;
    public float dragDelay = 0.5f;
    public Rope? rope;
    public float ropeExpandTime = 0.2f;
    public float ropeStraighteningTime = 0.2f;
    public float dragVerticalSpeedComponent = 5f;
    public Vector3 targetOffset = new(0f, 1f, 0f);
    public float cooldownTime = 1f;
    public float cooldownStartTime;
    public float StaminaCost;
    public RopeShootState ropeState = RopeShootState.Default;
    /// <summary>
    /// Downward speed above which the player's Jump state gives way to Move, which here also stands
    /// for falling.
    /// </summary>
    public float jumpToFallSpeed = 3f;
    /// <summary>
    /// Downward speed that must be exceeded both to start and to keep a glide.
    /// </summary>
    public float fallToGlideSpeed = 10f;
    public bool flyCameraEnabled;
    public Vector3 movingTargetOffset;
    public bool _gliding;
    public float MinHeightForGlide = 5f;
    public bool UseSuperFly;
    public SceneObject?[] FlyInputs = new SceneObject?[2];
    public float FlyInputsCD = 1f;
    public float MaxAngleNearTheGround = 5f;
    public float SuperFlyDefaultSpeed = 10f;
    public float SuperFlySpeed = 10f;
    public float SuperFlyBackwardsSpeed = 5f;
    public float SuperFlyStrafeSpeed = 5f;
    public float SuperFlyDefaultSprintSpeed = 30f;
    public float SuperFlySprintSpeed = 30f;
    public bool KeepFlyingAfterRagdoll = true;
    public bool RDExpInvulOnFly;
    public bool RDCollInvulOnFly;
    public bool UseRopeWhileFlying;
    public float FlyRotationLerpMult = 10f;
    public float MaxHigh = 100f;
    public float OverHighDamagePerTic = 25f;
    public float FlyInputsCDstart;
    public Vector3 collisionNormal;
    public Transform? cameraTransform;
    public bool flyNearWalls;
    public float nearWallsLastChangeTime;
    public float activateTimer;

    // ---------------------------------------------------------------- queries

    public Transform? lookTarget
    {
        get => lookTargetNode;
        set => lookTargetNode = value;
    }

    public bool IsGettingInOrOut => isGetinOutState;

    public bool IsAming() => isAiming;

    /// <summary>x: the root-motion speed scale; y: the animator's playback scale.</summary>
    public Vector2 SpeedMults
    {
        get => new(moveSpeedMultiplier, animSpeedMultiplier);
        set
        {
            moveSpeedMultiplier = value.X;
            animSpeedMultiplier = value.Y;
        }
    }

    public bool IsWallClimbing => animState == AnimState.WallClimb;

    public bool IsRopeFlying => ropeIsActive;

    public bool CanStartSuperFly => animState != AnimState.WallClimb && !ropeIsActive;

    public float AirSpeed
    {
        get => airSpeed;
        set => airSpeed = value;
    }

    public AnimState CurAnimState => animState;

    public float GetForwardAmount() => forwardAmount;

    public float GetStrafeAmount() => strafeAmount;

    public bool IsGliding
    {
        get => _gliding;
        set => SetGliding(value);
    }

    public bool FlyNearWalls => flyNearWalls;

    public bool CanShootInCurrentState
    {
        get
        {
            if (ropeIsActive || IsWallClimbing) return false;
            // On foot this is false for the whole of a jump or fall, as AnimOnGround is then off;
            // flight and swimming do not need the ground.
            return IsSuperFlying || Swimming || AnimOnGround;
        }
    }

    public bool NeedSpeedCheckInCurrentState =>
        !IsSuperFlying && !useSuperheroLandings && !useRope && AnimOnGround && isGetinOutState;

    public bool NeedCollisionCheckInCurrentState
    {
        get
        {
            if (ropeIsActive || _gliding) return false;
            // Flight alone does not switch the check off; it takes flight together with
            // RDCollInvulOnFly.
            return !IsSuperFlying || !RDCollInvulOnFly;
        }
    }

    /// <summary>The avatar swims (only the player's body can).</summary>
    private bool Swimming => isPlayer && player != null && player.IsSwiming;

    // ---------------------------------------------------------------- set-up

    private bool capsuleReported;

    /// <summary>Set-up before the first step: the parts, the animator, the flight reference, the layer numbers.</summary>
    public void Initialization()
    {
        // Comes first because SetUpAnimator replaces the MainAnimator found here, and because the
        // player reference and parameter hashes are filled in here.
        ComponentInitialize();
        SetUpAnimator();
        cameraTransform = CameraManager.Instance?.SceneCamera?.Transform ?? Camera.Main?.Transform;
        SimpleObjectsLH = LayerMask.NameToLayer("SimpleStaticObject");
        ComplexObjectsLH = LayerMask.NameToLayer("Building");
        SmallDynamicLH = LayerMask.NameToLayer("SmallDynamic");
    }

    /// <summary>Set-up that keeps the animators as they are.</summary>
    public void InicializeWithoutDestroyChildAnimator() => ComponentInitialize();

    /// <summary>
    /// Finds the parts on this object, its parents and its children. Run it with the capsule at
    /// full standing height, since the height read here becomes the base for all later scaling.
    /// </summary>
    public void ComponentInitialize()
    {
        rbody = GetComponent<Rigidbody>();
        if (rbody != null) defaultDrag = rbody.Drag;
        coll = GetComponent<Collider>();
        weaponController = GetComponent<WeaponController>();
        player = GetComponentInParent<Player>();
        // A Player on this object or above it makes this the player's body, which opens the
        // flight, swimming, wall-climb, rope and glide branches of the step.
        isPlayer = player != null;
        if (SurfaceSensor == null) SurfaceSensor = GetComponentInChildren<SurfaceSensor>();
        if (MainAnimator == null) MainAnimator = GetComponentInChildren<Animator>();
        // Null for any other collider shape; capsule scaling is then skipped while the rest of the
        // step still runs.
        capsule = coll as CapsuleCollider;
        if (capsule != null)
        {
            originalHeight = capsule.Height;
            // Half the height puts the capsule's bottom at the object's origin: a height of 1.8
            // gives a centre at 0.9. Ground sticking relies on this, as it moves the origin to the
            // ground height.
            capsule.Center = Vector3.UnitY * (originalHeight * half);
        }
        else if (!capsuleReported)
        {
            capsuleReported = true;
            Debug.LogError("Collider of " + Name + " cannot be cast to a CapsuleCollider");
        }
        rayHitComparer = new ObstacleHelper.RayHitComparer();
        HashAnimatorParameters();
        climbingSensors = GetComponentInChildren<ClimbingSensors>();
    }

    /// <summary>
    /// The animator on this object drives the body: its root motion and clip events reach this controller
    /// only there. A child's animator is destroyed without a hand-over, as clips bind bones by their path
    /// below the animator; a body whose only animator is a child's gets one of its own with that
    /// animator's controller.
    /// </summary>
    public void SetUpAnimator()
    {
        var own = GetComponent<Animator>();
        Animator? child = null;
        foreach (var a in GetComponentsInChildren<Animator>())
        {
            // GetComponentsInChildren also returns components on this object, so its own animator
            // has to be passed over to find a child's.
            if (a == own) continue;
            child = a;
            break;
        }
        if (own == null && child != null)
        {
            own = SceneObject.AddComponent<Animator>();
            own.UpdateMode = child.UpdateMode;
            own.RuntimeAnimatorController = child.RuntimeAnimatorController;
        }
        // Stays null when neither this object nor a child has an animator, and Move then returns
        // without doing anything.
        MainAnimator = own;
        // Must follow the copying above, which reads the child's settings. It also happens when
        // this object already had an animator, so the two do not both drive the body.
        if (child != null) Destroy(child);
        if (MainAnimator != null) CheckAnimatorController(MainAnimator);
        UpdatePlayerStats();
    }

    public void SetAnimator(Animator animator) => MainAnimator = animator;

    // ---------------------------------------------------------------- the physics step

    /// <summary>One physics step of the body, in the order the moves depend on.</summary>
    public void Move(Input inputRecord)
    {
        if (MainAnimator == null) return;
        input = inputRecord;
        if (isPlayer) ManageSuperFly();
        ChooseAnimState();
        // Follows ChooseAnimState because it tests the fresh animState. When it enters Obstacle,
        // CanJump refuses that state, so the same press of jump does not also launch the body.
        if (!IsSuperFlying) CheckForObstacle();
        lookPos = input.lookPos;
        // Starts from what the physics left after the last step, gravity and collisions included.
        velocity = rbody != null ? rbody.Velocity : Vector3.Zero;

        // Overwrites turnAmount, so it must precede TurnTowardsLookPos, which adds to it, and
        // ApplyExtraTurnRotation, which uses the sum.
        ConvertInput();
        TurnTowardsLookPos();
        ScaleCapsule();
        ApplyExtraTurnRotation();
        // Skipped during a vault, since it would switch gravity back on after ClimbStart turned it
        // off and could pull the body down to the ground. AnimOnGround keeps its earlier value
        // meanwhile.
        if (animState != AnimState.Obstacle) GroundCheck();
        SetFriction();

        if (!AnimOnGround && !Swimming)
        {
            if (!(isPlayer && IsSuperFlying)) HandleAirborneVelocities();
        }
        else if (ShouldStickToTheGround() && !(isPlayer && IsSuperFlying))
        {
            HandleGroundedVelocities();
        }

        if (isPlayer)
        {
            if (EnableClimbWalls && !IsSuperFlying) CheckWallClimb();
            if ((useRope || (IsSuperFlying && UseRopeWhileFlying)) && !(animState == AnimState.Fly && input.sprint))
                RopeStage();
        }

        UpdateAnimator();
        // Replaces the rigidbody's velocity whole, so a helper that wants to change the speed must
        // edit the velocity field instead.
        if (rbody != null) rbody.Velocity = velocity;
    }

    /// <summary>Back to standing on the ground, as after a revival or a knock-down.</summary>
    public void Reset()
    {
        // The animator keeps playing: stopped, it would hold the body in its last pose until it next moved.
        if (input.AttackState != null) input.AttackState.Aim = false;
        input.die = false;
        input.crouch = false;
        input.jump = false;
        input.shootRope = false;
        AnimOnGround = true;
        // Has to come before animState is overwritten, which would hide the vault. An interrupted
        // vault gets no end event of its own here, so without this call the collider and gravity
        // could stay off.
        if (startClimbEvent || animState == AnimState.Obstacle) ClimbEnd();
        animState = defAnimState;
        hasWall = false;
        strafeAmount = 0f;
        forwardAmount = 0f;
        turnAmount = 0f;
        velocity = Vector3.Zero;
        prevFallVelocity = Vector3.Zero;
        // Makes the ground probe inside the Move below find ground, so the body does not start by
        // falling.
        if (SurfaceSensor != null) SurfaceSensor.AboveGround = true;
        if (IsSuperFlying) StopSuperFlying();
        IsSuperFlying = false;
        // Applies the cleared state at once instead of waiting for the driver. If defAnimState was
        // still Fly, ChooseAnimState turns it and animState back to Move here, as long as
        // IsSuperFlying is off.
        Move(input);
    }

    public override void FixedUpdate()
    {
        FUCounts++;
        RefreshFlyInputs();
    }

    private void ChooseAnimState()
    {
        // Done before the switch, so that a start or end of flight reaches animState in the same
        // step.
        if (defAnimState == AnimState.Fly && !IsSuperFlying) defAnimState = AnimState.Move;
        else if (defAnimState == AnimState.Move && IsSuperFlying) defAnimState = AnimState.Fly;

        // States without a case are left alone and end elsewhere: Obstacle, for example, lasts
        // until ClimbEnd.
        switch (animState)
        {
            case AnimState.Move:
            case AnimState.MoveAim:
            case AnimState.Crouch:
            case AnimState.Fly:
            case AnimState.FlyAim:
                bool flying = animState is AnimState.Fly or AnimState.FlyAim;
                // Order sets the priority: death, then crouch, then aim, then the default. Crouch
                // and aim held together give Crouch on foot but FlyAim in flight, where crouch is
                // ignored.
                if (input.die) animState = AnimState.Death;
                else if (input.crouch && !flying) animState = AnimState.Crouch;
                else if (input.AttackState is { Aim: true }) animState = flying ? AnimState.FlyAim : AnimState.MoveAim;
                else animState = defAnimState;
                break;
            case AnimState.Death:
                if (input.reset) animState = defAnimState;
                break;
            case AnimState.Jump:
                if (IsSuperFlying) animState = AnimState.Fly;
                break;
        }
    }

    private void ConvertInput()
    {
        if (!input.sprint)
        {
            // Scales the stored input, so everything later in the step slows too: a full stick of
            // 1 becomes 0.8, and a jump at airSpeed 6 leaves at 4.8 sideways.
            input.camMove *= moveToSprintMultiplier;
            input.inputMove *= moveToSprintMultiplier;
        }
        var local = Transform.InverseTransformDirection(input.camMove);
        bool aiming = input.AttackState is { Aim: true };
        // Aiming, or flight without sprint, takes the raw stick as forward and strafe and adds no
        // turn, so the body can move sideways while its heading is held.
        if (aiming || (IsSuperFlying && !input.sprint))
        {
            forwardAmount = input.inputMove.Y;
            turnAmount = 0f;
            strafeAmount = input.inputMove.X;
        }
        else
        {
            forwardAmount = local.Z;
            // Angle in radians from the body's heading to the move direction: 0 straight ahead,
            // about 1.57 to the right, about 3.14 behind. With no input it is Atan2(0, 0), which
            // is 0.
            turnAmount = MathF.Atan2(local.X, local.Z);
            strafeAmount = local.X;
        }
    }

    /// <summary>A body standing still turns itself round once the look point is far enough behind.</summary>
    private void TurnTowardsLookPos()
    {
        if (MathF.Abs(forwardAmount) >= 0.01f) return;
        var dir = Transform.InverseTransformDirection(lookPos - Transform.Position);
        float angle = MathF.Atan2(dir.X, dir.Z) * Mathx.Rad2Deg;
        // At the default settings an angle of 120 passes the threshold of 100 and adds 120 * 2 *
        // 0.001 = 0.24 to turnAmount, while 90 adds nothing. The sign carries over, so a point
        // behind on the left turns the body left.
        if (MathF.Abs(angle) > advancedSettings.autoTurnThresholdAngle)
            turnAmount += angle * advancedSettings.autoTurnSpeed * 0.001f;
    }

    private void ScaleCapsule()
    {
        if (capsule == null) return;
        float factor = 1f;
        if (animState == AnimState.Crouch && AnimOnGround) factor = advancedSettings.crouchHeightFactor;
        else if (animState is AnimState.Fly or AnimState.FlyAim) factor = advancedSettings.FlyHeightFactor;
        float dt = Time.DeltaTime;
        // A body 1.8 high crouching at 0.6 aims for 1.08, with its centre at 0.54.
        float wanted = factor * originalHeight;
        // The capsule speed is fixed: crouching and standing take the same time on every body.
        if (MathF.Abs(capsule.Height - wanted) > 0.01f)
            capsule.Height = Mathx.MoveTowards(capsule.Height, wanted, 4f * dt);
        var centre = Vector3.UnitY * (wanted * half);
        // The centre moves at half the rate of the height, so the capsule's bottom stays at the
        // feet during the change: over 0.18 s the height falls 0.72 and the centre 0.36.
        if (capsule.Center != centre) capsule.Center = Mathx.MoveTowards(capsule.Center, centre, 2f * dt);
    }

    private void ApplyExtraTurnRotation()
    {
        if (animState is not (AnimState.Move or AnimState.Crouch or AnimState.Fly)) return;
        // Half speed forward gives 270 degrees per second at the defaults. Backing away has a
        // negative forwardAmount, which is clamped to 0 and so turns at the stationary rate.
        float speed = Mathx.Lerp(advancedSettings.stationaryTurnSpeed, advancedSettings.movingTurnSpeed, Mathx.Clamp01(forwardAmount));
        Transform.Rotate(Vector3.UnitY, speed * turnAmount * Time.DeltaTime);
    }

    private void GroundCheck()
    {
        // A swimmer has no gravity, is put in Move and loses any glide. This comes before the
        // probe, whose gravity switch also leaves swimmers out.
        if (Swimming && !ropeIsActive)
        {
            if (rbody != null) rbody.UseGravity = false;
            animState = AnimState.Move;
            IsGliding = false;
        }
        bool wasGrounded = AnimOnGround;
        // With jumpPower 12 the probe is skipped at 6 or more upward. Otherwise the sensor, still
        // near the ground just after take-off, could mark the body grounded and end the jump.
        bool rising = velocity.Y >= half * jumpPower && !IsSuperFlying;
        if (!rising)
        {
            AnimOnGround = false;
            // Gravity is on by default and ProbeGround turns it off again once the body sticks, so
            // this must come before the probe.
            if (!IsSuperFlying && !Swimming && rbody != null) rbody.UseGravity = true;
            ProbeGround();
        }
        if (!AnimOnGround) lastAirTime = Time.TimeSinceLevelLoad;
        // True only on the step that goes from air to ground. The sideways stop belongs to the
        // callback: with none set, a landing body keeps its horizontal speed.
        if (!wasGrounded && AnimOnGround && !IsSuperFlying && OnFallImpactCallback != null)
        {
            OnFallImpactCallback(prevFallVelocity);
            velocity.X = 0f;
            velocity.Z = 0f;
        }
        // Runs after the landing report, so the callback gets a velocity from before the landing;
        // by the time ground is noticed the contact may already have stopped the fall.
        if (FUCounts >= 5f)
        {
            prevFallVelocity = Transform.InverseTransformDirection(velocity);
            FUCounts = 0f;
        }
    }

    private void ProbeGround()
    {
        // Without a sensor the body counts as airborne.
        AnimOnGround = SurfaceSensor != null && SurfaceSensor.AboveGround;
        if (!AnimOnGround) return;
        if (ShouldStickToTheGround() && !IsSuperFlying && rbody != null)
        {
            var pos = Transform.Position;
            float groundHeight = SurfaceSensor!.CurrGroundSurfaceHeight;
            var groundPoint = new Vector3(pos.X, groundHeight, pos.Z);
            var forward = Transform.Forward;
            // The body is drawn to the ground height only when it is not rising and nothing lies
            // within 0.7 ahead of its origin; otherwise its position and tilt are left as they
            // are.
            if (velocity.Y <= 0f && !Physics.Raycast(pos, forward, 0.7f, advancedSettings.GroundLayerMask))
            {
                // Never below 0.1, so even a body standing still or backing away settles. Walking
                // at 3 with a sticky effect of 1 and a 0.02 s step allows a correction of up to
                // 0.06.
                float speed = MathF.Max(Vector3.Dot(velocity, forward), 0.1f);
                if (MathF.Abs(groundHeight - pos.Y) > 0.2f) speed = MathF.Max(speed, advancedSettings.groundStickyEffect);
                rbody.Position = Mathx.MoveTowards(rbody.Position, groundPoint, speed * Time.DeltaTime * advancedSettings.groundStickyEffect);
                rbody.Rotation = YawOnly(rbody.Rotation);
                if (isPlayer) Transform.Rotation = YawOnly(Transform.Rotation);
            }
            IsGliding = false;
            rbody.UseGravity = false;
        }
        // Ends the jump after the sticking test above, which excludes Jump. Sticking therefore
        // begins on the next step, but this step already goes through the grounded velocities.
        if (animState == AnimState.Jump) animState = defAnimState;
    }

    private static Quaternion YawOnly(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        forward.Y = 0f;
        // A forward that points straight up or down has no heading left once flattened, and
        // normalizing it would divide by zero, so identity is used.
        return forward.LengthSquared() < 1e-8f ? Quaternion.Identity : Mathx.LookRotation(Vector3.Normalize(forward));
    }

    private void SetFriction()
    {
        if (coll == null) return;
        // float.Epsilon is the smallest positive float, so only an input of exactly zero length
        // counts as standing; any stick movement selects the frictionless material.
        if (AnimOnGround && !IsSuperFlying && input.camMove.Length() < float.Epsilon)
        {
            if (coll.SharedMaterial != advancedSettings.highFrictionMaterial) coll.SharedMaterial = advancedSettings.highFrictionMaterial;
        }
        else
        {
            if (coll.SharedMaterial != advancedSettings.zeroFrictionMaterial) coll.SharedMaterial = advancedSettings.zeroFrictionMaterial;
            if (rbody != null)
            {
                // Adds the two tilt locks to whatever constraints are already set, so others are
                // kept and contacts cannot tip the body over.
                var frozen = rbody.Constraints | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
                if (rbody.Constraints != frozen) rbody.Constraints = frozen;
            }
        }
    }

    /// <summary>
    /// False in the states that control their own height. Move also uses it to choose the grounded
    /// velocities, so a swimmer gets neither those nor the airborne ones.
    /// </summary>
    private bool ShouldStickToTheGround() =>
        animState is not (AnimState.Jump or AnimState.WallClimb or AnimState.Fly or AnimState.FlyAim)
        && !ropeIsActive && !Swimming;

    private void HandleGroundedVelocities()
    {
        // Drops any vertical speed left from a fall, which would otherwise be written back to the
        // rigidbody while the body is on the ground.
        velocity.Y = 0f;
        if (input.camMove.Length() < float.Epsilon)
        {
            velocity.X = 0f;
            velocity.Z = 0f;
        }
        if (input.jump && CanJump())
        {
            JumpEvent?.Invoke();
            // Cleared here so that the animator update later in this step sees the take-off; the
            // next GroundCheck leaves it cleared while the body rises fast enough.
            AnimOnGround = false;
            animState = AnimState.Jump;
            velocity = new Vector3(input.camMove.X * airSpeed, jumpPower, input.camMove.Z * airSpeed);
        }
        if (CharacterModel != null) CharacterModel.Transform.LocalEulerAngles = Vector3.Zero;
    }

    /// <summary>Whether a jump may start now: standing in the grounded animation, not just landed, head room above, in a state that jumps.</summary>
    public bool CanJump()
    {
        if (MainAnimator == null || !MainAnimator.GetCurrentAnimatorStateInfo(BaseLayer).IsName("Grounded")) return false;
        // lastAirTime is refreshed throughout a fall, so at the default 0.25 a jump held through
        // the landing waits a quarter of a second.
        if (Time.TimeSinceLevelLoad <= lastAirTime + advancedSettings.jumpRepeatDelayTime) return false;
        var up = Transform.Up;
        var from = (coll != null ? coll.Bounds.Max : Transform.Position) - up * 0.2f;
        if (DebugLog) Debug.DrawRay(from, up * 0.7f, Color.Red);
        // The ray starts 0.2 below the top of the collider's bounds and is 0.7 long, so it needs
        // 0.5 of free height above the body.
        if (Physics.Raycast(from, up, 0.7f, advancedSettings.GroundLayerMask)) return false;
        return animState is AnimState.Move or AnimState.Jump or AnimState.WallClimb or AnimState.GetInOutVehicle;
    }

    private void HandleAirborneVelocities()
    {
        bool gravity = !ropeIsActive && animState != AnimState.WallClimb;
        if (rbody != null) rbody.UseGravity = gravity;
        if (useGravityMults)
        {
            // In this mode the stick does not steer the body in the air; only the gravity strength
            // changes, heavier or lighter by whether the state is Move or still Jump.
            gravityMultiplier = animState == AnimState.Move ? fallGravityMultiplier : jumpGravityMultiplier;
        }
        else
        {
            var air = input.camMove * airSpeed;
            float k = Mathx.Clamp01(Time.DeltaTime * airControl);
            // Moves part of the way to the wanted speed each step: from 0 towards 4.8 with a
            // factor of 0.04 gives about 0.19 after one step.
            velocity.X = Mathx.LerpUnclamped(velocity.X, air.X, k);
            velocity.Z = Mathx.LerpUnclamped(velocity.Z, air.Z, k);
        }
        if (gravity && rbody != null)
        {
            var g = Physics.Gravity;
            float mass = player != null && player.GetComponent<Rigidbody>() is { } main ? main.Mass : rbody.Mass;
            // The physics already applies gravity once, so only the difference is added: a
            // multiplier of 1 adds no force, and 2 adds one more gravity. Force mode divides by
            // mass, hence the factor.
            rbody.AddForce((g * gravityMultiplier - g) * mass, ForceMode.Force);
        }
        if (isPlayer && rbody != null)
        {
            velocity += Transform.Forward * 0.1f;
            // Positive when falling. It reads the rigidbody, which still has the speed from before
            // this step's edits.
            float fall = -rbody.Velocity.Y;
            if (fall > jumpToFallSpeed && animState == AnimState.Jump) animState = AnimState.Move;
            // The room is probed only for a fall already fast enough, and a running glide passes
            // without a probe, so it lasts until the fall slows or the ground ends it. Turning it
            // on replaces the horizontal velocity, so it must follow the air steering.
            IsGliding = fall > fallToGlideSpeed && HasRoomToGlide();
            velocity.Y = MathF.Max(velocity.Y, -MaxFallSpeed);
        }
    }

    // ---------------------------------------------------------------- the moves that come later

    /// <summary>Shoots, flies along and pulls with the rope.</summary>
    private void RopeStage()
    {
    }

    // ---------------------------------------------------------------- animation events

    /// <summary>Animation event: the vault's tweak point.</summary>
    public void StartTweak() => tweakStart = true;


    // ---------------------------------------------------------------- further operations

    public bool CanClimb() => EnableClimbOverObstacles && AnimOnGround && animState == AnimState.Move && obstacle.Type != ObstacleType.None;

    public bool CanRotate() => animState is AnimState.Move or AnimState.Crouch or AnimState.Fly;

    /// <summary>Keeps the body crouched under a low ceiling when it is not asked to crouch.</summary>
    public void PreventStandingInLowHeadroom()
    {
        if (input.crouch || capsule == null) return;
        // The swept sphere has half the capsule's radius, so something that only grazes the body's
        // side does not count as a ceiling.
        float r = capsule.Radius * half;
        var ray = new Ray(Transform.Position + Transform.Up * r, Transform.Up);
        if (Physics.SphereCast(ray, r, originalHeight - r, advancedSettings.GroundLayerMask)) animState = AnimState.Crouch;
    }

    /// <summary>
    /// Time adds up only through calls, so call it every frame until the object is active. One
    /// timer serves all objects, so delays for two objects waiting together would run into each
    /// other.
    /// </summary>
    public void ActivateObjectWithDelay(SceneObject obj, float delay)
    {
        if (obj == null || obj.ActiveSelf) return;
        activateTimer += Time.DeltaTime;
        if (activateTimer < delay) return;
        obj.SetActive(true);
        activateTimer = 0f;
    }

    /// <summary>
    /// Bit n of the mask stands for layer n: layer 3 is in mask 8, since 1 &lt;&lt; 3 is 8, but not
    /// in mask 4.
    /// </summary>
    public static bool LayerInLayerMask(int layer, int mask) => (mask & (1 << layer)) != 0;
}
