namespace Engine;

/// <summary>The drawing surface's size and density, as the host reports them.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 1280;

    public static int Height { get; internal set; } = 720;

    public static float Dpi { get; internal set; } = 96f;

    /// <summary>Screen sleep setting; recorded (a desktop does not dim for a game).</summary>
    public static int SleepTimeout { get; set; } = Engine.SleepTimeout.SystemSetting;

    public static event Action? SizeChanged;

    internal static void Reset()
    {
        Width = 1280;
        Height = 720;
        Dpi = 96f;
        SizeChanged = null;
    }

    /// <summary>Called by hosts when the window size changes (and by tests).</summary>
    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        SizeChanged?.Invoke();
    }
}
