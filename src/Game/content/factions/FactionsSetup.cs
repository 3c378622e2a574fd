using Corvel.Framework;
using Engine;
using Game.Character;
using Game.Events;

/// <summary>
/// The gameplay scene's sides: the factions manager over the shipped relation tables, with the channel
/// raised after every change of a player standing, and the interaction service that names the player to
/// the registry.
/// </summary>
public static class FactionsSetup
{
    public const string RelationChangedName = "RelationChanged";

    public static FactionsManager Create()
    {
        var so = new SceneObject("FactionsManager");
        // Switched off while it is given its tables: it loads the stored standings as it wakes.
        so.SetActive(false);
        var factions = so.AddComponent<FactionsManager>();
        factions.m_RelationManager = RelationManager.LoadShipped();
        factions.m_RelationChangeEvent = DataAssets.Create<GameEvent>(RelationChangedName);
        so.SetActive(true);
        if (PlayerInteractionsManager.Instance == null) new SceneObject("PlayerInteractionsManager").AddComponent<PlayerInteractionsManager>();
        return factions;
    }
}
