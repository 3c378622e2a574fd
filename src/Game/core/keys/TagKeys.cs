/// <summary>Object tag names.</summary>
public static class TagKeys
{
    /// <summary>
    /// Same text as LayerKeys.Building, but this names a tag, not a layer.
    /// </summary>
    public static readonly string Building = "Building";
    public static readonly string Tree = "Tree";
    public static readonly string Terrain = "Terrain";
    public static readonly string Player = "Player";
}
