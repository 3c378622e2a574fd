namespace Engine.Services;

/// <summary>What happened to an advert, as the game-analytics SDK records it.</summary>
public enum GameAnalyticsAdAction
{
    Clicked,
    Show,
    FailedShow,
    RewardReceived,
    Request,
    Loaded,
}
