using Corvel.Framework;
using Engine;

namespace Game.Character;

/// <summary>
/// The one store of the player's integer values: money, gems, experience, level, VIP level, upgrade
/// points and the running totals. Each value is kept within its range, may take the VIP bonus, tells
/// its listeners, and is written to the profile store under "&lt;name&gt;PlayerInfo" as it grows by its
/// save step, and whole when a menu or gameplay scene unloads, the pause panel opens, the application
/// is paused and when it quits. One instance lives for the whole run.
/// </summary>
public class PlayerInfoManager : Behaviour
{
    public delegate void OnInfoValueChanged(int newValue);

    /// <summary>One value with its range, VIP bonus and save step.</summary>
    [Serializable]
    public class InfoItem
    {
        public int minValue;
        public int maxValue = UniversalMaxValue;
        public float vipMultipler = 1f;
        public int changeToSave = 1;
        public int currentValue;
        public int lastSavedValue;
        public int lastValueChange;

        public InfoItem() { }

        public InfoItem(int startValue, int minValue, int maxValue, float vipMultipler, int changeToSave)
        {
            currentValue = startValue;
            lastSavedValue = startValue;
            this.minValue = minValue;
            this.maxValue = maxValue;
            this.vipMultipler = vipMultipler;
            this.changeToSave = changeToSave;
        }

        public InfoItem(InfoItem other)
            : this(other.currentValue, other.minValue, other.maxValue, other.vipMultipler, other.changeToSave)
        {
        }

        /// <summary>Writing changes the value by the difference, without the VIP bonus.</summary>
        public int Value
        {
            get => currentValue;
            set => Apply((long)value - currentValue);
        }

        /// <summary>
        /// Adds the amount, with the VIP bonus of the current VIP level when asked. The sum is taken in 64
        /// bits and clamped before it becomes an int again, so a reward near the top ends at the maximum
        /// instead of wrapping round to the minimum.
        /// </summary>
        public void ChangeCurrentValue(int amount, bool useVipMultipler)
        {
            long change = amount;
            if (useVipMultipler)
                change = (long)Math.Clamp(Math.Truncate((double)vipMultipler * VipLevel * amount / 100.0 + amount), long.MinValue, long.MaxValue);
            Apply(change);
        }

        public float GetVipMult() => vipMultipler;

        public int GetMaxValue() => maxValue;

        /// <summary>Whether the value has grown by the save step since it was last written.</summary>
        public bool AvaibleToSave() => (long)currentValue - lastSavedValue >= changeToSave;

        public void OnValueSave() => lastSavedValue = currentValue;

        public int GetLastValueChange() => lastValueChange;

        private void Apply(long change)
        {
            lastValueChange = (int)Math.Clamp(change, int.MinValue, int.MaxValue);
            currentValue = (int)Math.Clamp(currentValue + change, minValue, maxValue);
        }
    }

    public const int UniversalMaxValue = 1000000;
    public const int MoneyMaxValue = 2147000000;
    public const int VipLvLmaxValue = 5;
    public const int LevelMaxValue = 50;
    public const int MoneyVipMultipler = 10;
    public const int ExpVipMultipler = 20;
    public const string SavedInfoSubstring = "PlayerInfo";

    /// <summary>Start, range, VIP bonus and save step of the kinds that differ from a plain item.</summary>
    public static readonly IReadOnlyDictionary<PlayerInfoType, InfoItem> ItemDefaultValues = new Dictionary<PlayerInfoType, InfoItem>
    {
        [PlayerInfoType.VipLvL] = new(0, 0, VipLvLmaxValue, 1f, 1),
        [PlayerInfoType.LvL] = new(1, 1, LevelMaxValue, 1f, 1),
        [PlayerInfoType.Money] = new(0, 0, MoneyMaxValue, MoneyVipMultipler, 1000),
        [PlayerInfoType.Experience] = new(0, 0, UniversalMaxValue, ExpVipMultipler, 1000),
        [PlayerInfoType.TotalSpentMoney] = new(0, -UniversalMaxValue, UniversalMaxValue, 0f, 1000),
    };

    /// <summary>The lifetime totals a new game keeps.</summary>
    public static readonly IReadOnlyList<PlayerInfoType> NotClearedInfo =
    [
        PlayerInfoType.AllReceivedGems,
        PlayerInfoType.TotalReceivedMoney,
        PlayerInfoType.TotalSpentMoney,
        PlayerInfoType.TotalTimeInGame,
    ];

    private static readonly PlayerInfoType[] Kinds = Enum.GetValues<PlayerInfoType>();

    public readonly Dictionary<PlayerInfoType, InfoItem> InfoItems = new();
    private readonly Dictionary<PlayerInfoType, List<OnInfoValueChanged>> infoEvents = new();

    static PlayerInfoManager() => RuntimeResetHooks.Register(() => Instance = null);

    public static PlayerInfoManager? Instance { get; private set; }

    public static int Money { get => Get(PlayerInfoType.Money); set => Set(PlayerInfoType.Money, value); }
    public static int Gems { get => Get(PlayerInfoType.Gems); set => Set(PlayerInfoType.Gems, value); }
    public static int AllRecievedGems { get => Get(PlayerInfoType.AllReceivedGems); set => Set(PlayerInfoType.AllReceivedGems, value); }
    public static int Experience { get => Get(PlayerInfoType.Experience); set => Set(PlayerInfoType.Experience, value); }
    public static int Level { get => Get(PlayerInfoType.LvL); set => Set(PlayerInfoType.LvL, value); }
    public static int VipLevel { get => Get(PlayerInfoType.VipLvL); set => Set(PlayerInfoType.VipLvL, value); }
    public static int UpgradePoints { get => Get(PlayerInfoType.UpgradePoints); set => Set(PlayerInfoType.UpgradePoints, value); }
    public static int TotalReceivedMoney { get => Get(PlayerInfoType.TotalReceivedMoney); set => Set(PlayerInfoType.TotalReceivedMoney, value); }
    public static int TotalSpentMoney { get => Get(PlayerInfoType.TotalSpentMoney); set => Set(PlayerInfoType.TotalSpentMoney, value); }
    public static int TotalTimeInGame { get => Get(PlayerInfoType.TotalTimeInGame); set => Set(PlayerInfoType.TotalTimeInGame, value); }

    // Without the service (a bare test scene) a value reads its start value and a write goes nowhere.
    private static int Get(PlayerInfoType type) => Instance != null ? Instance.GetInfoValue(type) : Template(type).currentValue;

    private static void Set(PlayerInfoType type, int value) => Instance?.SetInfoValue(type, value);

    public static string KeyOf(PlayerInfoType type) => type + SavedInfoSubstring;

    public override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(SceneObject);
            return;
        }
        Instance = this;
        SceneManager.SceneLoaded += OnSceneLoaded;
        SceneManager.SceneUnloaded += OnSceneUnloaded;
        InitInfoDictionary();
        DontDestroyOnLoad(SceneObject);
    }

    public override void OnDestroy()
    {
        if (Instance != this) return;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        SceneManager.SceneUnloaded -= OnSceneUnloaded;
        Instance = null;
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused) SaveAllInfoValues();
    }

    // The default weapon controller is let go first when there is one; until the hero carries weapons
    // there is nothing to let go.
    public override void OnApplicationQuit() => SaveAllInfoValues();

    public int GetInfoValue(PlayerInfoType infoType) => Item(infoType).currentValue;

    public int GetMaxValue(PlayerInfoType infoType) => Item(infoType).GetMaxValue();

    public void SetInfoValue(PlayerInfoType infoType, int value)
    {
        Item(infoType).Value = value;
        CallChangeEvents(infoType);
    }

    /// <summary>How rewards, pickups, kills and purchases change a value: negative to spend.</summary>
    public void ChangeInfoValue(PlayerInfoType infoType, int amount, bool useVipMultipler)
    {
        Item(infoType).ChangeCurrentValue(amount, useVipMultipler);
        CallChangeEvents(infoType);
    }

    public float GetVipMult(PlayerInfoType infoType) => GetVipMult(infoType, VipLevel);

    /// <summary>What a VIP level would give, for showing it before it is reached.</summary>
    public float GetVipMult(PlayerInfoType infoType, int vipLevel) => Item(infoType).GetVipMult() * vipLevel;

    /// <summary>The bonus part of a reward alone, as reward screens show it.</summary>
    public int GetVipAmount(PlayerInfoType infoType, int amount) =>
        (int)Math.Clamp(Math.Truncate((double)Item(infoType).GetVipMult() * VipLevel * amount / 100.0), int.MinValue, int.MaxValue);

    public void AddSpendMoney(int money) => TotalSpentMoney += money;

    public void AddOnValueChangedEvent(PlayerInfoType infoType, OnInfoValueChanged handler)
    {
        if (!infoEvents.TryGetValue(infoType, out var list)) infoEvents[infoType] = list = new List<OnInfoValueChanged>();
        list.Add(handler);
    }

    public void RemoveOnValueChangedEvent(PlayerInfoType infoType, OnInfoValueChanged handler)
    {
        if (infoEvents.TryGetValue(infoType, out var list)) list.Remove(handler);
    }

    /// <summary>The step save, then every handler of the kind in the order they registered.</summary>
    public void CallChangeEvents(PlayerInfoType infoType)
    {
        SaveItemInfoValue(infoType);
        if (!infoEvents.TryGetValue(infoType, out var list) || list.Count == 0) return;
        int value = GetInfoValue(infoType);
        // A copy, so a handler that removes itself or registers another skips nobody.
        foreach (var handler in list.ToArray()) handler(value);
    }

    /// <summary>Writes every value now, leaving the step-save marks as they are.</summary>
    public void SaveAllInfoValues()
    {
        if (Instance != this) return;
        using (BaseProfile.HoldFlushes())
        {
            foreach (var type in Kinds)
                BaseProfile.StoreValue(Item(type).currentValue, KeyOf(type));
        }
    }

    /// <summary>
    /// Every kind from its template and then the profile store: a missing or unreadable value takes the
    /// start value, one outside the range is brought within it.
    /// </summary>
    public void InitInfoDictionary()
    {
        // A first start stores every start value: one write of the store, not one a kind.
        using var hold = BaseProfile.HoldFlushes();
        foreach (var type in Kinds)
        {
            var item = new InfoItem(Template(type));
            InfoItems[type] = item;
            int stored = StoredOrStart(type, item.currentValue);
            item.Value = stored;
            // What the store holds is the last written value, so the save step counts from it; a value
            // brought within its range is written back at once.
            if (item.currentValue != stored) BaseProfile.StoreValue(item.currentValue, KeyOf(type));
            item.OnValueSave();
        }
    }

    /// <summary>
    /// The new-game wipe: every value but the lifetime totals is deleted, and gems restart at the gems
    /// ever received.
    /// </summary>
    public static void ClearPlayerInfo()
    {
        foreach (var type in Kinds)
        {
            if (!NotClearedInfo.Contains(type))
                BaseProfile.ClearValue(KeyOf(type));
        }
        int receivedGems = StoredOrStart(PlayerInfoType.AllReceivedGems, 0);
        BaseProfile.StoreValue(receivedGems, KeyOf(PlayerInfoType.Gems));
        Instance?.InitInfoDictionary();
    }

    private static InfoItem Template(PlayerInfoType type) =>
        ItemDefaultValues.TryGetValue(type, out var t) ? t : new InfoItem();

    private InfoItem Item(PlayerInfoType type)
    {
        if (!InfoItems.TryGetValue(type, out var item)) InfoItems[type] = item = new InfoItem(Template(type));
        return item;
    }

    private static int StoredOrStart(PlayerInfoType type, int start)
    {
        try
        {
            return BaseProfile.ResolveValue(KeyOf(type), start);
        }
        catch (InvalidCastException e)
        {
            // Another kind of record under the key: the start value plays, and the next full save writes it.
            Debug.LogError($"PlayerInfoManager: {KeyOf(type)} does not hold a number ({e.Message}); starting from {start}");
            return start;
        }
    }

    private void SaveItemInfoValue(PlayerInfoType type)
    {
        var item = Item(type);
        if (!item.AvaibleToSave()) return;
        BaseProfile.StoreValue(item.currentValue, KeyOf(type));
        item.OnValueSave();
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (!IsValueScene(scene.Name)) return;
        AddOnValueChangedEvent(PlayerInfoType.Gems, SaveRecievedGems);
        AddOnValueChangedEvent(PlayerInfoType.Money, AddReceivedMoney);
        if (scene.Name == SceneKeys.GameMode && UIGame.Instance != null)
            UIGame.Instance.OnPausePanelOpen += OnPausePanelOpen;
    }

    private void OnSceneUnloaded(Scene scene)
    {
        if (!IsValueScene(scene.Name)) return;
        // The displays of the next scene register again; the ones of this scene are gone.
        infoEvents.Clear();
        SaveAllInfoValues();
    }

    private static bool IsValueScene(string name) => name == SceneKeys.Menu || name == SceneKeys.GameMode;

    private void SaveRecievedGems(int newGemsValue)
    {
        int change = Item(PlayerInfoType.Gems).GetLastValueChange();
        if (change > 0) AllRecievedGems += change;
    }

    private void AddReceivedMoney(int money)
    {
        int change = Item(PlayerInfoType.Money).GetLastValueChange();
        if (change >= 0) TotalReceivedMoney += change;
    }

    private void OnPausePanelOpen() => SaveAllInfoValues();
}
