using Corvel.Framework;

/// <summary>
/// Time helpers on the game's clock: cooldowns on file-time stamps (100-ns intervals since 1601 UTC),
/// the another-day test and the date of the first game.
/// </summary>
public static class TimeManager
{
    public const string DateOfTheFirstGameKey = "RetentionDateOfTheFirstGame";

    private const long TicksPerSecond = 10_000_000;

    public static bool dateTimeOfTheFirstGameLoaded;
    public static DateTime dateTimeOfTheFirstGame;

    // The cached date belongs to one profile; a new runtime may use another data folder.
    static TimeManager() => RuntimeResetHooks.Register(() => dateTimeOfTheFirstGameLoaded = false);

    /// <summary>The game clock's current time in file-time form.</summary>
    public static long FileTimeNow() => GameClock.Now.ToFileTimeUtc();

    public static bool OnCoolDown(long cdStartTime, double cooldown) =>
        FileTimeNow() < cdStartTime + (long)(cooldown * TicksPerSecond);

    /// <summary>Whole seconds of the cooldown still to run (fraction dropped); negative once it is over.</summary>
    public static int RemainingCooldawn(long cdStartTime, double cooldown)
    {
        long left = (cdStartTime + (long)(cooldown * TicksPerSecond) - FileTimeNow()) / TicksPerSecond;
        return (int)Math.Clamp(left, int.MinValue, int.MaxValue);
    }

    /// <summary>Today's local date is later than the local date of the stamp.</summary>
    public static bool AnotherDay(long cdStartTime)
    {
        DateTime stamp;
        try
        {
            stamp = DateTime.FromFileTime(cdStartTime);
        }
        catch (ArgumentOutOfRangeException)
        {
            // No date has this stamp; treating it as long past lets the daily work run again.
            return true;
        }
        return GameClock.Now.Date > stamp.Date;
    }

    public static DateTime GetDateOfTheFirstGame()
    {
        if (!BaseProfile.HasKey(DateOfTheFirstGameKey))
        {
            var now = GameClock.Now;
            SaveDateOfTheFirstGame(now);
            return now;
        }
        if (!dateTimeOfTheFirstGameLoaded)
        {
            dateTimeOfTheFirstGame = LoadDateOfTheFirstGame();
            dateTimeOfTheFirstGameLoaded = true;
        }
        return dateTimeOfTheFirstGame;
    }

    public static void SaveDateOfTheFirstGame(DateTime date)
    {
        BaseProfile.StoreValue(date, DateOfTheFirstGameKey);
        dateTimeOfTheFirstGame = date;
        dateTimeOfTheFirstGameLoaded = true;
    }

    public static DateTime LoadDateOfTheFirstGame() =>
        BaseProfile.ResolveValue(DateOfTheFirstGameKey, GameClock.Now);

    /// <summary>Whole hours since the first game.</summary>
    public static int GetHoursFromFirstGame() => (int)(GameClock.Now - GetDateOfTheFirstGame()).TotalHours;
}
