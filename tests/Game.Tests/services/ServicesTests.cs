/*
 * Drives the ad, analytics and remote-configuration managers against local services that write
 * their events to files, and reads those files back. The singletons are created on first use, so a
 * test puts its clock, file or settings in place before it touches an Instance. Work done off the
 * main thread is awaited with RunUntilWorkersDone, and work that needs only game time with
 * RunUntil or RunSeconds. Whether an ad is on screen is read from PlatformServices.CoversGame.
 */
using Engine;
using Engine.Services;

namespace Game.Tests.Services;

/// <summary>The ad, analytics and remote-configuration services over their local stand-ins.</summary>
public class ServicesTests : StartupTest
{
    /// <summary>
    /// The waits in the tests rest on these values: an ad needs half a second to load, well inside
    /// the limits of 2 and 3 s, and then stays up for one second.
    /// </summary>
    public ServicesTests() : base(b =>
    {
        b.LoadLatency = 0.5f;
        b.AdLength = 1f;
        b.FillRate = 1;
    })
    {
    }

    /// <summary>
    /// The clock lambda reads this field at every call, so changing it moves the app-open manager's
    /// time without waiting.
    /// </summary>
    private DateTime utc = new(2026, 12, 27, 8, 0, 0, DateTimeKind.Utc);

    private AppOpenAdManager LoadedAppOpen()
    {
        // Set before the manager is first used, so that the ad's load time comes from the same
        // clock as its later age check.
        AppOpenAdManager.UtcNow = () => utc;
        var manager = AppOpenAdManager.Instance;
        RunUntil(() => manager.ad is not null, 2f, "no app-open advert loaded");
        return manager;
    }

    /// <summary>
    /// The limit itself is already too late: 239 minutes still shows the ad, 240 does not.
    /// </summary>
    [Theory]
    [InlineData(3 * 60 + 59, true)]
    [InlineData(4 * 60, false)]
    [InlineData(9 * 60, false)]
    public void An_app_open_ad_is_usable_for_four_hours(int minutesLater, bool shown)
    {
        var manager = LoadedAppOpen();
        utc = utc.AddMinutes(minutesLater);
        bool completed = false;

        manager.ShowAdIfAvailable(() => completed = true);

        // Showing uses the ad up, so after a successful show it need not count as available;
        // covering the game is accepted in its place.
        Assert.Equal(shown, manager.IsAdAvailable || PlatformServices.CoversGame);
        // No frame runs in between: when the ad shows, the callback has been called before
        // ShowAdIfAvailable returns, and for an expired ad it has not been called.
        Assert.Equal(shown, completed);
        Assert.Equal(shown, PlatformServices.CoversGame);
    }

    /// <summary>
    /// A frame runs in each state, so the game notices both the leaving and the return.
    /// </summary>
    private void ToBackgroundAndBack()
    {
        host.InBackground = true;
        host.Frame();
        host.InBackground = false;
        host.Frame();
    }

    [Fact]
    public void Returning_to_the_foreground_shows_an_app_open_ad_only_once_allowed_and_not_right_after_an_interstitial()
    {
        OpenAnalytics();
        var manager = LoadedAppOpen();
        _ = MaxAdsManager.Instance;
        host.Frame();
        // The first of three returns: an ad is loaded, but SetActiveForeground has not been called
        // yet, so nothing shows.
        ToBackgroundAndBack();
        Assert.False(PlatformServices.CoversGame);

        manager.SetActiveForeground();
        // Marks an interstitial as showing, which blocks the app-open ad although it is now
        // allowed. Clearing the mark is all that the third return needs.
        MaxAdsManager.Instance.adsIsShowing = true;
        ToBackgroundAndBack();
        Assert.False(PlatformServices.CoversGame);

        MaxAdsManager.Instance.adsIsShowing = false;
        ToBackgroundAndBack();
        Assert.True(PlatformServices.CoversGame);
        Assert.Contains("open_ads_show_pause", EventNames());
    }

    [Fact]
    public void Events_before_the_dependency_check_are_dropped_and_later_ones_logged_with_time_and_frame()
    {
        new SceneObject("MainThreadExecuter", typeof(MainThreadExecuter));
        var analytics = FirebaseManager.Instance;
        // The gate is still shut here, so this event is lost. The expected list therefore holds
        // star_changed_3 once, though it is logged twice.
        analytics.LogEvent_StarChanged(3);
        RunUntilWorkersDone(() => analytics.isLogEvent, "the gate never opened");
        analytics.LogEvent_StarChanged(3);
        analytics.LogEvent_Buy_Weapon("Pistol");
        analytics.LogEvent_OpenAdsLoaded(0);

        Assert.Equal(new[] { "star_changed_3", "buy_weaponPistol", "open_ads_loaded2_0" }, EventNames());
        var line = Lines("analytics")[0];
        // No frame has run since the event was logged, so the current frame count is the one in
        // the line.
        Assert.Equal(Time.FrameCount, line.GetProperty("frame").GetInt32());
        Assert.True(DateTime.TryParse(line.GetProperty("time").GetString(), out _));
    }

    [Fact]
    public void Remote_values_are_copied_truncated_and_restart_the_last_ad_clock()
    {
        // Written before analytics opens, so the first fetch finds it. Fractions are cut towards
        // zero: 44.9 gives 44 and -0.5 gives 0, which is then in range. The interval is not in the
        // file and keeps its 120.
        File.WriteAllText(Path.Combine(dataDir, LocalAnalytics.RemoteConfigFile),
            "{\"time_show_inter_quest_start\": 44.9, \"time_show_inter_default\": -0.5, \"time_delay_first_ads\": 12, \"time_refresh_weapon_box\": 0}");
        OpenAnalytics();
        RunUntilWorkersDone(() => FirebaseManager.Instance.RemoteConfigApplied, "the remote values never arrived");

        var prefs = DataManager.Instance.RemotePrefs;
        Assert.Equal(44, prefs.time_show_inter_quest_start);
        Assert.Equal(0, prefs.time_show_inter_default);
        Assert.Equal(0, prefs.time_refresh_weapon_box);
        Assert.Equal(120, prefs.time_show_inter_interval);
        // The delay for the first ad moves the last-ad stamp 12 s into the future. The 0.1 s of
        // slack covers the frames between the fetch and this check.
        Assert.InRange(MaxAdsManager.Instance.currentTime - Time.UnscaledTime, 12f - 0.1f, 12f);
    }

    /// <summary>
    /// Each text goes into the JSON as it stands, so quoted rows arrive as strings. Whole numbers
    /// from 0 to 86400 are taken, also when written as a string; 86401 and -100 fall outside.
    /// 2147483648 is one more than an int can hold and 1e400 is more than a double can. All the
    /// refused rows leave the default of 45.
    /// </summary>
    public static TheoryData<string, int, bool> RemoteValues => new()
    {
        // value in the file, what the record holds after the fetch, whether a message names the key
        { "-100", 45, true },
        { "\"NaN\"", 45, true },
        { "1e300", 45, true },
        { "\"Infinity\"", 45, true },
        { "\"-Infinity\"", 45, true },
        { "1e400", 45, true },
        { "86401", 45, true },
        { "2147483648", 45, true },
        { "\"soon\"", 45, true },
        { "[30]", 45, true },
        { "86400", 86400, false },
        { "0", 0, false },
        { "\"30\"", 30, false },
    };

    [Theory]
    [MemberData(nameof(RemoteValues))]
    public void A_remote_value_the_game_cannot_use_keeps_the_default_with_a_message_naming_the_key(string value, int stored, bool warned)
    {
        using var log = new LogCapture();
        // The second key is valid in every row and must arrive as 2, so one refused value does not
        // cost the others theirs.
        File.WriteAllText(Path.Combine(dataDir, LocalAnalytics.RemoteConfigFile),
            "{\"time_show_inter_quest_start\": " + value + ", \"count_times_rewarded_config\": 2}");
        OpenAnalytics();
        RunUntilWorkersDone(() => FirebaseManager.Instance.RemoteConfigApplied, "the remote values never arrived");

        var prefs = DataManager.Instance.RemotePrefs;
        Assert.Equal(stored, prefs.time_show_inter_quest_start);
        Assert.Equal(2, prefs.count_times_rewarded_config);
        Assert.Equal(warned, log.Has(LogLevel.Warning, "\"time_show_inter_quest_start\""));
    }

    [Fact]
    public void A_saved_remote_record_with_values_out_of_range_is_mended_at_load_with_a_message()
    {
        using var log = new LogCapture();
        // The record has to be in the prefs before DataManager is first used, because the mending
        // happens as it loads. Two fields are spoilt and the rest keep their first-run values.
        var saved = RemotePrefs.FirstRun();
        saved.count_times_interstitial_config = -2147483648;
        saved.time_delay_first_ads = -100;
        Prefs.SetString("dataKey", Corvel.Framework.PlainRecordJson.Serialize(new GameData { RemotePrefs = saved }));

        var prefs = DataManager.Instance.RemotePrefs;

        // The two bad values come back as their defaults, 3 and 30, and the untouched interval
        // stays at 120. Each mended field gets its own warning with the refused number.
        Assert.Equal((3, 30, 120), (prefs.count_times_interstitial_config, prefs.time_delay_first_ads, prefs.time_show_inter_interval));
        Assert.True(log.Has(LogLevel.Warning, "\"count_times_interstitial_config\" = -2147483648"));
        Assert.True(log.Has(LogLevel.Warning, "\"time_delay_first_ads\" = -100"));
    }

    [Fact]
    public void A_corrupt_remote_file_is_set_aside_named_in_an_error_and_the_defaults_stay()
    {
        using var log = new LogCapture();
        string path = Path.Combine(dataDir, LocalAnalytics.RemoteConfigFile);
        // The text breaks off after the comma, so it cannot be parsed as JSON.
        File.WriteAllText(path, "{\"time_show_inter_quest_start\": 5,");
        OpenAnalytics();
        RunUntilWorkersDone(() => FirebaseManager.Instance.RemoteConfigApplied, "the fetch never ended");

        Assert.Equal(45, DataManager.Instance.RemotePrefs.time_show_inter_quest_start);
        // The broken text is kept unchanged under the .bad name, so whoever edited the file can
        // still recover it.
        Assert.Equal("{\"time_show_inter_quest_start\": 5,", File.ReadAllText(path + ".bad"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(LocalAnalytics.RemoteConfigFile + ".bad"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Fetch Remote Config failed"));

        // The next fetch starts again from a fresh file of defaults.
        var again = PlatformServices.Analytics.FetchAsync(TimeSpan.Zero);
        RunUntilWorkersDone(() => again.IsCompleted, "the second fetch never ended");
        // IsCompleted is also true for a failed task, so success is checked separately.
        Assert.True(again.IsCompletedSuccessfully);
        Assert.Contains("\"time_show_inter_quest_start\": 45", File.ReadAllText(path));
    }

    [Fact]
    public void A_missing_remote_file_is_written_with_the_nine_defaults_and_an_unreadable_one_fails_the_fetch()
    {
        // No file exists yet, so this first fetch has to write it.
        OpenAnalytics();
        RunUntilWorkersDone(() => FirebaseManager.Instance.RemoteConfigApplied, "the first fetch never ended");
        var written = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, double>>(File.ReadAllText(LocalAnalytics.RemoteConfigPath))!;
        // The values are looked up in the order of RemoteKeys, so the order of entries in the file
        // does not matter.
        Assert.Equal(new double[] { 45, 90, 120, 60, 30, 90, 60, 3, 1 }, FirebaseManager.RemoteKeys.Select(k => written[k.Key]));

        File.WriteAllText(LocalAnalytics.RemoteConfigPath, "{ not json");
        var failed = PlatformServices.Analytics.FetchAsync(TimeSpan.Zero);
        // Wait wraps the fetch's failure in an AggregateException. A fetch that hung would make
        // Wait return false after 5 s, and the missing exception would fail the test too.
        Assert.Throws<AggregateException>(() => failed.Wait(5000));
    }

    [Fact]
    public void Ad_revenue_reaches_attribution_and_analytics_with_its_parameters_in_order()
    {
        OpenAnalytics();
        var ads = MaxAdsManager.Instance;
        RunUntil(() => ads.InterstitialAvailable(MaxKeys.interstitialID), 3f, "no interstitial loaded");

        ads.ShowInterstitialAd(MaxKeys.interstitialID, null);

        // Single also proves that one show reports one impression and not several.
        var impression = Lines("analytics").Single(l => l.GetProperty("name").GetString() == "ad_impression");
        // EnumerateObject follows the order in the written text, so this checks the order of the
        // parameters and not just their presence.
        Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency" },
            impression.GetProperty("parameters").EnumerateObject().Select(p => p.Name));
        Assert.Equal("USD", impression.GetProperty("parameters").GetProperty("currency").GetString());
        var attribution = Assert.Single(Lines("attribution"));
        Assert.Equal(MaxKeys.interstitialID, attribution.GetProperty("parameters").GetProperty("ad_unit").GetString());
    }

    [Fact]
    public void Game_analytics_starts_on_its_first_frame_then_reports_each_ad_show()
    {
        var manager = GameAnalyticsManager.Instance;
        manager.SendEvent_ShowInter("inter-1", true); // before its first frame: the service drops it
        host.Frame();
        manager.SendEvent_ShowInter("inter-1", false);
        manager.SendEvent_ShowReward("video-2", true);

        var events = Lines("game-analytics");
        // Three lines for four calls, counting the start itself: the report sent before the first
        // frame leaves no trace, and initialize comes ahead of both ad events.
        Assert.Equal(new[] { "initialize", "ad_event", "ad_event" }, events.Select(l => l.GetProperty("name").GetString()));
        var inter = events[1].GetProperty("parameters");
        // The flag passed in decides the action: false is reported as FailedShow and true as Show.
        Assert.Equal(("FailedShow", "Interstitial", "inter-1"), (inter.GetProperty("action").GetString(), inter.GetProperty("ad_type").GetString(), inter.GetProperty("placement").GetString()));
        Assert.Equal(MaxAdsManager.PlatformName, inter.GetProperty("ad_sdk_name").GetString());
        var reward = events[2].GetProperty("parameters");
        Assert.Equal(("Show", "RewardedVideo", "video-2"), (reward.GetProperty("action").GetString(), reward.GetProperty("ad_type").GetString(), reward.GetProperty("placement").GetString()));
    }

    [Fact]
    public void The_social_service_starts_activates_the_app_and_pauses_the_game_while_it_covers_it()
    {
        _ = FacebookManager.Instance;
        host.Frame();
        var social = Assert.IsType<LocalSocial>(PlatformServices.Social);
        Assert.True(social.IsInitialized);
        Assert.Equal(1, social.ActivationCount);

        social.ShowDialog("Share");
        // The dialog stops game time at once, before any frame has run.
        Assert.Equal(0f, Time.TimeScale);
        host.Frame(); // a headless run answers the screen at once: it closes and the game runs again
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData("free_ammo", 1)]
    [InlineData("", 0)]
    public void A_logged_button_reports_each_click_by_its_name(string name, int expected)
    {
        new SceneObject("MainThreadExecuter", typeof(MainThreadExecuter));
        var analytics = FirebaseManager.Instance;
        RunUntilWorkersDone(() => analytics.isLogEvent, "the gate never opened");
        // The logging component gets its name before the frame that starts it, and only then is
        // the button clicked.
        var button = new SceneObject("Ammo").AddComponent<Engine.UI.Button>();
        button.SceneObject.AddComponent<LogEventClickButton>().buttonName = name;
        host.Frame();
        button.OnClick.Invoke();
        // Repeat with a count of 0 gives an empty sequence, so the same line checks that the row
        // with a blank name logs nothing.
        Assert.Equal(Enumerable.Repeat("click_button_" + name, expected), EventNames());
    }

    [Fact]
    public void An_interstitial_pauses_the_game_closes_by_itself_and_runs_its_completion_at_the_end_of_the_frame()
    {
        var ads = MaxAdsManager.Instance;
        RunUntil(() => ads.InterstitialAvailable(MaxKeys.interstitialID), 3f, "no interstitial loaded");
        bool done = false;
        float gameTime = Time.ElapsedTime;

        ads.ShowInterstitialAd(MaxKeys.interstitialID, () => done = true);
        Assert.True(ads.adsIsShowing);
        // Half a second into an ad of one second, so the game must still be paused.
        host.RunSeconds(0.5f);
        Assert.True(Application.IsPaused);
        RunUntil(() => done, 2f, "the completion never ran");
        host.Frame();

        Assert.False(Application.IsPaused || PlatformServices.CoversGame);
        // The ad lasts a second of real time, yet game time may grow by no more than 0.1 s: it
        // stands still while the ad is up.
        Assert.InRange(Time.ElapsedTime - gameTime, 0f, 0.1f);
        // Closing the ad restamps the last-ad clock, so the interval to the next one counts from
        // the end and not from the start.
        Assert.InRange(Time.UnscaledTime - ads.currentTime, 0f, 0.02f);
        // A fresh interstitial is asked for, and the showing mark clears 5 s of game time later.
        RunUntil(() => ads.InterstitialAvailable(MaxKeys.interstitialID), 2f, "no new interstitial");
        host.RunSeconds(5.1f);
        Assert.False(ads.adsIsShowing);
    }

    /// <summary>
    /// The wait doubles with each failed attempt and stops growing at the sixth: 2, 4 and so on up
    /// to 64, and still 64 at the ninth.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(6, 64f)]
    [InlineData(9, 64f)]
    public void Failed_mediation_loads_wait_longer_up_to_64_s(int attempts, float delay) =>
        Assert.Equal(delay, MaxAdsManager.RetryDelay(attempts));

    [Fact]
    public void The_default_placement_waits_its_interval_and_a_passing_check_restamps_the_clock()
    {
        var ads = MaxAdsManager.Instance;
        RunUntil(() => ads.InterstitialAvailable(MaxKeys.interstitialID), 3f, "no interstitial loaded");
        // Moves the last ad 59 s into the past instead of waiting. That is one second short of the
        // interval, so nothing shows; at exactly 60 s the check passes.
        ads.currentTime = Time.UnscaledTime - 59f;
        Manager.Instance.ShowInterstitialAdDefault(MaxKeys.interstitialID, "select_level", null);
        Assert.False(PlatformServices.CoversGame);

        ads.currentTime = Time.UnscaledTime - 60f;
        Manager.Instance.isSprint = true;
        Manager.Instance.ShowInterstitialAdDefault(MaxKeys.interstitialID, "select_level", null);
        Assert.False(PlatformServices.CoversGame);
        // Sprinting holds the ad back, but only after the interval check has passed and restamped
        // the clock. The missed ad therefore uses up the interval.
        Assert.Equal(Time.UnscaledTime, ads.currentTime);

        Manager.Instance.isSprint = false;
        // The clock has to be moved back once more, because the call made while sprinting has just
        // restamped it.
        ads.currentTime = Time.UnscaledTime - 60f;
        Manager.Instance.ShowInterstitialAdDefault(MaxKeys.interstitialID, "select_level", null);
        Assert.True(PlatformServices.CoversGame);
    }

    [Fact]
    public void Service_settings_come_from_the_shipped_default_and_bad_ids_keep_theirs()
    {
        var settings = ServiceSettings.Load();
        // The file is there after Load, without the test having written it.
        Assert.True(File.Exists(ServiceSettings.FilePath));
        Assert.Equal(2, settings.AppOpenIds.Length);

        // One file mixes a banner id of the wrong form with an acceptable interstitial id: the
        // first falls back to its default and the second is taken over.
        File.WriteAllText(ServiceSettings.FilePath, "{\"ads\": {\"sdkKey\": \"k-secret-key-value\", \"bannerID\": \"../../etc\", \"interstitialID\": \"0123456789abcdef\"}}");
        settings = ServiceSettings.Load();
        Assert.Equal(new ServiceSettings().BannerId, settings.BannerId);
        Assert.Equal("0123456789abcdef", settings.InterstitialId);

        // The settings are put in place before the ads manager is created, so it starts with the
        // key whose absence from the log is checked below.
        PlatformServices.Settings = settings;
        _ = MaxAdsManager.Instance;
        host.RunFrames(3);
        Assert.DoesNotContain("k-secret-key-value", File.ReadAllText(Path.Combine(dataDir, "game.log")));
    }
}
