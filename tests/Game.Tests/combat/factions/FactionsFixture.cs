using Engine;

namespace Game.Tests.Combat.Factions;

/// <summary>A factions manager over a table of the test's own, made the way a scene makes one.</summary>
public static class FactionsFixture
{
    /// <summary>Civilians under the police's protection, and whatever pairs the test adds.</summary>
    public static FactionsManager Manager(params NpcRelations[] pairs) => Manager(Tables(pairs));

    public static RelationManager Tables(params NpcRelations[] pairs)
    {
        var rm = new RelationManager();
        rm.m_DefaultNPCRelations.Add(new NpcRelations(Faction.Civilian, Faction.Police, Relations.Friendly));
        foreach (var p in pairs) rm.m_DefaultNPCRelations.Add(p);
        rm.LoadDefaults();
        return rm;
    }

    public static FactionsManager Manager(RelationManager tables)
    {
        var so = new SceneObject("FactionsManager");
        // Switched off while it is given its tables: it loads the stored standings as it wakes.
        so.SetActive(false);
        var m = so.AddComponent<FactionsManager>();
        m.m_RelationManager = tables;
        m.m_RelationChangeEvent = Corvel.Framework.DataAssets.Create<Game.Events.GameEvent>("changed");
        so.SetActive(true);
        return m;
    }
}
