namespace Engine;

/// <summary>
/// The game's wall clock. It can be started at another local date and time (the --now switch, or
/// tests) so day rules, cooldowns and schedules can be tried without waiting. It stops at the ends
/// of the calendar rather than throwing: a clock started near them must not fail every reader.
/// </summary>
public static class Clock
{
    /// <summary>Local date and time as the game sees it.</summary>
    public static DateTime Now => Add(DateTime.Now, Offset);

    public static DateTime UtcNow => Add(DateTime.UtcNow, Offset);

    /// <summary>Makes the clock read <paramref name="localNow"/> now and run on from there.</summary>
    public static void SetNow(DateTime localNow)
    {
        var local = localNow.Kind == DateTimeKind.Utc ? localNow.ToLocalTime() : DateTime.SpecifyKind(localNow, DateTimeKind.Local);
        EngineRuntime.Current.ClockOffset = local - DateTime.Now;
    }

    public static void Reset() => EngineRuntime.Current.ClockOffset = TimeSpan.Zero;

    public static TimeSpan Offset => EngineRuntime.Current.ClockOffset;

    /// <summary><paramref name="time"/> moved by <paramref name="span"/>, held at the first or last representable moment instead of overflowing; the kind is kept.</summary>
    public static DateTime Add(DateTime time, TimeSpan span)
    {
        long room = span.Ticks >= 0 ? DateTime.MaxValue.Ticks - time.Ticks : time.Ticks - DateTime.MinValue.Ticks;
        if (span.Ticks == long.MinValue || Math.Abs(span.Ticks) > room)
            return new DateTime(span.Ticks >= 0 ? DateTime.MaxValue.Ticks : DateTime.MinValue.Ticks, time.Kind);
        return time.Add(span);
    }
}
