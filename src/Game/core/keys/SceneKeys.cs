/// <summary>Scene names.</summary>
public static class SceneKeys
{
    /// <summary>
    /// Spelled exactly as the Constants.Scenes member, whose name is the scene's name.
    /// </summary>
    public static readonly string Menu = "Menu";
    public static readonly string GameMode = "GameMode";
}
