using System.Text.Json;

namespace Engine;

/// <summary>
/// Data the game reads at run time from the resources folder beside the binaries, addressed by a
/// path without extension ("Config/CameraThirdPerson"), and prefabs registered under a path.
/// </summary>
public static class Resources
{
    private static readonly string[] Extensions = { "", ".json", ".txt", ".bytes", ".csv" };
    private static string? root;

    /// <summary>The resources folder; tests may point it elsewhere.</summary>
    public static string Root
    {
        get => root ??= Path.Combine(AppContext.BaseDirectory, "resources");
        set => root = value;
    }

    private static readonly string[] ImageExtensions = { "", ".png" };

    // Textures are decoded by the engine, which reads more formats than the sprite drawer does.
    private static readonly string[] TextureExtensions = { "", ".png", ".jpg", ".jpeg", ".bmp", ".tga", ".gif" };

    private static string? Locate(string path) => Locate(path, Extensions);

    /// <summary>
    /// The file of a resource path tried with each extension, or null. Paths that climb out of
    /// the folder or are absolute are never looked up.
    /// </summary>
    private static string? Locate(string? path, string[] extensions)
    {
        if (string.IsNullOrEmpty(path) || path.Contains("..") || Path.IsPathRooted(path)) return null;
        var basePath = Path.Combine(Root, path.Replace('\\', '/'));
        foreach (var ext in extensions)
        {
            var candidate = basePath + ext;
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>The PNG file of an image resource ("Textures/icon" for resources/Textures/icon.png), or null.</summary>
    internal static string? LocateImage(string? path) => Locate(path, ImageExtensions);

    public static bool Exists(string path) => Locate(path) is not null || PrefabRegistry.Find(path) is not null;

    /// <summary>The text of a resource, or null with an error naming the path when it is missing or unreadable.</summary>
    public static string? LoadText(string path)
    {
        var file = Locate(path);
        if (file is null)
        {
            Debug.LogError($"Resource not found: \"{path}\" (looked in {Path.GetFileName(Root)}/)");
            return null;
        }
        return Read(path, file);
    }

    /// <summary>The text of a resource, or null without logging when it is missing (for optional files); one that is there but unreadable is still an error.</summary>
    public static string? TryLoadText(string path)
    {
        var file = Locate(path);
        return file is null ? null : Read(path, file);
    }

    /// <summary>A resource that is there but cannot be read (no permission, a pipe, a device) is reported and read as missing, so its caller falls back.</summary>
    private static string? Read(string path, string file)
    {
        try
        {
            return DataFile.ReadAllText(file);
        }
        catch (UnreadableFileException e)
        {
            Debug.LogError($"Resource \"{path}\" is unreadable ({e.Reason}); it is treated as missing");
            return null;
        }
    }

    /// <summary>A JSON data resource read into a record (fields included); malformed JSON is an error naming the path.</summary>
    public static T? LoadJson<T>(string path)
    {
        var text = LoadText(path);
        if (text is null) return default;
        try
        {
            return JsonSerializer.Deserialize<T>(text, SaveFiles.JsonOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Resource \"{path}\" is not valid JSON for {typeof(T).Name}: {e.Message}", e);
        }
    }

    /// <summary>A resource by type: <see cref="TextAsset"/>, <see cref="Prefab"/> or a texture (a PNG, JPG, BMP, TGA or GIF); null with an error when missing.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (typeof(T) == typeof(Texture2D) || typeof(T) == typeof(Texture)) return LoadTexture(path) as T;
        if (typeof(T) == typeof(TextAsset))
        {
            var text = LoadText(path);
            return text is null ? null : new TextAsset(Path.GetFileName(path), text) as T;
        }
        if (typeof(T) == typeof(Prefab)) return LoadPrefab(path) as T;
        throw new NotSupportedException($"Resources of type {typeof(T).Name} are not loaded by path");
    }

    /// <summary>An image resource as a new texture named after its file; null with an error when missing or unreadable.</summary>
    public static Texture2D? LoadTexture(string path)
    {
        var file = Locate(path, TextureExtensions);
        if (file is null)
        {
            Debug.LogError($"Texture not found: \"{path}\" (looked in {Path.GetFileName(Root)}/)");
            return null;
        }
        byte[] data;
        try
        {
            data = DataFile.ReadAllBytes(file);
        }
        catch (UnreadableFileException e)
        {
            Debug.LogError($"Texture \"{path}\" is unreadable: {e.Reason}");
            return null;
        }
        var texture = Texture2D.FromImage(data, out var error, Path.GetFileNameWithoutExtension(file));
        if (texture is null) Debug.LogError($"Texture \"{path}\" is not a readable image: {error}");
        return texture;
    }

    public static Prefab? LoadPrefab(string path)
    {
        var p = PrefabRegistry.Find(path);
        if (p is null) Debug.LogError($"Prefab not found: \"{path}\"");
        return p;
    }

    /// <summary>Names of the files directly in a resource folder (without extension).</summary>
    public static string[] List(string folder)
    {
        if (folder.Contains("..")) return Array.Empty<string>();
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.GetFiles(dir).Select(f => Path.GetFileNameWithoutExtension(f)!).OrderBy(n => n, StringComparer.Ordinal).ToArray();
    }
}
