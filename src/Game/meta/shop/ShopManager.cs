using Corvel.Framework;
using Engine;
using Game.Character;

namespace Game.Shop;

/// <summary>
/// The shop of the scene and the game's register of owned items: two maps from item id to owned count,
/// one for items priced in money and one for items priced in gems, kept in the profile store. Every grant
/// goes through <see cref="Give"/>, every ownership question through <see cref="BoughtAlredy(GameItem)"/>.
/// </summary>
public class ShopManager : Behaviour
{
    public const string BoughtItemsKeysKey = "BoughtItemsKeys";
    public const string BoughtItemsValuesKey = "BoughtItemsValues";
    public const string GemsBoughtItemsKeysKey = "GemsBoughtItemsKeys";
    public const string GemsBoughtItemsValuesKey = "GemsBoughtItemsValues";
    public const string BIKeysArrayName = BoughtItemsKeysKey;
    public const string BIValuesArrayName = BoughtItemsValuesKey;
    public const string GemsPrefix = "Gems";

    public const string NullItemMessage = "Game Item is Null";
    public const string NullGiveMessage = "Game Item is Null 2";
    public const string BuyFailMessage = "ShopManager: Buy fail!";

    /// <summary>Owned count per item id of the items priced in money.</summary>
    public static Dictionary<int, int> BoughtItemsCoins = new();

    /// <summary>Owned count per item id of the items priced in gems.</summary>
    public static Dictionary<int, int> BoughtItemsGems = new();

    private static ShopManager? instance;
    private static bool loaded;

    static ShopManager() => RuntimeResetHooks.Register(() =>
    {
        instance = null;
        loaded = false;
        BoughtItemsCoins = new Dictionary<int, int>();
        BoughtItemsGems = new Dictionary<int, int>();
    });

    public bool ShowDebug;
    public ShopIcons ShopIcons = new();

    private bool inited;

    /// <summary>The registered shop, looked up in the scene once when none is registered.</summary>
    public static ShopManager? Instance
    {
        get
        {
            if (instance == null) instance = FindObjectOfType<ShopManager>();
            return instance;
        }
    }

    public override void Awake() => Init();

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Registers the shop, assembles the item database and reads the owned items; once.</summary>
    public void Init()
    {
        if (inited) return;
        inited = true;
        instance = this;
        ItemsManager.Instance?.Init();
        LoadBI();
    }

    // ---- the register of owned items ----

    public static void LoadBI()
    {
        BoughtItemsCoins = Read(BoughtItemsKeysKey, BoughtItemsValuesKey);
        BoughtItemsGems = Read(GemsBoughtItemsKeysKey, GemsBoughtItemsValuesKey);
        loaded = true;
    }

    public static void SaveBI()
    {
        BaseProfile.StoreArray(BoughtItemsCoins.Keys.ToArray(), BoughtItemsKeysKey);
        BaseProfile.StoreArray(BoughtItemsCoins.Values.ToArray(), BoughtItemsValuesKey);
        BaseProfile.StoreArray(BoughtItemsGems.Keys.ToArray(), GemsBoughtItemsKeysKey);
        BaseProfile.StoreArray(BoughtItemsGems.Values.ToArray(), GemsBoughtItemsValuesKey);
    }

    /// <summary>
    /// Clears the stored key arrays of the coin purchases and, unless <paramref name="coinsOnly"/>, of the
    /// gem purchases; the value arrays stay, and so does whatever a shop holds in memory.
    /// </summary>
    public static void ClearBI(bool coinsOnly)
    {
        BaseProfile.ClearArray<int>(BoughtItemsKeysKey);
        if (!coinsOnly)
            BaseProfile.ClearArray<int>(GemsBoughtItemsKeysKey);
    }

    /// <summary>Pairs the stored ids with the stored counts; a count missing for an id reads 0.</summary>
    private static Dictionary<int, int> Read(string keysKey, string valuesKey)
    {
        var set = new Dictionary<int, int>();
        var keys = ReadArray(keysKey);
        var values = ReadArray(valuesKey);
        for (int i = 0; i < keys.Length; i++)
            set[keys[i]] = i < values.Length ? values[i] : 0;
        return set;
    }

    // Only what was stored: asking the profile for a missing array would store an empty one, and merely
    // entering play must not write the profile.
    private static int[] ReadArray(string key) =>
        BaseProfile.HasKey(key + BaseProfile.ArrayLengthInteline) ? BaseProfile.ResolveArray<int>(key) ?? Array.Empty<int>() : Array.Empty<int>();

    private static void EnsureLoaded()
    {
        if (!loaded) LoadBI();
    }

    private static Dictionary<int, int> SetOf(GameItem item) => item.ShopVariables.gemPrice ? BoughtItemsGems : BoughtItemsCoins;

    /// <summary>Owned count of the item in the gem set or the coin set; 0 when absent.</summary>
    public int GetBIValue(int itemId, bool inGems)
    {
        EnsureLoaded();
        return (inGems ? BoughtItemsGems : BoughtItemsCoins).TryGetValue(itemId, out int v) ? v : 0;
    }

    /// <summary>The coin-set count of the item becomes the value, then both sets are stored.</summary>
    public void SetBIValue(int itemId, int value)
    {
        EnsureLoaded();
        BoughtItemsCoins[itemId] = value;
        SaveBI();
    }

    public bool BoughtAlredy(GameItem? item)
    {
        if (item == null)
        {
            Debug.LogError(NullItemMessage);
            return false;
        }
        EnsureLoaded();
        return SetOf(item).ContainsKey(item.ID);
    }

    public bool BoughtAlredy(int id) => BoughtAlredy(ItemsManager.Instance?.GetItem(id));

    // ---- grants and purchases ----

    /// <summary>
    /// Adds the item to the owned items, one stack per grant (an owned single-unit item changes nothing),
    /// equips it when it can be put on at once, and stores the register.
    /// </summary>
    public void Give(GameItem? item, bool onBuy)
    {
        if (item == null)
        {
            Debug.LogError(NullGiveMessage);
            return;
        }
        EnsureLoaded();
        var set = SetOf(item);
        if (set.TryGetValue(item.ID, out int count))
        {
            if (item.ShopVariables.MaxAmount == 1) return;
            set[item.ID] = count + item.ShopVariables.PerStackAmount;
        }
        else
        {
            set[item.ID] = item.ShopVariables.PerStackAmount;
        }
        var stuff = StuffManager.Instance;
        if (item.ShopVariables.InstantEquip || (stuff != null && stuff.CanEquipInstantly(item, onBuy))) Equip(item, true);
        item.OnBuy();
        SavePlayerInfo();
    }

    /// <summary>Equips the item through the equipment service.</summary>
    public void Equip(GameItem? item, bool equipOnly)
    {
        if (item == null) return;
        StuffManager.Instance?.EquipItem(item, equipOnly);
    }

    /// <summary>
    /// Charges the price in the item's currency and grants it; a purchase the wallet cannot pay gives
    /// nothing (the game has no sales and no exchange panel yet, so the list price is the charge).
    /// </summary>
    public void Buy(GameItem? item)
    {
        if (ShowDebug) Debug.Log(string.Format("try buy item {0}", item?.SceneObject.Name));
        if (item == null)
        {
            Debug.LogError(BuyFailMessage);
            return;
        }
        int charge = (int)MathF.Round(item.ShopVariables.price, MidpointRounding.ToEven);
        if (!EnoughMoneyToBuyItem(item)) return;
        if (item.ShopVariables.gemPrice)
        {
            PlayerInfoManager.Gems -= charge;
        }
        else
        {
            PlayerInfoManager.Money -= charge;
            PlayerInfoManager.Instance?.AddSpendMoney(-charge);
        }
        Give(item, true);
    }

    /// <summary>Whether the wallet holds the item's price in its currency.</summary>
    public bool EnoughMoneyToBuyItem(GameItem item)
    {
        int price = item.ShopVariables.price;
        return item.ShopVariables.gemPrice ? PlayerInfoManager.Gems >= price : PlayerInfoManager.Money >= price;
    }

    public void SavePlayerInfo()
    {
        if (ShowDebug) Debug.Log("Saving player info");
        SaveBI();
    }
}
