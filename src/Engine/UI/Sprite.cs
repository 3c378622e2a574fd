using System.Numerics;

namespace Engine.UI;

/// <summary>
/// An image for UI and world sprites. Without art assets most are procedural (solid, rounded box,
/// circle, vertical gradient); a texture sprite names a PNG under the resources folder.
/// </summary>
public sealed class Sprite
{
    public string Name { get; set; }

    public SpriteKind Kind { get; }

    /// <summary>Corner radius in sprite pixels of a rounded sprite.</summary>
    public float CornerRadius { get; }

    /// <summary>Top and bottom colours of a gradient (multiplied by the graphic's colour).</summary>
    public Color GradientTop { get; } = Color.White;

    public Color GradientBottom { get; } = Color.White;

    /// <summary>Resource path of a texture sprite ("Textures/icon" for resources/Textures/icon.png).</summary>
    public string? TexturePath { get; }

    private Vector2 size;
    private Vector4 border;

    /// <summary>Size in pixels when set to native size; layout and preserved aspects read it, so a change rebuilds the UI.</summary>
    public Vector2 Size { get => size; set => UiModule.Set(ref size, value); }

    /// <summary>Sliced border: left, bottom, right, top in sprite pixels.</summary>
    public Vector4 Border { get => border; set => UiModule.Set(ref border, value); }

    /// <summary>The backend's handle once it has loaded the pixels.</summary>
    public object? BackendHandle { get; set; }

    private Sprite(string name, SpriteKind kind, Vector2 size, float radius = 0f, string? path = null)
    {
        Name = name;
        Kind = kind;
        Size = size;
        CornerRadius = radius;
        TexturePath = path;
    }

    private Sprite(string name, Color top, Color bottom, Vector2 size) : this(name, SpriteKind.Gradient, size)
    {
        GradientTop = top;
        GradientBottom = bottom;
    }

    public static Sprite Solid { get; } = new("Solid", SpriteKind.Solid, new Vector2(32, 32));

    public static Sprite CircleShape { get; } = new("Circle", SpriteKind.Circle, new Vector2(64, 64));

    public static Sprite Rounded(float radius, string name = "Rounded") =>
        new(name, SpriteKind.Rounded, new Vector2(radius * 2f + 2f, radius * 2f + 2f), radius) { Border = new Vector4(radius) };

    public static Sprite Circle(float diameter = 64f, string name = "Circle") => new(name, SpriteKind.Circle, new Vector2(diameter, diameter));

    public static Sprite Gradient(Color top, Color bottom, string name = "Gradient") => new(name, top, bottom, new Vector2(32, 32));

    /// <summary>A sprite from a PNG in the resources folder; its native size is read from the file header.</summary>
    public static Sprite FromTexture(string resourcePath, string? name = null)
    {
        var size = PngSize(resourcePath);
        return new Sprite(name ?? Path.GetFileNameWithoutExtension(resourcePath), SpriteKind.Texture, size, 0f, resourcePath);
    }

    /// <summary>The full file path of a texture sprite, or null when the file is missing.</summary>
    /// <summary>The image file of the sprite; only a regular file, as the renderer hands it to a library that would block on a pipe.</summary>
    public string? ResolveFile() => Resources.LocateImage(TexturePath) is { } file && DataFile.IsRegular(file) ? file : null;

    private static Vector2 PngSize(string resourcePath)
    {
        var probe = new Sprite("", SpriteKind.Texture, Vector2.Zero, 0f, resourcePath);
        var file = probe.ResolveFile();
        if (file is null)
        {
            Debug.LogWarning($"Sprite texture not found: {resourcePath}");
            return new Vector2(32, 32);
        }
        try
        {
            using var fs = DataFile.OpenRead(file);
            Span<byte> head = stackalloc byte[24];
            if (fs.Read(head) < 24 || head[1] != 'P' || head[2] != 'N' || head[3] != 'G') return new Vector2(32, 32);
            int w = head[16] << 24 | head[17] << 16 | head[18] << 8 | head[19];
            int h = head[20] << 24 | head[21] << 16 | head[22] << 8 | head[23];
            return new Vector2(w, h);
        }
        catch (IOException e)
        {
            Debug.LogWarning($"Sprite texture unreadable: {resourcePath}: {e.Message}");
            return new Vector2(32, 32);
        }
    }
}
