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
