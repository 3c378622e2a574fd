using Corvel.Framework;

/// <summary>The saved root record: the four save records, written as one JSON text.</summary>
public class GameData
{
    public DayPrefs? DayPrefs;
    public GameInfoPrefs? GameInfoPrefs;
    public GameDailyRewardPrefs? GameDailyRewardPrefs;
    public RemotePrefs? RemotePrefs;

    /// <summary>Gives every absent record its first-run values, then runs the load hooks in order.</summary>
    public void LoadData()
    {
        if (DayPrefs == null)
        {
            var manager = DataManager.Instance;
            DayPrefs = new DayPrefs(PackedDateTime.Pack(manager.GetTimeNow()), 0);
            manager.isNextDay = true;
        }
        GameInfoPrefs ??= new GameInfoPrefs();
        GameDailyRewardPrefs ??= new GameDailyRewardPrefs();
        RemotePrefs ??= RemotePrefs.FirstRun();
        OnLoad();
    }

    public void OnLoad()
    {
        foreach (var record in Records())
            record.OnLoad();
    }

    public void OnSave()
    {
        foreach (var record in Records())
            record.OnSave();
    }

    private IEnumerable<BasePrefs> Records()
    {
        if (DayPrefs != null) yield return DayPrefs;
        if (GameInfoPrefs != null) yield return GameInfoPrefs;
        if (GameDailyRewardPrefs != null) yield return GameDailyRewardPrefs;
        if (RemotePrefs != null) yield return RemotePrefs;
    }
}
