namespace Corvel.Framework;

/// <summary>
/// The clock the save data reads: the engine's wall clock (which the --now switch can start at another
/// date), or a function put in its place so day rules, cooldowns and stamps can be tried at exact times.
/// </summary>
public static class GameClock
{
    private static Func<DateTime>? source;

    /// <summary>The current local date and time (kind Local).</summary>
    public static DateTime Now
    {
        get
        {
            var now = source != null ? source() : Engine.Clock.Now;
            return now.Kind switch
            {
                DateTimeKind.Local => now,
                DateTimeKind.Utc => now.ToLocalTime(),
                _ => DateTime.SpecifyKind(now, DateTimeKind.Local),
            };
        }
    }

    /// <summary>Replaces the clock by a function (for tests and tools).</summary>
    public static void Use(Func<DateTime> clock) => source = clock;

    /// <summary>Back to the engine's clock.</summary>
    public static void Reset() => source = null;
}
