namespace Engine.Services;

/// <summary>
/// The game-analytics stand-in: its start and every advert event become lines of analytics.log. Like
/// the phone's SDK it drops, with a warning, an event sent before it was started.
/// </summary>
public sealed class LocalGameAnalytics : IGameAnalytics
{
    public const string Sink = "game-analytics";

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        AnalyticsLog.Append(Sink, "initialize");
    }

    public void NewAdEvent(GameAnalyticsAdAction action, GameAnalyticsAdType adType, string adSdkName, string placement)
    {
        if (!IsInitialized)
        {
            Debug.LogWarning($"Game analytics (local stand-in): {action} {adType} event dropped, the SDK was not started");
            return;
        }
        AnalyticsLog.Append(Sink, "ad_event", new (string, object)[]
        {
            ("action", action.ToString()), ("ad_type", adType.ToString()), ("ad_sdk_name", adSdkName ?? ""), ("placement", placement ?? ""),
        });
    }
}
