using System.Collections;
using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.Character;
using Game.GlobalComponent;

/// <summary>
/// The driver of a knocked-down body: it rides on the ragdoll's hips, stands in for the character it
/// replaces, and once the ragdoll has come to rest plays a get-up animation, blending from the lying pose
/// into it, before it puts the character back where the ragdoll lies. It knocks a body that is getting up
/// down again, works a stuck player loose, and hands a body that drowns to the floating component.
/// </summary>
public class RagdollWakeUper : Behaviour
{
    public static int BigDynamicLayerNumber = -1;

    static RagdollWakeUper() => RuntimeResetHooks.Register(() => BigDynamicLayerNumber = -1);

    public const float getUpTransTime = 0.05f;
    public const float ForceWakeupTime = 10f;
    public const float PushRigidbodiesRadius = 10f;
    public const float PushForce = 500f;
    public const float PeriodicDamage = 10f;
    public const float ResistTimeout = 3f;

    /// <summary>The animator's get-up switches.</summary>
    public const string GetUpFromBack = "GetUpFromBack";
    public const string GetUpFromChest = "GetUpFromChest";

    /// <summary>Transforms with this tag keep out of the get-up blend.</summary>
    public const string UntweakableTag = "Untweakable";

    /// <summary>The ground probe's start, the height reached with nothing below it.</summary>
    private const float ProbeLift = 1f;
    private const float NoGround = -1000f;

    public float BlendTime = 0.5f;

    /// <summary>What the ground probe under a body getting up can stand on; the ragdoll's own parts are skipped.</summary>
    public int RayLayerMask = Physics.DefaultRaycastLayers;

    /// <summary>Holds the get-up controller the ragdoll's animator is given.</summary>
    public Animator? WakeUpAnimController;
    public float WakeUpFromChestAnimLength;
    public float WakeUpFromBackAnimationLength;
    public RagdollState CurrentState = RagdollState.Ragdolled;
    public float rdEndTime = -100f;
    public Vector3 rdHipPosition;
    public Vector3 rdHeadPosition;
    public Vector3 rdFeetPosition;
    public readonly List<BodyPart> bodyParts = new();
    public Animator? anim;
    public Transform? rootTransform;
    public SceneObject? mainObject;
    public HitEntity? mainHitEntity;
    public Human? mainHuman;
    public HumanoidStatusNPC? humanoidNPC;
    public float currentReplaceTime;
    public RagdollStatus? rdStatus;
    public float ragDollDestroyTime;
    public float knockdownTime;
    public float resistTime;

    private readonly RaycastHit[] groundHits = new RaycastHit[32];
    private readonly Collider[] pushed = new Collider[64];
    private readonly List<Rigidbody> bodies = new();
    private readonly List<(Transform T, Vector3 Position, Quaternion Rotation)> poseScratch = new();

    /// <summary>One transform of the ragdoll and its world pose when getting up began.</summary>
    public sealed class BodyPart
    {
        public Transform transform;
        public Vector3 StoredPosition;
        public Quaternion StoredRotation;

        public BodyPart(Transform transform) => this.transform = transform;
    }

    /// <summary>The character the ragdoll stands in for.</summary>
    public HitEntity? OriginHitEntity => mainHitEntity;

    public override void Awake()
    {
        if (BigDynamicLayerNumber < 0) BigDynamicLayerNumber = LayerMask.NameToLayer(LayerKeys.BigDynamic);
        rdStatus ??= GetComponent<RagdollStatus>();
    }

    /// <summary>True when the replaced character is a humanoid body (the player's kind), false for the people of the city.</summary>
    public bool IsPlayer() => mainHuman != null;

    /// <summary>Makes this ragdoll stand in for <paramref name="rootObject"/>: it lies fully physical until it rests.</summary>
    public void Init(SceneObject rootObject, float maxHp, float currentHp, Defence newDefence, Faction newFaction)
    {
        anim = Transform.Parent?.SceneObject.GetComponentInParent<Animator>(true);
        rootTransform = anim != null ? anim.Transform : Transform.Root;
        if (anim != null)
        {
            // The ragdoll already wears the fallen body's pose: taking the controller and rebinding must not
            // put the bones back in the rest pose of the last time they were bound.
            SavePose(rootTransform);
            if (WakeUpAnimController?.RuntimeAnimatorController is { } controller) anim.RuntimeAnimatorController = controller;
            anim.Rebind();
            anim.Enabled = false;
            RestorePose();
        }
        mainObject = rootObject;
        mainHitEntity = rootObject.GetComponent<HitEntity>();
        mainHuman = mainHitEntity as Human;
        humanoidNPC = mainHitEntity as HumanoidStatusNPC;
        ragDollDestroyTime = mainHuman != null ? mainHuman.DestroyTime : humanoidNPC != null ? humanoidNPC.RagdollDestroyTime : 0f;
        CurrentState = RagdollState.Ragdolled;
        SetBodiesKinematic(false);
        // The lying body's damageable side comes with the driver; a template that left it out still gets one.
        rdStatus ??= GetComponent<RagdollStatus>() ?? SceneObject.AddComponent<RagdollStatus>();
        rdStatus.Init(maxHp, currentHp, newDefence, rootTransform.SceneObject, newFaction);
        rdStatus.CheckWakeUpAbility();
        knockdownTime = Time.ElapsedTime;
        AddBodyParts(rootTransform);
    }

    private void AddBodyParts(Transform t)
    {
        if (!t.SceneObject.CompareTag(UntweakableTag)) bodyParts.Add(new BodyPart(t));
        for (int i = 0; i < t.ChildCount; i++) AddBodyParts(t.GetChild(i));
    }

    /// <summary>A bone of the ragdoll by the role it plays; none without an animator or a bone for the role.</summary>
    public Transform? Bone(HumanBodyBones role) => anim != null ? anim.GetBoneTransform(role) : null;

    /// <summary>
    /// True gets a resting body up (only while it lies as a ragdoll); false knocks a body that stands
    /// animated, before it is handed back, down again.
    /// </summary>
    public void SetRagdollWakeUpStatus(bool wakeUp)
    {
        if (wakeUp)
        {
            if (CurrentState != RagdollState.Ragdolled || rootTransform == null) return;
            rdEndTime = Time.ElapsedTime;
            // The animated pose takes over now: the bodies follow it instead of falling against it.
            SetBodiesKinematic(true);
            if (anim != null)
            {
                SavePose(rootTransform);
                anim.Enabled = true;
                RestorePose();
            }
            CurrentState = RagdollState.BlendToAnim;
            foreach (var part in bodyParts)
            {
                if (!part.transform.IsAlive) continue;
                part.StoredPosition = part.transform.Position;
                part.StoredRotation = part.transform.Rotation;
            }
            var hips = Bone(HumanBodyBones.Hips);
            var head = Bone(HumanBodyBones.Head);
            var toesL = Bone(HumanBodyBones.LeftToes);
            var toesR = Bone(HumanBodyBones.RightToes);
            rdHipPosition = hips != null ? hips.Position : rootTransform.Position;
            rdHeadPosition = head != null ? head.Position : rdHipPosition;
            rdFeetPosition = toesL != null && toesR != null ? (toesL.Position + toesR.Position) * 0.5f : rdHipPosition;
            if (IsFaceDown(hips))
            {
                currentReplaceTime = WakeUpFromChestAnimLength;
                anim?.SetBool(GetUpFromChest, true);
            }
            else
            {
                currentReplaceTime = WakeUpFromBackAnimationLength;
                anim?.SetBool(GetUpFromBack, true);
            }
            knockdownTime = Time.ElapsedTime;
            if (anim == null || !anim.HasController) StandAtOnce();
            return;
        }

        if (CurrentState != RagdollState.Animated) return;
        StopAllCoroutines();
        rdStatus?.StopWakeUpCheck();
        SetBodiesKinematic(false);
        if (rdStatus != null) rdStatus.CheckWakeUpAbility();
        if (anim != null) anim.Enabled = false;
        CurrentState = RagdollState.Ragdolled;
    }

    /// <summary>Face down: the hips' forward points level or down.</summary>
    public static bool IsFaceDown(Transform? hips) => hips != null && hips.Forward.Y <= 0f;

    /// <summary>The blend from the lying pose into the get-up animation, after the animator has posed the bones.</summary>
    public override void LateUpdate()
    {
        if (CurrentState != RagdollState.BlendToAnim || rootTransform == null) return;
        float now = Time.ElapsedTime;
        var root = rootTransform;
        var hips = Bone(HumanBodyBones.Hips);
        if (now <= rdEndTime + getUpTransTime) ReseatRoot(root, hips);

        float w = Mathx.Clamp01(1f - (now - rdEndTime - getUpTransTime) / BlendTime);
        foreach (var part in bodyParts)
        {
            var t = part.transform;
            if (!t.IsAlive || ReferenceEquals(t, root)) continue;
            if (ReferenceEquals(t, hips)) t.Position = Vector3.Lerp(t.Position, part.StoredPosition, w);
            t.Rotation = Quaternion.Slerp(t.Rotation, part.StoredRotation, w);
        }
        if (w > 0f) return;

        root.Rotation = YawOnly(root.Rotation);
        if (anim != null)
        {
            anim.SetBool(GetUpFromBack, false);
            anim.SetBool(GetUpFromChest, false);
        }
        CurrentState = RagdollState.Animated;
        StartCoroutine(ReplaceAfter(currentReplaceTime));
    }

    private IEnumerator ReplaceAfter(float delay)
    {
        yield return Helper.Wait(delay);
        DeInitRagdoll(false, true, false);
    }

    /// <summary>
    /// Puts the root under the lying hips, on the highest ground below them that is not the ragdoll itself,
    /// turned so the animated body lies along the ragdoll, head to feet. With no ground below (a gap, or
    /// ground the probe does not see) the root keeps the height the hips give it.
    /// </summary>
    private void ReseatRoot(Transform root, Transform? hips)
    {
        var offset = hips != null ? rdHipPosition - hips.Position : Vector3.Zero;
        var candidate = root.Position + offset;
        float height = GroundBelow(new Vector3(candidate.X, candidate.Y + ProbeLift, candidate.Z), root) ?? candidate.Y;
        root.Position = new Vector3(candidate.X, height, candidate.Z);

        var lying = rdHeadPosition - rdFeetPosition;
        var head = Bone(HumanBodyBones.Head);
        var footL = Bone(HumanBodyBones.LeftFoot);
        var footR = Bone(HumanBodyBones.RightFoot);
        if (head == null || footL == null || footR == null) return;
        var animated = head.Position - (footL.Position + footR.Position) * 0.5f;
        root.Rotation *= YawBetween(animated, lying);
    }

    /// <summary>
    /// A ragdoll without a get-up animation has nothing to blend into: the character stands at once on the
    /// ground below the hips (or at the hips' height over a gap), facing from the feet toward the head.
    /// </summary>
    private void StandAtOnce()
    {
        var root = rootTransform!;
        var origin = new Vector3(rdHipPosition.X, rdHipPosition.Y + ProbeLift, rdHipPosition.Z);
        root.SetPositionAndRotation(new Vector3(rdHipPosition.X, GroundBelow(origin, root) ?? rdHipPosition.Y, rdHipPosition.Z),
            root.Rotation * YawBetween(Vector3.Transform(Vector3.UnitZ, root.Rotation), rdHeadPosition - rdFeetPosition));
        CurrentState = RagdollState.Animated;
        DeInitRagdoll(false, true, false);
    }

    /// <summary>The highest point the ground probe finds straight below <paramref name="origin"/>, skipping the ragdoll; none over a gap.</summary>
    private float? GroundBelow(Vector3 origin, Transform root)
    {
        int n = Physics.RaycastNonAlloc(origin, -Vector3.UnitY, groundHits, float.PositiveInfinity, RayLayerMask);
        float? height = null;
        for (int i = 0; i < n; i++)
        {
            var t = groundHits[i].Transform;
            if (t == null || t.IsChildOf(root)) continue;
            height = MathF.Max(height ?? NoGround, groundHits[i].Point.Y);
        }
        return height;
    }

    /// <summary>The turn about the vertical that takes one direction's level part onto the other's.</summary>
    public static Quaternion YawBetween(Vector3 from, Vector3 to)
    {
        from.Y = 0f;
        to.Y = 0f;
        if (from.LengthSquared() < 1e-8f || to.LengthSquared() < 1e-8f) return Quaternion.Identity;
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        // A positive turn about up takes +z toward +x.
        float angle = MathF.Atan2(from.Z * to.X - from.X * to.Z, from.X * to.X + from.Z * to.Z);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
    }

    private static Quaternion YawOnly(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        f.Y = 0f;
        return f.LengthSquared() > 1e-8f ? YawBetween(Vector3.UnitZ, f) : Quaternion.Identity;
    }

    /// <summary>A hit on the lying body: the player's own health drops with it; anyone else standing up falls again.</summary>
    public void OnHealthChange(float amount)
    {
        if (mainObject == null) return;
        if (mainHitEntity is Player player)
        {
            // A contact pulling away is a negative impact; it never heals.
            if (amount > 0f) player.Health.Change(-amount);
            return;
        }
        SetRagdollWakeUpStatus(false);
    }

    /// <summary>
    /// A player lying moved for too long: nearby big objects are shoved off, the body loses some health, and at
    /// most every few seconds its limbs straighten halfway, so a body wedged somewhere works itself loose.
    /// </summary>
    public void TryWakeup()
    {
        if (!IsPlayer() || Time.ElapsedTime - knockdownTime <= ForceWakeupTime) return;
        var at = Transform.Position;
        int n = Physics.OverlapSphereNonAlloc(at, PushRigidbodiesRadius, pushed, 1 << BigDynamicLayerNumber);
        for (int i = 0; i < n; i++)
        {
            var rb = pushed[i].SceneObject.GetComponentInParent<Rigidbody>();
            rb?.AddExplosionForce(PushForce, at, PushRigidbodiesRadius);
        }
        rdStatus?.OnHit(DamageType.Instant, null, PeriodicDamage, at, Vector3.Zero, 0f);
        if (Time.ElapsedTime - resistTime <= ResistTimeout) return;
        foreach (var part in bodyParts)
        {
            var t = part.transform;
            if (!t.IsAlive || t.SceneObject.GetComponent<Rigidbody>() == null) continue;
            t.LocalRotation = Quaternion.Slerp(t.LocalRotation, Quaternion.Identity, 0.5f);
        }
        resistTime = Time.ElapsedTime;
    }

    /// <summary>
    /// A person's ragdoll sinking: it stays down and its hips float at the water's height for as long as the
    /// ragdoll lies (the float goes with the ragdoll, not with this driver). The player's ragdoll is left alone.
    /// </summary>
    public void Drowning(float waterDepth)
    {
        if (IsPlayer()) return;
        SetRagdollWakeUpStatus(false);
        var hips = Bone(HumanBodyBones.Hips);
        if (hips == null) return;
        var floating = hips.SceneObject.GetComponent<RagdollDrowning>() ?? hips.SceneObject.AddComponent<RagdollDrowning>();
        if (PoolManager.InstanceExists && rootTransform != null)
            PoolManager.Instance.AddBeforeReturnEvent(rootTransform.SceneObject, _ => { if (floating) Destroy(floating); });
        floating.Init(hips, waterDepth);
    }

    /// <summary>
    /// Ends the ragdoll: getting up, the character comes back where it lies with the ragdoll's health and the
    /// ragdoll goes; dead, the character stays dead and the ragdoll lies for its destroy time. This driver
    /// goes back either way. A second call does nothing.
    /// </summary>
    public void DeInitRagdoll(bool mainObjectDead, bool callOnDieEvent, bool instantly)
    {
        if (mainObject == null || rootTransform == null) return;
        var root = rootTransform;
        var hips = Bone(HumanBodyBones.Hips) ?? root;
        var main = mainObject;
        main.Transform.Position = !mainObjectDead && !instantly ? root.Position : hips.Position;
        main.Transform.Rotation = root.Rotation;

        if (anim != null)
        {
            anim.Enabled = false;
            var ragdollAnimator = anim;
            if (PoolManager.InstanceExists)
                PoolManager.Instance.AddBeforeReturnEvent(root.SceneObject, _ => { if (ragdollAnimator) ragdollAnimator.RuntimeAnimatorController = null; });
        }
        rdStatus?.DeInit();

        if (!mainObjectDead)
        {
            // Back to falling freely for whoever takes this ragdoll next.
            SetBodiesKinematic(false);
            if (mainHitEntity != null && rdStatus != null) mainHitEntity.Health.Set(rdStatus.Health.Current);
            if (mainHuman == null)
            {
                if (PoolManager.InstanceExists) PoolManager.Instance.ReturnToPool(root.SceneObject);
            }
            else
            {
                mainHuman.ClearCurrentRagdoll();
                if (mainHuman is Player player) StandThePlayerUp(player);
                mainHuman.CheckReloadOnWakeUp();
            }
            main.SetActive(true);
        }
        else
        {
            // Ended for good before the death is told: a death that ends its own ragdoll finds it ended already.
            mainObject = null;
            if (callOnDieEvent && mainHitEntity != null) mainHitEntity.OnDieEventCaller();
            if (ragDollDestroyTime > 0f)
            {
                if (mainHuman is Player) mainHuman.DestroyRagdollTime = Time.ElapsedTime + ragDollDestroyTime;
                else if (PoolManager.InstanceExists) PoolManager.Instance.ReturnToPoolWithDelay(root.SceneObject, ragDollDestroyTime);
            }
        }

        mainObject = null;
        var parent = Transform.Parent;
        if (parent != null) SetupRagdollMark(parent.SceneObject);
        bodyParts.Clear();
        StopAllCoroutines();
        CurrentState = RagdollState.Ragdolled;
        if (PoolManager.InstanceExists && PoolManager.Instance.IsInUse(SceneObject)) PoolManager.Instance.ReturnToPool(SceneObject);
    }

    /// <summary>
    /// The player gets up: the camera comes back to it (its start mode, the player as target, the "Default"
    /// set), the body stands upright, its own step runs again and the last wall contact is forgotten.
    /// </summary>
    private static void StandThePlayerUp(Player player)
    {
        if (CameraManager.Instance is { } cameras)
        {
            if (!ReferenceEquals(cameras.GetCurrentCameraMode(), cameras.ActivateModeOnStart)) cameras.ResetCameraMode();
            cameras.SetCameraTarget(player.Transform);
            cameras.GetCurrentCameraMode()?.SetCameraConfigMode("Default");
        }
        player.ResetRotation();
        player.Enabled = true;
        if (player.animController != null) player.animController.collisionNormal = Vector3.Zero;
    }

    /// <summary>Moves the replaced character to where the ragdoll's hips lie.</summary>
    public void PlaceEntityToRagdollPlace()
    {
        if (mainObject == null) return;
        if (Bone(HumanBodyBones.Hips) is { } hips) mainObject.Transform.Position = hips.Position;
    }

    public void SetupRagdollMark(SceneObject objectForAttaching)
    {
        if (objectForAttaching.GetComponent<RagdollMark>() is null) objectForAttaching.AddComponent<RagdollMark>();
    }

    private void SetBodiesKinematic(bool kinematic)
    {
        if (rootTransform == null) return;
        bodies.Clear();
        rootTransform.SceneObject.GetComponentsInChildren(true, bodies);
        foreach (var rb in bodies) rb.IsKinematic = kinematic;
        bodies.Clear();
    }

    private void SavePose(Transform root)
    {
        poseScratch.Clear();
        SavePoseRecurse(root);
    }

    private void SavePoseRecurse(Transform t)
    {
        poseScratch.Add((t, t.LocalPosition, t.LocalRotation));
        for (int i = 0; i < t.ChildCount; i++) SavePoseRecurse(t.GetChild(i));
    }

    private void RestorePose()
    {
        foreach (var (t, position, rotation) in poseScratch)
        {
            if (!t.IsAlive) continue;
            t.LocalPosition = position;
            t.LocalRotation = rotation;
        }
        poseScratch.Clear();
    }
}
