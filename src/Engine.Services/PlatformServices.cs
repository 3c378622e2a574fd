namespace Engine.Services;

/// <summary>
/// The phone's outside services as local stand-ins, made on first use from services.json and
/// replaceable by tests. The modal advert layer, the prompts, the notification schedule and the
/// stand-ins' timers step once per frame, as the engine module <see cref="PlatformServicesModule"/>.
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
    private static PromptLayer? prompts;
    private static NotificationToast? toast;
    private static ILocalNotifications? notifications;
    private static IStoreReview? review;
    private static IGameAnalytics? gameAnalytics;
    private static ISocialSdk? social;
    private static IVibrator? vibrator;
    private static readonly List<Draw2D.Command> modal = new();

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

    /// <summary>The stand-ins' modal prompts (the review prompt, the social screen).</summary>
    public static PromptLayer Prompts => prompts ??= new PromptLayer();

    /// <summary>The card that shows a notification fired while the game runs.</summary>
    public static NotificationToast Toast => toast ??= new NotificationToast();

    public static ILocalNotifications Notifications
    {
        get => notifications ??= new LocalNotifications(Toast);
        set => notifications = value;
    }

    public static IStoreReview StoreReview
    {
        get => review ??= new LocalStoreReview(Settings.Review, Prompts, Scheduler);
        set => review = value;
    }

    public static IGameAnalytics GameAnalytics
    {
        get => gameAnalytics ??= new LocalGameAnalytics();
        set => gameAnalytics = value;
    }

    public static ISocialSdk Social
    {
        get => social ??= new LocalSocial(Prompts, Scheduler);
        set => social = value;
    }

    /// <summary>The device vibrator behind the platform bridge.</summary>
    public static IVibrator Vibrator
    {
        get => vibrator ??= new LocalVibrator();
        set => vibrator = value;
    }

    /// <summary>A modal prompt is up: the game sees no input, but keeps running behind it.</summary>
    public static bool BlocksInput => CoversGame || (prompts?.BlocksGame ?? false);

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
        prompts = null;
        toast = null;
        notifications = null;
        review = null;
        gameAnalytics = null;
        social = null;
        vibrator = null;
        modal.Clear();
    }

    internal static void Step()
    {
        scheduler?.Step();
        overlay?.Step(Time.UnscaledDeltaTime);
        prompts?.Step();
        (notifications as LocalNotifications)?.Step();
        toast?.Step(Time.UnscaledDeltaTime);
    }

    internal static void BuildOverlay()
    {
        modal.Clear();
        if (overlay is not null)
        {
            overlay.Build();
            modal.AddRange(overlay.Commands);
        }
        // A full-screen advert hides the toast; its seconds run on underneath.
        if (!CoversGame) toast?.Build(modal);
        prompts?.Build(modal);
    }

    /// <summary>The window's and the overlay's pause state as the application-state notifier reports it.</summary>
    internal static void OnPauseChanged(bool paused) => appState?.Set(paused ? Services.AppState.Background : Services.AppState.Foreground);

    /// <summary>What the host draws on the modal layer this frame, above every canvas and the GUI.</summary>
    public static IReadOnlyList<Draw2D.Command> ModalCommands => modal;
}
