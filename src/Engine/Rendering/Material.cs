using System.Numerics;

namespace Engine;

/// <summary>
/// How a surface is drawn: colour with alpha, emission, named shader properties, shader keywords and the
/// texture, offset and scale of each named texture slot ("_MainTex" is the main one, "_BumpMap" another).
/// </summary>
public sealed class Material
{
    public const string MainTextureName = "_MainTex";

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Vector2 Offset, Vector2 Scale)> textureTransforms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);

    public string Name { get; set; }

    public Shader Shader { get; set; } = Shader.Standard;

    public Color Color { get; set; } = Color.White;

    public Color Emission { get; set; } = Color.Black;

    /// <summary>Lit by the scene's lights (false draws the plain colour).</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Drawn after opaque geometry, back to front, when alpha is below 1 or this is set.</summary>
    public bool Transparent { get; set; }

    public int RenderQueue { get; set; } = 2000;

    public Material(string name = "Material") => Name = name;

    public Material(Color color, string name = "Material") : this(name) => Color = color;

    /// <summary>A fresh material drawn by <paramref name="shader"/>, named after it.</summary>
    public Material(Shader shader) : this(shader?.Name ?? throw new ArgumentNullException(nameof(shader))) => Shader = shader;

    public Material(Material other)
    {
        Name = other.Name;
        Shader = other.Shader;
        Color = other.Color;
        Emission = other.Emission;
        Lit = other.Lit;
        Transparent = other.Transparent;
        RenderQueue = other.RenderQueue;
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in other.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in other.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in other.textureTransforms) textureTransforms[kv.Key] = kv.Value;
        // The copy shares the images themselves, as a copied material does: only the slots are its own.
        foreach (var kv in other.textures) textures[kv.Key] = kv.Value;
        keywords.UnionWith(other.keywords);
    }

    public bool IsTransparent => Transparent || Color.A < 0.999f;

    public void SetFloat(string name, float value) => floats[name] = value;

    public void SetFloat(int id, float value) => SetFloat(Shader.PropertyName(id), value);

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public float GetFloat(int id) => GetFloat(Shader.PropertyName(id));

    public void SetColor(string name, Color value)
    {
        if (name == "_Color") Color = value;
        else if (name == "_EmissionColor") Emission = value;
        else colors[name] = value;
    }

    public void SetColor(int id, Color value) => SetColor(Shader.PropertyName(id), value);

    public Color GetColor(string name) => name switch
    {
        "_Color" => Color,
        "_EmissionColor" => Emission,
        _ => colors.TryGetValue(name, out var c) ? c : Color.Black,
    };

    public Color GetColor(int id) => GetColor(Shader.PropertyName(id));

    public void SetVector(string name, Vector4 value) => vectors[name] = value;

    public void SetVector(int id, Vector4 value) => SetVector(Shader.PropertyName(id), value);

    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public Vector4 GetVector(int id) => GetVector(Shader.PropertyName(id));

    public bool HasProperty(string name) =>
        name is "_Color" or "_EmissionColor" or MainTextureName || floats.ContainsKey(name) || colors.ContainsKey(name) || vectors.ContainsKey(name) || textureTransforms.ContainsKey(name) || textures.ContainsKey(name);

    public bool HasProperty(int id) => HasProperty(Shader.PropertyName(id));

    /// <summary>Whether a float property was set (unlike <see cref="GetFloat(string)"/>, which reads 0 for a missing one).</summary>
    public bool TryGetFloat(string name, out float value) => floats.TryGetValue(name, out value);

    /// <summary>Whether a colour property was set; "_Color" and "_EmissionColor" always are.</summary>
    public bool TryGetColor(string name, out Color value)
    {
        switch (name)
        {
            case "_Color": value = Color; return true;
            case "_EmissionColor": value = Emission; return true;
            default: return colors.TryGetValue(name, out value);
        }
    }

    // Keywords switch variants of a shader on and off (pixel snapping, a bump map in use, ...).

    public void EnableKeyword(string keyword) => keywords.Add(keyword);

    public void DisableKeyword(string keyword) => keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>The keywords that are on, in no particular order; setting it replaces them all.</summary>
    public string[] ShaderKeywords
    {
        get => keywords.ToArray();
        set
        {
            keywords.Clear();
            if (value is not null) keywords.UnionWith(value);
        }
    }

    // Texture slots: the image, where it starts (offset) and how often it repeats (scale) across the surface.

    /// <summary>The texture in a slot; null when none was set (or it was set to none).</summary>
    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;

    public Texture? GetTexture(int id) => GetTexture(Shader.PropertyName(id));

    /// <summary>Puts a texture in a slot; null empties it (the surface then draws untextured).</summary>
    public void SetTexture(string name, Texture? texture)
    {
        ArgumentNullException.ThrowIfNull(name);
        textures[name] = texture;
    }

    public void SetTexture(int id, Texture? texture) => SetTexture(Shader.PropertyName(id), texture);

    /// <summary>The names of the slots a texture was put in, in no particular order.</summary>
    public string[] GetTexturePropertyNames() => textures.Keys.ToArray();

    /// <summary>The texture of the "_MainTex" slot, drawn over the surface times its colour.</summary>
    public Texture? MainTexture
    {
        get => GetTexture(MainTextureName);
        set => SetTexture(MainTextureName, value);
    }

    public Vector2 GetTextureOffset(string name) => textureTransforms.TryGetValue(name, out var t) ? t.Offset : Vector2.Zero;

    public Vector2 GetTextureOffset(int id) => GetTextureOffset(Shader.PropertyName(id));

    public Vector2 GetTextureScale(string name) => textureTransforms.TryGetValue(name, out var t) ? t.Scale : Vector2.One;

    public Vector2 GetTextureScale(int id) => GetTextureScale(Shader.PropertyName(id));

    public void SetTextureOffset(string name, Vector2 offset) => textureTransforms[name] = (offset, GetTextureScale(name));

    public void SetTextureOffset(int id, Vector2 offset) => SetTextureOffset(Shader.PropertyName(id), offset);

    public void SetTextureScale(string name, Vector2 scale) => textureTransforms[name] = (GetTextureOffset(name), scale);

    public void SetTextureScale(int id, Vector2 scale) => SetTextureScale(Shader.PropertyName(id), scale);

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureName);
        set => SetTextureOffset(MainTextureName, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureName);
        set => SetTextureScale(MainTextureName, value);
    }

    /// <summary>Where a point of the surface (0..1 each way) falls on the main texture: scale, then offset.</summary>
    public Vector2 MainTextureCoordinate(Vector2 uv) => uv * MainTextureScale + MainTextureOffset;

    public override string ToString() => $"{Name} ({Shader.Name})";
}
