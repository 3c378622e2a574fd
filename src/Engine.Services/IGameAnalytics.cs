namespace Engine.Services;

/// <summary>The game-analytics SDK: started once, then told about advert events.</summary>
public interface IGameAnalytics
{
    bool IsInitialized { get; }

    void Initialize();

    /// <summary>One advert event: what happened, the kind of advert, the ad SDK's name and the placement.</summary>
    void NewAdEvent(GameAnalyticsAdAction action, GameAnalyticsAdType adType, string adSdkName, string placement);
}
