using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.GlobalComponent;

/// <summary>
/// The root of an NPC: it holds the links to the person's parts and drives it through one controller at a
/// time, a pooled copy of the template its <see cref="Controllers"/> give for the kind asked for, and goes
/// back to the pool once it is outside the active sectors.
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

    /// <summary>Which controller template serves which kind of controller.</summary>
    [Serializable]
    public class NPCControllerLink
    {
        public NPCControllerType ControllerType;
        public BaseControllerNPC? Controller;

        public NPCControllerLink() { }

        public NPCControllerLink(NPCControllerType controllerType, BaseControllerNPC? controller)
        {
            ControllerType = controllerType;
            Controller = controller;
        }
    }

    public const float ToCheckSectorTime = 1f;
    public const string ControllerNotAssignedFormat = "Controller type '{0}' for NPC '{1}' not assigned!";

    public NPCControllerLink[] Controllers = [];

    /// <summary>The controller the NPC uses while calm.</summary>
    public NPCControllerType QuietControllerType = NPCControllerType.Simple;

    public Rigidbody? NPCRigidbody;
    public Animator? NPCAnimator;

    /// <summary>The root of the visible model, whose pose a ragdoll copies.</summary>
    public SceneObject? RootModel;

    public SpecificNPCLinks? SpecificNpcLinks;
    public BaseStatusNPC? StatusNpc;

    /// <summary>The person's voice lines.</summary>
    public TalkingObject? NPCPhrases;

    public WaterSensor? WaterSensor;

    public NPCControllerType currentControllerType = NPCControllerType.None;
    public BaseControllerNPC? currentNpcController;
    protected readonly SlowUpdateProc slowUpdateProc;
    public float toCheckSectorTimer;

    // Made with the object (a pool copy is made while the scene is built), not when it first wakes during play.
    public BaseNPC() => slowUpdateProc = new SlowUpdateProc(SlowUpdate, ToCheckSectorTime);

    public BaseControllerNPC? CurrentController => currentNpcController;

    public NPCControllerType CurrentControllerType => currentControllerType;

    public override void Awake()
    {
        SpecificNpcLinks ??= GetComponent<SpecificNPCLinks>();
        StatusNpc ??= GetComponent<BaseStatusNPC>();
        WaterSensor ??= GetComponentInChildren<WaterSensor>(true);
        NPCPhrases ??= GetComponent<TalkingObject>();
    }

    /// <summary>Taken from the pool: calm, and given a second before the sector check may send it back.</summary>
    public virtual void Init()
    {
        ChangeController(QuietControllerType);
        toCheckSectorTimer = ToCheckSectorTime;
    }

    /// <summary>Going back to the pool changes nothing: the controller stays until the next change.</summary>
    public virtual void DeInit()
    {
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

    /// <summary>Says a line of that kind, when the person has a voice and is not keeping quiet.</summary>
    public void TryTalk(TalkingObject.PhraseType type) => NPCPhrases?.TalkPhraseOfType(type);

    public void ChangeController(NPCControllerType newControllerType) => ChangeController(newControllerType, out _);

    /// <summary>
    /// Switches to a fresh pooled copy of the controller template linked for that kind; the current one is
    /// de-initialised and given back first. A kind with no template raises: the NPC was set up wrong.
    /// </summary>
    public virtual void ChangeController(NPCControllerType newControllerType, out BaseControllerNPC controller)
    {
        if (currentControllerType == newControllerType && currentNpcController is not null)
        {
            controller = currentNpcController;
            return;
        }

        if (currentNpcController is not null)
        {
            var old = currentNpcController;
            old.DeInit();
            currentNpcController = null;
            currentControllerType = NPCControllerType.None;
            PoolManager.Instance.ReturnToPool(old);
        }

        var template = FindTemplate(newControllerType)
            ?? throw new InvalidOperationException(string.Format(ControllerNotAssignedFormat, newControllerType, SceneObject.Name));
        var copy = PoolManager.Instance.GetFromPool(template, Transform.Position, Transform.Rotation);
        copy.Transform.SetParent(Transform, true);
        currentNpcController = copy;
        copy.Init(this);
        currentControllerType = newControllerType;
        controller = copy;
    }

    private BaseControllerNPC? FindTemplate(NPCControllerType type)
    {
        foreach (var link in Controllers)
        {
            if (link is not null && link.ControllerType == type) return link.Controller;
        }
        return null;
    }

    public override void FixedUpdate() => slowUpdateProc.ProceedOnFixedUpdate();

    /// <summary>Once a second, after the first: an NPC outside the active sectors goes back to the pool.</summary>
    private void SlowUpdate()
    {
        if (toCheckSectorTimer > 0f)
        {
            toCheckSectorTimer -= slowUpdateProc.DeltaTime;
            return;
        }
        if (!SectorManager.InstanceExists || !PoolManager.InstanceExists) return;
        var grid = SectorManager.Instance;
        // The city's edge pavements reach a little past the grid: a person who walks or is thrown out there is
        // simply out of every sector, not an error to log (and text to make) every second.
        var position = Transform.Position;
        if (!grid.IsOnGrid(position) || !grid.IsInActiveSector(position))
            PoolManager.Instance.ReturnToPool(SceneObject);
    }
}
