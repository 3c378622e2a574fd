namespace Engine;

/// <summary>The drawing surface's size and density, as the host reports them.</summary>
public static class Screen
{
    private static ApplicationState S => EngineRuntime.Current.Application;

    public static int Width { get => S.Width; internal set => S.Width = value; }

    public static int Height { get => S.Height; internal set => S.Height = value; }

    public static float Dpi { get => S.Dpi; internal set => S.Dpi = value; }

    /// <summary>Screen sleep setting; recorded (a desktop does not dim for a game).</summary>
    public static int SleepTimeout { get => S.SleepTimeout; set => S.SleepTimeout = value; }

    public static event Action? SizeChanged
    {
        add => S.SizeChanged += value;
        remove => S.SizeChanged -= value;
    }

    /// <summary>Called by hosts when the window size changes (and by tests).</summary>
    public static void SetSize(int width, int height)
    {
        var s = S;
        if (width <= 0 || height <= 0) return;
        if (width == s.Width && height == s.Height) return;
        s.Width = width;
        s.Height = height;
        s.SizeChanged?.Invoke();
    }
}
