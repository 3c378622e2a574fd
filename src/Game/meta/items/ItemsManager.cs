using Corvel.Framework;
using Engine;

/// <summary>The item database: every <see cref="GameItem"/> of its hierarchy by id.</summary>
public class ItemsManager : Behaviour
{
    private static ItemsManager? instance;

    static ItemsManager() => RuntimeResetHooks.Register(() => instance = null);

    public readonly Dictionary<int, GameItem> Items = new();
    private bool initialized;

    /// <summary>The scene's database, looked up among the scene's objects when not yet known.</summary>
    public static ItemsManager? Instance
    {
        get
        {
            if (instance == null) instance = FindObjectOfType<ItemsManager>();
            return instance;
        }
    }

    public override void Awake()
    {
        if (instance == null) instance = this;
    }

    /// <summary>
    /// Builds the map from item id to item, once; later calls do nothing. The first item of an id wins;
    /// every item then prepares itself (the ammunition items make their reserves).
    /// </summary>
    public void Init()
    {
        if (initialized) return;
        initialized = true;
        foreach (var item in SceneObject.GetComponentsInChildren<GameItem>(true))
        {
            AddItem(item);
            item.Init();
        }
    }

    /// <summary>Adds the item under its id; false, and nothing added, for an id already present.</summary>
    public bool AddItem(GameItem item) => Items.TryAdd(item.ID, item);

    public GameItem? GetItem(int id) => Items.TryGetValue(id, out var item) ? item : null;
}
