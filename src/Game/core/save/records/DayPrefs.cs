using Corvel.Framework;
using Engine;

/// <summary>The day record: when the current day began and how many new days were counted.</summary>
public class DayPrefs : BasePrefs
{
    /// <summary>The launch that began the current day, as a packed local date-time (<see cref="PackedDateTime"/>).</summary>
    public long firstTimeOpenApp;

    /// <summary>New days counted since the first launch.</summary>
    public int day;

    public string dayToString = "";

    public bool firstOpenApp = true;

    public DayPrefs()
    {
    }

    public DayPrefs(long firstTimeOpenApp, int day)
    {
        this.firstTimeOpenApp = firstTimeOpenApp;
        this.day = day;
    }

    /// <summary>True on the first call ever; the flag is cleared by reading it.</summary>
    public bool IsFirstOpenApp()
    {
        bool first = firstOpenApp;
        firstOpenApp = false;
        return first;
    }

    public override void OnLoad()
    {
        var manager = DataManager.Instance;
        var now = manager.GetTimeNow();
        day = Clamped(nameof(day), day, 0, int.MaxValue - 1);
        if (firstTimeOpenApp == 0)
        {
            firstTimeOpenApp = PackedDateTime.Pack(now);
            return;
        }
        if (!PackedDateTime.TryUnpack(firstTimeOpenApp, out var stored))
        {
            Debug.LogWarning("DayPrefs: the stored day stamp is not a date; today starts the day");
            firstTimeOpenApp = PackedDateTime.Pack(now);
            return;
        }
        if (IsNewDay(stored, now))
        {
            manager.isNextDay = true;
            day++;
            firstTimeOpenApp = PackedDateTime.Pack(now);
        }
    }

    /// <summary>
    /// A new day begins only when today's local date is later than the stored one; a clock turned
    /// back is not a new day and leaves the stored stamp alone.
    /// </summary>
    public static bool IsNewDay(DateTime stored, DateTime now) => now.Date > stored.Date;
}
