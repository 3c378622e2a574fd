using Engine;

/// <summary>
/// The fighting controller of an NPC. So far it keeps whom the person fights, refusing friends, and,
/// once put on the way back to calm, hands the NPC back to its quiet controller after a while with nobody
/// left to fight; it neither walks nor strikes yet.
/// </summary>
public class SmartHumanoidController : BaseControllerNPC
{
    public const float SlowUpdatePeriod = 0.5f;
    public const float BackToTargetSearchingTime = 0.5f;
    public const float BackToDummyTime = 3f;

    public ActionType NPCActionType = ActionType.Neutral;
    public float SprintDurationTime = 2f;

    /// <summary>Attacks everyone who is not a friend, not only the hostile.</summary>
    public bool IsFCKingManiac;

    /// <summary>Whom this person fights because they attacked it, in the order they did.</summary>
    public readonly List<HitEntity> personalTargets = new();

    public BaseStatusNPC? currentStatus;
    public HitEntity? enemyTarget;
    public float BackToTargetSearching;
    public bool changeOnDummy;
    public float SearchingStartTime;

    private readonly SlowUpdateProc slowUpdateProc;
    private readonly HitEntity.HealthChagedEvent onHit;
    private readonly HitEntity.HealthChagedEvent onHitWhileSearching;

    public SmartHumanoidController()
    {
        slowUpdateProc = new SlowUpdateProc(SlowUpdate, SlowUpdatePeriod);
        onHit = AddPersonalTarget;
        onHitWhileSearching = _ => BackToTargetSearching = BackToTargetSearchingTime;
    }

    /// <summary>Whether the controller is armed to go back to the quiet controller once nobody is left.</summary>
    public bool BackToDummyLogic => changeOnDummy;

    public override void Init(BaseNPC controlledNPC)
    {
        base.Init(controlledNPC);
        if (controlledNPC.SpecificNpcLinks is { } links)
        {
            NPCActionType = links.SmartActionType;
            SprintDurationTime = links.SmartSprintTime;
        }
        currentStatus = controlledNPC.StatusNpc;
        if (currentStatus is not null) currentStatus.OnHitEvent += onHit;
    }

    public override void DeInit()
    {
        if (changeOnDummy && currentStatus is not null) currentStatus.OnHitEvent -= onHitWhileSearching;
        changeOnDummy = false;
        BackToTargetSearching = 0f;
        SearchingStartTime = 0f;
        if (currentStatus is not null) currentStatus.OnHitEvent -= onHit;
        currentStatus = null;
        enemyTarget = null;
        // A pooled copy serves other people next: whom this one fought is not theirs to fight.
        personalTargets.Clear();
        IsFCKingManiac = false;
        base.DeInit();
    }

    /// <summary>Takes someone as a personal target: only once, and never a friend of this person.</summary>
    public void AddPersonalTarget(HitEntity? newTarget)
    {
        if (!IsInited || newTarget is null || currentStatus is null) return;
        if (!FactionsManager.InstanceExists || FactionsManager.Instance.GetRelations(currentStatus.Faction, newTarget.Faction) == Relations.Friendly) return;
        if (personalTargets.Contains(newTarget)) return;
        personalTargets.Add(newTarget);
    }

    /// <summary>Arms the way back to calm: a hit puts off the search, and a search with nobody found ends it.</summary>
    public void InitBackToDummyLogic()
    {
        if (!IsInited || changeOnDummy) return;
        if (currentStatus is not null) currentStatus.OnHitEvent += onHitWhileSearching;
        BackToTargetSearching = BackToTargetSearchingTime;
        changeOnDummy = true;
    }

    public override void FixedUpdate()
    {
        if (IsInited) slowUpdateProc.ProceedOnFixedUpdate();
    }

    private void SlowUpdate()
    {
        enemyTarget = FindNearesEnemyTarget();
        if (enemyTarget is not null)
        {
            BackToTargetSearching = BackToTargetSearchingTime;
            return;
        }
        if (changeOnDummy && BackToTargetSearching <= 0f) SearchForTarget();
        else if (BackToTargetSearching > 0f) BackToTargetSearching -= Time.FixedDeltaTime;
    }

    /// <summary>The nearest living personal target; the dead and the gone are forgotten on the way.</summary>
    private HitEntity? FindNearesEnemyTarget()
    {
        HitEntity? chosen = null;
        float minRange = float.PositiveInfinity;
        var from = Transform.Position;
        for (int i = personalTargets.Count - 1; i >= 0; i--)
        {
            var t = personalTargets[i];
            if (t == null || t.Dead || !t.SceneObject.ActiveInHierarchy)
            {
                personalTargets.RemoveAt(i);
                continue;
            }
            float range = System.Numerics.Vector3.DistanceSquared(from, t.Transform.Position);
            if (range < minRange)
            {
                minRange = range;
                chosen = t;
            }
        }
        return chosen;
    }

    /// <summary>With nobody found for <see cref="BackToDummyTime"/> the person calms down.</summary>
    private void SearchForTarget()
    {
        if (SearchingStartTime == 0f) SearchingStartTime = Time.ElapsedTime;
        if (Time.ElapsedTime - SearchingStartTime < BackToDummyTime) return;
        SearchingStartTime = 0f;
        var npc = CurrentControlledNpc;
        npc?.ChangeController(npc.QuietControllerType);
    }
}
