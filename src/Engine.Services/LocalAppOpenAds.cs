/*
 * Hands out app-open adverts, each good for one showing, after a simulated delay. Load queues a
 * callback on the scheduler, which asks the fill rules for the outcome and passes on either a new
 * advert or an error text, the other argument being null.
 */
namespace Engine.Services;

/// <summary>The app-open stand-in: loads fill or fail by the settings after their latency.</summary>
public sealed class LocalAppOpenAds : IAppOpenAds
{
    private readonly StandInBehaviour behaviour;
    private readonly AdFill fill;
    private readonly AdOverlay overlay;
    private readonly ServiceScheduler scheduler;

    public LocalAppOpenAds(StandInBehaviour behaviour, AdFill fill, AdOverlay overlay, ServiceScheduler scheduler, IApplicationStateNotifier notifier)
    {
        this.behaviour = behaviour;
        this.fill = fill;
        this.overlay = overlay;
        this.scheduler = scheduler;
        StateNotifier = notifier;
    }

    public IApplicationStateNotifier StateNotifier { get; }

    /// <summary>Ids asked for, in order (for tests and the log).</summary>
    public List<string> LoadRequests { get; } = new();

    public void Initialize(Action onInitialized) => scheduler.After(0f, onInitialized);

    public void Load(string adUnitId, ScreenOrientation orientation, Action<IAppOpenAd?, string?> onLoaded)
    {
        // Recorded before the outcome is known, so loads that fail are listed too.
        LoadRequests.Add(adUnitId);
        scheduler.After(behaviour.LoadLatency, () =>
        {
            // Drawn when the delay ends, not at the request, so a script replaced meanwhile
            // decides this load.
            if (fill.Next(AdFormat.AppOpen)) onLoaded(new LocalAppOpenAd(adUnitId, behaviour, overlay, scheduler), null);
            else onLoaded(null, "No fill (local stand-in)");
        });
    }
}
