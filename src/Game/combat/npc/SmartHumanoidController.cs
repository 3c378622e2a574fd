/// <summary>The fighting controller of an NPC. Holds, for now, what respawn points set on it.</summary>
public class SmartHumanoidController : BaseControllerNPC
{
    /// <summary>Makes the NPC aggressive.</summary>
    public bool IsFCKingManiac;

    /// <summary>Whether the controller is on its way back to the NPC's idle behaviour.</summary>
    public bool BackToDummyLogic;

    public override BaseNPC.NPCControllerType ControllerType => BaseNPC.NPCControllerType.Smart;

    /// <summary>Returns the NPC to its idle behaviour.</summary>
    public void InitBackToDummyLogic() => BackToDummyLogic = true;

    public override void DeInit()
    {
        base.DeInit();
        BackToDummyLogic = false;
        IsFCKingManiac = false;
    }
}
