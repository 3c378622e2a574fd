/*
 * Keeps an advert's life in sets of keys and reports each step through events. Load marks a format
 * and unit as loading, and a scheduled callback later moves it to ready or raises LoadFailed. Show
 * takes the ready entry, hands the advert to the overlay and raises the display and revenue
 * events. Banners take a separate path: they must be created before they can be shown, and need no
 * load. Callbacks run only as the shared scheduler is stepped.
 */
namespace Engine.Services;

/// <summary>
/// The ad-mediation stand-in: loads fill or fail by the settings' scripts after their latency, full-screen
/// adverts are drawn on the modal layer, and every impression pays the configured revenue.
/// </summary>
public sealed class LocalMediationAds : IMediationAds
{
    public const string NetworkName = "LocalStandIn";

    private readonly StandInBehaviour behaviour;
    private readonly AdFill fill;
    private readonly AdOverlay overlay;
    private readonly ServiceScheduler scheduler;
    /// <summary>
    /// Keyed by format and unit together, so one id used for both formats is tracked separately.
    /// Being a set, it holds at most one advert per key, however many loads filled.
    /// </summary>
    private readonly HashSet<(AdFormat, string)> ready = new();
    private readonly HashSet<(AdFormat, string)> loading = new();
    private readonly HashSet<string> banners = new();
    private readonly HashSet<string> bannersShowing = new();

    public LocalMediationAds(StandInBehaviour behaviour, AdFill fill, AdOverlay overlay, ServiceScheduler scheduler)
    {
        this.behaviour = behaviour;
        this.fill = fill;
        this.overlay = overlay;
        this.scheduler = scheduler;
    }

    public bool IsInitialized { get; private set; }

    public event Action? Initialized;
    public event Action<AdFormat, string>? Loaded;
    public event Action<AdFormat, string, string>? LoadFailed;
    public event Action<AdFormat, string>? Displayed;
    public event Action<AdFormat, string, string>? DisplayFailed;
    public event Action<AdFormat, string>? Hidden;
    public event Action<string>? RewardReceived;
    public event Action<AdInfo>? RevenuePaid;

    /// <summary>Load requests made so far, in order (for tests and the log).</summary>
    public List<(AdFormat Format, string AdUnitId)> LoadRequests { get; } = new();

    public void Initialize(string sdkKey)
    {
        // The key is only checked for presence; it is a secret and goes nowhere.
        if (string.IsNullOrEmpty(sdkKey)) Debug.Log("Local ad stand-in: started without a mediation key");
        // The flag is set before the event, so a handler that reads IsInitialized already sees
        // true.
        scheduler.After(0f, () =>
        {
            IsInitialized = true;
            Initialized?.Invoke();
        });
    }

    public void CreateBanner(string adUnitId, Color background) => banners.Add(adUnitId);

    public void ShowBanner(string adUnitId)
    {
        // Add returns false for a banner already up, so a repeated call pays nothing. Show, show,
        // hide, show pays twice.
        if (!banners.Contains(adUnitId) || !bannersShowing.Add(adUnitId)) return;
        overlay.SetBanner(adUnitId, true);
        RevenuePaid?.Invoke(new AdInfo(adUnitId, AdFormat.Banner, NetworkName, "", behaviour.RevenuePerImpression));
    }

    public void HideBanner(string adUnitId)
    {
        // The unit stays in banners, so it can be shown again without another CreateBanner.
        bannersShowing.Remove(adUnitId);
        overlay.SetBanner(adUnitId, false);
    }

    public bool IsBannerShowing(string adUnitId) => bannersShowing.Contains(adUnitId);

    public void Load(AdFormat format, string adUnitId)
    {
        if (format is not (AdFormat.Interstitial or AdFormat.Rewarded)) throw new ArgumentOutOfRangeException(nameof(format), format, "Mediation loads interstitials and rewarded videos");
        // A second request while the first is pending is dropped without an event or a
        // LoadRequests entry.
        if (!loading.Add((format, adUnitId))) return;
        LoadRequests.Add((format, adUnitId));
        scheduler.After(behaviour.LoadLatency, () =>
        {
            // Cleared before the events, so a handler may call Load for the same unit at once, for
            // example to retry.
            loading.Remove((format, adUnitId));
            if (fill.Next(format))
            {
                ready.Add((format, adUnitId));
                Loaded?.Invoke(format, adUnitId);
            }
            else
            {
                LoadFailed?.Invoke(format, adUnitId, "No fill (local stand-in)");
            }
        });
    }

    public bool IsReady(AdFormat format, string adUnitId) => ready.Contains((format, adUnitId));

    public bool Show(AdFormat format, string adUnitId, string placement = "")
    {
        // The fill is used up here, before the display check, so a failed display also needs a new
        // Load.
        if (!ready.Remove((format, adUnitId))) return false;
        if (behaviour.DisplayFailure || overlay.CoversGame)
        {
            // True means the request was accepted, not that the advert appeared; the failure
            // arrives later through DisplayFailed.
            scheduler.After(0f, () => DisplayFailed?.Invoke(format, adUnitId, "Display failed (local stand-in)"));
            return true;
        }
        // Only a rewarded advert gives the overlay a reward callback; an interstitial passes null.
        Action? reward = format == AdFormat.Rewarded ? () => RewardReceived?.Invoke(adUnitId) : null;
        overlay.Open(format, adUnitId, reward, () => Hidden?.Invoke(format, adUnitId));
        Displayed?.Invoke(format, adUnitId);
        RevenuePaid?.Invoke(new AdInfo(adUnitId, format, NetworkName, placement, behaviour.RevenuePerImpression));
        return true;
    }
}
