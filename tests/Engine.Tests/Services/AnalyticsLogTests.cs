/*
 * Appends events to AnalyticsLog and reads them back through ReadAll as JSON lines, checking
 * order, parameter types, allocation and what happens when the file is missing or is not a regular
 * file.
 */
using Engine.Services;
using Engine.Tests.Storage;

namespace Engine.Tests.Services;

public sealed class AnalyticsLogTests : EngineTest
{
    /// <summary>
    /// Append runs on its own task because opening some special files can block. If it hangs, the
    /// ten-second delay wins WhenAny and the test fails with a message where a direct call would
    /// stall the whole run.
    /// </summary>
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

    /// <summary>
    /// The values cover int, double, bool, string and long. They are boxed here, when the array is
    /// built, so that boxing is not charged to Append in the measurement.
    /// </summary>
    public static TheoryData<string, (string, object)[]?> Events => new()
    {
        { "plain", null },
        { "with_values", new (string, object)[] { ("level", 3), ("score", 1.5), ("won", true), ("place", "harbour"), ("id", 12L) } },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void An_event_costs_no_allocation_once_the_log_is_open(string name, (string, object)[]? parameters)
    {
        // Events come during play (a session's first one about a second in): writing one must not feed the collector.
        Assert.Equal(0, TestSupport.Allocations.Least(() => AnalyticsLog.Append("test", name, parameters), 20));
        var lines = AnalyticsLog.ReadAll();
        // Makes sure that the measured calls really wrote: 1 + 4 * 20 is 81 calls, and each must
        // have left a line.
        Assert.Equal(1 + 4 * 20, lines.Count);
        Assert.All(lines, l => Assert.Equal(name, l.GetProperty("name").GetString()));
        if (parameters is not null)
        {
            var p = lines[^1].GetProperty("parameters");
            Assert.Equal((3, 1.5, true, "harbour", 12L), (p.GetProperty("level").GetInt32(), p.GetProperty("score").GetDouble(), p.GetProperty("won").GetBoolean(), p.GetProperty("place").GetString(), p.GetProperty("id").GetInt64()));
        }
    }

    [Fact]
    public void A_log_removed_while_the_game_runs_is_started_again()
    {
        AnalyticsLog.Append("test", "before");
        // Removes the file after the log has been used, so Append must notice the loss and create
        // a new one; "before" went with the old file.
        File.Delete(AnalyticsLog.FilePath);
        AnalyticsLog.Append("test", "after");
        Assert.Equal(new[] { "after" }, AnalyticsLog.ReadAll().Select(l => l.GetProperty("name").GetString()));
    }
}
