namespace Engine.Services;

/// <summary>A runtime's outside services: each stand-in made on first use, or the replacement a test put in.</summary>
internal sealed class ServiceState
{
    public ServiceSettings? Settings;
    public AdOverlay? Overlay;
    public AdFill? Fill;
    public ServiceScheduler? Scheduler;
    public LocalApplicationState? AppState;
    public IMediationAds? Mediation;
    public IAppOpenAds? AppOpen;
    public IAnalyticsService? Analytics;
    public IAttributionService? Attribution;
    public PromptLayer? Prompts;
    public NotificationToast? Toast;
    public ILocalNotifications? Notifications;
    public IStoreReview? Review;
    public IGameAnalytics? GameAnalytics;
    public ISocialSdk? Social;
    public IVibrator? Vibrator;

    /// <summary>What the host draws on the modal layer this frame.</summary>
    public readonly List<Draw2D.Command> Modal = new();
}
