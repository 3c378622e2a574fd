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

    [Theory]
    [InlineData("--fly")]
    [InlineData("--frames")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "-3")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--scene")]
    [InlineData("--now", "yesterday")]
    public void A_bad_switch_is_an_error(params string[] args)
    {
        AppOptions.Parse(args, out var error);
        Assert.NotNull(error);
    }

    [Fact]
    public void A_bad_switch_prints_the_usage_and_exits_with_two()
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(2, Program.Main(new[] { "--bogus" })); }
        finally { Console.SetError(old); }
        Assert.Contains("Unknown switch: --bogus", err.ToString());
        Assert.Contains("--data-dir DIR", err.ToString());
    }
}
