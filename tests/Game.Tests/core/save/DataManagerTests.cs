/*
 * Follows the saved game through launches, saves, day changes and damaged files. Launch and
 * Relaunch from SaveTest give a loaded DataManager, now is the clock the tests set, and current is
 * the host that runs frames. The state lives in two places: a root JSON text in Prefs under
 * "dataKey", and a separate save file. Tests change records in memory or plant text on disk before
 * a launch, trigger a save by pause, resume, quit or OnSaveData, and then read SavedRoot. Planting
 * must come before Launch, since the records are loaded there.
 */
using Corvel.Framework;
using Engine;
using static Game.Tests.Core.Save.SaveTestSupport;

namespace Game.Tests.Core.Save;

public sealed class DataManagerTests : SaveTest
{
    /// <summary>
    /// The exact root text of a first run; only the packed time varies. The comparison is by
    /// character, so a new record member, another order or another starting value must be repeated
    /// here. The reward list has seven slots: the first can be claimed, the other six are locked.
    /// </summary>
    private static string FreshRoot(long packedNow) =>
        "{\"DayPrefs\":{\"firstTimeOpenApp\":" + packedNow + ",\"day\":0,\"dayToString\":\"\",\"firstOpenApp\":true},"
        + "\"GameInfoPrefs\":{\"isRemoveAds\":false,\"isRemoveAllAds\":false,\"isFreeSpin\":true,"
        + "\"isTutorialGetOutDriveComplete\":false,\"isStartTutorialGetOutDrive\":false,\"firstTimeUseFlySkill\":true,"
        + "\"tutorialFlyComplete\":false,\"isBuyPack1\":false,\"isBuyPack2\":false,\"isBuyPack3\":false,"
        + "\"numberSkill_1_FireBall\":5,\"numberSkill_2_Lightning\":5,\"numberBulletTank\":10,\"numberBulletHelicopter\":10,"
        + "\"freeGetInTank\":1,\"freeGetInHelicopter\":1},"
        + "\"GameDailyRewardPrefs\":{\"lstDailyRewardPrefs\":[{\"itemState\":1,\"isItem\":true}"
        + string.Concat(Enumerable.Repeat(",{\"itemState\":0,\"isItem\":true}", 6)) + "]},"
        + "\"RemotePrefs\":{\"time_show_inter_quest_start\":45,\"time_show_inter_quest_passed\":90,\"time_show_inter_interval\":120,"
        + "\"time_show_inter_default\":60,\"time_delay_first_ads\":30,\"time_refresh_ads_when_use_fly\":90,"
        + "\"time_refresh_weapon_box\":60,\"count_times_interstitial_config\":3,\"count_times_rewarded_config\":1}}";

    [Fact]
    public void A_fresh_run_writes_the_first_run_texts_at_quit()
    {
        var manager = Launch();
        Assert.Equal("", SavedRoot());   // nothing is written before the first save

        // Quitting is what saves here; no test code calls the save itself.
        EngineRuntime.NotifyQuit();

        Assert.Equal(FreshRoot(PackedDateTime.Pack(now)), SavedRoot());
        Assert.Equal("{}", File.ReadAllText(SaveFilePath).Trim());
        // A first run counts as a new day, although the expected text above still has day 0.
        Assert.True(manager.isNextDay);
        // The load hook set the clock to the delay; the ad wrapper's start then counts it from now.
        Assert.Equal(30f + Time.UnscaledTime, MaxAdsManager.Instance.currentTime, 3);
        Assert.Equal("DataManager_Singleton", manager.SceneObject.Name);
    }

    [Fact]
    public void The_packed_time_is_local_flagged_utc_ticks()
    {
        long packed = PackedDateTime.Pack(now);
        // The top bit is the sign of a long, so a packed local time is negative and must not be
        // compared by size with plain ticks.
        Assert.True(packed < 0);                           // bit 63: local time
        Assert.Equal(0L, packed & (1L << 62));
        // The mask keeps the low 62 bits, which hold the ticks in UTC.
        Assert.Equal(now.ToUniversalTime().Ticks, packed & ((1L << 62) - 1));
        Assert.True(PackedDateTime.TryUnpack(packed, out var back));
        // DateTime equality ignores the kind, so the kind is compared on its own.
        Assert.Equal((now, DateTimeKind.Local), (back, back.Kind));
    }

    [Fact]
    public void Pause_resume_and_quit_each_write_the_records()
    {
        var manager = Launch();
        var saves = 0;
        manager.OnSave += () => saves++;

        // Every step uses a new count, 3, 4 and then 5, so text left by an earlier save cannot
        // satisfy a later check.
        manager.GameInfoPrefs.ResetBulletTank(3);
        current.InBackground = true;
        // Setting InBackground does nothing alone; the change is noticed when a frame runs.
        current.Frame();
        Assert.Contains("\"numberBulletTank\":3", SavedRoot());

        manager.GameInfoPrefs.ResetBulletTank(4);
        current.InBackground = false;
        current.Frame();
        Assert.Contains("\"numberBulletTank\":4", SavedRoot());

        manager.GameInfoPrefs.ResetBulletTank(5);
        EngineRuntime.NotifyQuit();
        Assert.Contains("\"numberBulletTank\":5", SavedRoot());
        // One save for each event, with no doubles from the resume or the quit.
        Assert.Equal(3, saves);
    }

    [Fact]
    public void A_run_of_the_frame_loop_that_goes_to_the_background_and_back_saves_each_time_and_at_the_end()
    {
        var seen = new List<string>();
        DataManager.Instance.GameInfoPrefs.ResetBulletTank(1);
        // The script reads one frame after each switch, when the save has been made. The count is
        // 1 when the pause at frame 10 saves it, 2 when the return at frame 20 does, and 3 only by
        // the save at the end of the run.
        current.Script = frame =>
        {
            current.InBackground = frame is >= 10 and < 20;   // minimised for ten frames
            if (frame == 11) seen.Add(SavedRoot());
            if (frame == 12) DataManager.Instance.GameInfoPrefs.ResetBulletTank(2);
            if (frame == 21) seen.Add(SavedRoot());
            if (frame == 22) DataManager.Instance.GameInfoPrefs.ResetBulletTank(3);
        };

        GameLoop.Run(current, new RunOptions { Frames = 30 });

        Assert.Contains("\"numberBulletTank\":1", seen[0]);
        Assert.Contains("\"numberBulletTank\":2", seen[1]);
        Assert.Contains("\"numberBulletTank\":3", SavedRoot());
    }

    [Fact]
    public void The_root_text_is_flushed_at_every_save()
    {
        var manager = Launch();
        manager.OnSaveData();
        // Read straight from the file: nothing may wait in memory for a later write.
        Assert.Equal(PlainRecordJson.Serialize(manager.gameData), SavedRoot());
    }

    [Fact]
    public void A_second_data_manager_destroys_itself_and_does_not_load()
    {
        var first = Launch();
        // This 1 is only in memory. If the second manager loaded the records again, the count
        // would go back to its first-run value of 10.
        first.GameInfoPrefs.ResetBulletTank(1);
        var second = new SceneObject("Another").AddComponent<DataManager>();
        current.Frame();

        Assert.True(second == null);
        Assert.Same(first, DataManager.Instance);
        Assert.Equal(1, DataManager.Instance.GameInfoPrefs.numberBulletTank);
    }

    [Fact]
    public void A_second_launch_on_the_same_day_changes_nothing()
    {
        var first = Launch();
        // Uses up the free spin: the flag starts true and must still be false after the relaunch.
        first.GameInfoPrefs.SetFreeSpin();
        // Called for its effect, not its answer; after the relaunch the same question must be
        // answered with false.
        first.DayPrefs.IsFirstOpenApp();
        now = now.AddHours(5);

        var second = Relaunch();

        Assert.False(second.isNextDay);
        Assert.Equal(0, second.DayPrefs.day);
        Assert.False(second.GameInfoPrefs.isFreeSpin);
        Assert.False(second.DayPrefs.IsFirstOpenApp());
        Assert.Equal(ItemState.CAN_CLAIM, second.GameDailyRewardPrefs.lstDailyRewardPrefs![0].itemState);
        // The second slot stays locked, as no new day has come to open it.
        Assert.Equal(ItemState.LOCKED, second.GameDailyRewardPrefs.lstDailyRewardPrefs![1].itemState);
    }

    /// <summary>
    /// The calendar date decides, not the time passed: two minutes across midnight are a new day,
    /// almost 24 hours within one date are not. The month and year rows would catch a comparison of
    /// day numbers alone, since the 1st follows the 31st.
    /// </summary>
    public static TheoryData<DateTime, DateTime, bool> Days => new()
    {
        { new DateTime(2026, 5, 14, 23, 59, 0), new DateTime(2026, 5, 15, 0, 1, 0), true },   // forward a day
        { new DateTime(2026, 5, 14, 0, 1, 0), new DateTime(2026, 5, 14, 23, 59, 0), false },  // same day
        { new DateTime(2026, 1, 31, 12, 0, 0), new DateTime(2026, 2, 1, 12, 0, 0), true },    // a month boundary
        { new DateTime(2026, 12, 31, 20, 0, 0), new DateTime(2027, 1, 1, 8, 0, 0), true },    // a year boundary
        { new DateTime(2026, 2, 1, 12, 0, 0), new DateTime(2026, 1, 31, 12, 0, 0), false },   // clock turned back a day
        { new DateTime(2027, 1, 1, 12, 0, 0), new DateTime(2026, 12, 31, 12, 0, 0), false },  // back over a year
        { new DateTime(2026, 3, 15, 12, 0, 0), new DateTime(2026, 2, 20, 12, 0, 0), false },  // back a month
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void A_new_day_begins_only_when_the_local_date_moved_forward(DateTime firstLaunch, DateTime nextLaunch, bool newDay)
    {
        // Dates built from numbers have no kind; marking them as local matches the local times
        // that the packing works with.
        now = DateTime.SpecifyKind(firstLaunch, DateTimeKind.Local);
        var first = Launch();
        first.GameInfoPrefs.SetFreeSpin();
        // The first slot must be claimed, or it would block the second one and the check on slot 1
        // could not tell a new day.
        first.GameDailyRewardPrefs.lstDailyRewardPrefs![0].Claim(false);
        long stamp = first.DayPrefs.firstTimeOpenApp;

        now = DateTime.SpecifyKind(nextLaunch, DateTimeKind.Local);
        var next = Relaunch();

        Assert.Equal(newDay, next.isNextDay);
        Assert.Equal(newDay ? 1 : 0, next.DayPrefs.day);
        // Without a new day the old stamp stays, even when the clock went back. Turning the clock
        // forward again to the first date therefore brings no further day.
        Assert.Equal(newDay ? PackedDateTime.Pack(now) : stamp, next.DayPrefs.firstTimeOpenApp);
        Assert.Equal(newDay, next.GameInfoPrefs.isFreeSpin);
        Assert.Equal(newDay ? ItemState.CAN_CLAIM : ItemState.LOCKED, next.GameDailyRewardPrefs.lstDailyRewardPrefs![1].itemState);
    }

    [Fact]
    public void An_unclaimed_reward_blocks_the_next_one_and_a_short_list_is_filled_to_seven()
    {
        // Yesterday's stamp forces a new day on load. The three slots are claimed, claimable and
        // locked, in that order.
        Prefs.SetString("dataKey", "{\"DayPrefs\":{\"firstTimeOpenApp\":" + PackedDateTime.Pack(now.AddDays(-1))
            + ",\"day\":4},\"GameDailyRewardPrefs\":{\"lstDailyRewardPrefs\":[{\"itemState\":2,\"isItem\":false},"
            + "{\"itemState\":1,\"isItem\":true},{\"itemState\":0,\"isItem\":true}]}}");

        var manager = Launch();

        var slots = manager.GameDailyRewardPrefs.lstDailyRewardPrefs!;
        Assert.Equal(7, slots.Count);
        // The new day would have opened the third slot, but the second has not been claimed yet.
        Assert.Equal(new[] { ItemState.CLAIMED, ItemState.CAN_CLAIM, ItemState.LOCKED }, slots.Take(3).Select(s => s.itemState));
        Assert.All(slots.Skip(3), s => Assert.True(s.Locked() && s.isItem));
        Assert.True(manager.GameDailyRewardPrefs.HadReward());
        // The saved day 4 goes up by one.
        Assert.Equal(5, manager.DayPrefs.day);
        Assert.True(manager.isNextDay && manager.GameInfoPrefs.isFreeSpin);
    }

    [Fact]
    public void When_every_slot_is_claimed_a_new_day_changes_none()
    {
        var first = Launch();
        // With all seven claimed there is no locked slot left for the new day to open, and the
        // list must not start over.
        foreach (var slot in first.GameDailyRewardPrefs.lstDailyRewardPrefs!)
            slot.Claim(true);
        now = now.AddDays(1);

        var next = Relaunch();

        Assert.All(next.GameDailyRewardPrefs.lstDailyRewardPrefs!, s => Assert.True(s.IsClaim()));
        Assert.False(next.GameDailyRewardPrefs.HadReward());
    }

    /// <summary>
    /// Loading repairs records that do not fit together: a fly skill already used means its
    /// tutorial is complete, and a weapon box period of 0 becomes 60. The delay of 12 is valid and
    /// is kept.
    /// </summary>
    [Fact]
    public void Load_hooks_fix_the_fly_tutorial_and_the_weapon_box_period()
    {
        var first = Launch();
        first.GameInfoPrefs.firstTimeUseFlySkill = false;
        first.RemotePrefs.time_refresh_weapon_box = 0;
        first.RemotePrefs.time_delay_first_ads = 12;

        var next = Relaunch();

        Assert.True(next.GameInfoPrefs.tutorialFlyComplete);
        Assert.Equal(60, next.RemotePrefs.time_refresh_weapon_box);
        Assert.Equal(12f + Time.UnscaledTime, MaxAdsManager.Instance.currentTime, 3);
    }

    [Fact]
    public void Watched_video_counts_live_only_in_memory()
    {
        var first = Launch();
        // An item not yet counted reads as 0. The other call raises the item's count by one and
        // returns the new count, separately for each number.
        Assert.Equal(0, first.GameInfoPrefs.GeNumberItemVideoWatched(42));
        Assert.Equal(1, first.GameInfoPrefs.SeNumberItemVideoWatched(42));
        Assert.Equal(2, first.GameInfoPrefs.SeNumberItemVideoWatched(42));
        Assert.Equal(1, first.GameInfoPrefs.SeNumberItemVideoWatched(7));

        var next = Relaunch();

        Assert.DoesNotContain("VideoWatched", SavedRoot());
        // The list comes back empty, not null, so it can be used straight after a load.
        Assert.Empty(next.GameInfoPrefs.lstItemVideoWatchedPrefs!);
        Assert.Equal(0, next.GameInfoPrefs.GeNumberItemVideoWatched(42));
    }

    /// <summary>
    /// Reads a field by its JSON name, so that one theory can check the loaded records and the
    /// saved text alike. A field used in ImpossibleValues needs an entry here, or the lookup
    /// throws. The slot entries read the first slot's state and the length of the list.
    /// </summary>
    private static readonly Dictionary<string, Func<GameData, int>> Fields = new()
    {
        ["numberBulletTank"] = g => g.GameInfoPrefs!.numberBulletTank,
        ["numberBulletHelicopter"] = g => g.GameInfoPrefs!.numberBulletHelicopter,
        ["numberSkill_1_FireBall"] = g => g.GameInfoPrefs!.numberSkill_1_FireBall,
        ["numberSkill_2_Lightning"] = g => g.GameInfoPrefs!.numberSkill_2_Lightning,
        ["freeGetInTank"] = g => g.GameInfoPrefs!.freeGetInTank,
        ["freeGetInHelicopter"] = g => g.GameInfoPrefs!.freeGetInHelicopter,
        ["day"] = g => g.DayPrefs!.day,
        ["itemState"] = g => (int)g.GameDailyRewardPrefs!.lstDailyRewardPrefs![0].itemState,
        ["lstDailyRewardPrefs"] = g => g.GameDailyRewardPrefs!.lstDailyRewardPrefs!.Count,
    };

    /// <summary>
    /// Counts below 0 become 0 and counts above the limit become the limit; 100000 passes without a
    /// message while 100001 is cut. An unknown slot state becomes locked, and a list of 100 slots
    /// is cut to seven. The rows without a warning prove that valid values are left alone.
    /// </summary>
    public static TheoryData<string, string, int, bool> ImpossibleValues => new()
    {
        // record text (beside a day record of today), the field, what is loaded and saved back, whether a message names it
        { "\"GameInfoPrefs\":{\"numberBulletTank\":-50}", "numberBulletTank", 0, true },
        { "\"GameInfoPrefs\":{\"numberSkill_1_FireBall\":-2147483648}", "numberSkill_1_FireBall", 0, true },
        { "\"GameInfoPrefs\":{\"numberSkill_2_Lightning\":2147483647}", "numberSkill_2_Lightning", GameInfoPrefs.MaxCount, true },
        { "\"GameInfoPrefs\":{\"numberBulletHelicopter\":-1}", "numberBulletHelicopter", 0, true },
        { "\"GameInfoPrefs\":{\"freeGetInTank\":-7}", "freeGetInTank", 0, true },
        { "\"GameInfoPrefs\":{\"freeGetInHelicopter\":100001}", "freeGetInHelicopter", GameInfoPrefs.MaxCount, true },
        { "\"GameInfoPrefs\":{\"numberBulletTank\":100000}", "numberBulletTank", 100000, false },
        { "\"DayPrefs\":{\"firstTimeOpenApp\":TODAY,\"day\":-3}", "day", 0, true },
        { "\"GameDailyRewardPrefs\":{\"lstDailyRewardPrefs\":[{\"itemState\":7}]}", "itemState", (int)ItemState.LOCKED, true },
        { "\"GameDailyRewardPrefs\":{\"lstDailyRewardPrefs\":[{\"itemState\":-1}]}", "itemState", (int)ItemState.LOCKED, true },
        { "\"GameDailyRewardPrefs\":{\"lstDailyRewardPrefs\":[" + string.Join(",", Enumerable.Repeat("{\"itemState\":2}", 100)) + "]}", "lstDailyRewardPrefs", 7, true },
        { "\"GameDailyRewardPrefs\":{\"lstDailyRewardPrefs\":[{\"itemState\":2}]}", "itemState", (int)ItemState.CLAIMED, false },
    };

    [Theory]
    [MemberData(nameof(ImpossibleValues))]
    public void An_impossible_saved_value_is_mended_with_a_message_naming_the_field_and_not_written_back(string record, string field, int expected, bool warned)
    {
        string today = PackedDateTime.Pack(now).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A row that brings its own day record must not get a second one, so only the others are
        // given today's. The stamp of today matters: a new day would raise the day count and could
        // open a slot, changing the expected values.
        string root = record.StartsWith("\"DayPrefs\"", StringComparison.Ordinal)
            ? "{" + record.Replace("TODAY", today) + "}"
            : "{\"DayPrefs\":{\"firstTimeOpenApp\":" + today + ",\"day\":2}," + record + "}";
        Prefs.SetString("dataKey", root);
        using var log = new LogCapture();

        var manager = Launch();
        EngineRuntime.NotifyQuit();

        Assert.Equal(expected, Fields[field](manager.gameData));
        // The text saved at quit must carry the mended value too, so the next launch has nothing
        // to mend.
        Assert.Equal(expected, Fields[field](PlainRecordJson.Deserialize<GameData>(SavedRoot())!));
        // The quotes keep a short name such as "day" from matching inside a longer one.
        Assert.Equal(warned, log.Has(LogLevel.Warning, "\"" + field + "\""));
        // A mended value does not make the text damaged, so no copy is put aside.
        Assert.False(Prefs.HasKey("dataKey.bad"));
    }

    /// <summary>
    /// Texts that cannot be read as the root record at all, in contrast to readable ones with odd
    /// values or missing records, which are mended in place.
    /// </summary>
    public static TheoryData<string> DamagedRoots => new()
    {
        "{\"DayPrefs\":{\"firstTimeOpenApp\":12",          // truncated by a kill
        "[1,2,3]",                                            // wrong shape
        "{\"DayPrefs\":{\"day\":\"many\"}}",                 // wrong member type
        "{\"GameInfoPrefs\":{\"$type\":\"System.IO.FileInfo\",\"numberBulletTank\":1e99}}",
        "\u0000\u0001garbage",
    };

    [Theory]
    [MemberData(nameof(DamagedRoots))]
    public void A_damaged_root_text_is_kept_aside_logged_and_replaced_by_first_run_values(string damaged)
    {
        Prefs.SetString("dataKey", damaged);
        Prefs.Save();
        using var log = new LogCapture();

        var manager = Launch();

        Assert.True(log.Has(LogLevel.Error, "dataKey.bad"));
        // Checked on disk before any quit, so the copy outlives a kill right after the launch.
        Assert.Equal(damaged, PrefsOnDisk(dataDir)["dataKey.bad"]);
        Assert.NotNull(manager.DayPrefs);
        Assert.Equal(10, manager.GameInfoPrefs.numberBulletTank);
        Assert.Equal(7, manager.GameDailyRewardPrefs.lstDailyRewardPrefs!.Count);
        Assert.Equal(45, manager.RemotePrefs.time_show_inter_quest_start);
        Assert.True(manager.isNextDay);

        EngineRuntime.NotifyQuit();
        // No part of the damaged text may leak into the new one: the result equals a plain first
        // run.
        Assert.Equal(FreshRoot(PackedDateTime.Pack(now)), SavedRoot());
    }

    [Fact]
    public void A_root_text_lacking_records_gets_first_run_values_for_them_only()
    {
        // One record is partly there, one is null and the others are absent. Members that are
        // present win, here 2 bullets; a missing member gets its starting value, here 5 fireballs.
        Prefs.SetString("dataKey", "{\"GameInfoPrefs\":{\"numberBulletTank\":2,\"isRemoveAds\":true},\"RemotePrefs\":null}");

        var manager = Launch();

        Assert.Equal((2, true, 5), (manager.GameInfoPrefs.numberBulletTank, manager.GameInfoPrefs.isRemoveAds, manager.GameInfoPrefs.numberSkill_1_FireBall));
        Assert.Equal(120, manager.RemotePrefs.time_show_inter_interval);
        // Without a day record the launch counts as a first one, so a new day begins.
        Assert.True(manager.isNextDay);
        Assert.False(Prefs.HasKey("dataKey.bad"));
    }

    [Fact]
    public void Empty_slots_and_an_absent_text_in_a_readable_root_are_mended()
    {
        // A stamp of 0 holds no usable date and is replaced by the present time.
        Prefs.SetString("dataKey", "{\"DayPrefs\":{\"firstTimeOpenApp\":0,\"dayToString\":null},"
            + "\"GameDailyRewardPrefs\":{\"lstDailyRewardPrefs\":[null,{\"itemState\":2}]}}");

        var manager = Launch();
        EngineRuntime.NotifyQuit();

        Assert.Equal(7, manager.GameDailyRewardPrefs.lstDailyRewardPrefs!.Count);
        // The claimed slot was second in the text. It comes first now because the null before it
        // is dropped, and the list is then filled up to seven.
        Assert.Equal(ItemState.CLAIMED, manager.GameDailyRewardPrefs.lstDailyRewardPrefs[0].itemState);
        Assert.Equal(PackedDateTime.Pack(now), manager.DayPrefs.firstTimeOpenApp);
        Assert.Contains("\"dayToString\":\"\"", SavedRoot());
    }

    [Theory]
    [InlineData("{\"dataKey\": \"{\\\"DayPre")]                       // truncated
    [InlineData("[\"dataKey\"]")]                                       // wrong shape
    [InlineData("{\"dataKey\": {\"$type\": \"System.IO.FileInfo\"}}")]   // not a text
    [InlineData("\u0000\u0000\u0000")]
    public void A_damaged_or_hostile_preference_file_does_not_stop_the_game(string content)
    {
        File.WriteAllText(Path.Combine(dataDir, Prefs.FileName), content);
        // A new host is made after the file is written, so that the preferences are read from the
        // damaged file and not kept from the first host.
        current = HeadlessHost.Create(dataDir);
        using var log = new LogCapture();

        var manager = Launch();

        // The damage must be reported, but the launch goes on with first-run values.
        Assert.True(log.Lines.Exists(l => l.Level == LogLevel.Error));
        Assert.Equal(10, manager.GameInfoPrefs.numberBulletTank);
        EngineRuntime.NotifyQuit();
        Assert.Equal(FreshRoot(PackedDateTime.Pack(now)), SavedRoot());
    }

    [Fact]
    public void A_kill_between_the_temporary_file_and_the_rename_keeps_the_last_save()
    {
        var first = Launch();
        first.GameInfoPrefs.ResetBulletTank(7);
        first.OnSaveData();
        // The next save died after writing its temporary file, before renaming it over the old one.
        File.WriteAllText(Path.Combine(dataDir, Prefs.FileName + ".tmp"), "{\"dataKey\": \"{\\\"Game");
        // Both leftovers are cut-off JSON; a load that picked up either one would not get the
        // saved game back.
        File.WriteAllText(SaveFilePath + ".tmp", "{");

        var next = Relaunch();

        // The real files were not touched by the interrupted save, so the 7 is still there.
        Assert.Equal(7, next.GameInfoPrefs.numberBulletTank);
        Assert.Contains("\"numberBulletTank\":7", SavedRoot());
        Assert.Equal("{}", File.ReadAllText(SaveFilePath).Trim());
    }

    [Theory]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("")]
    public void A_damaged_save_file_is_replaced_by_an_empty_record(string text)
    {
        // No save has been made yet, so the folder may not exist.
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFilePath)!);
        File.WriteAllText(SaveFilePath, text);

        var manager = Launch();
        EngineRuntime.NotifyQuit();

        // The record must be an object even after unreadable text, and the quit must be able to
        // write it out as an empty one.
        Assert.NotNull(manager.gameDataFileStream);
        Assert.Equal("{}", File.ReadAllText(SaveFilePath).Trim());
    }

    /// <summary>
    /// The root text and the save file form one save and must change together. A first save puts 7
    /// in place; the second, with 8, fails on one file, so the other must stay at 7 as well. The
    /// failure is logged and does not reach the caller.
    /// </summary>
    [Fact]
    public void A_save_that_cannot_write_one_of_its_files_changes_neither()
    {
        var manager = Launch();
        manager.GameInfoPrefs.ResetBulletTank(7);
        manager.OnSaveData();
        // The save file's temporary cannot be made: a folder stands in its place.
        Directory.CreateDirectory(SaveFilePath + ".tmp");
        using var log = new LogCapture();

        manager.GameInfoPrefs.ResetBulletTank(8);
        manager.OnSaveData();

        Assert.Contains("\"numberBulletTank\":7", SavedRoot());
        Assert.Equal("{}", File.ReadAllText(SaveFilePath).Trim());
        Assert.True(log.Has(LogLevel.Error, "could not write the saved game"));
    }

    [Fact]
    public void An_unreadable_save_file_stops_the_game_and_no_file_is_replaced()
    {
        var first = Launch();
        first.GameInfoPrefs.ResetBulletTank(7);
        EngineRuntime.NotifyQuit();
        // Kept for a character-by-character comparison after the failed launch.
        var rootBefore = SavedRoot();
        // A folder where the save file belongs: unlike a file without permission, not even root reads it.
        File.Delete(SaveFilePath);
        Directory.CreateDirectory(SaveFilePath);
        using var log = new LogCapture();

        current = HeadlessHost.Create(dataDir);
        var next = Launch();
        // Without this change a wrong write at quit could go unseen, as it might produce the same
        // text.
        next.GameInfoPrefs.ResetBulletTank(0);
        EngineRuntime.NotifyQuit();

        Assert.True(Application.QuitRequested);
        // A file that exists but cannot be read may still hold a good save. It is therefore not
        // handled as damaged: its path is listed, the game is asked to quit, and nothing is
        // replaced or moved to a .bad copy.
        Assert.Contains(SaveFilePath, AtomicFile.Unreadable);
        Assert.True(log.Has(LogLevel.Error, SaveFilePath));
        Assert.Equal(rootBefore, SavedRoot());
        Assert.True(Directory.Exists(SaveFilePath));
        Assert.False(File.Exists(SaveFilePath + ".bad"));
    }
}
