using Engine;

/// <summary>Physics and render layer names, and the slots they take in the engine's layer table.</summary>
public static class LayerKeys
{
    public static readonly string Building = "Building";
    public static readonly string Terrain = "Terrain";
    public static readonly string SimpleStaticObject = "SimpleStaticObject";
    public static readonly string Character = "Character";
    public static readonly string Ragdoll = "Ragdoll";
    public static readonly string Player = "Player";
    public static readonly string SmallDynamic = "SmallDynamic";
    public static readonly string BigDynamic = "BigDynamic";

    // User layers start at 8; 8 is the walkable ground the scene set-up probes for.
    public const int TerrainLayer = 8;
    public const int BuildingLayer = 9;
    public const int SimpleStaticObjectLayer = 10;

    /// <summary>Walking bodies: the people of the city and the hero on foot.</summary>
    public const int CharacterLayer = 11;

    /// <summary>The parts of a knocked-down body; a body's ragdoll is put on it unless the body says otherwise.</summary>
    public const int RagdollLayer = 12;

    /// <summary>The player's own solid. A player's ragdoll ignores contacts with this layer.</summary>
    public const int PlayerLayer = 13;

    /// <summary>Loose objects light enough to kick about.</summary>
    public const int SmallDynamicLayer = 14;

    /// <summary>Heavy moving objects (cars, crates) that hit a person harder than their speed alone says.</summary>
    public const int BigDynamicLayer = 15;

    /// <summary>Names the game's layers in the engine's layer table; start-up calls it once.</summary>
    public static void RegisterWithEngine()
    {
        LayerMask.SetLayerName(TerrainLayer, Terrain);
        LayerMask.SetLayerName(BuildingLayer, Building);
        LayerMask.SetLayerName(SimpleStaticObjectLayer, SimpleStaticObject);
        LayerMask.SetLayerName(CharacterLayer, Character);
        LayerMask.SetLayerName(RagdollLayer, Ragdoll);
        LayerMask.SetLayerName(PlayerLayer, Player);
        LayerMask.SetLayerName(SmallDynamicLayer, SmallDynamic);
        LayerMask.SetLayerName(BigDynamicLayer, BigDynamic);
    }
}
