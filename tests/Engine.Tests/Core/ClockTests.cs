/*
 * Checks that clock arithmetic stops at the calendar's limits rather than overflowing, and that
 * the running clock does the same when set to the last representable moment.
 */
namespace Engine.Tests.Core;

public sealed class ClockTests : EngineTest
{
    private static readonly DateTime Max = DateTime.MaxValue, Min = DateTime.MinValue;

    public static TheoryData<DateTime, TimeSpan, DateTime> Sums => new()
    {
        { new DateTime(2026, 3, 1, 8, 0, 0), TimeSpan.FromHours(4), new DateTime(2026, 3, 1, 12, 0, 0) },
        { new DateTime(2026, 3, 1, 8, 0, 0), TimeSpan.FromDays(-1), new DateTime(2026, 2, 28, 8, 0, 0) },
        { Max.AddSeconds(-1), TimeSpan.FromHours(4), Max },
        { Max, TimeSpan.FromTicks(1), Max },
        { Min.AddSeconds(1), TimeSpan.FromDays(-1), Min },
        { new DateTime(2026, 1, 1), TimeSpan.MaxValue, Max },
        { new DateTime(2026, 1, 1), TimeSpan.MinValue, Min },
        { Max, TimeSpan.FromTicks(-1), Max.AddTicks(-1) },
    };

    [Theory]
    [MemberData(nameof(Sums))]
    public void Moving_a_time_holds_at_the_ends_of_the_calendar_instead_of_throwing(DateTime time, TimeSpan span, DateTime expected)
    {
        Assert.Equal(expected, Clock.Add(time, span));
        // The kind must survive both the plain sum and the clamped one, since Max and Min carry no
        // UTC kind themselves.
        Assert.Equal(DateTimeKind.Utc, Clock.Add(DateTime.SpecifyKind(time, DateTimeKind.Utc), span).Kind);
    }

    [Fact]
    public void A_clock_started_at_the_last_moment_keeps_reading_it_once_real_time_moves_on()
    {
        Clock.SetNow(DateTime.MaxValue);
        var started = DateTime.UtcNow;
        // Waits for real time to advance, so that the clock has elapsed time to add past the
        // maximum.
        SpinWait.SpinUntil(() => DateTime.UtcNow > started);

        Assert.Equal(DateTime.MaxValue, Clock.Now);
        // Two days of slack cover any time zone offset between local and UTC.
        Assert.True(Clock.UtcNow > DateTime.MaxValue.AddDays(-2));

        Clock.SetNow(new DateTime(2026, 3, 1, 8, 29, 0));
        // A range, because the clock runs on after being set.
        Assert.InRange(Clock.Now, new DateTime(2026, 3, 1, 8, 29, 0), new DateTime(2026, 3, 1, 8, 30, 0));
    }
}
