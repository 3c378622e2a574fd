/*
 * Keeps one app-open advert loaded and shows it on request or when the app comes back to the
 * foreground. Start initialises the service, whose callback begins a loop: OnLoadAds picks the
 * current id, LoadAd requests it, and a failure moves the counters and calls OnLoadAds again until
 * a load succeeds or the ids run out. ShowAdIfAvailable attaches handlers to the loaded advert; a
 * dismissal or failed presentation drops it and requests another. The foreground path also depends
 * on SetActiveForeground and on MaxAdsManager.adsIsShowing.
 */
using System.Collections;
using Corvel.Framework;
using Engine;
using Engine.Services;

/// <summary>
/// App-open adverts: one loaded at a time from the id list (three failed loads per id, then the next id),
/// usable for 4 hours, shown during boot and, once allowed, whenever the app returns to the foreground.
/// </summary>
public class AppOpenAdManager : SingletonDontDestroy<AppOpenAdManager>
{
    public static readonly TimeSpan AdLifetime = TimeSpan.FromHours(4);

    /// <summary>The attribution service's source name for app-open revenue.</summary>
    public const string AttributionSource = "local_mobile_ads_sdk";

    /// <summary>The ad_platform and ad_source text of app-open revenue reports.</summary>
    public const string PlatformName = "local_mobile_ads";

    /// <summary>Run at the end of the frame in which an advert was dismissed.</summary>
    public event Action? OnAppOpenAdsClosed;

    public Action? OnAppOpenAdsLoaded;
    public bool ActiveForeground;
    public string[] appOpenAdsIDs = Array.Empty<string>();
    public ScreenOrientation screenOrientation = ScreenOrientation.Portrait;
    public int maxTimesLoadOpenAds = 3;
    public int currentTimesLoadOpenAds;
    public int currentAppOpenAdsID;
    public IAppOpenAd? ad;
    public bool isShowingAd;
    public DateTime loadTime;

    private IAppOpenAds? sdk;
    private IApplicationStateNotifier? notifier;

    /// <summary>The clock of the 4-hour lifetime (UTC); tests move it.</summary>
    public static Func<DateTime> UtcNow = () => Clock.UtcNow;

    /// <summary>
    /// Puts the real clock back on a runtime reset, so a time set by a test does not carry over.
    /// </summary>
    static AppOpenAdManager() => RuntimeResetHooks.Register(() => UtcNow = () => Clock.UtcNow);

    public override void Awake()
    {
        base.Awake();
        appOpenAdsIDs = PlatformServices.Settings.AppOpenIds.ToArray();
    }

    public override void Start()
    {
        // SetActiveForeground has to be called after this point, because the assignment here
        // undoes an earlier call.
        ActiveForeground = false;
        sdk = PlatformServices.AppOpenAds;
        sdk.Initialize(() => OnLoadAds(false));
        notifier = sdk.StateNotifier;
        notifier.AppStateChanged += OnAppStateChanged;
    }

    public override void OnDestroy()
    {
        if (notifier is not null) notifier.AppStateChanged -= OnAppStateChanged;
    }

    public void SetActiveForeground() => ActiveForeground = true;

    /// <summary>Handlers of <see cref="OnAppOpenAdsClosed"/> now (for tools and tests).</summary>
    public int ClosedListenerCount => OnAppOpenAdsClosed?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// The limit is exclusive: an advert loaded at 10:00 is usable until just before 14:00.
    /// </summary>
    public bool IsAdAvailable => ad is not null && UtcNow() - loadTime < AdLifetime;

    /// <summary>
    /// True goes back to the first id with a zero failure count; false continues from where the
    /// counters stand. With an empty list or no id left, nothing is requested.
    /// </summary>
    public void OnLoadAds(bool isResetID)
    {
        if (isResetID)
        {
            currentTimesLoadOpenAds = 0;
            currentAppOpenAdsID = 0;
        }
        if (GetOpenAdsID(out var id)) LoadAd(id);
    }

    public bool GetOpenAdsID(out string id)
    {
        if (currentAppOpenAdsID >= 0 && currentAppOpenAdsID < appOpenAdsIDs.Length)
        {
            id = appOpenAdsIDs[currentAppOpenAdsID];
            return true;
        }
        id = "";
        return false;
    }

    public void LoadAd(string appOpenAdsID)
    {
        (sdk ?? PlatformServices.AppOpenAds).Load(appOpenAdsID, screenOrientation, (loaded, error) =>
        {
            if (loaded is null)
            {
                Debug.Log(string.Format("Failed to load the ad. (reason: {0})", error));
                AppOpenAdsLoadFailed();
                return;
            }
            ad = loaded;
            loadTime = UtcNow();
            // Raised after ad and loadTime are set, so a listener can show the advert at once.
            AppOpenAdsLoaded();
            FirebaseManager.Instance.LogEvent_OpenAdsLoaded(currentAppOpenAdsID);
        });
    }

    public void AppOpenAdsLoaded() => OnAppOpenAdsLoaded?.Invoke();

    /// <summary>
    /// With two ids and a limit of 3, failures 1 and 2 stay on index 0, the third moves to index 1
    /// and zeroes the count, and the sixth gives index 2, where GetOpenAdsID answers false and the
    /// loop ends.
    /// </summary>
    public void AppOpenAdsLoadFailed()
    {
        currentTimesLoadOpenAds++;
        if (currentTimesLoadOpenAds >= maxTimesLoadOpenAds)
        {
            currentTimesLoadOpenAds = 0;
            currentAppOpenAdsID++;
        }
        OnLoadAds(false);
    }

    /// <summary>
    /// When no usable advert exists or one is already showing, this returns without calling
    /// onComplete. Otherwise onComplete runs as soon as Show returns, without waiting for the
    /// dismissal.
    /// </summary>
    public void ShowAdIfAvailable(Action? onComplete)
    {
        if (!IsAdAvailable || isShowingAd) return;
        var shown = ad!;
        // The handlers go on before Show, so an event raised during that call is not missed.
        shown.Dismissed += () => HandleDismissed();
        shown.FailedToPresent += reason => HandleFailedToPresent(reason);
        shown.Presented += () =>
        {
            Debug.Log("Displayed app open ad");
            isShowingAd = true;
        };
        shown.ImpressionRecorded += () => Debug.Log("Recorded ad impression");
        shown.Paid += (currency, micros) => HandlePaid(currency, micros);
        shown.Show();
        onComplete?.Invoke();
    }

    private void HandleDismissed()
    {
        Debug.Log("Closed app open ad");
        // Cleared before the reload, because a load that completed at once would otherwise have
        // its new advert overwritten with null.
        ad = null;
        isShowingAd = false;
        OnLoadAds(true);
        StartCoroutine(RaiseClosedAtEndOfFrame());
    }

    private IEnumerator RaiseClosedAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        OnAppOpenAdsClosed?.Invoke();
    }

    private void HandleFailedToPresent(string reason)
    {
        Debug.Log(string.Format("Failed to present the ad (reason: {0})", reason));
        ad = null;
        OnLoadAds(false);
    }

    private void HandlePaid(string currency, long micros)
    {
        Debug.Log(string.Format("Received paid event. (currency: {0}, value: {1}", currency, micros));
        // The amount arrives in millionths: 2,500,000 micros become 2.5.
        double value = micros / 1_000_000.0;
        PlatformServices.Attribution.TrackAdRevenue(new AdRevenueRecord(AttributionSource, value, currency));
        PlatformServices.Analytics.LogEvent("ad_impression",
            ("ad_platform", PlatformName),
            ("ad_source", PlatformName),
            ("value", value),
            ("currency", "USD"));
    }

    private void OnAppStateChanged(AppState state)
    {
        Debug.Log("App State is " + state);
        // MaxAdsManager holds adsIsShowing for a while after its advert closes, so coming back
        // from that advert does not open another here.
        if (ActiveForeground && state == AppState.Foreground && !MaxAdsManager.Instance.adsIsShowing)
            ShowAdIfAvailable(() => FirebaseManager.Instance.LogEvent_OpenAdsShow_pause());
    }
}
