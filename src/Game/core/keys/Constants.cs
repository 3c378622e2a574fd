public static class Constants
{
    /// <summary>Scenes by number; a scene's name is the member's name.</summary>
    public enum Scenes
    {
        Menu = 0,
        GameMode = 1,
        PerformanceDetecting = 2,
    }

    /// <summary>Which panel the menu opens on.</summary>
    public enum MenuState
    {
        /// <summary>The usual first panel.</summary>
        None = 0,
        /// <summary>The level panel.</summary>
        Levels = 1,
    }
}
