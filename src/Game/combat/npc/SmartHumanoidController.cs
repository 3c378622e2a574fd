/// <summary>The fighting controller of an NPC. Holds, for now, what respawn points set on it.</summary>
public class SmartHumanoidController : BaseControllerNPC
{
    /// <summary>Makes the NPC aggressive.</summary>
    public bool IsFCKingManiac;

    /// <summary>Whether the controller is on its way back to the NPC's idle behaviour.</summary>
    public bool BackToDummyLogic;

    /// <summary>Whom this person fights because they attacked it, in the order they did.</summary>
    public readonly List<HitEntity> personalTargets = new();

    public override BaseNPC.NPCControllerType ControllerType => BaseNPC.NPCControllerType.Smart;

    /// <summary>Takes someone as a personal target: only once, and never a friend of this person.</summary>
    public void AddPersonalTarget(HitEntity? newTarget)
    {
        if (newTarget is null || CurrentControlledNpc?.StatusNpc is not { } own) return;
        if (!FactionsManager.InstanceExists || FactionsManager.Instance.GetRelations(own.Faction, newTarget.Faction) == Relations.Friendly) return;
        if (personalTargets.Contains(newTarget)) return;
        personalTargets.Add(newTarget);
    }

    /// <summary>Returns the NPC to its idle behaviour.</summary>
    public void InitBackToDummyLogic() => BackToDummyLogic = true;

    public override void DeInit()
    {
        base.DeInit();
        BackToDummyLogic = false;
        personalTargets.Clear();
        IsFCKingManiac = false;
    }
}
