using Corvel.Framework;
using Engine;
using Engine.Services;

/// <summary>Reports advert shows to the game-analytics service (a line of analytics.log each).</summary>
public class GameAnalyticsManager : SingletonDontDestroy<GameAnalyticsManager>
{
    public bool isDebug;

    public void SendEvent_ShowInter(string adUnit, bool isShow) => Send(adUnit, isShow, "Interstitial");

    public void SendEvent_ShowReward(string adUnit, bool isShow) => Send(adUnit, isShow, "RewardedVideo");

    private void Send(string adUnit, bool isShow, string adType)
    {
        AnalyticsLog.Append("game-analytics", "ad_event", new (string, object)[]
        {
            ("action", isShow ? "Show" : "FailedShow"), ("ad_type", adType), ("ad_sdk_name", MaxAdsManager.PlatformName), ("placement", adUnit),
        });
        if (isDebug) Debug.LogError((isShow ? "True" : "False") + "//" + adType);
    }
}
