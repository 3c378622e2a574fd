using Corvel.Framework;
using Engine;

namespace Game.GlobalComponent;

/// <summary>
/// Switches the city's static objects, props and respawn points on and off by sector. Objects are mapped
/// to their sectors once at start; afterwards only whole lists are switched.
/// </summary>
public class StashManager : Behaviour
{
    public const string UpdateObjectsFormat = "Added {0}/{1} Managing objects found. \nManaging objects: {2}";

    private static StashManager? instance;

    static StashManager() => RuntimeResetHooks.Register(() => instance = null);

    /// <summary>An unused text label of the scene.</summary>
    public object? txt;

    public SceneObject? RootCity;
    public SceneObject?[]? ObjectsToManage = Array.Empty<SceneObject?>();

    private readonly Dictionary<int, List<SceneObject>> objectsMap = new();
    private bool started;

    /// <summary>The scene's stash, looked up among the scene's objects when not yet known.</summary>
    public static StashManager? Instance
    {
        get
        {
            if (instance == null) instance = FindObjectOfType<StashManager>();
            return instance;
        }
    }

    public override void Awake()
    {
        if (instance == null) instance = this;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public override void Start() => MapObjects();

    /// <summary>Maps every object to its sector and switches it on exactly when its sector is active.</summary>
    internal void MapObjects()
    {
        if (started) return;
        started = true;
        var grid = SectorManager.Instance;
        var active = grid.GetAllActiveSectors();
        if (ObjectsToManage is not null)
        {
            foreach (var obj in ObjectsToManage)
            {
                if (obj == null) continue;
                int sector = grid.GetSector(obj.Transform.Position);
                if (!objectsMap.TryGetValue(sector, out var list))
                {
                    list = new List<SceneObject>();
                    objectsMap[sector] = list;
                }
                list.Add(obj);
                obj.SetActive(Array.IndexOf(active, sector) >= 0);
            }
        }
        grid.AddOnActivateListener(SectorsToUnstash);
        grid.AddOnDeactivateListener(SectorsToStash);
        ObjectsToManage = null;
    }

    public void SectorsToUnstash(int[] sectors) => ToggleSectorsObjects(sectors, true);

    public void SectorsToStash(int[] sectors) => ToggleSectorsObjects(sectors, false);

    public void ToggleSectorsObjects(int[] sectors, bool on)
    {
        for (int i = 0; i < sectors.Length; i++)
        {
            if (!objectsMap.TryGetValue(sectors[i], out var list)) continue;
            for (int j = 0; j < list.Count; j++)
            {
                var obj = list[j];
                if (obj) obj.SetActive(on);
            }
        }
    }

    /// <summary>How many managed objects a sector holds, and how many of them are on.</summary>
    public (int Total, int On) CountSector(int sector)
    {
        if (!objectsMap.TryGetValue(sector, out var list)) return (0, 0);
        int on = 0;
        foreach (var o in list)
            if (o && o.ActiveSelf) on++;
        return (list.Count, on);
    }

    /// <summary>Managed objects that are switched on now, over every sector.</summary>
    public int CountOn()
    {
        int on = 0;
        foreach (var list in objectsMap.Values)
            foreach (var o in list)
                if (o && o.ActiveSelf) on++;
        return on;
    }

    public int ManagedCount
    {
        get
        {
            int n = 0;
            foreach (var list in objectsMap.Values) n += list.Count;
            return n + (ObjectsToManage?.Length ?? 0);
        }
    }

    /// <summary>
    /// Collects the city objects and props under the city root and every respawn point and effect area of the scene;
    /// entries already listed stay first and the new ones follow.
    /// </summary>
    public void UpdateObjects()
    {
        var found = new List<SceneObject>();
        int pdoCount = 0;
        if (RootCity != null)
        {
            foreach (var c in RootCity.GetComponentsInChildren<CityObject>(true)) found.Add(c.SceneObject);
            foreach (var p in RootCity.GetComponentsInChildren<PseudoDynamicObject>(true))
            {
                found.Add(p.SceneObject);
                pdoCount++;
            }
        }
        foreach (var r in FindObjectsOfType<ObjectRespawner>(true)) found.Add(r.SceneObject);
        foreach (var a in FindObjectsOfType<Game.Weapons.EffectArea>(true)) found.Add(a.SceneObject);

        var result = new List<SceneObject>();
        var seen = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        if (ObjectsToManage is not null)
        {
            foreach (var o in ObjectsToManage)
                if (o != null && seen.Add(o)) result.Add(o);
        }
        int added = 0;
        foreach (var o in found)
        {
            if (seen.Add(o))
            {
                result.Add(o);
                added++;
            }
        }
        ObjectsToManage = result.ToArray();
        Debug.Log(string.Format(UpdateObjectsFormat, added, pdoCount, result.Count));
    }
}
