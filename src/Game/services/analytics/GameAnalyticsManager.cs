/*
 * Turns an ad unit, a shown flag and an advert kind into one service event through the shared
 * Send, under the platform name that MaxAdsManager also uses in its revenue reports.
 */
using Corvel.Framework;
using Engine;
using Engine.Services;

/// <summary>Reports advert shows to the game-analytics service, which it starts on its first frame.</summary>
public class GameAnalyticsManager : SingletonDontDestroy<GameAnalyticsManager>
{
    public bool isDebug;

    public override void Start() => PlatformServices.GameAnalytics.Initialize();

    public void SendEvent_ShowInter(string adUnit, bool isShow) => Send(adUnit, isShow, GameAnalyticsAdType.Interstitial);

    public void SendEvent_ShowReward(string adUnit, bool isShow) => Send(adUnit, isShow, GameAnalyticsAdType.RewardedVideo);

    private void Send(string adUnit, bool isShow, GameAnalyticsAdType adType)
    {
        // A false flag is sent as FailedShow rather than dropped, so each call yields an event.
        PlatformServices.GameAnalytics.NewAdEvent(isShow ? GameAnalyticsAdAction.Show : GameAnalyticsAdAction.FailedShow, adType, MaxAdsManager.PlatformName, adUnit);
        if (isDebug) Debug.LogError((isShow ? "True" : "False") + "//" + adType);
    }
}
