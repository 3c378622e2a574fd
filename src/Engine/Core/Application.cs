namespace Engine;

/// <summary>Application services: data folder, product name, frame rate, sleep, quit, links and screenshots.</summary>
public static class Application
{
    private static string? dataPath;
    private static string productName = "Untitled";
    private static string dataFolderName = "untitled";

    /// <summary>The name the player sees (the window's title, the game's own screens); the app gives its own at start-up and a reset keeps it.</summary>
    public static string ProductName
    {
        get => productName;
        set
        {
            if (string.IsNullOrWhiteSpace(value)) throw new ArgumentException("The product name needs at least one visible character", nameof(value));
            productName = value;
        }
    }

    /// <summary>
    /// The name of the data folder under the user's data home (<see cref="DefaultDataPath"/>) and of a headless run's
    /// temporary folder; the app gives its own at start-up and a reset keeps it. One plain name: no folder separators,
    /// no "." or "..", so the data never lands outside the data home.
    /// </summary>
    public static string DataFolderName
    {
        get => dataFolderName;
        set
        {
            if (string.IsNullOrWhiteSpace(value) || value is "." or ".." || value.Trim() != value
                || value.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) >= 0 || value.Contains('/') || value.Contains('\\'))
                throw new ArgumentException($"Not a plain folder name: \"{value}\"", nameof(value));
            dataFolderName = value;
        }
    }
    private static ApplicationState S => EngineRuntime.Current.Application;

    /// <summary>Where preferences, saves and logs live (set by the host from --data-dir or the default).</summary>
    public static string PersistentDataPath => dataPath ?? throw new InvalidOperationException("The data folder is not set; call Application.SetDataPath first");

    /// <summary>The application's data directory; the same folder as <see cref="PersistentDataPath"/> on a desktop.</summary>
    public static string DataPath => PersistentDataPath;

    public static bool HasDataPath => dataPath is not null;

    public static string PlatformName => OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";

    public static bool IsMobilePlatform => false;

    public static bool IsEditor => false;

    public static bool IsDevelopmentBuild => Debug.IsDebugBuild;

    public static string Version => "1.0";

    /// <summary>Frames per second the host aims for; -1 lets it run free.</summary>
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }

    /// <summary>Whether the host has a window and a GPU.</summary>
    public static bool IsHeadless { get; set; }

    /// <summary>Set by the --touch switch: show the phone's on-screen controls.</summary>
    public static bool TouchControls { get => S.TouchControls; set => S.TouchControls = value; }

    public static bool IsPaused { get => S.IsPaused; internal set => S.IsPaused = value; }

    public static bool IsFocused => !IsPaused;

    public static bool IsQuitting { get => S.IsQuitting; internal set => S.IsQuitting = value; }

    public static bool QuitRequested => S.QuitRequested;

    public static bool RunInBackground { get; set; }

    public static NetworkReachability InternetReachability { get => S.InternetReachability; set => S.InternetReachability = value; }

    public static IReadOnlyList<string> OpenedUrls => S.OpenedUrls;

    /// <summary>The host's way of opening a link outside the game (desktop browser); none when headless.</summary>
    public static Action<string>? UrlOpener { get; set; }

    /// <summary>The host's screenshot writer, given the full path and the super-size (1 or more); none when headless.</summary>
    public static Action<string, int>? ScreenshotWriter { get; set; }

    /// <summary>
    /// Chooses the data folder, opens game.log in it and mends what a killed run left there.
    /// Throws (IOException, UnauthorizedAccessException, ArgumentException) when the path cannot be a
    /// folder the game writes in: a run whose saves all fail would lose its progress unseen.
    /// </summary>
    public static void SetDataPath(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(full);
        AtomicFile.CheckWritable(full);
        var log = System.IO.Path.Combine(full, "game.log");
        if (DataFile.IsNamedPipe(log)) throw new IOException($"{log} is a named pipe, and opening it would wait for a reader for ever");
        dataPath = full;
        Debug.OpenFile(log);
        Prefs.Reset();
        SaveFiles.Recover(full);
    }

    /// <summary>The default data folder: $XDG_DATA_HOME/<see cref="DataFolderName"/>, else ~/.local/share/<see cref="DataFolderName"/>.</summary>
    public static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, DataFolderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".local", "share", DataFolderName);
    }

    /// <summary>Asks the host to end the run after this frame.</summary>
    public static void Quit() => S.QuitRequested = true;

    /// <summary>Records the link and hands http and https links to the host; anything else is refused.</summary>
    public static bool OpenURL(string url)
    {
        S.OpenedUrls.Add(url ?? "");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning($"Refused to open a link that is not http or https: {url}");
            return false;
        }
        Debug.Log($"Open URL {uri.AbsoluteUri}");
        try { UrlOpener?.Invoke(uri.AbsoluteUri); }
        catch (Exception e) { Debug.LogWarning($"Could not open {uri.AbsoluteUri}: {e.Message}"); }
        return true;
    }

    /// <summary>
    /// Saves the next drawn frame as a PNG at a full path, <paramref name="superSize"/> times the screen's resolution
    /// in each direction (0 or 1: the screen's own).
    /// </summary>
    public static void CaptureScreenshot(string fullPath, int superSize = 1)
    {
        if (ScreenshotWriter is null)
        {
            Debug.LogWarning($"No screen to capture (headless run): {fullPath}");
            return;
        }
        ScreenshotWriter(fullPath, Math.Max(1, superSize));
    }

    /// <summary>The size in pixels of a screenshot taken now at a super-size (below 1 counts as 1).</summary>
    public static (int Width, int Height) ScreenshotSize(int superSize)
    {
        int f = Math.Max(1, superSize);
        return (Screen.Width * f, Screen.Height * f);
    }
}
