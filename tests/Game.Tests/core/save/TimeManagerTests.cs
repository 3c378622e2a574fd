/*
 * Checks cooldowns, day changes and the stored date of the first game against a clock the tests
 * control. Setting now moves the time, so no test has to wait.
 */
using Corvel.Framework;

namespace Game.Tests.Core.Save;

public sealed class TimeManagerTests : SaveTest
{
    [Fact]
    public void Cooldowns_count_whole_seconds_on_file_time()
    {
        long start = now.ToFileTimeUtc();
        now = now.AddSeconds(9.1);

        Assert.True(TimeManager.OnCoolDown(start, 10));
        // Remaining time is cut toward zero: 10 - 9.1 = 0.9 gives 0 and 6 - 9.1 = -3.1 gives -3. A
        // remainder of 0 can thus still be on cooldown, so OnCoolDown has to decide that.
        Assert.Equal(0, TimeManager.RemainingCooldawn(start, 10));      // 0.9 s left
        Assert.Equal(5, TimeManager.RemainingCooldawn(start, 15));
        Assert.False(TimeManager.OnCoolDown(start, 9));
        Assert.Equal(-3, TimeManager.RemainingCooldawn(start, 6));
    }

    /// <summary>
    /// Two minutes across midnight count as another day, almost 24 hours within one date do not,
    /// and neither does a stamp later than now.
    /// </summary>
    [Theory]
    [InlineData("2026-05-13T23:59:00", "2026-05-14T00:01:00", true)]
    [InlineData("2026-05-14T00:01:00", "2026-05-14T23:59:00", false)]
    [InlineData("2026-05-15T08:00:00", "2026-05-14T09:00:00", false)]
    public void Another_day_compares_local_dates(string stamp, string at, bool expected)
    {
        long cdStart = DateTime.SpecifyKind(DateTime.Parse(stamp, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Local).ToFileTime();
        now = DateTime.SpecifyKind(DateTime.Parse(at, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Local);
        Assert.Equal(expected, TimeManager.AnotherDay(cdStart));
    }

    [Fact]
    public void A_stamp_that_is_no_date_counts_as_another_day()
    {
        // Neither value is a valid file time.
        Assert.True(TimeManager.AnotherDay(-1));
        Assert.True(TimeManager.AnotherDay(long.MaxValue));
    }

    [Fact]
    public void Without_a_replacement_the_engine_clock_is_read()
    {
        GameClock.Reset();
        Engine.Clock.SetNow(new DateTime(2030, 6, 1, 8, 0, 0, DateTimeKind.Local));
        try
        {
            Assert.Equal(new DateTime(2030, 6, 1), GameClock.Now.Date);
            Assert.Equal(DateTimeKind.Local, GameClock.Now.Kind);
        }
        finally
        {
            // The engine clock is shared, so it is reset even when an assertion fails.
            Engine.Clock.Reset();
        }
    }

    [Fact]
    public void The_first_game_date_is_stored_once_and_hours_count_from_it()
    {
        var first = now;
        Assert.Equal(first, TimeManager.GetDateOfTheFirstGame());
        Assert.Equal(SaveTestSupport.Tagged(first), Engine.Prefs.GetString("v1_3_RetentionDateOfTheFirstGame"));

        now = now.AddHours(50.9);
        // The later call returns the stored date, not the moved clock; 50.9 hours count as 50.
        Assert.Equal(first, TimeManager.GetDateOfTheFirstGame());
        Assert.Equal(50, TimeManager.GetHoursFromFirstGame());
        Assert.Equal(first, TimeManager.LoadDateOfTheFirstGame());
    }
}
