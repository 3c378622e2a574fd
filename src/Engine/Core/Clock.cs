namespace Engine;

/// <summary>
/// The game's wall clock. It can be started at another local date and time (the --now switch, or
/// tests) so day rules, cooldowns and schedules can be tried without waiting.
/// </summary>
public static class Clock
{
    private static TimeSpan offset;

    /// <summary>Local date and time as the game sees it.</summary>
    public static DateTime Now => DateTime.Now + offset;

    public static DateTime UtcNow => DateTime.UtcNow + offset;

    /// <summary>Makes the clock read <paramref name="localNow"/> now and run on from there.</summary>
    public static void SetNow(DateTime localNow)
    {
        var local = localNow.Kind == DateTimeKind.Utc ? localNow.ToLocalTime() : DateTime.SpecifyKind(localNow, DateTimeKind.Local);
        offset = local - DateTime.Now;
    }

    public static void Reset() => offset = TimeSpan.Zero;

    public static TimeSpan Offset => offset;
}
