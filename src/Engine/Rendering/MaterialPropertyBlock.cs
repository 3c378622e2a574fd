namespace Engine;

/// <summary>
/// Values one renderer draws with in place of its material's, without making a material of its own
/// (a tint per car, a ring's progress). A renderer keeps a copy of the block it is given.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);

    public bool IsEmpty => floats.Count == 0 && colors.Count == 0 && textures.Count == 0;

    public void SetFloat(string name, float value) => floats[name] = value;

    public void SetFloat(int id, float value) => floats[Shader.PropertyName(id)] = value;

    public void SetColor(string name, Color value) => colors[name] = value;

    public void SetColor(int id, Color value) => colors[Shader.PropertyName(id)] = value;

    /// <summary>Draws this texture in the slot instead of the material's; null draws the slot untextured.</summary>
    public void SetTexture(string name, Texture? texture)
    {
        ArgumentNullException.ThrowIfNull(name);
        textures[name] = texture;
    }

    public void SetTexture(int id, Texture? texture) => textures[Shader.PropertyName(id)] = texture;

    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;

    public Texture? GetTexture(int id) => GetTexture(Shader.PropertyName(id));

    /// <summary>Whether the block holds the slot (possibly emptied on purpose, which also overrides the material).</summary>
    public bool TryGetTexture(string name, out Texture? texture) => textures.TryGetValue(name, out texture);

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public float GetFloat(int id) => GetFloat(Shader.PropertyName(id));

    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.Black;

    public Color GetColor(int id) => GetColor(Shader.PropertyName(id));

    public bool TryGetFloat(string name, out float value) => floats.TryGetValue(name, out value);

    public bool TryGetColor(string name, out Color value) => colors.TryGetValue(name, out value);

    public void Clear()
    {
        floats.Clear();
        colors.Clear();
        textures.Clear();
    }

    /// <summary>Replaces this block's values with another's (no allocation once the keys are known).</summary>
    internal void CopyFrom(MaterialPropertyBlock other)
    {
        if (ReferenceEquals(this, other)) return;
        Clear();
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in other.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in other.textures) textures[kv.Key] = kv.Value;
    }
}
