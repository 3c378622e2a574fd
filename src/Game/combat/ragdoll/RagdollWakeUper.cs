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
/// replaces, watches for the ragdoll to come to rest and then puts the character back where the ragdoll
/// lies. Getting up is immediate for now: once every bone is slower than the rest speed, the character
/// stands at the hips, without a get-up animation or a blend from the lying pose.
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

    /// <summary>A bone slower than this counts as at rest; the rest check waits this long, then looks this often.</summary>
    public const float CanNotWakeUpSpeed = 0.3f;
    public const float BeginCheckWakeUpAbilityTime = 1f;
    public const float CheckWakeUpAbilityPeriod = 1f;

    public float BlendTime = 0.5f;

    /// <summary>What the ground probe under a body getting up can stand on; the ragdoll's own parts are skipped.</summary>
    public int RayLayerMask = Physics.DefaultRaycastLayers;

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
    public float currentReplaceTime;
    public float ragDollDestroyTime;
    public float knockdownTime;
    public float resistTime;

    private readonly List<Rigidbody> bones = new();
    private readonly RaycastHit[] groundHits = new RaycastHit[16];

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

    /// <summary>The ragdoll's own health while it lies; handed back to the character when it gets up.</summary>
    public float MaxHealth { get; private set; }

    public float CurrentHealth { get; private set; }

    public Defence? Defence { get; private set; }

    public Faction Faction { get; private set; }

    public override void Awake()
    {
        if (BigDynamicLayerNumber < 0) BigDynamicLayerNumber = LayerMask.NameToLayer(LayerKeys.BigDynamic);
    }

    /// <summary>True when the replaced character is a humanoid body (the player's kind), false for the people of the city.</summary>
    public bool IsPlayer() => mainHuman != null;

    /// <summary>Makes this ragdoll stand in for <paramref name="rootObject"/>: it lies fully physical until it rests.</summary>
    public void Init(SceneObject rootObject, float maxHp, float currentHp, Defence newDefence, Faction newFaction)
    {
        anim = Transform.Parent?.SceneObject.GetComponentInParent<Animator>(true);
        if (anim != null)
        {
            if (WakeUpAnimController?.RuntimeAnimatorController is { } controller) anim.RuntimeAnimatorController = controller;
            anim.Rebind();
            anim.Enabled = false;
            rootTransform = anim.Transform;
        }
        else
        {
            rootTransform = Transform.Root;
        }
        mainObject = rootObject;
        mainHitEntity = rootObject.GetComponent<HitEntity>();
        mainHuman = mainHitEntity as Human;
        ragDollDestroyTime = mainHuman != null ? mainHuman.DestroyTime : 0f;
        CurrentState = RagdollState.Ragdolled;
        MaxHealth = maxHp;
        CurrentHealth = currentHp;
        Defence = newDefence;
        Faction = newFaction;
        bones.Clear();
        rootTransform.SceneObject.GetComponentsInChildren(false, bones);
        // The lying body's own damageable status, when the wake-up object carries one, stands in for the character.
        GetComponent<RagdollStatus>()?.Init(maxHp, currentHp, newDefence, rootTransform.SceneObject, newFaction);
        CheckWakeUpAbility();
        knockdownTime = Time.ElapsedTime;
        AddBodyParts(rootTransform);
    }

    private void AddBodyParts(Transform t)
    {
        if (!t.SceneObject.CompareTag("Untweakable")) bodyParts.Add(new BodyPart(t));
        for (int i = 0; i < t.ChildCount; i++) AddBodyParts(t.GetChild(i));
    }

    /// <summary>Starts the rest check: after a second, then every second, it looks whether every bone has stopped.</summary>
    public void CheckWakeUpAbility()
    {
        if (SceneObject.ActiveInHierarchy) StartCoroutine(WakeUpAbilityRoutine());
    }

    private IEnumerator WakeUpAbilityRoutine()
    {
        yield return Helper.Wait(BeginCheckWakeUpAbilityTime);
        while (!AllBonesAtRest())
            yield return Helper.Wait(CheckWakeUpAbilityPeriod);
        SetRagdollWakeUpStatus(true);
    }

    private bool AllBonesAtRest()
    {
        foreach (var rb in bones)
            if (rb != null && rb.Velocity.Length() > CanNotWakeUpSpeed) return false;
        return true;
    }

    /// <summary>
    /// True gets a resting body up (only while it lies as a ragdoll); false knocks a body that is getting up
    /// down again (only once it stands animated, before it is handed back).
    /// </summary>
    public void SetRagdollWakeUpStatus(bool wakeUp)
    {
        if (wakeUp)
        {
            if (CurrentState != RagdollState.Ragdolled) return;
            rdEndTime = Time.ElapsedTime;
            StorePose();
            knockdownTime = Time.ElapsedTime;
            // Without a get-up animation the character stands where the hips lie, at once.
            SeatRootUnderHips();
            CurrentState = RagdollState.Animated;
            DeInitRagdoll(false, true, false);
        }
        else
        {
            if (CurrentState != RagdollState.Animated) return;
            StopAllCoroutines();
            CheckWakeUpAbility();
            if (anim != null) anim.Enabled = false;
            CurrentState = RagdollState.Ragdolled;
        }
    }

    private void StorePose()
    {
        foreach (var part in bodyParts)
        {
            if (part.transform == null) continue;
            part.StoredPosition = part.transform.Position;
            part.StoredRotation = part.transform.Rotation;
        }
        var root = rootTransform!;
        var hips = root.Find(HipsPath);
        var head = hips?.FindDeep("head");
        var toeL = hips?.FindDeep("toe.L");
        var toeR = hips?.FindDeep("toe.R");
        rdHipPosition = hips?.Position ?? root.Position;
        rdHeadPosition = head?.Position ?? rdHipPosition;
        rdFeetPosition = toeL != null && toeR != null ? (toeL.Position + toeR.Position) * 0.5f : rdHipPosition;
    }

    /// <summary>
    /// Puts the ragdoll's root under its hips on the highest ground below them (skipping the ragdoll's own
    /// parts), facing from the feet toward the head as the body lay, so the character stands where it fell.
    /// </summary>
    private void SeatRootUnderHips()
    {
        var root = rootTransform!;
        var origin = new Vector3(rdHipPosition.X, rdHipPosition.Y + 1f, rdHipPosition.Z);
        int n = Physics.RaycastNonAlloc(origin, -Vector3.UnitY, groundHits, float.PositiveInfinity, RayLayerMask);
        float height = -1000f;
        for (int i = 0; i < n; i++)
        {
            var t = groundHits[i].Transform;
            if (t == null || t.IsChildOf(root)) continue;
            height = MathF.Max(height, groundHits[i].Point.Y);
        }
        // With nothing below (a body that fell out of the world) it stands at the hips rather than 1000 down.
        if (height <= -1000f) height = rdHipPosition.Y;
        var along = rdHeadPosition - rdFeetPosition;
        along.Y = 0f;
        var rotation = along.LengthSquared() > 1e-6f ? Mathx.LookRotation(Vector3.Normalize(along), Vector3.UnitY) : YawOnly(root.Rotation);
        // The bones move with the root; the ragdoll is done with them.
        root.SetPositionAndRotation(new Vector3(rdHipPosition.X, height, rdHipPosition.Z), rotation);
    }

    private static Quaternion YawOnly(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        f.Y = 0f;
        return f.LengthSquared() > 1e-6f ? Mathx.LookRotation(Vector3.Normalize(f), Vector3.UnitY) : Quaternion.Identity;
    }

    /// <summary>
    /// Ends the ragdoll: the character comes back where it lies, with the ragdoll's health, and the ragdoll
    /// and this driver go back. A second call does nothing.
    /// </summary>
    public void DeInitRagdoll(bool mainObjectDead, bool callOnDieEvent, bool instantly)
    {
        if (mainObject == null) return;
        var root = rootTransform!;
        var hips = root.Find(HipsPath);
        mainObject.Transform.Position = mainObjectDead || instantly ? (hips ?? root).Position : root.Position;
        mainObject.Transform.Rotation = root.Rotation;

        if (!mainObjectDead)
        {
            if (mainHitEntity != null) mainHitEntity.Health.Set(CurrentHealth);
            if (mainHuman == null)
            {
                if (PoolManager.InstanceExists) PoolManager.Instance.ReturnToPool(root.SceneObject);
            }
            else
            {
                mainHuman.ClearCurrentRagdoll();
                if (mainHuman is Player || (PlayerManager.instance is { } players && ReferenceEquals(players.Player, mainHuman))) StandThePlayerUp(mainHuman, root);
                mainHuman.CheckReloadOnWakeUp();
            }
            mainObject.SetActive(true);
        }
        else if (callOnDieEvent && mainHitEntity != null)
        {
            // Ended as dead by someone else (the clearing around a dead player): the character dies now.
            mainHitEntity.OnDieEventCaller();
        }

        mainObject = null;
        GetComponent<RagdollStatus>()?.DeInit();
        var parent = Transform.Parent;
        if (parent != null) SetupRagdollMark(parent.SceneObject);
        bodyParts.Clear();
        bones.Clear();
        CurrentState = RagdollState.Ragdolled;
        if (PoolManager.InstanceExists && PoolManager.Instance.IsInUse(SceneObject)) PoolManager.Instance.ReturnToPool(SceneObject);
    }

    /// <summary>
    /// The player gets up: the camera that watched its ragdoll comes back to it (its start mode, the
    /// player as target, the "Default" set; a camera that was not on the ragdoll is left where it is),
    /// the body stands upright, its own step runs again and the last wall contact is forgotten.
    /// </summary>
    private static void StandThePlayerUp(Human player, Transform ragdollRoot)
    {
        var cameras = CameraManager.Instance;
        if (cameras != null && cameras.CameraTarget != null && cameras.CameraTarget.IsChildOf(ragdollRoot))
        {
            if (!ReferenceEquals(cameras.GetCurrentCameraMode(), cameras.ActivateModeOnStart)) cameras.ResetCameraMode();
            cameras.SetCameraTarget(player.Transform);
            cameras.GetCurrentCameraMode()?.SetCameraConfigMode("Default");
        }
        if (player is Player avatar)
        {
            avatar.ResetRotation();
            avatar.Enabled = true;
        }
        if (player.animController != null) player.animController.collisionNormal = Vector3.Zero;
    }

    /// <summary>Moves the replaced character to where the ragdoll's hips lie.</summary>
    public void PlaceEntityToRagdollPlace()
    {
        if (mainObject == null || rootTransform == null) return;
        var hips = rootTransform.Find(HipsPath);
        if (hips != null) mainObject.Transform.Position = hips.Position;
    }

    public void SetupRagdollMark(SceneObject objectForAttaching)
    {
        if (objectForAttaching.GetComponent<RagdollMark>() is null) objectForAttaching.AddComponent<RagdollMark>();
    }

    private const string HipsPath = "metarig/hips";
}
