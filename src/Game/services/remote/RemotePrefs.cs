using Corvel.Framework;

/// <summary>
/// The nine remote-configuration integers (each field name is also its remote key), kept in the saved
/// root record so the last fetched values hold across runs.
/// </summary>
public class RemotePrefs : BasePrefs
{
    /// <summary>Used when an unfetched key reads as 0.</summary>
    public const int DefaultRefreshWeaponBox = 60;

    public int time_show_inter_quest_start;
    public int time_show_inter_quest_passed;
    public int time_show_inter_interval;
    public int time_show_inter_default;
    public int time_delay_first_ads;
    public int time_refresh_ads_when_use_fly;
    public int time_refresh_weapon_box;
    public int count_times_interstitial_config;
    public int count_times_rewarded_config;

    public RemotePrefs()
    {
    }

    public RemotePrefs(int time_show_inter_quest_start, int time_show_inter_quest_passed, int time_show_inter_interval,
        int time_show_inter_default, int time_delay_first_ads, int time_refresh_ads_when_use_fly,
        int time_refresh_weapon_box, int count_times_interstitial_config, int count_times_rewarded_config)
    {
        this.time_show_inter_quest_start = time_show_inter_quest_start;
        this.time_show_inter_quest_passed = time_show_inter_quest_passed;
        this.time_show_inter_interval = time_show_inter_interval;
        this.time_show_inter_default = time_show_inter_default;
        this.time_delay_first_ads = time_delay_first_ads;
        this.time_refresh_ads_when_use_fly = time_refresh_ads_when_use_fly;
        this.time_refresh_weapon_box = time_refresh_weapon_box;
        this.count_times_interstitial_config = count_times_interstitial_config;
        this.count_times_rewarded_config = count_times_rewarded_config;
    }

    /// <summary>The values of a first run, before any remote fetch.</summary>
    public static RemotePrefs FirstRun() => new(45, 90, 120, 60, 30, 90, 60, 3, 1);

    public override void OnLoad()
    {
        MaxAdsManager.Instance.currentTime = time_delay_first_ads;
        if (time_refresh_weapon_box == 0)
            time_refresh_weapon_box = DefaultRefreshWeaponBox;
    }
}
