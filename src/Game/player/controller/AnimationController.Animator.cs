/*
 * Copies the body's movement and attack state into animator parameters and turns the resulting
 * root motion back into rigid-body velocity. HashAnimatorParameters has to fill the hash fields
 * before UpdateAnimator or the vehicle methods use them. UpdateAnimator writes the movement
 * values, then hands the attack to WriteMelee and WriteRanged; its useIKLook decides whether
 * OnAnimatorIK aims the head. OnAnimatorMove applies the motion and sets isAiming, which the next
 * UpdateAnimator reads. The vehicle methods share isGetinOutState: while it is up OnAnimatorMove
 * does nothing, and ExitAnimEnd lowers it.
 */
using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.GlobalComponent;
using Game.Vehicle;
using Game.Weapons;

namespace Game.Character.CharacterController;

/// <summary>
/// The controller's side of the animator: the parameters it writes each step, the look-at, the melee or
/// smash choice and the vehicle enter and exit animations.
/// </summary>
public partial class AnimationController
{
    /// <summary>
    /// Every parameter the controller writes, with its kind: the contract with the body's animator
    /// controller. Hashed once here; the controller's hash fields take these values at set-up.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, AnimatorControllerParameterType Type)> AnimatorParameters = new[]
    {
        ("Forward", AnimatorControllerParameterType.Float),
        ("Turn", AnimatorControllerParameterType.Float),
        ("Crouch", AnimatorControllerParameterType.Bool),
        ("OnGround", AnimatorControllerParameterType.Bool),
        ("Jump", AnimatorControllerParameterType.Float),
        ("JumpLeg", AnimatorControllerParameterType.Float),
        ("Strafe", AnimatorControllerParameterType.Bool),
        ("StrafeDir", AnimatorControllerParameterType.Float),
        ("Sprint", AnimatorControllerParameterType.Bool),
        ("Reset", AnimatorControllerParameterType.Trigger),
        ("Die", AnimatorControllerParameterType.Trigger),
        ("ClimbLow", AnimatorControllerParameterType.Trigger),
        ("ClimbMedium", AnimatorControllerParameterType.Trigger),
        ("ClimbHigh", AnimatorControllerParameterType.Trigger),
        ("DoMelee", AnimatorControllerParameterType.Bool),
        ("Melee", AnimatorControllerParameterType.Int),
        ("RangedWeaponType", AnimatorControllerParameterType.Int),
        ("RangedWeaponShoot", AnimatorControllerParameterType.Bool),
        ("RangedWeaponRecharge", AnimatorControllerParameterType.Bool),
        ("GetIn", AnimatorControllerParameterType.Trigger),
        ("GetOut", AnimatorControllerParameterType.Trigger),
        ("JumpOut", AnimatorControllerParameterType.Bool),
        ("ForceGet", AnimatorControllerParameterType.Bool),
        ("MeleeWeaponType", AnimatorControllerParameterType.Int),
        ("IsMoving", AnimatorControllerParameterType.Bool),
        ("MeleeWeaponAttackSpeed", AnimatorControllerParameterType.Float),
        ("StartInCar", AnimatorControllerParameterType.Trigger),
        ("DeadInCar", AnimatorControllerParameterType.Bool),
        ("VehicleType", AnimatorControllerParameterType.Int),
        ("CharacterLeftFromVehicle", AnimatorControllerParameterType.Bool),
        ("NearWall", AnimatorControllerParameterType.Bool),
        ("IsOnWater", AnimatorControllerParameterType.Bool),
        ("ShootRopeFly", AnimatorControllerParameterType.Trigger),
        ("ShootRopeDrag", AnimatorControllerParameterType.Trigger),
        ("UseSuperheroLandings", AnimatorControllerParameterType.Bool),
        ("Flying", AnimatorControllerParameterType.Bool),
        ("RopeFail", AnimatorControllerParameterType.Trigger),
        ("Gliding", AnimatorControllerParameterType.Bool),
        ("IsFlying", AnimatorControllerParameterType.Bool),
        ("GroundedSpeedMultiplier", AnimatorControllerParameterType.Float),
        ("DoSmash", AnimatorControllerParameterType.Bool),
    };

    /// <summary>The layer-0 states the controller tests by name.</summary>
    public static readonly IReadOnlyList<string> AnimatorStates = new[] { "Grounded", "RopeDrag", "Fail" };

    /// <summary>
    /// Runs parallel to AnimatorParameters: entry i is the hash of row i. Static initialisers run
    /// in textual order, so this field has to stay below the table it reads.
    /// </summary>
    private static readonly int[] parameterHashes = AnimatorParameters.Select(p => Animator.StringToHash(p.Name)).ToArray();

    /// <summary>
    /// Finds the row by name and answers the hash at the same index. A name that is not in the
    /// table throws, so a misspelt or removed row shows up at set-up and not as a parameter that
    /// silently never changes.
    /// </summary>
    private static int HashOf(string name)
    {
        for (int i = 0; i < AnimatorParameters.Count; i++)
            if (AnimatorParameters[i].Name == name) return parameterHashes[i];
        throw new ArgumentException("Not an animator parameter of the body: " + name, nameof(name));
    }

    /// <summary>
    /// Each name here must have a row in AnimatorParameters, or HashOf throws and the fields after
    /// it stay unset. A new parameter therefore needs its row, its field and a line here.
    /// </summary>
    private void HashAnimatorParameters()
    {
        ForwardHash = HashOf("Forward");
        TurnHash = HashOf("Turn");
        CrouchHash = HashOf("Crouch");
        OnGroundHash = HashOf("OnGround");
        JumpHash = HashOf("Jump");
        JumpLegHash = HashOf("JumpLeg");
        StrafeHash = HashOf("Strafe");
        StrafeDirHash = HashOf("StrafeDir");
        SprintHash = HashOf("Sprint");
        ResetHash = HashOf("Reset");
        DieHash = HashOf("Die");
        ClimbLowHash = HashOf("ClimbLow");
        ClimbMediumHash = HashOf("ClimbMedium");
        ClimbHighHash = HashOf("ClimbHigh");
        DoMeleeHash = HashOf("DoMelee");
        MeleeHash = HashOf("Melee");
        RangedWeaponTypeHash = HashOf("RangedWeaponType");
        RangedWeaponShootHash = HashOf("RangedWeaponShoot");
        RangedWeaponRechargeHash = HashOf("RangedWeaponRecharge");
        // From here some fields and parameters differ in name: the vehicle fields carry "Vehicle",
        // while the animator knows them as GetIn, GetOut, JumpOut and ForceGet.
        GetInVehicleHash = HashOf("GetIn");
        GetOutVehicleHash = HashOf("GetOut");
        JumpOutVehicleHash = HashOf("JumpOut");
        ForceGetVehicleHash = HashOf("ForceGet");
        MeleeWeaponTypeHash = HashOf("MeleeWeaponType");
        IsMovingHash = HashOf("IsMoving");
        MeleeWeaponAttackSpeedHash = HashOf("MeleeWeaponAttackSpeed");
        StartInCarHash = HashOf("StartInCar");
        DeadInCarHash = HashOf("DeadInCar");
        VehicleTypeHash = HashOf("VehicleType");
        CharacterLeftFromVehicleHash = HashOf("CharacterLeftFromVehicle");
        NearWallHash = HashOf("NearWall");
        IsOnWaterHash = HashOf("IsOnWater");
        ShootRopeFlyHash = HashOf("ShootRopeFly");
        ShootRopeDragHash = HashOf("ShootRopeDrag");
        UseSuperheroLandingsHash = HashOf("UseSuperheroLandings");
        FlyingHash = HashOf("Flying");
        RopeFailHash = HashOf("RopeFail");
        GlidingHash = HashOf("Gliding");
        IsFlyingHash = HashOf("IsFlying");
        GroundedSpeedMultiplierHash = HashOf("GroundedSpeedMultiplier");
    }

    /// <summary>
    /// The names the animator controller lacks of those the body writes and tests, as "name (kind)" and
    /// "state name"; empty when it has them all.
    /// </summary>
    public static List<string> MissingAnimatorNames(RuntimeAnimatorController? controller)
    {
        var missing = new List<string>();
        // A null controller gives a null source, and then every parameter and state is reported
        // missing. The kind has to match too: a "Forward" declared as Int is listed as "Forward
        // (Float)".
        var source = controller?.Source;
        foreach (var (name, type) in AnimatorParameters)
            if (source == null || !source.Parameters.Any(p => p.Name == name && p.Type == type))
                missing.Add(name + " (" + type + ")");
        // The layer count is tested before the layer is indexed, so a controller without layers
        // reports its states as missing and does not throw.
        foreach (var state in AnimatorStates)
            if (source == null || source.Layers.Count == 0 || source.Layers[BaseLayer].States.All(s => s.Name != state))
                missing.Add("state " + state);
        return missing;
    }

    /// <summary>One error naming everything missing, rather than the animator's warning on every write.</summary>
    private void CheckAnimatorController(Animator animator)
    {
        var missing = MissingAnimatorNames(animator.RuntimeAnimatorController);
        if (missing.Count == 0) return;
        Debug.LogError("The animator controller of " + Name + " lacks what the body writes and tests: " + string.Join(", ", missing));
    }

    // ---------------------------------------------------------------- writing the animator

    private void UpdateAnimator()
    {
        var anim = MainAnimator;
        if (anim == null || !anim.IsInitialized) return;
        float dt = Time.DeltaTime;
        bool swimming = Swimming;
        var attack = input.AttackState;

        // One flag covers two rope states: the start of the pull and the flight itself.
        anim.SetBool(FlyingHash, ropeState is RopeShootState.FlyStarting or RopeShootState.Flying);
        anim.ApplyRootMotion = AnimOnGround || IsSuperFlying || swimming;

        anim.SetBool(NearWallHash, _hasWall);
        anim.SetBool(GlidingHash, _gliding);
        anim.SetBool(UseSuperheroLandingsHash, useSuperheroLandings);
        anim.SetBool(StrafeHash, attack is { Aim: true });
        anim.SetFloat(StrafeDirHash, strafeAmount);
        // Forward is damped over 0.1 seconds, so the animator's value trails forwardAmount, while
        // StrafeDir above jumps straight to its new value.
        anim.SetFloat(ForwardHash, forwardAmount, 0.1f, dt);
        anim.SetBool(IsOnWaterHash, swimming);
        anim.SetBool(SprintHash, input.sprint);
        anim.SetBool(IsFlyingHash, IsSuperFlying);

        // Forward has a dead zone and strafe has none: a forwardAmount of 0.05 alone does not
        // count as moving, a strafeAmount of 0.05 does.
        anim.SetBool(IsMovingHash, strafeAmount != 0f || forwardAmount < -0.1f || forwardAmount > 0.1f);

        // isAiming comes from the last OnAnimatorMove. While it is set, Turn and Crouch keep the
        // values they had when the aim began, because that method turns the body itself.
        if (!isAiming)
        {
            // turnAnimMult is set by SuperFlyMovement: -1 while the flier touches a wall, which
            // mirrors the turn, and 1 otherwise.
            anim.SetFloat(TurnHash, turnAmount * turnAnimMult, 0.1f, dt);
            anim.SetBool(CrouchHash, animState == AnimState.Crouch);
        }

        // Each request also withdraws the opposite trigger, since one that is still waiting could
        // fire later and undo it. With both set in the same step the death below runs last and
        // wins.
        if (input.reset)
        {
            anim.SetTrigger(ResetHash);
            anim.ResetTrigger(DieHash);
        }
        if (input.die)
        {
            anim.SetTrigger(DieHash);
            anim.ResetTrigger(ResetHash);
        }

        anim.SetBool(OnGroundHash, AnimOnGround);
        // Jump takes the vertical speed only in the air, so after landing it still holds the last
        // airborne value.
        if (!AnimOnGround && !swimming) anim.SetFloat(JumpHash, velocity.Y);

        // The request is cleared once passed on, so one climb sets its trigger once and not on
        // every step.
        if (climbTrigger)
        {
            anim.SetTrigger(climbTriggerHash);
            climbTrigger = false;
        }

        // NormalizedTime counts whole loops as well, so it is wrapped to 0..1: a time of 2.7 with
        // an offset of 0.2 gives about 0.9. The side of half it falls on picks the leg, as the
        // sign of JumpLeg.
        float cycle = Mathx.Repeat(anim.GetCurrentAnimatorStateInfo(BaseLayer).NormalizedTime + advancedSettings.runCycleLegOffset, 1f);
        float leg = cycle < half ? 1f : -1f;
        if (AnimOnGround) anim.SetFloat(JumpLegHash, leg * forwardAmount);

        // Playback speed is written only with move input and a multiplier of at least 1; otherwise
        // the animator keeps its last speed. In the air and in super-flight the clips run at 1.
        if (animSpeedMultiplier >= 1f && input.camMove != Vector3.Zero)
            anim.Speed = AnimOnGround && !IsSuperFlying ? animSpeedMultiplier : 1f;

        // Both defaults are restored before the attack is looked at, because the smash branch of
        // WriteMelee overrides them for this step only.
        useIKLook = true;
        anim.SetBool("DoSmash", false);

        // Without an attack state the melee and ranged parameters keep what was last written,
        // apart from DoSmash, which is already cleared.
        if (attack != null)
        {
            WriteMelee(anim, attack);
            WriteRanged(anim, attack);
        }
    }

    private void WriteMelee(Animator anim, AttackState attack)
    {
        var aiming = TargetManager.instance;
        if (attack.MeleeAttackState == MeleeAttackState.None)
        {
            // The end of a melee takes two steps: the first clears DoMelee and the flag, the next
            // finds the flag down and shows the crosshair again.
            if (meleePerformed)
            {
                anim.SetBool(DoMeleeHash, false);
                meleePerformed = false;
            }
            else if (aiming != null)
            {
                aiming.HideCrosshair = false;
            }
            return;
        }
        // The smash is chosen only when there is a prefab for it and nobody stands close ahead.
        // The prefab is tested first, so bodies without one skip the ray cast.
        if (SmashPrefab == null || HasRobotInFront())
        {
            meleePerformed = true;
            anim.SetBool(DoMeleeHash, true);
            anim.SetFloat(MeleeWeaponAttackSpeedHash, meleeWeaponAttackSpeedMultipler);
            anim.SetInteger(MeleeHash, (int)attack.MeleeAttackState);
            anim.SetInteger(MeleeWeaponTypeHash, (int)attack.MeleeWeaponType);
        }
        else
        {
            // The look-at is off during a smash: OnAnimatorIK returns at once when it finds this
            // flag false.
            useIKLook = false;
            anim.SetBool(DoMeleeHash, false);
            anim.SetBool("DoSmash", true);
        }
        if (aiming != null) aiming.HideCrosshair = true;
    }

    private void WriteRanged(Animator anim, AttackState attack)
    {
        // Any state other than Shoot or Recharge writes both flags false, so leaving either state
        // ends its animation without extra code.
        bool shoot = attack.RangedAttackState == RangedAttackState.Shoot;
        bool recharge = attack.RangedAttackState == RangedAttackState.Recharge;
        anim.SetBool(RangedWeaponShootHash, shoot);
        anim.SetInteger(RangedWeaponTypeHash, (int)attack.RangedWeaponType);
        anim.SetBool(RangedWeaponRechargeHash, recharge);
    }

    /// <summary>Whether a player or a robot stands within 4 units ahead, at the body's aim height.</summary>
    public bool HasRobotInFront()
    {
        // The height is the length of the whole offset, not its Y: an offset of (0, 1.2, 0.5)
        // starts the ray 1.3 above the position. Without an avatar it starts at the position
        // itself.
        float height = player != null ? player.NPCShootVectorOffset.Length() : 0f;
        var from = Transform.Position + Vector3.UnitY * height;
        int mask = TargetManager.instance?.ShootingLayerMask ?? LayerMask.DefaultRaycastLayers;
        if (!Physics.Raycast(from, Transform.Forward, out var hit, 4f, mask)) return false;
        var other = hit.Collider;
        // Only the first collider on the ray counts, so a wall in the shooting mask that stands
        // before a robot makes the answer false.
        return other != null && (other.SceneObject.CompareTag("Player") || other.SceneObject.CompareTag("Robot"));
    }

    /// <summary>Animation event: the ground smash lands, as an explosion that spares this body.</summary>
    public void Smash()
    {
        if (SmashPrefab == null) return;
        var t = Transform;
        // The offset is taken along the body's own axes, so a Z of 2 lands two units ahead
        // whichever way the body faces.
        var at = t.Position + t.Right * SmashOffset.X + t.Up * SmashOffset.Y + t.Forward * SmashOffset.Z;
        var copy = PoolManager.Instance.GetFromPool(SmashPrefab, at, Quaternion.Identity);
        var explosion = copy.GetComponent<Explosion>();
        if (explosion != null) explosion.Init(GetComponent<HitEntity>(), new object[] { SceneObject });
    }

    // ---------------------------------------------------------------- root motion and look-at

    /// <summary>The animation's motion becomes the body's velocity; aiming turns the body to the look point.</summary>
    public void OnAnimatorMove()
    {
        if (isGetinOutState || MainAnimator == null || rbody == null) return;
        float dt = Time.DeltaTime;
        // The look point in the body's own axes, X to the right and Z ahead. It is taken before
        // the turn below, and SuperFlyMovement gets this same value.
        var lookDelta = Transform.InverseTransformDirection(lookPos - Transform.Position);
        if (animState == AnimState.MoveAim)
        {
            // A look point equally far right and ahead gives a yaw of 45 degrees. With smoothing
            // and a step of 0.02 seconds a fifth of it is turned now, 9 degrees.
            float yaw = MathF.Atan2(lookDelta.X, lookDelta.Z) * Mathx.Rad2Deg;
            if (input.smoothAimRotation) yaw *= dt * 10f;
            Transform.Rotate(Vector3.UnitY, yaw);
            rbody.Rotation = Transform.Rotation;
        }
        // These run before the ground and water branch, which writes the velocity later and would
        // replace what they set.
        if (animState == AnimState.Obstacle) VaultMovement();
        else if (animState == AnimState.WallClimb) ClimbingMovement();
        if (IsSuperFlying)
        {
            SuperFlyMovement(lookDelta);
        }
        else
        {
            rbody.Rotation = MainAnimator.DeltaRotation * Transform.Rotation;
            // A step of zero length would divide by zero below, so the velocity is then left as it
            // is.
            if ((AnimOnGround || Swimming) && dt > 0f)
            {
                var d = MainAnimator.DeltaPosition;
                // Displacement over time gives speed: 0.1 units in 0.02 seconds is 5 units a
                // second at a multiplier of 1. Y is zeroed, so the clip's vertical motion does not
                // lift the body.
                rbody.Velocity = new Vector3(d.X * moveSpeedMultiplier / dt, 0f, d.Z * moveSpeedMultiplier / dt);
            }
        }
        // Recharging suspends the aim, which lets UpdateAnimator write Turn and Crouch again. A
        // missing attack state does not count as recharging.
        isAiming = animState is AnimState.MoveAim or AnimState.FlyAim
            && input.AttackState?.RangedAttackState != RangedAttackState.Recharge;
    }

    /// <summary>Aims the head and upper body at the look point, with the aim weights while aiming.</summary>
    public void OnAnimatorIK(int layerIndex)
    {
        var anim = MainAnimator;
        var attack = input.AttackState;
        if (anim == null || !useIKLook || attack == null) return;
        LookAtWeights weights;
        // Until the hero holds guns there is no weapon aim offset: the look point is used as it is.
        var offset = Vector2.Zero;
        if (attack.Aim || attack.CanAttack)
            weights = IsSuperFlying ? advancedSettings.FlyAimlookAtWeights : advancedSettings.AimlookAtWeights;
        else
            weights = advancedSettings.IdlelookAtWeights;
        anim.SetLookAtWeight(weights.weight, weights.bodyWeight, weights.headWeight, weights.eyesWeight, weights.clampWeight);
        // The target's position is stored in the field and not just used here, so the next
        // OnAnimatorMove turns the body towards the same point.
        if (lookTargetNode != null) lookPos = lookTargetNode.Position;
        float d = Vector3.Distance(Transform.Position, lookPos);
        // The offset is multiplied by the distance, so it shifts the aim by the same angle near
        // and far.
        anim.SetLookAtPosition(lookPos + Transform.Right * (offset.X * d) + Vector3.UnitY * (offset.Y * d));
    }

    // ---------------------------------------------------------------- vehicle hooks

    /// <summary>Seconds of the clip playing on layer 0, times the exit share; one step when nothing plays.</summary>
    private float ExitDelay()
    {
        float length = 0f;
        if (MainAnimator != null)
        {
            var clips = MainAnimator.GetCurrentAnimatorClipInfo(BaseLayer);
            if (clips.Length > 0) length = clips[0].Clip.Length;
        }
        // A clip of 2 seconds with a multiplier of 0.8 gives 1.6 seconds.
        return length > 0f ? length * ExitTimeMultipler : Time.DeltaTime;
    }

    /// <summary>
    /// Writes only the trigger and the vehicle type; the side, jump and force flags stay as
    /// GetInOutVehicle last left them.
    /// </summary>
    public void SetGetInTrigger(VehicleType vehicleType)
    {
        if (MainAnimator == null) return;
        MainAnimator.SetTrigger(GetInVehicleHash);
        MainAnimator.SetInteger(VehicleTypeHash, (int)vehicleType);
    }

    /// <summary>
    /// Getting in only writes parameters and returns. Getting out also suspends root motion and
    /// schedules ExitAnimEnd to give the body back.
    /// </summary>
    public void GetInOutVehicle(VehicleType vehicleType, bool isGettingIn, bool force, bool isLeft, bool jump, bool jumpInAir)
    {
        var anim = MainAnimator;
        if (anim == null) return;
        anim.SetInteger(VehicleTypeHash, (int)vehicleType);
        anim.SetBool(CharacterLeftFromVehicleHash, isLeft);
        anim.SetBool(JumpOutVehicleHash, jump);
        if (isGettingIn)
        {
            anim.SetTrigger(GetInVehicleHash);
            anim.SetBool(ForceGetVehicleHash, force);
            return;
        }
        anim.SetTrigger(GetOutVehicleHash);
        // A jump leaves ForceGet untouched, and jumpInAir matters only together with jump.
        if (!jump) anim.SetBool(ForceGetVehicleHash, force);
        else if (jumpInAir) anim.SetBool(OnGroundHash, false);
        float delay = ExitDelay();
        // The flag is raised only together with the delayed call that lowers it, so an inactive
        // body is not left suspended.
        if (anim.SceneObject.ActiveInHierarchy)
        {
            isGetinOutState = true;
            Invoke(nameof(ExitAnimEnd), delay);
        }
    }

    /// <summary>Starts seated in a vehicle; like a get-out, a missing clip waits one step.</summary>
    public void StartInCar(VehicleType vehicleType, bool force, bool driverDead)
    {
        var anim = MainAnimator;
        if (anim == null) return;
        anim.SetInteger(VehicleTypeHash, (int)vehicleType);
        anim.SetBool(ForceGetVehicleHash, force);
        anim.SetBool(DeadInCarHash, driverDead);
        anim.SetTrigger(StartInCarHash);
        // Holds back root motion while the body is seated, until the delayed ExitAnimEnd.
        isGetinOutState = true;
        Invoke(nameof(ExitAnimEnd), ExitDelay());
    }

    /// <summary>Animation event and hook: an enter or exit animation takes the body from the avatar.</summary>
    public void ExitAnimStart()
    {
        // The event and a direct call may both arrive; the second finds the flag up and changes
        // nothing.
        if (isGetinOutState) return;
        var own = GetComponent<Player>();
        if (own != null) own.Enabled = false;
        isGetinOutState = true;
    }

    /// <summary>Animation event and delayed call: the enter or exit animation is over and the avatar takes the body back.</summary>
    public void ExitAnimEnd()
    {
        // The flag makes the hand-over happen once: if both the event and the delayed call come,
        // the later one returns here.
        if (!isGetinOutState || player == null) return;
        player.Enabled = true;
        var playerCollider = player.GetComponent<Collider>();
        if (playerCollider != null) playerCollider.Enabled = true;
        // The body leaves its parent before its rotation is reset, and the flag falls last, when
        // the hand-over is complete.
        player.Transform.SetParent(null);
        player.ResetRotation();
        isGetinOutState = false;
    }

    /// <summary>
    /// Does not raise the flag itself, so the call has an effect only if an exit is still running
    /// when the delay ends.
    /// </summary>
    public void ExitAnimEndDelay(float delay) => Invoke(nameof(ExitAnimEnd), delay);

    /// <summary>
    /// Here the object is simply hidden when on is true and shown when it is false; no animator
    /// parameter or flag changes.
    /// </summary>
    public void NotAnimatedGetInOutVehicle(bool on, SceneObject hidedObject)
    {
        if (hidedObject != null) hidedObject.SetActive(!on);
    }
}
