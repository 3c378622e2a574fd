namespace App;

/// <summary>
/// Whether a window can be opened at all. Without a display server the window library does not
/// fail cleanly, it takes the process down, so the game looks before it asks for a window.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Why no window can be opened here, or null when a display is there (or the platform is not one that needs it named).</summary>
    public static string? Missing(bool usesDisplayServer, Func<string, string?> environment)
    {
        if (!usesDisplayServer) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "No display to open the game's window on: neither DISPLAY nor WAYLAND_DISPLAY is set. Run it in a desktop session, under a virtual display (xvfb-run), or with --headless.";
    }

    /// <summary>The check for this process: Linux and the BSDs draw through a display server named in the environment.</summary>
    public static string? Missing() =>
        Missing(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), Environment.GetEnvironmentVariable);
}
