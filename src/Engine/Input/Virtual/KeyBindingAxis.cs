namespace Engine;

/// <summary>
/// One axis of the key map: keys toward +1 and -1, and optionally a mouse movement. Mouse
/// movement is measured, like the look pad, as pixels moved over the larger screen side,
/// unless <see cref="PerPixel"/> is set; the wheel in notches. Both are multiplied by <see cref="Scale"/>.
/// </summary>
public sealed class KeyBindingAxis
{
    public KeyBindingAxis(string name, KeyCode[] positive, KeyCode[] negative, MouseAxisKind mouse = MouseAxisKind.None,
        float scale = 1f, bool perPixel = false, bool whenLocked = false)
    {
        Name = name;
        Positive = positive;
        Negative = negative;
        Mouse = mouse;
        Scale = scale;
        PerPixel = perPixel;
        WhenLocked = whenLocked;
    }

    public string Name { get; }
    public KeyCode[] Positive { get; }
    public KeyCode[] Negative { get; }
    public MouseAxisKind Mouse { get; }
    public float Scale { get; }
    public bool PerPixel { get; }

    /// <summary>The axis reads 0 unless the pointer is locked to the window.</summary>
    public bool WhenLocked { get; }

    /// <summary>Keys already down when the pointer was taken: they count again once all are let go.</summary>
    private bool waitForRelease;

    /// <summary>Called each frame before the axis is read: a locked-only axis ignores keys held through the lock's click.</summary>
    internal void Track(bool justLocked)
    {
        if (!WhenLocked) return;
        bool held = AnyHeld(Positive) || AnyHeld(Negative);
        if (justLocked && held) waitForRelease = true;
        else if (waitForRelease && !held) waitForRelease = false;
    }

    internal float Read(bool locked)
    {
        if (WhenLocked && !locked) return 0f;
        float v = 0f;
        if (!waitForRelease)
        {
            if (AnyHeld(Positive)) v += 1f;
            if (AnyHeld(Negative)) v -= 1f;
        }
        switch (Mouse)
        {
            case MouseAxisKind.X: v += MouseMove(Input.MouseDelta.X); break;
            case MouseAxisKind.Y: v += MouseMove(Input.MouseDelta.Y); break;
            case MouseAxisKind.Wheel: v += Input.MouseScrollDelta.Y * Scale; break;
        }
        return v;
    }

    private float MouseMove(float pixels)
    {
        if (PerPixel) return pixels * Scale;
        float side = System.Math.Max(Screen.Width, Screen.Height);
        return side > 0f ? pixels / side * Scale : 0f;
    }

    internal static bool AnyHeld(KeyCode[] keys)
    {
        foreach (var k in keys)
            if (Input.GetKey(k)) return true;
        return false;
    }
}
