using System.Globalization;
using Corvel.Framework;
using Engine;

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

    /// <summary>The longest wait, in seconds, that the advert pacing and the weapon boxes take: a day.</summary>
    public const int MaxSeconds = 24 * 60 * 60;

    /// <summary>The longest run of one advert kind in the alternation.</summary>
    public const int MaxRun = 100;

    /// <summary>
    /// The remote keys in the record's declared order, with their first-run values and the range the
    /// game can use (0 turns pacing or a run off; more than a day, or a run of more than a hundred, is
    /// no setting anyone meant).
    /// </summary>
    public static readonly IReadOnlyList<(string Key, int Default, int Min, int Max)> Keys = new[]
    {
        ("time_show_inter_quest_start", 45, 0, MaxSeconds),
        ("time_show_inter_quest_passed", 90, 0, MaxSeconds),
        ("time_show_inter_interval", 120, 0, MaxSeconds),
        ("time_show_inter_default", 60, 0, MaxSeconds),
        ("time_delay_first_ads", 30, 0, MaxSeconds),
        ("time_refresh_ads_when_use_fly", 90, 0, MaxSeconds),
        ("time_refresh_weapon_box", 60, 0, MaxSeconds),
        ("count_times_interstitial_config", 3, 0, MaxRun),
        ("count_times_rewarded_config", 1, 0, MaxRun),
    };

    /// <summary>The values of a first run, before any remote fetch.</summary>
    public static RemotePrefs FirstRun()
    {
        var prefs = new RemotePrefs();
        for (int i = 0; i < Keys.Count; i++)
            prefs.Value(i) = Keys[i].Default;
        return prefs;
    }

    /// <summary>The field of key number <paramref name="index"/> of <see cref="Keys"/>.</summary>
    public ref int Value(int index)
    {
        switch (index)
        {
            case 0: return ref time_show_inter_quest_start;
            case 1: return ref time_show_inter_quest_passed;
            case 2: return ref time_show_inter_interval;
            case 3: return ref time_show_inter_default;
            case 4: return ref time_delay_first_ads;
            case 5: return ref time_refresh_ads_when_use_fly;
            case 6: return ref time_refresh_weapon_box;
            case 7: return ref count_times_interstitial_config;
            case 8: return ref count_times_rewarded_config;
            default: throw new ArgumentOutOfRangeException(nameof(index));
        }
    }

    /// <summary>
    /// Stores a value for key number <paramref name="index"/>, truncated toward zero. A value that is
    /// not finite or lies outside the key's range stores the key's default instead, with a message
    /// naming the key and where the value came from; returns whether the value was taken.
    /// </summary>
    public bool TrySet(int index, double value, string source)
    {
        var (key, fallback, min, max) = Keys[index];
        double whole = Math.Truncate(value);
        if (double.IsFinite(whole) && whole >= min && whole <= max)
        {
            Value(index) = (int)whole;
            return true;
        }
        Debug.LogWarning($"RemotePrefs: {source} \"{key}\" = {value.ToString("R", CultureInfo.InvariantCulture)} is outside {min}..{max}; the default {fallback} is used");
        Value(index) = fallback;
        return false;
    }

    public override void OnLoad()
    {
        // A saved record from an older build, or an edited one, may hold values no fetch would store now.
        for (int i = 0; i < Keys.Count; i++)
            TrySet(i, Value(i), "the saved");
        MaxAdsManager.Instance.currentTime = time_delay_first_ads;
        if (time_refresh_weapon_box == 0)
            time_refresh_weapon_box = DefaultRefreshWeaponBox;
    }
}
