namespace Engine.Services;

/// <summary>Whether the game is the screen in front or something covers it.</summary>
public enum AppState
{
    Foreground,
    Background,
}
