/*
 * Loads, shows and reloads the mediation adverts, with the service's events driving the cycle.
 * Start subscribes and initialises; OnSdkInitialized then attaches the remaining handlers and
 * requests the first interstitial and rewarded video. A failed load is retried after a delay, and
 * a hidden advert goes through CloseHandling, which reloads it, runs the stored completion and
 * restarts the clock. The IsShowPopup methods share that one clock, currentTime, which
 * FirebaseManager and RemotePrefs also set.
 */
using System.Collections;
using Corvel.Framework;
using Engine;
using Engine.Services;

/// <summary>
/// The wrapper of the ad-mediation service: the bottom banner, one interstitial and one rewarded video
/// kept loaded with growing retries, the completion run after an advert closes, the last-ad clock the
/// pacing checks share, and revenue reports to attribution and analytics.
/// </summary>
public class MaxAdsManager : SingletonDontDestroy<MaxAdsManager>
{
    /// <summary>The ad_platform text of revenue reports.</summary>
    public const string PlatformName = "local_mediation";

    /// <summary>The attribution service's source name for this platform's revenue.</summary>
    public const string AttributionSource = "local_mediation_sdk";

    public string sdkKey = "";
    public Color bannerColor = Color.Black;
    public int retryAttemptInterstitial;
    public int retryAttemptRewarded;
    /// <summary>
    /// A single slot shared by both advert kinds; each show call replaces what it holds, even with
    /// null.
    /// </summary>
    public Action? onComplete;
    public bool adsIsShowing;

    /// <summary>Unscaled seconds since start-up before which no advert is shown (the last-ad clock).</summary>
    public float currentTime;

    private IMediationAds? sdk;

    public override void Awake()
    {
        base.Awake();
        sdkKey = PlatformServices.Settings.SdkKey;
    }

    public override void Start()
    {
        adsIsShowing = false;
        sdk = PlatformServices.MediationAds;
        // Subscribed before Initialize, so a service that finishes during the call is still heard.
        sdk.Initialized += OnSdkInitialized;
        sdk.Initialize(sdkKey);
        currentTime = Time.UnscaledTime + DataManager.Instance.RemotePrefs.time_delay_first_ads;
    }

    public override void OnDestroy()
    {
        // Null means neither Start nor Sdk has fetched the service. Removing a handler that was
        // never attached does nothing, so this also works before initialisation completes.
        if (sdk is null) return;
        sdk.Initialized -= OnSdkInitialized;
        sdk.Loaded -= OnLoaded;
        sdk.LoadFailed -= OnLoadFailed;
        sdk.DisplayFailed -= OnDisplayFailed;
        sdk.Hidden -= OnHidden;
        sdk.RevenuePaid -= OnAdRevenuePaidEvent;
    }

    private IMediationAds Sdk => sdk ??= PlatformServices.MediationAds;

    private void OnSdkInitialized()
    {
        var s = Sdk;
        // Attached before the first loads below, so their results reach the handlers.
        s.Loaded += OnLoaded;
        s.LoadFailed += OnLoadFailed;
        s.DisplayFailed += OnDisplayFailed;
        s.Hidden += OnHidden;
        s.RevenuePaid += OnAdRevenuePaidEvent;
        s.CreateBanner(MaxKeys.bannerID, bannerColor);
        LoadInterstitial(MaxKeys.interstitialID);
        LoadRewardedAd(MaxKeys.rewardedID);
    }

    public void ShowBanner(string adUnitId) => Sdk.ShowBanner(adUnitId);

    public void HideBanner(string adUnitId) => Sdk.HideBanner(adUnitId);

    public bool InterstitialAvailable(string adUnitId) => Sdk.IsReady(AdFormat.Interstitial, adUnitId);

    public bool RewardedAvailable(string adUnitId) => Sdk.IsReady(AdFormat.Rewarded, adUnitId);

    public void LoadInterstitial(string adUnitId) => Sdk.Load(AdFormat.Interstitial, adUnitId);

    public void LoadRewardedAd(string adUnitId) => Sdk.Load(AdFormat.Rewarded, adUnitId);

    public void ShowInterstitialAd(string adUnitId, Action? onComplete)
    {
        this.onComplete = onComplete;
        if (!InterstitialAvailable(adUnitId)) return;
        Sdk.Show(AdFormat.Interstitial, adUnitId);
        adsIsShowing = true;
    }

    public void ShowRewardedAd(string adUnitId, Action? onComplete)
    {
        this.onComplete = onComplete;
        if (!RewardedAvailable(adUnitId))
        {
            Debug.LogWarning("Video not available!");
            return;
        }
        Sdk.Show(AdFormat.Rewarded, adUnitId);
        adsIsShowing = true;
    }

    private void OnLoaded(AdFormat format, string adUnitId)
    {
        if (format == AdFormat.Interstitial) retryAttemptInterstitial = 0;
        else if (format == AdFormat.Rewarded) retryAttemptRewarded = 0;
    }

    private void OnLoadFailed(AdFormat format, string adUnitId, string error)
    {
        // Incremented before use, so the first failure waits 2 seconds rather than 1. OnLoaded
        // sets the count back to 0.
        int attempts = format == AdFormat.Interstitial ? ++retryAttemptInterstitial : ++retryAttemptRewarded;
        StartCoroutine(RetryLoad(format, adUnitId, RetryDelay(attempts)));
    }

    /// <summary>Seconds before a failed load is tried again: 2, 4, 8 … and 64 from the sixth failure on.</summary>
    public static float RetryDelay(int attempts) => MathF.Pow(2f, Math.Min(6, attempts));

    private IEnumerator RetryLoad(AdFormat format, string adUnitId, float delay)
    {
        yield return Helper.WaitRealTime(delay);
        Sdk.Load(format, adUnitId);
    }

    private void OnDisplayFailed(AdFormat format, string adUnitId, string error) => Sdk.Load(format, adUnitId);

    private void OnHidden(AdFormat format, string adUnitId) => StartCoroutine(CloseHandling(format, adUnitId));

    /// <summary>
    /// Runs for both advert kinds once the service reports the advert hidden, and finishes the show
    /// that set adsIsShowing.
    /// </summary>
    private IEnumerator CloseHandling(AdFormat format, string adUnitId)
    {
        yield return new WaitForEndOfFrame();
        Sdk.Load(format, adUnitId);
        // The slot is emptied before the call, so a completion that shows another advert can store
        // its own without having it erased here.
        var completion = onComplete;
        onComplete = null;
        completion?.Invoke();
        currentTime = Time.UnscaledTime;
        // adsIsShowing stays true through this wait, which keeps AppOpenAdManager from showing its
        // advert on the return to the foreground.
        yield return Helper.Wait(5f);
        adsIsShowing = false;
    }

    /// <summary>
    /// Restarts the clock without an advert, so the next pacing check has to wait its full interval
    /// from now.
    /// </summary>
    public void ResetTimeShowPopup() => currentTime = Time.UnscaledTime;

    public bool IsShowPopupQuestStart(string adUnitId) => Pacing(adUnitId, DataManager.Instance.RemotePrefs.time_show_inter_quest_start);

    public bool IsShowPopupInterval(string adUnitId) => Pacing(adUnitId, DataManager.Instance.RemotePrefs.time_show_inter_interval);

    public bool IsShowPopupQuestPassed(string adUnitId) => Pacing(adUnitId, DataManager.Instance.RemotePrefs.time_show_inter_quest_passed);

    public bool IsShowPopupDefault(string adUnitId) => Pacing(adUnitId, DataManager.Instance.RemotePrefs.time_show_inter_default);

    /// <summary>
    /// A true answer restarts the shared clock, so call this only when about to show an advert, not
    /// as a plain query. Passing one placement delays the others: after a pass at second 200, a
    /// 60-second placement is refused until second 260.
    /// </summary>
    private bool Pacing(string adUnitId, int interval)
    {
        if (!InterstitialAvailable(adUnitId))
        {
            Debug.LogError("have not insterstitial");
            return false;
        }
        float now = Time.UnscaledTime;
        // The clock may lie in the future, and the interval is added to it: started at second 2
        // with a first delay of 30, it stands at 32, and a 60-second interval first passes at 92.
        if (now - currentTime < interval) return false;
        currentTime = now;
        return true;
    }

    /// <summary>
    /// Revenue is passed on unscaled, unlike the micros of the app-open adverts. The format name is
    /// upper-cased invariantly, so Interstitial becomes INTERSTITIAL under any device language.
    /// </summary>
    public void OnAdRevenuePaidEvent(AdInfo info)
    {
        PlatformServices.Attribution.TrackAdRevenue(new AdRevenueRecord(AttributionSource, info.Revenue, "USD", info.NetworkName, info.AdUnitId, info.Placement));
        PlatformServices.Analytics.LogEvent("ad_impression",
            ("ad_platform", PlatformName),
            ("ad_source", info.NetworkName),
            ("ad_unit_name", info.AdUnitId),
            ("ad_format", info.Format.ToString().ToUpperInvariant()),
            ("value", info.Revenue),
            ("currency", "USD"));
    }
}
