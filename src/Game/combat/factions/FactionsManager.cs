using Corvel.Framework;
using Engine;

/// <summary>The scene's faction relations and the player's standing per faction.</summary>
public class FactionsManager : Behaviour
{
    public const string PlayerRelationsFactionsKey = "PlayerRelationsFactions";
    public const string PlayerRelationsValuesKey = "PlayerRelationsValues";

    /// <summary>
    /// Clears the stored list of factions the player has a standing with; the parallel value list is left
    /// as it is, since without the factions it is never read.
    /// </summary>
    public static void ClearPlayerRelations() => BaseProfile.ClearArray<int>(PlayerRelationsFactionsKey);
}
