using System.Text.Json;
using Corvel.Framework;
using Engine;

/// <summary>
/// Owner of the saved root record for the application's life: loads it once when it becomes the
/// instance, and writes it with the file record at every pause, resume and quit.
/// </summary>
public class DataManager : SingletonDontDestroy<DataManager>
{
    /// <summary>Where a stored root text that could not be read is kept, so nothing is lost silently.</summary>
    public const string DamagedRootKey = "dataKey.bad";

    public string dataKey = "dataKey";
    public GameData gameData = new();
    public GameDataFileStream gameDataFileStream = new();

    /// <summary>Run at the start of every save.</summary>
    public event Action? OnSave;

    /// <summary>A new calendar day began with this launch, or this is the first launch; not stored.</summary>
    public bool isNextDay;

    public DayPrefs DayPrefs
    {
        get => gameData.DayPrefs!;
        set => gameData.DayPrefs = value;
    }

    public GameInfoPrefs GameInfoPrefs
    {
        get => gameData.GameInfoPrefs!;
        set => gameData.GameInfoPrefs = value;
    }

    public GameDailyRewardPrefs GameDailyRewardPrefs
    {
        get => gameData.GameDailyRewardPrefs!;
        set => gameData.GameDailyRewardPrefs = value;
    }

    public RemotePrefs RemotePrefs
    {
        get => gameData.RemotePrefs!;
        set => gameData.RemotePrefs = value;
    }

    public override void Awake()
    {
        base.Awake();
        if (ReferenceEquals(instance, this))
            LoadData();
    }

    public override void OnApplicationPause(bool paused) => OnSaveData();

    public override void OnApplicationQuit() => OnSaveData();

    /// <summary>The local current time of the game's clock.</summary>
    public DateTime GetTimeNow() => GameClock.Now;

    public void LoadData()
    {
        gameData = ReadRoot();
        gameDataFileStream = ReadFileRecord();
        gameData.LoadData();
        gameDataFileStream.LoadData();
    }

    public void OnSaveData()
    {
        OnSave?.Invoke();
        gameData.OnSave();
        gameDataFileStream.OnSave();
        Prefs.SetString(dataKey, PlainRecordJson.Serialize(gameData));
        // The preference file (with the root record) and the save file are replaced as one, at once:
        // a game killed in the background keeps what it saved on the way there, and never a mix of two saves.
        try
        {
            SaveFiles.SaveWithPrefs(dataKey, gameDataFileStream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"DataManager: could not write the saved game '{dataKey}': {e.Message}");
        }
    }

    private GameData ReadRoot()
    {
        string text = Prefs.GetString(dataKey, "");
        if (string.IsNullOrWhiteSpace(text))
            return new GameData();
        try
        {
            return PlainRecordJson.Deserialize<GameData>(text) ?? new GameData();
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Debug.LogError($"DataManager: the saved game under '{dataKey}' cannot be read ({e.Message}); it is kept under '{DamagedRootKey}' and a new game starts");
            Prefs.SetString(DamagedRootKey, text);
            Prefs.Save();
            return new GameData();
        }
    }

    private GameDataFileStream ReadFileRecord()
    {
        try
        {
            return SaveFiles.Load<GameDataFileStream>(dataKey) ?? new GameDataFileStream();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogError($"DataManager: the save file '{dataKey}' cannot be read ({e.Message}); an empty one replaces it");
            return new GameDataFileStream();
        }
    }
}
