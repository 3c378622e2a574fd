/*
 * Exercises the local services that answer for platform SDKs on the desktop: social, game
 * analytics, vibrator, and the scheduler for delayed callbacks. Social and analytics calls leave
 * lines in AnalyticsLog, which Lines reduces to sink and name pairs so that a test can check their
 * exact order. Social start-up finishes on a later host frame, so those tests call Init, run a
 * frame and only then look at the result. The scheduler tests build their own ServiceScheduler and
 * step it by hand.
 */
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class SdkStandInTests : EngineTest
{
    private static IEnumerable<(string Sink, string Name)> Lines() =>
        AnalyticsLog.ReadAll().Select(l => (l.GetProperty("sink").GetString()!, l.GetProperty("name").GetString()!));

    /// <summary>What the game's social service does with the hide-game callback.</summary>
    private static void PauseOnHide(bool shown) => Time.TimeScale = shown ? 1f : 0f;

    [Fact]
    public void The_social_sdk_starts_then_activates_and_its_screen_pauses_the_game_until_closed()
    {
        var social = (LocalSocial)PlatformServices.Social;
        var hides = new List<bool>();
        bool started = false;
        // Activation before Init is ignored. The call inside the start callback does count, so the
        // service must already regard itself as started when it runs that callback.
        social.ActivateApp();
        Assert.Equal(0, social.ActivationCount);

        social.Init(() => { started = true; social.ActivateApp(); }, shown => { hides.Add(shown); PauseOnHide(shown); });
        Assert.False(social.IsInitialized);
        Host.Frame();
        Assert.True(started && social.IsInitialized);
        Assert.Equal(1, social.ActivationCount);

        // The dialog opened after this stays up until Choose is called. The hide callback gets
        // false when it appears, which sets the time scale to 0, and true when it closes, which
        // restores 1; the time scale would stay at 0 if the second call were lost.
        Application.IsHeadless = false;
        var dialog = social.ShowDialog("Share");
        Host.Frame();
        Assert.Equal(new[] { false }, hides);
        Assert.Equal(0f, Time.TimeScale);
        dialog.Choose(0);
        Assert.Equal(new[] { false, true }, hides);
        Assert.Equal(1f, Time.TimeScale);
        Host.Frame();
        Assert.Null(PlatformServices.Prompts.Current);
        Assert.Equal(new[] { ("social", "init"), ("social", "activate_app"), ("social", "dialog_shown"), ("social", "dialog_closed") }, Lines());
    }

    /// <summary>
    /// Two callers share one start: both callbacks run in order, but only one init line is logged.
    /// A caller arriving after the start still gets its callback, on the next frame, without a
    /// second init.
    /// </summary>
    [Fact]
    public void Every_caller_asking_to_start_while_the_start_is_under_way_hears_of_its_end()
    {
        var social = (LocalSocial)PlatformServices.Social;
        var heard = new List<string>();
        social.Init(() => heard.Add("first"), null);
        social.Init(() => heard.Add("second"), null);
        Host.Frame();
        Assert.Equal(new[] { "first", "second" }, heard);
        social.Init(() => heard.Add("late"), null);
        Host.Frame();
        Assert.Equal(new[] { "first", "second", "late" }, heard);
        Assert.Single(Lines(), l => l == ("social", "init"));
    }

    [Fact]
    public void A_prompt_waiting_for_its_answer_costs_no_allocation_per_frame()
    {
        Application.IsHeadless = false;
        ((LocalSocial)PlatformServices.Social).ShowDialog("Share");
        // Ten frames of warm-up come first because the check below demands exactly zero bytes over
        // sixty frames. The counter covers this thread alone. The text looked for at the end
        // proves that the prompt was on screen and being drawn meanwhile.
        Host.RunFrames(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Contains(PlatformServices.ModalCommands, c => c.Kind == Draw2D.Kind.Text && c.Text == "Local stand-in: nothing is shared.");
    }

    [Fact]
    public void Game_analytics_logs_ad_events_once_started_and_drops_earlier_ones()
    {
        var ga = PlatformServices.GameAnalytics;
        // Sent before Initialize, so it must leave a warning and no line. With the repeated
        // Initialize adding nothing either, index 1 of the log is the later ad event.
        ga.NewAdEvent(GameAnalyticsAdAction.Show, GameAnalyticsAdType.Interstitial, "max", "early");
        ga.Initialize();
        ga.Initialize();
        ga.NewAdEvent(GameAnalyticsAdAction.FailedShow, GameAnalyticsAdType.RewardedVideo, "max", "e17b5c08a3f94d26");

        Assert.Equal(new[] { ("game-analytics", "initialize"), ("game-analytics", "ad_event") }, Lines());
        var p = AnalyticsLog.ReadAll()[1].GetProperty("parameters");
        Assert.Equal(("FailedShow", "RewardedVideo", "max", "e17b5c08a3f94d26"),
            (p.GetProperty("action").GetString(), p.GetProperty("ad_type").GetString(), p.GetProperty("ad_sdk_name").GetString(), p.GetProperty("placement").GetString()));
        Assert.Contains(Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("dropped"));
    }

    [Fact]
    public void The_desktop_vibrator_records_each_request_and_says_there_is_none()
    {
        var vibrator = (LocalVibrator)PlatformServices.Vibrator;
        Assert.False(vibrator.HasVibrator);
        vibrator.Vibrate();
        vibrator.Vibrate(250);
        vibrator.Vibrate(new long[] { 0, 100, 50, 100 }, 1);
        vibrator.Cancel();
        Assert.Equal(new[] { "vibrate", "vibrate 250", "vibrate [0,100,50,100] 1", "cancel" }, vibrator.Requests);
        Assert.Contains(Logs, l => l.Text == "Vibrator (none on this device): vibrate 250");
    }

    /// <summary>
    /// A two-step pattern has indexes 0 and 1, so 2 lies just outside, and an empty pattern has no
    /// index 0. The last row asks for no repeat, which Android writes as -1, so that it is the step
    /// of -5 that gets refused.
    /// </summary>
    public static TheoryData<long[], int> BadPatterns => new()
    {
        { new long[] { 0, 100 }, 2 },
        { new long[] { 0, 100 }, -2 },
        { new long[0], 0 },
        { new long[] { 0, -5 }, -1 },
    };

    [Theory]
    [MemberData(nameof(BadPatterns))]
    public void A_pattern_with_a_repeat_index_outside_it_or_a_negative_step_is_refused(long[] pattern, int repeat)
    {
        var vibrator = (LocalVibrator)PlatformServices.Vibrator;
        Assert.Throws<ArgumentOutOfRangeException>(() => vibrator.Vibrate(pattern, repeat));
        Assert.Throws<ArgumentOutOfRangeException>(() => vibrator.Vibrate(-1));
        // Refused calls must leave no trace, so the arguments have to be checked before a request
        // is recorded.
        Assert.Empty(vibrator.Requests);
    }

    [Fact]
    public void A_stand_in_callback_coming_due_costs_no_allocation_and_what_it_schedules_waits_for_a_later_step()
    {
        var scheduler = new ServiceScheduler();
        int calls = 0, later = 0;
        // Both delegates are created once, outside Round, so the measurement charges the scheduler
        // alone and not the making of closures.
        Action laterCall = () => later++;
        Action call = () => { calls++; scheduler.After(0f, laterCall); };
        // Each round: a callback comes due and runs; the one it schedules runs in the next step, not this one.
        void Round()
        {
            scheduler.After(0f, call);
            scheduler.Step();
        }
        Assert.Equal(0, TestSupport.Allocations.Least(Round, 20));
        Assert.Equal(1 + 4 * 20, calls);
        // With 81 rounds, each step also runs the callback left by the round before. The first
        // step has none to run and the last leaves one waiting, hence 80 later calls and one
        // pending.
        Assert.Equal(calls - 1, later);
        Assert.Equal(1, scheduler.PendingCount);
    }

    [Fact]
    public void A_callback_that_steps_the_scheduler_itself_runs_what_is_due_once()
    {
        var scheduler = new ServiceScheduler();
        var heard = new List<string>();
        // The nested Step is what lets "inner" run at once; without it, that callback would wait
        // for a later step. "second" is due during both steps and must be heard once, with nothing
        // left pending.
        scheduler.After(0f, () => { heard.Add("outer"); scheduler.After(0f, () => heard.Add("inner")); scheduler.Step(); });
        scheduler.After(0f, () => heard.Add("second"));
        scheduler.Step();
        Assert.Equal(new[] { "outer", "inner", "second" }, heard);
        Assert.Equal(0, scheduler.PendingCount);
    }
}
