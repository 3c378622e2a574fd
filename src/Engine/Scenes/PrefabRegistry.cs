/*
 * Maps resource paths to prefabs in one static table guarded by a lock. Paths match by ordinal
 * comparison, so case counts, and registering a path again replaces its prefab.
 */
namespace Engine;

/// <summary>Prefabs reachable by resource path ("Popups/PopupFirstLoading"). Kept across resets: the game registers them once.</summary>
public static class PrefabRegistry
{
    private static readonly Dictionary<string, Prefab> prefabs = new(StringComparer.Ordinal);
    private static readonly object gate = new();

    public static void Register(string path, Prefab prefab)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        lock (gate) prefabs[path] = prefab;
    }

    public static Prefab Register(string path, Func<SceneObject> build)
    {
        // The name is the part after the last slash: "Popups/PopupFirstLoading" gives
        // "PopupFirstLoading". Without a slash LastIndexOf returns -1, so the slice starts at 0
        // and keeps the whole path.
        var p = new Prefab(path[(path.LastIndexOf('/') + 1)..], build);
        Register(path, p);
        return p;
    }

    public static Prefab? Find(string path)
    {
        lock (gate) return prefabs.TryGetValue(path, out var p) ? p : null;
    }

    public static IReadOnlyCollection<string> Paths
    {
        get { lock (gate) return prefabs.Keys.ToArray(); }
    }
}
