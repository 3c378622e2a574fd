namespace Engine.Services;

/// <summary>
/// The phone's outside services as local stand-ins, made on first use from services.json and
/// replaceable by tests. The modal advert layer, the prompts, the notification schedule and the
/// stand-ins' timers step once per frame, as the engine module <see cref="PlatformServicesModule"/>.
/// </summary>
public static class PlatformServices
{
    // Per runtime: a reset forgets every stand-in and replacement with the runtime.
    private static ServiceState S => EngineRuntime.Current.Slot<ServiceState>();

    public static ServiceSettings Settings
    {
        get => S.Settings ??= ServiceSettings.Load();
        set => S.Settings = value;
    }

    public static AdOverlay Overlay => S.Overlay ??= new AdOverlay(Settings.StandIn);

    public static AdFill Fill => S.Fill ??= new AdFill(Settings.StandIn);

    public static ServiceScheduler Scheduler => S.Scheduler ??= new ServiceScheduler();

    public static LocalApplicationState AppState => S.AppState ??= new LocalApplicationState();

    public static IMediationAds MediationAds
    {
        get => S.Mediation ??= new LocalMediationAds(Settings.StandIn, Fill, Overlay, Scheduler);
        set => S.Mediation = value;
    }

    public static IAppOpenAds AppOpenAds
    {
        get => S.AppOpen ??= new LocalAppOpenAds(Settings.StandIn, Fill, Overlay, Scheduler, AppState);
        set => S.AppOpen = value;
    }

    public static IAnalyticsService Analytics
    {
        get => S.Analytics ??= new LocalAnalytics();
        set => S.Analytics = value;
    }

    public static IAttributionService Attribution
    {
        get => S.Attribution ??= new LocalAttribution();
        set => S.Attribution = value;
    }

    /// <summary>The stand-ins' modal prompts (the review prompt, the social screen).</summary>
    public static PromptLayer Prompts => S.Prompts ??= new PromptLayer();

    /// <summary>The card that shows a notification fired while the game runs.</summary>
    public static NotificationToast Toast => S.Toast ??= new NotificationToast();

    public static ILocalNotifications Notifications
    {
        get => S.Notifications ??= new LocalNotifications(Toast);
        set => S.Notifications = value;
    }

    public static IStoreReview StoreReview
    {
        get => S.Review ??= new LocalStoreReview(Settings.Review, Prompts, Scheduler);
        set => S.Review = value;
    }

    public static IGameAnalytics GameAnalytics
    {
        get => S.GameAnalytics ??= new LocalGameAnalytics();
        set => S.GameAnalytics = value;
    }

    public static ISocialSdk Social
    {
        get => S.Social ??= new LocalSocial(Prompts, Scheduler);
        set => S.Social = value;
    }

    /// <summary>The device vibrator behind the platform bridge.</summary>
    public static IVibrator Vibrator
    {
        get => S.Vibrator ??= new LocalVibrator();
        set => S.Vibrator = value;
    }

    /// <summary>A modal prompt is up: the game sees no input, but keeps running behind it.</summary>
    public static bool BlocksInput => CoversGame || (S.Prompts?.BlocksGame ?? false);

    /// <summary>A full-screen advert covers the game.</summary>
    public static bool CoversGame => S.Overlay?.CoversGame ?? false;

    internal static void Step()
    {
        var s = S;
        s.Scheduler?.Step();
        s.Overlay?.Step(Time.UnscaledDeltaTime);
        s.Prompts?.Step();
        (s.Notifications as LocalNotifications)?.Step();
        s.Toast?.Step(Time.UnscaledDeltaTime);
    }

    internal static void BuildOverlay()
    {
        var s = S;
        s.Modal.Clear();
        if (s.Overlay is not null)
        {
            s.Overlay.Build();
            s.Modal.AddRange(s.Overlay.Commands);
        }
        // A full-screen advert hides the toast; its seconds run on underneath.
        if (!CoversGame) s.Toast?.Build(s.Modal);
        s.Prompts?.Build(s.Modal);
    }

    /// <summary>The window's and the overlay's pause state as the application-state notifier reports it.</summary>
    internal static void OnPauseChanged(bool paused) => S.AppState?.Set(paused ? Services.AppState.Background : Services.AppState.Foreground);

    /// <summary>What the host draws on the modal layer this frame, above every canvas and the GUI.</summary>
    public static IReadOnlyList<Draw2D.Command> ModalCommands => S.Modal;
}
