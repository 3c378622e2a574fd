using Engine;

/// <summary>One of the interchangeable controllers of an NPC; only the current one is enabled.</summary>
public class BaseControllerNPC : Behaviour
{
    public bool IsInited;
    public BaseNPC? CurrentControlledNpc;

    /// <summary>The controller kind this component provides.</summary>
    public virtual BaseNPC.NPCControllerType ControllerType => BaseNPC.NPCControllerType.Simple;

    public virtual void Init(BaseNPC controlledNpc)
    {
        CurrentControlledNpc = controlledNpc;
        IsInited = true;
    }

    public virtual void DeInit()
    {
        CurrentControlledNpc = null;
        IsInited = false;
    }
}
