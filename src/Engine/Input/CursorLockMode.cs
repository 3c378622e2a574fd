namespace Engine;

/// <summary>How the pointer is held by the window.</summary>
public enum CursorLockMode
{
    /// <summary>Free to leave the window.</summary>
    None = 0,
    /// <summary>Held at the window centre (mouse deltas keep coming).</summary>
    Locked = 1,
    /// <summary>Kept inside the window.</summary>
    Confined = 2,
}
