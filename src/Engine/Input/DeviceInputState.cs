using System.Numerics;

namespace Engine;

/// <summary>
/// The devices as the host last read them (or as a test scripts them). The engine copies it
/// into <see cref="Input"/> at the start of every frame.
/// </summary>
public sealed class DeviceInputState
{
    internal readonly bool[] Keys = new bool[(int)KeyCode.Count];

    /// <summary>Mouse position in screen pixels, origin at the bottom left.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Wheel movement since the last frame.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>Text typed since the last frame.</summary>
    public string TypedText { get; set; } = "";

    /// <summary>Fingers other than the mouse (the mouse is touch 0 when <see cref="MouseIsTouch"/>).</summary>
    public List<(int FingerId, Vector2 Position)> Fingers { get; } = new();

    public bool MouseIsTouch { get; set; } = true;

    public void SetKey(KeyCode key, bool down) => Keys[(int)key] = down;

    public bool IsKeyDown(KeyCode key) => Keys[(int)key];

    public void SetMouseButton(int button, bool down)
    {
        if (button is < 0 or > 2) return;
        Keys[(int)KeyCode.Mouse0 + button] = down;
    }

    public void ReleaseAll()
    {
        Array.Clear(Keys);
        Fingers.Clear();
        ScrollDelta = Vector2.Zero;
    }
}
