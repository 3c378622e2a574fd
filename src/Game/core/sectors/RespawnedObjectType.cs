namespace Game.GlobalComponent;

/// <summary>What a respawn point places.</summary>
public enum RespawnedObjectType
{
    None = -1,
    Entity = 0,
    Pickup = 1,
    CollectionItem = 2,
}
