using System.Numerics;
using Engine;
using Engine.Animation;

/// <summary>
/// The quiet controller of a person of the city: it turns smoothly toward one move point and walks there
/// on its animation's root motion, stopping close to it or while something stands in the way. Hit while
/// quiet, the person turns to its fighting controller against whoever hit it.
/// </summary>
public class SimpleHumanoidController : BaseControllerNPC
{
    /// <summary>The animator bool that makes a quiet person walk.</summary>
    public const string WalkParameter = "Walk";

    private static readonly int WalkHash = Animator.StringToHash(WalkParameter);

    public bool DebugLog_SimpleHumanoidController;

    /// <summary>How near the move point counts as there, in metres.</summary>
    public float StoppingDistance = 1f;

    public float RotateSpeed = 1f;

    /// <summary>The trigger ahead of the person that tells whether the way is clear.</summary>
    public DummyNPCSensor? ObstacleSensor;

    public Vector3 MovePoint;
    protected bool isMoving;

    private HitEntity? subscribedStatus;

    // Made with the component (a pooled copy is made before play), so taking a controller over makes nothing.
    private readonly HitEntity.HealthChagedEvent onHit;
    private Animator? animator;

    public bool IsMoving => isMoving;

    public SimpleHumanoidController() => onHit = BecomeSmartOnHit;

    public override void Init(BaseNPC controlledNpc)
    {
        base.Init(controlledNpc);
        MovePoint = controlledNpc.Transform.Position;
        animator = controlledNpc.NPCAnimator;
        subscribedStatus = controlledNpc.StatusNpc;
        if (subscribedStatus is not null) subscribedStatus.OnHitEvent += onHit;
    }

    public override void DeInit()
    {
        if (subscribedStatus is not null) subscribedStatus.OnHitEvent -= onHit;
        subscribedStatus = null;
        // The next controller may not drive the walk: the person must not walk on under it.
        animator?.SetBool(WalkHash, false);
        animator = null;
        isMoving = false;
        base.DeInit();
    }

    public void SetMovePoint(Vector3 newPoint) => MovePoint = newPoint;

    /// <summary>
    /// The person was switched on again under this controller: placed anew from the pool (which keeps the
    /// controller it had) or back on its feet after a fall. It takes up from where it stands now.
    /// </summary>
    public override void OnEnable()
    {
        base.OnEnable();
        if (IsInited && CurrentControlledNpc is { } npc) Resume(npc);
    }

    /// <summary>Stands where it is; a controller with a way to go picks it up again instead.</summary>
    protected virtual void Resume(BaseNPC npc) => MovePoint = npc.Transform.Position;

    /// <summary>Whether the person has farther than the stopping distance to go and a clear way.</summary>
    protected void RefreshMoving()
    {
        isMoving = CurrentControlledNpc is { } npc
            && Vector3.Distance(npc.Transform.Position, MovePoint) > StoppingDistance
            && (ObstacleSensor is null || ObstacleSensor.CanMove);
    }

    public override void Update()
    {
        base.Update();
        if (!IsInited || CurrentControlledNpc is not { } npc) return;
        var t = npc.Transform;
        RefreshMoving();
        Turn(t, t.Position);
        if (animator is null) return;
        animator.SetBool(WalkHash, isMoving);
        // The animator walks a model below the person; the person is what moves, carrying the model along.
        if (!animator.ApplyRootMotion && animator.DeltaPosition != Vector3.Zero) t.Position += animator.DeltaPosition;
    }

    /// <summary>Turns toward the move point, the faster the nearer the facing is to it.</summary>
    private void Turn(Transform t, Vector3 position)
    {
        var to = MovePoint - position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-10f) return;
        var d = Vector3.Normalize(to);
        var forward = t.Forward;
        float f = 0.5f - 0.5f * Vector3.Dot(forward, d);
        if (f <= float.Epsilon) return;
        float k = MathF.Min(1f, RotateSpeed * Time.DeltaTime / f);
        t.Forward = SlerpDirection(forward, d, k);
    }

    /// <summary>The direction a fraction <paramref name="k"/> of the way round from one unit direction to another.</summary>
    private static Vector3 SlerpDirection(Vector3 from, Vector3 to, float k)
    {
        float dot = Mathx.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (dot > 0.9999f) return Vector3.Normalize(Vector3.Lerp(from, to, k));
        // Facing straight away, any turn about up serves.
        var turn = dot < -0.9999f ? Mathx.AngleAxis(180f, Vector3.UnitY) : Mathx.FromToRotation(from, to);
        return Vector3.Transform(from, Quaternion.Slerp(Quaternion.Identity, turn, k));
    }

    /// <summary>Hit while quiet: the person turns to fight whoever hit it, and calms down again later.</summary>
    public void BecomeSmartOnHit(HitEntity? disturber)
    {
        if (CurrentControlledNpc is not { } npc) return;
        npc.ChangeController(BaseNPC.NPCControllerType.Smart, out var controller);
        if (controller is not SmartHumanoidController smart) return;
        smart.InitBackToDummyLogic();
        if (DebugLog_SimpleHumanoidController && GameManager.ShowDebugs)
            Debug.Log("Disturbed by " + (disturber != null ? disturber.SceneObject.Name : "nobody"));
        smart.AddPersonalTarget(disturber);
    }
}
