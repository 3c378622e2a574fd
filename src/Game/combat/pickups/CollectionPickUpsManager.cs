using Corvel.Framework;
using Engine;

namespace Game.GlobalComponent;

/// <summary>The world's fixed collectibles: which respawn point placed which live collectible, and which points were collected.</summary>
public class CollectionPickUpsManager : Behaviour
{
    public enum CollectionTypes
    {
        Oskvell = 0,
        Glimvane = 1,
        Faberge = 2,
    }

    private static CollectionPickUpsManager? _instance;

    static CollectionPickUpsManager() => RuntimeResetHooks.Register(() => _instance = null);

    private readonly Dictionary<SceneObject, ObjectRespawner> pickUpRespawnerDict = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ObjectRespawner, SceneObject> respawnerPickUpDict = new(ReferenceEqualityComparer.Instance);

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
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>
    /// Room for this many collectible points and copies placed by them, so placing collectibles while the city
    /// streams grows neither table.
    /// </summary>
    public void Reserve(int points, int copies)
    {
        respawnerPickUpDict.EnsureCapacity(points);
        pickUpRespawnerDict.EnsureCapacity(copies);
    }

    /// <summary>Remembers which point placed the collectible (an earlier entry for it is replaced); an absent object is ignored.</summary>
    public void OnPickupCreate(ObjectRespawner respawner, SceneObject? pickupObject)
    {
        if (pickupObject == null) return;
        pickUpRespawnerDict[pickupObject] = respawner;
        respawnerPickUpDict[respawner] = pickupObject;
    }

    /// <summary>The point that placed a live collectible, if known.</summary>
    public ObjectRespawner? RespawnerOf(SceneObject pickupObject) =>
        pickUpRespawnerDict.TryGetValue(pickupObject, out var r) ? r : null;

    /// <summary>A collectible was taken: its point is collected for good.</summary>
    public void ElementWasTaken(SceneObject pickupObject)
    {
        if (!pickUpRespawnerDict.Remove(pickupObject, out var respawner)) return;
        respawnerPickUpDict.Remove(respawner);
        respawner.SetIsTaken(true);
    }
}
