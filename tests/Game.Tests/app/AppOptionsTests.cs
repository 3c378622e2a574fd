/*
 * Checks how command-line switches become an AppOptions, and what a user sees when one is wrong.
 * Parse reports failure through its out parameter, where null means success, so each parsing test
 * looks at the error. The last test goes through Program.Main to cover the exit code and the
 * printed usage.
 */
using App;

namespace Game.Tests.App;

public sealed class AppOptionsTests
{
    [Fact]
    public void Every_switch_is_read()
    {
        var o = AppOptions.Parse(new[] { "--headless", "--frames", "600", "--fixed-dt", "0.02", "--scene", "Menu", "--screenshot", "a.png", "--data-dir", "d", "--touch", "--now", "2026-03-01T08:29:00" }, out var error);
        Assert.Null(error);
        Assert.True(o.Headless);
        Assert.Equal(600, o.Frames);
        Assert.Equal(0.02f, o.FixedDelta);
        Assert.Equal("Menu", o.Scene);
        Assert.Equal("a.png", o.Screenshot);
        Assert.Equal("d", o.DataDir);
        Assert.True(o.Touch);
        Assert.Equal(new DateTime(2026, 3, 1, 8, 29, 0), o.Now);
    }

    [Fact]
    public void The_benchmark_and_window_switches_are_read_and_off_unless_given()
    {
        var none = AppOptions.Parse(Array.Empty<string>(), out var error);
        Assert.Null(error);
        Assert.False(none.Bench || none.BenchTour || none.ReportFps || none.Multisampling);

        var o = AppOptions.Parse(new[] { "--bench-tour", "--report-fps", "--multisampling" }, out error);
        Assert.Null(error);
        Assert.True(o.BenchTour);
        Assert.True(o.ReportFps);
        Assert.True(o.Multisampling);
        // The tour is a mode of its own and does not switch on the plain benchmark.
        Assert.False(o.Bench);
    }

    /// <summary>
    /// Covers an unknown switch, missing values, text that does not parse and numbers out of range,
    /// such as a zero time step. The last three dates lie outside the accepted span, the latest of
    /// them by one second.
    /// </summary>
    [Theory]
    [InlineData("--fly")]
    [InlineData("--frames")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "-3")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--scene")]
    [InlineData("--now", "yesterday")]
    [InlineData("--now", "9999-12-31T23:59:59")]
    [InlineData("--now", "0001-01-01T00:00:00")]
    [InlineData("--now", "1969-12-31T23:59:59")]
    public void A_bad_switch_is_an_error(params string[] args)
    {
        AppOptions.Parse(args, out var error);
        Assert.NotNull(error);
    }

    /// <summary>
    /// Both ends are inclusive: 1970 is accepted from its first second, and 9998 up to its last.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01T00:00:00")]
    [InlineData("9998-12-31T23:59:59")]
    public void The_ends_of_the_range_of_now_are_taken(string now)
    {
        var o = AppOptions.Parse(new[] { "--now", now }, out var error);
        Assert.Null(error);
        Assert.Equal(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture), o.Now);
    }

    [Fact]
    public void A_bad_switch_prints_the_usage_and_exits_with_two()
    {
        var err = new StringWriter();
        var old = Console.Error;
        // Console.Error is shared by the whole process, so it must be put back even when the
        // assertion fails.
        Console.SetError(err);
        try { Assert.Equal(2, Program.Main(new[] { "--bogus" })); }
        finally { Console.SetError(old); }
        Assert.Contains("Unknown switch: --bogus", err.ToString());
        Assert.Contains("--data-dir DIR", err.ToString());
    }
}
