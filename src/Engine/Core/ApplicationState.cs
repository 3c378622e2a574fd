namespace Engine;

/// <summary>The application's run state in a runtime, and its drawing surface as the host last reported it.</summary>
internal sealed class ApplicationState
{
    public int Width = 1280;
    public int Height = 720;
    public float Dpi = 96f;
    public int SleepTimeout = Engine.SleepTimeout.SystemSetting;
    public Action? SizeChanged;

    public int TargetFrameRate = -1;
    public bool TouchControls;
    public bool IsPaused;
    public bool IsQuitting;
    public bool QuitRequested;
    public NetworkReachability InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    public readonly List<string> OpenedUrls = new();
}
