namespace Corvel.Framework;

/// <summary>
/// The game's local wall clock: the device clock, optionally started at another date (the --now
/// switch) or replaced outright (tests). Day rules, cooldowns and stamps all read it.
/// </summary>
public static class GameClock
{
    private static Func<DateTime>? source;
    private static TimeSpan offset;

    /// <summary>The current local date and time (kind Local).</summary>
    public static DateTime Now
    {
        get
        {
            var now = source != null ? source() : DateTime.Now + offset;
            return now.Kind == DateTimeKind.Local ? now : DateTime.SpecifyKind(now.Kind == DateTimeKind.Utc ? now.ToLocalTime() : now, DateTimeKind.Local);
        }
    }

    /// <summary>Runs the clock from the given local time onward, advancing with the device clock.</summary>
    public static void StartAt(DateTime localStart)
    {
        source = null;
        offset = localStart - DateTime.Now;
    }

    /// <summary>Replaces the clock by a function (for tests and tools).</summary>
    public static void Use(Func<DateTime> clock)
    {
        source = clock;
        offset = TimeSpan.Zero;
    }

    /// <summary>Back to the plain device clock.</summary>
    public static void Reset()
    {
        source = null;
        offset = TimeSpan.Zero;
    }
}
