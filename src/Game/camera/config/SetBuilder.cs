using System.Numerics;

namespace Game.Character;

/// <summary>Builds one built-in parameter set in row order, a fresh parameter per row.</summary>
internal sealed class SetBuilder
{
    private readonly OrderedDictionary<string, Config.Param> set = new();

    public SetBuilder Range(string key, float value, float min, float max) => Add(key, new RangeParam(value, min, max));
    public SetBuilder Bool(string key, bool value) => Add(key, new BoolParam(value));
    public SetBuilder Vector3(string key, float x, float y, float z) => Add(key, new Vector3Param(new Vector3(x, y, z)));
    public SetBuilder Vector2(string key, float x, float y) => Add(key, new Vector2Param(new Vector2(x, y)));
    public SetBuilder String(string key, string? value) => Add(key, new StringParam(value));
    public SetBuilder Selection(string key, int index, params string[] options) => Add(key, new SelectionParam(index, options));

    /// <summary>The first rows of the top-down cameras (role-playing and strategy): view and zoom.</summary>
    public static SetBuilder TopDownZoom() => new SetBuilder()
        .Range("FOV", 60f, 20f, 100f)
        .Range("Distance", 10f, 0f, 100f)
        .Range("DistanceMin", 2f, 0f, 100f)
        .Range("DistanceMax", 50f, 0f, 100f)
        .Range("ZoomSpeed", 0.5f, 0f, 10f)
        .Bool("EnableZoom", true);

    /// <summary>Replaces the value of a row added before, keeping its place.</summary>
    public SetBuilder With(string key, Config.Param p)
    {
        if (!set.ContainsKey(key))
            throw new InvalidOperationException($"No row \"{key}\" to change.");
        set[key] = p;
        return this;
    }

    public OrderedDictionary<string, Config.Param> Build() => set;

    private SetBuilder Add(string key, Config.Param p)
    {
        set.Add(key, p);
        return this;
    }
}
