using Corvel.Framework;

/// <summary>The wrapper of the ad-mediation service: banner, interstitial and rewarded adverts.</summary>
public class MaxAdsManager : SingletonDontDestroy<MaxAdsManager>
{
    /// <summary>Unscaled seconds since start-up before which no advert is shown (the last-ad clock).</summary>
    public float currentTime;
}
