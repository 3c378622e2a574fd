namespace Game.Character;

/// <summary>Which mouse axis, and which way, turns the demo cameras while the rotate-pan button is held.</summary>
public enum MousePanRotDirection
{
    Horizontal_R = 1,
    Horizontal_L = -1,
    Vertical_U = 2,
    Vertical_D = -2,
}
