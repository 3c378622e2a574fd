using Corvel.Framework;
using Engine;
using Game.GlobalComponent.Qwest;
using Game.PickUps;

namespace Game.GlobalComponent;

/// <summary>
/// The world's fixed collectibles (and the weapons lying in the world): every respawn point under
/// <see cref="collectionsContainer"/> is one element, whose taken flag is kept in the profile under
/// "Collections" in point order. It counts taken and total elements per theme, shows the collection
/// message and tells the quest hub when a theme is complete.
/// </summary>
public class CollectionPickUpsManager : Behaviour
{
    public enum CollectionTypes
    {
        Oskvell = 0,
        Glimvane = 1,
        Faberge = 2,
    }

    public delegate void RewardAction();

    /// <summary>A completion action: run when a theme's taken count reaches <see cref="count"/>.</summary>
    public class Reward
    {
        public CollectionTypes collectionType;
        public int count;
        public RewardAction Action;

        public Reward(CollectionTypes collectionType, int count, RewardAction action)
        {
            this.collectionType = collectionType;
            this.count = count;
            Action = action;
        }
    }

    public const string CollectionsKey = "Collections";
    public const string OskvellDebugMessage = "You Have Collected All Oskvell.";

    public static string ResetWarning(int stored, int points) =>
        "Collections: " + stored + " stored flags for " + points + " collection points; every collectible is back";

    private static CollectionPickUpsManager? _instance;

    static CollectionPickUpsManager() => RuntimeResetHooks.Register(() => _instance = null);

    /// <summary>Wipe the stored flags at every start.</summary>
    public bool restart;

    /// <summary>The parent of every collection respawn point.</summary>
    public SceneObject? collectionsContainer;

    public ObjectRespawner[] collectionRespauners = Array.Empty<ObjectRespawner>();
    public bool[] collectinBools = Array.Empty<bool>();

    private readonly Dictionary<SceneObject, ObjectRespawner> pickUpRespawnerDict = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ObjectRespawner, SceneObject> respawnerPickUpDict = new(ReferenceEqualityComparer.Instance);

    public readonly Dictionary<CollectionTypes, int> totalAmmount = new();
    public readonly Dictionary<CollectionTypes, int> countAmmount = new();

    /// <summary>Raised once, at the end of initialisation.</summary>
    public event Action? OnManagerInitAction;

    /// <summary>Raised when a collectible of a theme is taken, after the counts are refreshed.</summary>
    public event Action<CollectionTypes>? OnElementTakenEvent;

    public bool initialized;

    public readonly List<Reward> RewardList = new();

    /// <summary>The registered manager, looked up among the scene's objects; none when the scene has none.</summary>
    public static CollectionPickUpsManager? Instance
    {
        get
        {
            if (_instance == null) _instance = FindObjectOfType<CollectionPickUpsManager>();
            return _instance;
        }
    }

    public override void Awake()
    {
        if (_instance == null) _instance = this;
        if (collectionsContainer != null) Init();
    }

    // A manager made before its container (a scene built by code) starts once the container is given.
    public override void Start() => Init();

    public override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Finds the points, applies the stored flags, counts the themes and sets the rewards; once.</summary>
    public void Init()
    {
        if (initialized || collectionsContainer == null) return;
        initialized = true;
        var found = new List<ObjectRespawner>();
        foreach (var r in collectionsContainer.GetComponentsInChildren<ObjectRespawner>(true))
            if (r.Enabled) found.Add(r);
        collectionRespauners = found.ToArray();
        if (restart) ResetCollections();
        collectinBools = new bool[collectionRespauners.Length];
        LoadCollections();
        for (int i = 0; i < collectionRespauners.Length; i++)
        {
            var point = collectionRespauners[i];
            point.SetCollectionRespawner();
            point.SetIsTaken(collectinBools[i]);
            // A point that placed its element before the flags were known: a collected one takes it away.
            if (collectinBools[i] && point.ControlledObject is { } placed)
            {
                if (PoolManager.InstanceExists) PoolManager.Instance.ReturnToPool(placed);
                placed.SetActive(false);
            }
        }
        RefreshAmmount();
        AddRevard();
        OnManagerInitAction?.Invoke();
    }

    /// <summary>Room for this many collectible copies, so placing collectibles while the city streams grows neither table.</summary>
    public void Reserve(int points, int copies)
    {
        respawnerPickUpDict.EnsureCapacity(points);
        pickUpRespawnerDict.EnsureCapacity(copies);
    }

    /// <summary>Remembers which point placed the collectible (earlier entries of either are replaced); an absent object is ignored.</summary>
    public void OnPickupCreate(ObjectRespawner respawner, SceneObject? pickupObject)
    {
        if (pickupObject == null) return;
        if (pickUpRespawnerDict.Remove(pickupObject, out var oldPoint)) respawnerPickUpDict.Remove(oldPoint);
        if (respawnerPickUpDict.Remove(respawner, out var oldObject)) pickUpRespawnerDict.Remove(oldObject);
        pickUpRespawnerDict[pickupObject] = respawner;
        respawnerPickUpDict[respawner] = pickupObject;
    }

    /// <summary>The point that placed a live collectible, if known.</summary>
    public ObjectRespawner? RespawnerOf(SceneObject pickupObject) =>
        pickUpRespawnerDict.TryGetValue(pickupObject, out var r) ? r : null;

    /// <summary>An element was taken: its point is collected for good; a collectible also shows the theme's progress.</summary>
    public void ElementWasTaken(SceneObject pickupObject)
    {
        pickUpRespawnerDict.TryGetValue(pickupObject, out var point);
        if (point != null)
        {
            int index = Array.IndexOf(collectionRespauners, point);
            if (index >= 0) collectinBools[index] = true;
            // Also for a point outside the container: taken is taken.
            point.SetIsTaken(true);
        }
        RefreshAmmount();
        if (point?.ObjectPrefab?.GetComponent<CollectionPickup>() is not { } collectible) return;
        var theme = collectible.CollectionType;
        string name = string.IsNullOrEmpty(collectible.m_ShowedName) ? theme.ToString() : collectible.m_ShowedName;
        int taken = countAmmount.GetValueOrDefault(theme);
        InGameLogManager.Instance.RegisterNewMessage(MessageType.Collect,
            "You have collected " + taken + " / " + totalAmmount.GetValueOrDefault(theme) + " of " + name);
        OnElementTakenEvent?.Invoke(theme);
        foreach (var reward in RewardList.ToArray())
            if (reward.collectionType == theme && reward.count == taken) reward.Action();
    }

    public void SaveCollections()
    {
        if (!initialized) return;
        BaseProfile.StoreArray(collectinBools, CollectionsKey);
    }

    public void LoadCollections()
    {
        var stored = BaseProfile.ResolveArray<bool>(CollectionsKey);
        if (stored != null && stored.Length == collectionRespauners.Length)
        {
            for (int i = 0; i < stored.Length; i++) collectinBools[i] = stored[i];
            return;
        }
        // A scene with points added or removed no longer matches the stored flags, which say nothing of its points.
        if (stored != null) Debug.LogWarning(ResetWarning(stored.Length, collectionRespauners.Length));
        BaseProfile.StoreArray(new bool[collectionRespauners.Length], CollectionsKey);
        stored = BaseProfile.ResolveArray<bool>(CollectionsKey);
        collectinBools = new bool[collectionRespauners.Length];
        if (stored != null)
            for (int i = 0; i < stored.Length && i < collectinBools.Length; i++) collectinBools[i] = stored[i];
    }

    public void ResetCollections() => BaseProfile.StoreArray(new bool[collectionRespauners.Length], CollectionsKey);

    public void RefreshAmmount()
    {
        foreach (var theme in Enum.GetValues<CollectionTypes>())
        {
            int total = 0, count = 0;
            for (int i = 0; i < collectionRespauners.Length; i++)
            {
                var point = collectionRespauners[i];
                bool taken = i < collectinBools.Length && collectinBools[i];
                if (taken) point.SetIsTaken(true);
                if (point.ObjectPrefab?.GetComponent<CollectionPickup>() is not { } c || c.CollectionType != theme) continue;
                total++;
                if (taken) count++;
            }
            totalAmmount[theme] = total;
            countAmmount[theme] = count;
        }
    }

    public void AddRevard()
    {
        AddThemeReward(CollectionTypes.Faberge);
        AddThemeReward(CollectionTypes.Oskvell);
        AddThemeReward(CollectionTypes.Glimvane);
    }

    private void AddThemeReward(CollectionTypes theme)
    {
        RewardList.Add(new Reward(theme, totalAmmount.GetValueOrDefault(theme), () =>
        {
            if (theme == CollectionTypes.Oskvell && GameManager.ShowDebugs) Debug.Log(OskvellDebugMessage);
            GameEventManager.Instance?.Event.PickUpCollectionEvent(theme.ToString());
        }));
    }
}
