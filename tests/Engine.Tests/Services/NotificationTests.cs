/*
 * Drives the local notification service with a clock set by hand: a test schedules entries, moves
 * Clock, runs host frames, then checks the listener, the toast, the logs and the JSON file in
 * DataDir. Because the schedule is kept in that file, tests either write it themselves before they
 * touch the service, or call Restart and read the schedule back. Reading Service registers Channel
 * as a side effect, so tests that need an unregistered channel, or one loaded from the file, go to
 * PlatformServices.Notifications directly.
 */
using System.Text.Json;
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class NotificationTests : EngineTest
{
    /// <summary>
    /// Base time of the tests, 09:00. The JSON texts and the expected log messages spell out dates
    /// relative to it, so changing it means changing those strings too.
    /// </summary>
    private static readonly DateTime Monday = new(2026, 12, 28, 9, 0, 0);
    private static readonly NotificationChannel Channel = new("channel_id", "Default Channel", "Generic notifications", 4);

    private string FilePath => Path.Combine(DataDir, LocalNotifications.FileName);

    /// <summary>
    /// Builds an entry with a fixed title and icon, which later assertions repeat literally.
    /// Leaving out repeat gives a notification that fires once.
    /// </summary>
    private static LocalNotification At(DateTime when, string text, TimeSpan? repeat = null) =>
        new() { Title = "Skyward City", Text = text, FireTime = when, SmallIcon = "icon_0", RepeatInterval = repeat };

    private ILocalNotifications Service
    {
        get
        {
            var s = PlatformServices.Notifications;
            s.RegisterNotificationChannel(Channel);
            return s;
        }
    }

    /// <summary>
    /// Takes the clock's offset before the reset and applies it again at the end, so the new run
    /// goes on from the simulated time and not from the real one. A test that moves the clock and
    /// then restarts depends on this.
    /// </summary>
    private void Restart()
    {
        // A new run of the game over the same data folder.
        var offset = Clock.Offset;
        Debug.CloseFile();
        EngineRuntime.Reset();
        Application.IsHeadless = true;
        Application.SetDataPath(DataDir);
        Clock.SetNow(DateTime.Now + offset);
    }

    /// <summary>
    /// Parses the file from disk at each call. An element obtained earlier does not follow later
    /// writes, so call it again after each change to the schedule.
    /// </summary>
    private JsonElement File_() => JsonDocument.Parse(File.ReadAllText(FilePath)).RootElement;

    [Fact]
    public void The_schedule_and_channel_are_kept_in_the_data_folder_across_runs_and_cancel_all_empties_it()
    {
        Clock.SetNow(Monday);
        var service = Service;
        int a = service.SendNotification(At(Monday.AddHours(3), "Gang war begin!! Your city need a hero now 💪"), "channel_id");
        int b = service.SendNotification(At(Monday.AddDays(1), "Race is begin", TimeSpan.FromDays(1)), "channel_id");
        Assert.NotEqual(a, b);

        var file = File_();
        var channel = file.GetProperty("channels")[0];
        Assert.Equal(("channel_id", "Default Channel", "Generic notifications", 4),
            (channel.GetProperty("id").GetString(), channel.GetProperty("name").GetString(), channel.GetProperty("description").GetString(), channel.GetProperty("importance").GetInt32()));
        Assert.Equal(2, file.GetProperty("scheduled").GetArrayLength());

        Restart();
        // Skips the Service property so that nothing registers the channel again. The later
        // SendNotification can then succeed only if the channel itself came back from the file;
        // otherwise it would return -1.
        var again = PlatformServices.Notifications;
        Assert.Collection(again.Scheduled,
            n => Assert.Equal((a, "channel_id", "Skyward City", "Gang war begin!! Your city need a hero now 💪", "icon_0", Monday.AddHours(3), (TimeSpan?)null),
                (n.Id, n.ChannelId, n.Title, n.Text, n.SmallIcon, n.FireTime, n.RepeatInterval)),
            n => Assert.Equal((Monday.AddDays(1), (TimeSpan?)TimeSpan.FromDays(1)), (n.FireTime, n.RepeatInterval)));
        // Ids go on from the stored ones, so a new entry never takes an old one's id.
        Assert.True(again.SendNotification(At(Monday.AddHours(5), "x"), "channel_id") > System.Math.Max(a, b));

        again.CancelAllNotifications();
        Assert.Empty(again.Scheduled);
        Assert.Equal(0, File_().GetProperty("scheduled").GetArrayLength());
        Restart();
        Assert.Empty(PlatformServices.Notifications.Scheduled);
    }

    /// <summary>
    /// The two failures differ: an unknown channel gives -1 and a warning, while a zero repeat
    /// throws. The channel is registered between them so that the second call cannot be turned away
    /// for the first reason. Neither may leave an entry in the schedule.
    /// </summary>
    [Fact]
    public void A_notification_on_an_unregistered_channel_is_refused_and_a_non_positive_repeat_is_an_error()
    {
        Clock.SetNow(Monday);
        var service = PlatformServices.Notifications;
        Assert.Equal(-1, service.SendNotification(At(Monday.AddHours(1), "lost"), "channel_id"));
        Assert.Empty(service.Scheduled);
        Assert.Contains(Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("\"channel_id\" is not registered"));

        service.RegisterNotificationChannel(Channel);
        Assert.Throws<ArgumentOutOfRangeException>(() => service.SendNotification(At(Monday, "never", TimeSpan.Zero), "channel_id"));
        Assert.Empty(service.Scheduled);
    }

    [Fact]
    public void A_due_notification_is_logged_and_shown_as_a_toast_while_the_game_runs_then_leaves_the_schedule()
    {
        Clock.SetNow(Monday);
        var service = Service;
        var received = new List<string>();
        service.NotificationReceived += n => received.Add(n.Text);
        service.SendNotification(At(Monday.AddMinutes(10), "Your car ready"), "channel_id");

        // These frames run before the due time and must deliver nothing, which shows that it is
        // the clock passing 09:10, not the running of frames, that triggers the notification.
        Host.RunFrames(3);
        Assert.Empty(received);
        Assert.Null(PlatformServices.Toast.Current);

        Clock.SetNow(Monday.AddMinutes(10).AddSeconds(1));
        Host.Frame();
        Assert.Equal(new[] { "Your car ready" }, received);
        Assert.Equal(("Skyward City", "Your car ready"), PlatformServices.Toast.Current);
        Assert.Contains(PlatformServices.ModalCommands, c => c.Kind == Draw2D.Kind.Text && c.Text == "Your car ready");
        Assert.Contains(Logs, l => l.Text.Contains("Notification (local stand-in) on \"channel_id\": Skyward City: Your car ready"));
        Assert.Empty(service.Scheduled);
        Assert.Equal(0, File_().GetProperty("scheduled").GetArrayLength());

        // The extra 0.1 s carries the toast just past its showing time. The listener must still
        // have been called only once after all these frames.
        Host.RunSeconds(NotificationToast.ShowSeconds + 0.1f);
        Assert.Null(PlatformServices.Toast.Current);
        Assert.DoesNotContain(PlatformServices.ModalCommands, c => c.Text == "Your car ready");
        Assert.Single(received);
    }

    [Fact]
    public void Notifications_due_together_show_one_toast_after_another()
    {
        Clock.SetNow(Monday);
        var service = Service;
        service.SendNotification(At(Monday.AddMinutes(1), "first"), "channel_id");
        service.SendNotification(At(Monday.AddMinutes(2), "second"), "channel_id");
        // Jumps past both fire times so that a single frame finds two due entries. The earlier one
        // is shown at once, and WaitingCount counts just the one behind it.
        Clock.SetNow(Monday.AddMinutes(3));
        Host.Frame();
        Assert.Equal("first", PlatformServices.Toast.Current?.Text);
        Assert.Equal(1, PlatformServices.Toast.WaitingCount);
        Host.RunSeconds(NotificationToast.ShowSeconds + 0.1f);
        Assert.Equal("second", PlatformServices.Toast.Current?.Text);
    }

    /// <summary>
    /// The entry is first due at 10:00 and repeats hourly. At 10:30 the next time is 11:00, one
    /// period ahead. At exactly 11:00 it is 12:00, because a period that falls on the present
    /// moment counts as passed. At 12:30 it is 13:00, three periods ahead. Each case delivers once,
    /// however many periods were missed.
    /// </summary>
    [Theory]
    [InlineData(0.5, 1)]
    [InlineData(1.0, 2)]
    [InlineData(2.5, 3)]
    public void A_repeating_notification_fires_once_when_due_and_moves_on_past_every_missed_period(double hoursLate, int periodsAhead)
    {
        Clock.SetNow(Monday);
        var service = Service;
        var received = 0;
        service.NotificationReceived += _ => received++;
        service.SendNotification(At(Monday.AddHours(1), "I Miss You!", TimeSpan.FromHours(1)), "channel_id");

        Clock.SetNow(Monday.AddHours(1 + hoursLate));
        Host.RunFrames(2);
        Assert.Equal(1, received);
        var next = Assert.Single(service.Scheduled);
        Assert.Equal(Monday.AddHours(1 + periodsAhead), next.FireTime);

        // Reads the moved fire time from a new run, so advancing a repeat must also be written to
        // the file and not just changed in memory.
        Restart();
        Assert.Equal(Monday.AddHours(1 + periodsAhead), Assert.Single(PlatformServices.Notifications.Scheduled).FireTime);
    }

    [Fact]
    public void A_notification_that_fell_due_while_the_game_was_closed_is_logged_at_start_without_a_toast()
    {
        Clock.SetNow(Monday);
        Service.SendNotification(At(Monday.AddHours(2), "the CRIMINAL is attacking your brother!"), "channel_id");
        Clock.SetNow(Monday.AddDays(1));
        Restart();
        // Empties the log after the restart and before the service is fetched, so the message
        // found below must come from the new run. The due time in it is 09:00 plus two hours.
        Logs.Clear();

        var service = PlatformServices.Notifications;
        var received = 0;
        service.NotificationReceived += _ => received++;
        Host.Frame();
        Assert.Empty(service.Scheduled);
        Assert.Equal(0, received);
        Assert.Null(PlatformServices.Toast.Current);
        Assert.Contains(Logs, l => l.Text.Contains("was due at 2026-12-28T11:00:00.000 while the game was closed"));
    }

    /// <summary>
    /// Covers text that is not JSON, an empty file, valid JSON whose root is not an object, a list
    /// given twice, and a property name holding half a surrogate pair. ParseSchedule throws for
    /// each, while the service turns the same failure into an error log and an empty schedule.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"channels\": [], \"scheduled\": [], \"channels\": []}")]
    [InlineData("{\"\\ud800\": 1, \"channels\": [], \"scheduled\": []}")]
    public void A_damaged_schedule_file_is_reported_and_the_schedule_starts_empty(string damaged)
    {
        Assert.Throws<InvalidDataException>(() => LocalNotifications.ParseSchedule(damaged));
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(FilePath, damaged);
        var service = PlatformServices.Notifications;
        Assert.Empty(service.Scheduled);
        Assert.Contains(Logs, l => l.Level == LogLevel.Error && l.Text.Contains(LocalNotifications.FileName));
        // Registering a channel writes the file again, so a damaged file does not stop later
        // saves: it is replaced by one that parses.
        service.RegisterNotificationChannel(Channel);
        Assert.Equal("channel_id", File_().GetProperty("channels")[0].GetProperty("id").GetString());
    }

    // One bad entry among good ones, and the words of the message that must say what is wrong with it.
    public static TheoryData<string, string> BadEntries => new()
    {
        { """{"id": 3, "channel": "channel_id", "title": "t", "text": "bad", "fireTime": "2020-01-01T00:00:00.000", "repeatSeconds": 1e-9}""", "repeat of 1e-9 seconds is shorter than the clock's tick" },
        { """{"id": 3, "channel": "channel_id", "title": "t", "text": "bad", "fireTime": "2026-12-28T09:00:00.000", "repeatSeconds": 1e300}""", "repeat of 1e300 seconds is longer than any interval" },
        { """{"id": 3, "channel": "channel_id", "title": "t", "text": "bad", "fireTime": "2026-12-28T09:00:00.000", "repeatSeconds": 1e400}""", "repeat of 1e400 seconds is longer than any interval" },
        { """{"id": 3, "channel": "channel_id", "title": "t", "text": "bad", "fireTime": "2026-12-28T09:00:00.000", "repeatSeconds": -60}""", "repeat of -60 seconds is not longer than zero" },
        { """{"id": 3, "channel": "channel_id", "title": "t", "text": "bad", "fireTime": "2026-12-28T09:00:00.000", "repeatSeconds": 0}""", "repeat of 0 seconds is not longer than zero" },
        { """{"id": 3, "channel": "channel_id", "title": "t", "text": "bad", "fireTime": "2026-12-28T09:00:00.000", "repeatSeconds": "hourly"}""", "repeat of \"hourly\" seconds is not a number" },
        { """{"id": 3, "id": 4, "channel": "channel_id", "title": "t", "text": "bad", "fireTime": "2026-12-28T09:00:00.000"}""", "'id' is given twice" },
        { """{"id": 3, "channel": "channel_id", "title": "\ud800", "text": "bad", "fireTime": "2026-12-28T09:00:00.000"}""", "'title' is not valid Unicode text" },
        { """{"id": 1.5, "channel": "channel_id", "title": "t", "text": "bad", "fireTime": "2026-12-28T09:00:00.000"}""", "'id' is 1.5" },
        { """{"id": 3, "channel": "channel_id", "title": ["t"], "text": "bad", "fireTime": "2026-12-28T09:00:00.000"}""", "'title' is not text" },
        { """{"id": 3, "channel": "channel_id", "title": "t", "text": "bad", "fireTime": 20261228}""", "without a readable fire time" },
        { "7", "it is not a JSON object" },
    };

    /// <summary>
    /// Places the bad entry between two good ones, so its zero-based index in the message is 1 and
    /// a reader that stopped at the first problem would lose "last".
    /// </summary>
    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_bad_schedule_entry_is_skipped_with_a_message_and_the_rest_kept(string entry, string problem)
    {
        Directory.CreateDirectory(DataDir);
        Clock.SetNow(Monday);
        File.WriteAllText(FilePath, $$"""
            {"channels": [{"id": "channel_id", "name": "Default Channel", "description": "d", "importance": 4}],
             "scheduled": [{"id": 1, "channel": "channel_id", "title": "t", "text": "first", "fireTime": "2026-12-29T08:30:00.000"},
                           {{entry}},
                           {"id": 2, "channel": "channel_id", "title": "t", "text": "last", "fireTime": "2026-12-30T08:30:00.000", "repeatSeconds": 3600}]}
            """);
        var service = PlatformServices.Notifications;
        Assert.Equal(new[] { "first", "last" }, service.Scheduled.Select(n => n.Text));
        Assert.Equal(TimeSpan.FromHours(1), service.Scheduled[1].RepeatInterval);
        Assert.Contains(Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("notification 1 is skipped") && l.Text.Contains(problem));
        // The kept entries have ids 1 and 2, so the next is 3. Most of the bad entries carry id 3
        // themselves, and a skipped entry must not use up its id.
        Assert.Equal(3, service.SendNotification(At(Monday.AddDays(3), "new"), "channel_id"));
        // Runs a frame over the recovered schedule to show that it can be processed without an
        // exception. Nothing is due: the earliest kept entry is for the next morning.
        Host.Frame();
    }

    /// <summary>
    /// Each row breaks one rule for a channel: the id must be present, given once, and be valid
    /// text; importance must be a number within range, where 9 is refused and the good channel's 4
    /// is accepted.
    /// </summary>
    public static TheoryData<string, string> BadChannels => new()
    {
        { """{"id": 5}""", "'id' is not text" },
        { """{"name": "no id"}""", "it has no id" },
        { """{"id": "other", "id": "again"}""", "'id' is given twice" },
        { """{"id": "\udc00"}""", "'id' is not valid Unicode text" },
        { """{"id": "other", "importance": 9}""", "'importance' is 9" },
        { """{"id": "other", "importance": "high"}""", "'importance' is \"high\"" },
        { "null", "it is not a JSON object" },
    };

    [Theory]
    [MemberData(nameof(BadChannels))]
    public void A_bad_channel_entry_is_skipped_with_a_message_and_the_rest_kept(string entry, string problem)
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(FilePath, $$"""
            {"channels": [{{entry}}, {"id": "channel_id", "name": "Default Channel", "description": "Generic notifications", "importance": 4}], "scheduled": []}
            """);
        var service = PlatformServices.Notifications;
        // The loaded channel was built from the file, so it can equal the static Channel only if
        // channels compare by value. Single also proves that the bad neighbour was left out.
        Assert.Equal(Channel, Assert.Single(((LocalNotifications)service).Channels));
        Assert.Contains(Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("channel 0 is skipped") && l.Text.Contains(problem));
    }

    [Fact]
    public void A_schedule_entry_without_a_readable_time_is_dropped_and_the_rest_kept()
    {
        Directory.CreateDirectory(DataDir);
        Clock.SetNow(Monday);
        // Unlike the numeric fireTime among BadEntries, "tomorrow" is text of the right JSON type
        // that cannot be read as a date. Both must end in the same message.
        File.WriteAllText(FilePath, """
            {"channels": [{"id": "channel_id", "name": "Default Channel", "description": "d", "importance": 4}],
             "scheduled": [{"id": 1, "channel": "channel_id", "title": "t", "text": "bad", "fireTime": "tomorrow"},
                           {"id": 2, "channel": "channel_id", "title": "t", "text": "good", "fireTime": "2026-12-29T08:30:00.000"}]}
            """);
        var kept = Assert.Single(PlatformServices.Notifications.Scheduled);
        Assert.Equal(("good", new DateTime(2026, 12, 29, 8, 30, 0)), (kept.Text, kept.FireTime));
        Assert.Contains(Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("without a readable fire time"));
    }

    [Fact]
    public void A_listener_may_cancel_everything_while_hearing_of_a_notification()
    {
        Clock.SetNow(Monday);
        var service = Service;
        var heard = new List<string>();
        // The listener changes the schedule while due entries are being delivered. "second" is
        // still heard although the first call cancelled everything, so delivery must not depend on
        // the live list. The second call also cancels what the first one rescheduled, which is why
        // a single entry is left, and the hourly repeat of "first" must not come back either.
        service.NotificationReceived += n =>
        {
            heard.Add(n.Text);
            service.CancelAllNotifications();
            service.SendNotification(At(Monday.AddDays(2), "rescheduled"), "channel_id");
        };
        service.SendNotification(At(Monday.AddMinutes(1), "first", TimeSpan.FromHours(1)), "channel_id");
        service.SendNotification(At(Monday.AddMinutes(2), "second"), "channel_id");
        Clock.SetNow(Monday.AddMinutes(5));
        Host.Frame();
        Assert.Equal(new[] { "first", "second" }, heard);
        Assert.Equal("rescheduled", Assert.Single(service.Scheduled).Text);
        Restart();
        Assert.Equal("rescheduled", Assert.Single(PlatformServices.Notifications.Scheduled).Text);
    }

    [Fact]
    public void A_repeat_whose_next_time_lies_past_the_calendar_ends_instead_of_stopping_start_up()
    {
        Directory.CreateDirectory(DataDir);
        Clock.SetNow(Monday);
        // About 28,500 years: a valid interval, but the next fire time cannot be written as a date.
        File.WriteAllText(FilePath, """
            {"channels": [{"id": "channel_id", "name": "n", "description": "d", "importance": 4}],
             "scheduled": [{"id": 1, "channel": "channel_id", "title": "t", "text": "once", "fireTime": "2026-12-28T08:00:00.000", "repeatSeconds": 9e11},
                           {"id": 2, "channel": "channel_id", "title": "t", "text": "later", "fireTime": "2026-12-29T08:00:00.000"}]}
            """);
        // The first entry was due an hour before the set time, so it is reported as missed and the
        // service then looks for its next time. Adding 9e11 s would pass the year 9999, where
        // DateTime ends, so the entry is dropped and loading goes on to "later".
        var service = PlatformServices.Notifications;
        Assert.Equal("later", Assert.Single(service.Scheduled).Text);
        Assert.Contains(Logs, l => l.Text.Contains("while the game was closed: t: once"));
    }

    [Fact]
    public void A_frame_with_notifications_waiting_allocates_nothing()
    {
        Clock.SetNow(Monday);
        Service.SendNotification(At(Monday.AddDays(1), "tomorrow"), "channel_id");
        // Lets start-up and first-use work happen before measuring, with the notification already
        // waiting, so that the measured frames show the steady cost.
        Host.RunFrames(30);
        // A waiting notification is checked every frame, so an allocation there shows in every window; the
        // runtime's one-off work under a loaded machine (a method compiled, a type loaded) in one at most.
        Assert.Equal(0, Allocations.Least(() => Host.RunFrames(15), 1, windows: 4));
    }
}
