using Engine;

/// <summary>Physics and render layer names, and the slots they take in the engine's layer table.</summary>
public static class LayerKeys
{
    public static readonly string Building = "Building";
    public static readonly string Terrain = "Terrain";
    public static readonly string SimpleStaticObject = "SimpleStaticObject";

    // User layers start at 8; 8 is the walkable ground the scene set-up probes for.
    public const int TerrainLayer = 8;
    public const int BuildingLayer = 9;
    public const int SimpleStaticObjectLayer = 10;

    /// <summary>Names the game's layers in the engine's layer table; start-up calls it once.</summary>
    public static void RegisterWithEngine()
    {
        LayerMask.SetLayerName(TerrainLayer, Terrain);
        LayerMask.SetLayerName(BuildingLayer, Building);
        LayerMask.SetLayerName(SimpleStaticObjectLayer, SimpleStaticObject);
    }
}
