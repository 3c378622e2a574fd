namespace App;

/// <summary>What the game is called: given to the engine at start-up, which names no game of its own.</summary>
public static class Product
{
    /// <summary>The window's title and the game's own screens.</summary>
    public const string Name = "Skyward City";

    /// <summary>The data folder under the user's data home.</summary>
    public const string DataFolder = "skyward-city";
}
