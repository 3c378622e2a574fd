namespace Engine.Services;

/// <summary>
/// The ad-mediation service: a banner, an interstitial and a rewarded video per ad unit. Every callback
/// arrives on the main thread during a frame.
/// </summary>
public interface IMediationAds
{
    bool IsInitialized { get; }

    /// <summary>Starts the service with its key; <see cref="Initialized"/> follows on a later frame.</summary>
    void Initialize(string sdkKey);

    event Action? Initialized;

    void CreateBanner(string adUnitId, Color background);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
    bool IsBannerShowing(string adUnitId);

    void Load(AdFormat format, string adUnitId);
    bool IsReady(AdFormat format, string adUnitId);

    /// <summary>Shows a loaded interstitial or rewarded video; false when none is ready.</summary>
    bool Show(AdFormat format, string adUnitId, string placement = "");

    event Action<AdFormat, string>? Loaded;
    event Action<AdFormat, string, string>? LoadFailed;
    event Action<AdFormat, string>? Displayed;
    event Action<AdFormat, string, string>? DisplayFailed;
    event Action<AdFormat, string>? Hidden;
    event Action<string>? RewardReceived;
    event Action<AdInfo>? RevenuePaid;
}
