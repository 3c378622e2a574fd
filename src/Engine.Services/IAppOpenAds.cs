namespace Engine.Services;

/// <summary>The mobile-ads service for app-open adverts, with its application-state notifier.</summary>
public interface IAppOpenAds
{
    /// <summary>Starts the service; <paramref name="onInitialized"/> runs on a later frame.</summary>
    void Initialize(Action onInitialized);

    /// <summary>Loads one advert; the completion gets the advert or an error text, on a later frame.</summary>
    void Load(string adUnitId, ScreenOrientation orientation, Action<IAppOpenAd?, string?> onLoaded);

    IApplicationStateNotifier StateNotifier { get; }
}
