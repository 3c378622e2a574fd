using Corvel.Framework;
using Engine;

namespace Game.Character;

/// <summary>
/// The store of the player's values (money, gems, experience, level and the running totals), kept in
/// the profile store under "&lt;name&gt;PlayerInfo". One instance lives for the whole run.
/// </summary>
public class PlayerInfoManager : Behaviour
{
    public const string SavedInfoSubstring = "PlayerInfo";

    /// <summary>The lifetime totals a new game keeps.</summary>
    public static readonly IReadOnlyList<PlayerInfoType> NotClearedInfo =
    [
        PlayerInfoType.AllReceivedGems,
        PlayerInfoType.TotalReceivedMoney,
        PlayerInfoType.TotalSpentMoney,
        PlayerInfoType.TotalTimeInGame,
    ];

    private readonly Dictionary<PlayerInfoType, int> infoValues = new();

    static PlayerInfoManager() => RuntimeResetHooks.Register(() => Instance = null);

    public static PlayerInfoManager? Instance { get; private set; }

    public override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(SceneObject);
            return;
        }
        Instance = this;
        InitInfoDictionary();
        DontDestroyOnLoad(SceneObject);
    }

    public override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public static string KeyOf(PlayerInfoType type) => type + SavedInfoSubstring;

    /// <summary>The live value of a kind as last read from the profile store.</summary>
    public int GetInfoValue(PlayerInfoType type) => infoValues.TryGetValue(type, out var v) ? v : StartValue(type);

    /// <summary>Reads every kind from the profile store; a missing value is stored with the kind's start value.</summary>
    public void InitInfoDictionary()
    {
        foreach (var type in Enum.GetValues<PlayerInfoType>())
            infoValues[type] = BaseProfile.ResolveValue(KeyOf(type), StartValue(type));
    }

    /// <summary>New game: every value but the lifetime totals is deleted, and gems restart at the gems ever received.</summary>
    public static void ClearPlayerInfo()
    {
        foreach (var type in Enum.GetValues<PlayerInfoType>())
        {
            if (!NotClearedInfo.Contains(type))
                BaseProfile.ClearValue(KeyOf(type));
        }
        int receivedGems = BaseProfile.ResolveValue(KeyOf(PlayerInfoType.AllReceivedGems), 0);
        BaseProfile.StoreValue(receivedGems, KeyOf(PlayerInfoType.Gems));
        if (Instance != null)
            Instance.InitInfoDictionary();
    }

    private static int StartValue(PlayerInfoType type) => type == PlayerInfoType.LvL ? 1 : 0;
}
