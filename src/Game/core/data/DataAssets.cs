using Engine;

namespace Corvel.Framework;

/// <summary>
/// Loads data assets from JSON resources, one shared instance per path, and drives their
/// lifecycle: creation and enable on load, disable and destruction on unload.
/// </summary>
public static class DataAssets
{
    private static readonly Dictionary<string, DataAsset> loaded = new(StringComparer.Ordinal);

    static DataAssets() => RuntimeResetHooks.Register(UnloadAll);

    /// <summary>
    /// The asset at <paramref name="path"/> (under resources/, without extension), loaded on first
    /// request. A missing file is logged by the resource loader and gives null; a file holding
    /// a different asset type than asked for is a set-up error.
    /// </summary>
    public static T? Load<T>(string path) where T : DataAsset => Load(path, () => Resources.LoadJson<T>(path));

    /// <summary>
    /// The asset at <paramref name="path"/> made from the resource's text by the asset's own reader,
    /// one that checks each value and reports what it cannot take instead of throwing. A missing
    /// file is logged by the resource loader and gives null.
    /// </summary>
    public static T? Load<T>(string path, Func<string, T> read) where T : DataAsset =>
        Load(path, () => Resources.LoadText(path) is { } text ? read(text) : null);

    private static T? Load<T>(string path, Func<T?> make) where T : DataAsset
    {
        if (loaded.TryGetValue(path, out var existing))
        {
            return existing as T
                ?? throw new InvalidOperationException($"Data asset '{path}' is a {existing.GetType().Name}, not a {typeof(T).Name}");
        }
        T? asset = make();
        if (asset == null) return null;
        asset.Name = path;
        loaded[path] = asset;
        Activate(asset);
        return asset;
    }

    /// <summary>Makes a fresh asset in code (scenes built by code, tests) and runs its creation and enable steps.</summary>
    public static T Create<T>(string name = "") where T : DataAsset, new()
    {
        var asset = new T { Name = name };
        Activate(asset);
        return asset;
    }

    /// <summary>Unloads the asset at <paramref name="path"/>: disable, then destroy. Unknown paths are ignored.</summary>
    public static void Unload(string path)
    {
        if (!loaded.Remove(path, out var asset)) return;
        Deactivate(asset);
    }

    /// <summary>Disables and destroys an asset made with <see cref="Create{T}"/> or loaded by path.</summary>
    public static void Destroy(DataAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (loaded.TryGetValue(asset.Name, out var held) && ReferenceEquals(held, asset))
            loaded.Remove(asset.Name);
        Deactivate(asset);
    }

    /// <summary>Unloads every loaded asset (the engine runtime being reset, or the application ending).</summary>
    public static void UnloadAll()
    {
        var assets = loaded.Values.ToArray();
        loaded.Clear();
        foreach (var asset in assets)
            Deactivate(asset);
    }

    private static void Activate(DataAsset asset)
    {
        asset.Awake();
        asset.IsEnabled = true;
        asset.OnEnable();
    }

    private static void Deactivate(DataAsset asset)
    {
        if (!asset.IsEnabled) return;
        asset.IsEnabled = false;
        asset.OnDisable();
        asset.OnDestroy();
    }
}
