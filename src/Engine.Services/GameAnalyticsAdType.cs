namespace Engine.Services;

/// <summary>Kinds of advert the game-analytics SDK tells apart.</summary>
public enum GameAnalyticsAdType
{
    Undefined,
    Video,
    RewardedVideo,
    Playable,
    Interstitial,
    OfferWall,
    Banner,
}
