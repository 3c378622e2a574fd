using Corvel.Framework;
using Engine;

/// <summary>
/// The ad policy: decides when an interstitial is shown at a named placement, alternates interstitials
/// with rewarded "fake interstitials", and switches play on and off by the time scale.
/// </summary>
public class Manager : SingletonDontDestroy<Manager>
{
    public const int FakeInterstitialGems = 150;

    public int countInter;
    public int countReward;
    public bool isShowReward;

    /// <summary>The player sprints; written by the player every frame.</summary>
    public bool isSprint;

    /// <summary>The add-ammunition offer is open; the weapon that opened it and the offer clear it.</summary>
    public bool popupAddBulletIsShowing;

    /// <summary>The paced interstitial of the default placements ("resume", "select_level", …).</summary>
    public void ShowInterstitialAdDefault(string adUnitId, string where, Action? onComplete)
    {
        var ads = MaxAdsManager.Instance;
        if (!ads.InterstitialAvailable(adUnitId)) return;
        if (!ads.IsShowPopupDefault(adUnitId)) return;
        // Checked after the pacing check on purpose: a vetoed opportunity has already restarted the clock.
        if (isSprint && !IsPause()) return;
        ShowInterstitialAd(adUnitId, null, false);
    }

    /// <summary>The show step of a placement that passed its checks.</summary>
    public void ShowInterstitialAd(string adUnitId, Action? onComplete, bool isShowFreeGem)
    {
        var ads = MaxAdsManager.Instance;
        if (IsShowInter())
        {
            ads.ShowInterstitialAd(adUnitId, null);
            GameAnalyticsManager.Instance.SendEvent_ShowInter(adUnitId, ads.InterstitialAvailable(adUnitId));
        }
        else
        {
            ShowRewardedAd_Fake(MaxKeys.rewardedID);
        }
        FirebaseManager.Instance.LogEvent_Inter_Show_Success();
    }

    /// <summary>One step of the alternation: true shows an interstitial, false a fake one.</summary>
    public bool IsShowInter()
    {
        var prefs = DataManager.Instance.RemotePrefs;
        if (isShowReward)
        {
            countReward++;
            if (countReward >= prefs.count_times_rewarded_config && prefs.count_times_interstitial_config != 0)
            {
                isShowReward = false;
                countReward = 0;
            }
            return false;
        }
        countInter++;
        if (countInter >= prefs.count_times_interstitial_config && prefs.count_times_rewarded_config != 0)
        {
            isShowReward = true;
            countInter = 0;
        }
        return true;
    }

    /// <summary>A rewarded video; <paramref name="onComplete"/> runs once the reward is earned. Never while the hero sprints in running play.</summary>
    public void ShowRewardedAd(string adUnitId, Action? onComplete)
    {
        if (isSprint && !IsPause()) return;
        MaxAdsManager.Instance.ShowRewardedAd(adUnitId, onComplete);
    }

    /// <summary>A rewarded video in place of an interstitial.</summary>
    public void ShowRewardedAd_Fake(string adUnitId)
    {
        if (isSprint && !IsPause()) return;
        var ads = MaxAdsManager.Instance;
        ads.ShowRewardedAd(adUnitId, OnFakeInterstitialClosed);
        FirebaseManager.Instance.LogEventRewarded_FakeInter();
        GameAnalyticsManager.Instance.SendEvent_ShowReward(adUnitId, ads.RewardedAvailable(adUnitId));
    }

    private void OnFakeInterstitialClosed() => FirebaseManager.Instance.LogEventRewarded_FakeInterSuccess();

    /// <summary>Time scale 0 when pausing, else 1; no earlier scale is remembered.</summary>
    public void ChangeTimeScale(bool isPause) => Time.TimeScale = isPause ? 0f : 1f;

    public bool IsPause() => Time.TimeScale == 0f;

    public void LoadScene(string sceneName) => SceneManager.LoadScene(sceneName);
}
