namespace Engine;

/// <summary>How a surface is drawn: colour with alpha, emission and named shader properties.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public string Name { get; set; }

    public string Shader { get; set; } = "Standard";

    public Color Color { get; set; } = Color.White;

    public Color Emission { get; set; } = Color.Black;

    /// <summary>Lit by the scene's lights (false draws the plain colour).</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Drawn after opaque geometry, back to front, when alpha is below 1 or this is set.</summary>
    public bool Transparent { get; set; }

    public int RenderQueue { get; set; } = 2000;

    public Material(string name = "Material") => Name = name;

    public Material(Color color, string name = "Material") : this(name) => Color = color;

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
    }

    public bool IsTransparent => Transparent || Color.A < 0.999f;

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetColor(string name, Color value)
    {
        if (name == "_Color") Color = value;
        else if (name == "_EmissionColor") Emission = value;
        else colors[name] = value;
    }

    public Color GetColor(string name) => name switch
    {
        "_Color" => Color,
        "_EmissionColor" => Emission,
        _ => colors.TryGetValue(name, out var c) ? c : Color.Black,
    };

    public bool HasProperty(string name) => name is "_Color" or "_EmissionColor" || floats.ContainsKey(name) || colors.ContainsKey(name);
}
