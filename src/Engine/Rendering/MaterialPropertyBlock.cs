namespace Engine;

/// <summary>
/// Values one renderer draws with in place of its material's, without making a material of its own
/// (a tint per car, a ring's progress). A renderer keeps a copy of the block it is given.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public bool IsEmpty => floats.Count == 0 && colors.Count == 0;

    public void SetFloat(string name, float value) => floats[name] = value;

    public void SetFloat(int id, float value) => floats[Shader.PropertyName(id)] = value;

    public void SetColor(string name, Color value) => colors[name] = value;

    public void SetColor(int id, Color value) => colors[Shader.PropertyName(id)] = value;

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
    }

    /// <summary>Replaces this block's values with another's (no allocation once the keys are known).</summary>
    internal void CopyFrom(MaterialPropertyBlock other)
    {
        if (ReferenceEquals(this, other)) return;
        Clear();
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in other.colors) colors[kv.Key] = kv.Value;
    }
}
