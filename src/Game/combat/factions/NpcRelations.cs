/// <summary>How two factions stand toward each other; the pair has no order.</summary>
[Serializable]
public class NpcRelations
{
    public Faction FirstFaction;
    public Faction SecondFaction;
    public Relations TheirRelations = Relations.Neutral;

    public NpcRelations()
    {
    }

    public NpcRelations(Faction first, Faction second, Relations relations)
    {
        FirstFaction = first;
        SecondFaction = second;
        TheirRelations = relations;
    }

    public NpcRelations Copy() => new(FirstFaction, SecondFaction, TheirRelations);
}
