using Corvel.Framework;

/// <summary>A list of the player's standings, one row per faction.</summary>
public class PlayerRelationsList : BaseListScriptable<PlayerRelations>
{
}
