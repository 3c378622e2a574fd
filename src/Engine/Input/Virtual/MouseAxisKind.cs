namespace Engine;

/// <summary>What of the mouse drives a key-map axis.</summary>
public enum MouseAxisKind
{
    None = 0,
    X = 1,
    Y = 2,
    Wheel = 3,
}
