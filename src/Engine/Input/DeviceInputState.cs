using System.Numerics;

namespace Engine;

/// <summary>
/// The devices as the host last read them (or as a test scripts them). The engine copies it
/// into <see cref="Input"/> at the start of every frame.
/// </summary>
/// <remarks>
/// Besides each key's state it keeps whether the key went down or up since the engine last read
/// it, so a press and release that both fall between two frames (a quick click, a tapped key) is
/// still seen: down and up in the same frame.
/// </remarks>
public sealed class DeviceInputState
{
    internal readonly bool[] Keys = new bool[(int)KeyCode.Count];
    internal readonly bool[] WentDown = new bool[(int)KeyCode.Count];
    internal readonly bool[] WentUp = new bool[(int)KeyCode.Count];

    /// <summary>Mouse position in screen pixels, origin at the bottom left.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Wheel movement since the last frame.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>Text typed since the last frame.</summary>
    public string TypedText { get; set; } = "";

    /// <summary>Fingers other than the mouse (the mouse is touch 0 when <see cref="MouseIsTouch"/>).</summary>
    public List<(int FingerId, Vector2 Position)> Fingers { get; } = new();

    public bool MouseIsTouch { get; set; } = true;

    /// <summary>A key goes down or up; call it for every change in the order they happened.</summary>
    public void SetKey(KeyCode key, bool down)
    {
        int i = (int)key;
        if (i <= 0 || i >= Keys.Length || Keys[i] == down) return;
        Keys[i] = down;
        if (down) WentDown[i] = true;
        else WentUp[i] = true;
    }

    /// <summary>A press and release quicker than a frame.</summary>
    public void Tap(KeyCode key)
    {
        SetKey(key, true);
        SetKey(key, false);
    }

    public bool IsKeyDown(KeyCode key) => Keys[(int)key];

    public void SetMouseButton(int button, bool down)
    {
        if (button is < 0 or > 2) return;
        SetKey(KeyCode.Mouse0 + button, down);
    }

    /// <summary>Lets go of every key and button (each one held is seen going up) and lifts every finger.</summary>
    public void ReleaseAll()
    {
        for (int i = 1; i < Keys.Length; i++) SetKey((KeyCode)i, false);
        Fingers.Clear();
        ScrollDelta = Vector2.Zero;
    }

    /// <summary>The engine has read this frame's presses and releases.</summary>
    internal void ForgetChanges()
    {
        Array.Clear(WentDown);
        Array.Clear(WentUp);
    }
}
