using Engine.Services;
using Engine.Tests.Storage;

namespace Engine.Tests.Services;

public sealed class AnalyticsLogTests : EngineTest
{
    [Theory]
    [MemberData(nameof(SpecialFiles.Kinds), MemberType = typeof(SpecialFiles))]
    public async Task An_event_log_that_is_not_a_regular_file_is_left_alone_without_waiting_on_it(string kind)
    {
        SpecialFiles.Stage(AnalyticsLog.FilePath, kind);
        var append = Task.Run(() => AnalyticsLog.Append("test", "event"));
        Assert.True(await Task.WhenAny(append, Task.Delay(TimeSpan.FromSeconds(10))) == append, "logging an event into a " + kind + " waited for ever");
        Assert.True(SpecialFiles.Untouched(AnalyticsLog.FilePath, kind));
    }

    [Fact]
    public void Events_still_land_in_a_regular_log()
    {
        AnalyticsLog.Append("test", "first");
        AnalyticsLog.Append("test", "second");
        Assert.Equal(new[] { "first", "second" }, AnalyticsLog.ReadAll().Select(l => l.GetProperty("name").GetString()));
    }
}
