using Engine;

namespace Game.DebugTools;

/// <summary>
/// A debug aid (F7, on the debug panel): one more wanted star, as the crimes that earn it would give it,
/// so the police standing starts its quiet minute from now.
/// </summary>
public class DebugWantedStar : Behaviour
{
    public const string Binding = "WantedStar";

    public KeyCode Key = KeyCode.F7;

    private DebugAction? entry;

    public override void OnEnable() => entry = DebugPanel.Add(new DebugAction(Binding, "Police: one more wanted star", Key, Run));

    public override void OnDisable() => DebugPanel.Remove(entry);

    public override void Update()
    {
        if (entry is { Pressed: true }) Run();
    }

    /// <summary>Crimes until the star count goes up by one; none once the police is hostile (five stars).</summary>
    public static void Run()
    {
        if (!FactionsManager.InstanceExists) return;
        var factions = FactionsManager.Instance;
        int Stars() => (int)(MathF.Abs(factions.GetPlayerRelationsValue(Faction.Police)) / PlayerRelations.OneStarWeight);
        int target = Stars() + 1;
        while (Stars() < target && factions.GetPlayerRelations(Faction.Police) != Relations.Hostile)
            factions.CommitedACrime();
    }
}
