using Corvel.Framework;

/// <summary>A faction-to-faction table, one row per pair.</summary>
public class NpcRelationsList : BaseListScriptable<NpcRelations>
{
}
