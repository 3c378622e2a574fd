using Engine;
using Game.GlobalComponent;

/// <summary>
/// The root of an NPC: switches between its controller components, one at a time, and goes back to
/// the pool when it leaves the active sectors.
/// </summary>
public class BaseNPC : Behaviour, IInitable
{
    public enum NPCControllerType
    {
        None = -1,
        Simple = 0,
        Smart = 1,
        Pedestrian = 2,
    }

    private const float SectorCheckPeriod = 1f;

    /// <summary>The controller the NPC returns to when calm.</summary>
    public NPCControllerType QuietControllerType = NPCControllerType.Simple;

    public NPCControllerType currentControllerType = NPCControllerType.None;

    /// <summary>The person's model parts and combat profile; looked up on the object when not set.</summary>
    public SpecificNPCLinks? SpecificNpcLinks;

    /// <summary>The person's damageable body; looked up on the object when not set.</summary>
    public BaseStatusNPC? StatusNpc;

    private BaseControllerNPC? currentController;
    private float toCheckSectorTimer = SectorCheckPeriod;
    private static readonly List<BaseControllerNPC> controllerScratch = new();

    public BaseControllerNPC? CurrentController => currentController;

    public virtual void Init()
    {
        ChangeController(QuietControllerType);
        toCheckSectorTimer = SectorCheckPeriod;
    }

    public virtual void DeInit()
    {
        currentController?.DeInit();
        if (currentController is not null) currentController.Enabled = false;
        currentController = null;
        currentControllerType = NPCControllerType.None;
    }

    public override void Awake()
    {
        SpecificNpcLinks ??= GetComponent<SpecificNPCLinks>();
        StatusNpc ??= GetComponent<BaseStatusNPC>();
    }

    /// <summary>
    /// Someone who is not this person's friend disturbed it: it turns to its fighting controller, which takes
    /// the disturber as its own target and goes back to calm once done.
    /// </summary>
    public virtual void OnAlarm(HitEntity disturber)
    {
        var own = StatusNpc is not null ? StatusNpc.Faction : Faction.NoneFaction;
        if (!FactionsManager.InstanceExists || FactionsManager.Instance.GetRelations(disturber.Faction, own) == Relations.Friendly) return;
        ChangeController(NPCControllerType.Smart, out var controller);
        if (controller is SmartHumanoidController smart)
        {
            smart.AddPersonalTarget(disturber);
            smart.InitBackToDummyLogic();
        }
    }

    public void ChangeController(NPCControllerType newControllerType) => ChangeController(newControllerType, out _);

    /// <summary>Switches to the controller of that kind (none when the NPC carries none) and returns it.</summary>
    public virtual void ChangeController(NPCControllerType newControllerType, out BaseControllerNPC? controller)
    {
        controller = null;
        // Every placement by a respawner switches controllers: the search reuses one list.
        SceneObject.GetComponentsInChildren(true, controllerScratch);
        foreach (var c in controllerScratch)
        {
            if (c.ControllerType == newControllerType && controller is null) controller = c;
        }
        controllerScratch.Clear();
        if (ReferenceEquals(controller, currentController))
        {
            currentControllerType = newControllerType;
            return;
        }
        if (currentController is not null)
        {
            currentController.DeInit();
            currentController.Enabled = false;
        }
        currentController = controller;
        currentControllerType = newControllerType;
        if (controller is not null)
        {
            controller.Enabled = true;
            controller.Init(this);
        }
    }

    public override void FixedUpdate()
    {
        toCheckSectorTimer -= Time.FixedDeltaTime;
        if (toCheckSectorTimer > 0f) return;
        toCheckSectorTimer = SectorCheckPeriod;
        if (SectorManager.InstanceExists && !SectorManager.Instance.IsInActiveSector(Transform.Position) && PoolManager.InstanceExists)
            PoolManager.Instance.ReturnToPool(SceneObject);
    }
}
