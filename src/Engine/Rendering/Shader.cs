namespace Engine;

/// <summary>
/// A named way of drawing a surface. The engine knows its built-in shaders by name; the game can define more.
/// Shader property names map to small integer ids once, so per-frame property writes skip string hashing
/// at the call site.
/// </summary>
public sealed class Shader
{
    private static readonly object gate = new();
    private static readonly Dictionary<string, Shader> byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> propertyIds = new(StringComparer.Ordinal);
    private static readonly List<string> propertyNames = new();

    public const string StandardName = "Standard";

    /// <summary>The built-in pulsing highlight ring: a ring that widens over a quad as "_Progress" runs 0..1 and fades, tinted by "_Color".</summary>
    public const string HighlightRingName = "Effects/HighlightRing";

    public string Name { get; }

    /// <summary>The level of detail allowed when nothing limits it.</summary>
    public const int DefaultMaximumLOD = int.MaxValue;

    /// <summary>
    /// The most detailed shader variant any surface may use (the quality settings lower it on weak devices).
    /// The desktop draws its lit surfaces plainly below <see cref="LitLevelOfDetail"/>.
    /// </summary>
    public static int GlobalMaximumLOD { get => EngineRuntime.Current.Render.GlobalMaximumLOD; set => EngineRuntime.Current.Render.GlobalMaximumLOD = value; }

    /// <summary>The level of detail lighting costs.</summary>
    public const int LitLevelOfDetail = 200;

    /// <summary>Whether this device can draw with it.</summary>
    public bool IsSupported { get; }

    private Shader(string name, bool supported)
    {
        Name = name;
        IsSupported = supported;
    }

    static Shader()
    {
        foreach (var name in new[] { StandardName, "Diffuse", "VertexLit", "Unlit/Color", "Unlit/Texture", "Sprites/Default", "UI/Default", HighlightRingName })
            Register(name);
    }

    public static Shader Standard => Find(StandardName)!;

    /// <summary>The shader of that name, or null when none is defined.</summary>
    public static Shader? Find(string name)
    {
        lock (gate) return byName.TryGetValue(name, out var s) ? s : null;
    }

    /// <summary>Defines a shader (or returns the one already defined under that name).</summary>
    public static Shader Register(string name, bool supported = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (gate)
        {
            if (!byName.TryGetValue(name, out var s)) byName[name] = s = new Shader(name, supported);
            return s;
        }
    }

    /// <summary>Materials built in code name their shader; an unknown name defines it.</summary>
    public static implicit operator Shader(string name) => Find(name) ?? Register(name);

    /// <summary>The id of a shader property name; the same name always gives the same id.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (gate)
        {
            if (propertyIds.TryGetValue(name, out var id)) return id;
            id = propertyNames.Count;
            propertyNames.Add(name);
            propertyIds[name] = id;
            return id;
        }
    }

    /// <summary>The property name behind an id from <see cref="PropertyToID"/>.</summary>
    public static string PropertyName(int id)
    {
        lock (gate)
        {
            if ((uint)id >= (uint)propertyNames.Count) throw new ArgumentOutOfRangeException(nameof(id), $"No shader property has the id {id}");
            return propertyNames[id];
        }
    }

    public override string ToString() => Name;
}
