namespace Engine.Services;

/// <summary>
/// The phone's outside services as local stand-ins, made on first use from services.json and
/// replaceable by tests. The modal advert layer and the stand-ins' timers step once per frame.
/// </summary>
public static class PlatformServices
{
    private static ServiceSettings? settings;
    private static AdOverlay? overlay;
    private static AdFill? fill;
    private static ServiceScheduler? scheduler;
    private static LocalApplicationState? appState;
    private static IMediationAds? mediation;
    private static IAppOpenAds? appOpen;
    private static IAnalyticsService? analytics;
    private static IAttributionService? attribution;

    public static ServiceSettings Settings
    {
        get => settings ??= ServiceSettings.Load();
        set => settings = value;
    }

    public static AdOverlay Overlay => overlay ??= new AdOverlay(Settings.StandIn);

    public static AdFill Fill => fill ??= new AdFill(Settings.StandIn);

    public static ServiceScheduler Scheduler => scheduler ??= new ServiceScheduler();

    public static LocalApplicationState AppState => appState ??= new LocalApplicationState();

    public static IMediationAds MediationAds
    {
        get => mediation ??= new LocalMediationAds(Settings.StandIn, Fill, Overlay, Scheduler);
        set => mediation = value;
    }

    public static IAppOpenAds AppOpenAds
    {
        get => appOpen ??= new LocalAppOpenAds(Settings.StandIn, Fill, Overlay, Scheduler, AppState);
        set => appOpen = value;
    }

    public static IAnalyticsService Analytics
    {
        get => analytics ??= new LocalAnalytics();
        set => analytics = value;
    }

    public static IAttributionService Attribution
    {
        get => attribution ??= new LocalAttribution();
        set => attribution = value;
    }

    /// <summary>A full-screen advert covers the game.</summary>
    public static bool CoversGame => overlay?.CoversGame ?? false;

    internal static void Reset()
    {
        settings = null;
        overlay = null;
        fill = null;
        scheduler = null;
        appState = null;
        mediation = null;
        appOpen = null;
        analytics = null;
        attribution = null;
    }

    internal static void Step()
    {
        scheduler?.Step();
        overlay?.Step(Time.UnscaledDeltaTime);
    }

    internal static void BuildOverlay() => overlay?.Build();

    /// <summary>The window's and the overlay's pause state as the application-state notifier reports it.</summary>
    internal static void OnPauseChanged(bool paused) => appState?.Set(paused ? Services.AppState.Background : Services.AppState.Foreground);

    /// <summary>What the host draws on the modal layer this frame.</summary>
    public static IReadOnlyList<Draw2D.Command> ModalCommands => (IReadOnlyList<Draw2D.Command>?)overlay?.Commands ?? Array.Empty<Draw2D.Command>();
}
