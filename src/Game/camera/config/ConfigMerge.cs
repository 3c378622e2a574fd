using System.Globalization;

namespace Game.Character;

/// <summary>
/// Collects what a configuration text changes and applies it in one go, so that a text that
/// fails half-way changes nothing. Single records that would break the store's promises (every
/// set the same keys of the same kinds, a selection that names one of its options) are left out
/// with a log line; the rest of the text still applies.
/// </summary>
internal sealed class ConfigMerge
{
    private readonly Config target;
    private readonly string owner;
    private readonly Dictionary<string, Config.ConfigValue> kinds = new();
    private readonly OrderedDictionary<string, OrderedDictionary<string, Config.Param>> sets = new();
    private readonly OrderedDictionary<string, float> transitions = new();

    public ConfigMerge(Config target)
    {
        this.target = target;
        owner = target.GetType().Name;
        if (target.Params.Count > 0)
            foreach (var (key, p) in target.Params.GetAt(0).Value)
                kinds[key] = p.Type;
    }

    public void AddTransition(string setName, object? value)
    {
        float seconds = Convert.ToSingle(value, CultureInfo.InvariantCulture);
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            Warn($"the transition time {seconds.ToString(CultureInfo.InvariantCulture)} of \"{setName}\" is not a duration and is ignored");
            return;
        }
        transitions[setName] = seconds;
    }

    /// <summary>No camera quantity (metres, degrees, seconds, factors) comes near a million; beyond it products overflow.</summary>
    public const float MaxMagnitude = 1e6f;

    public void AddParam(string setName, string key, Config.Param p)
    {
        if (!IsUsable(p))
        {
            Warn($"\"{setName}\"/\"{key}\" holds a number that is not finite or beyond ±{MaxMagnitude.ToString(CultureInfo.InvariantCulture)}; the record is ignored");
            return;
        }
        if (kinds.TryGetValue(key, out var expected))
        {
            if (expected != p.Type)
            {
                Warn($"\"{setName}\"/\"{key}\" is a {p.Type} in the text but a {expected} in the configuration; the record is ignored");
                return;
            }
        }
        else
        {
            kinds[key] = p.Type;
        }

        if (p is SelectionParam selection && !TryResolveSelection(setName, key, selection, out p))
            return;

        if (!sets.TryGetValue(setName, out var set))
            sets.Add(setName, set = new OrderedDictionary<string, Config.Param>());
        set[key] = p;
    }

    private static bool IsUsable(Config.Param p) => p switch
    {
        RangeParam r => IsUsable(r.value) && IsUsable(r.min) && IsUsable(r.max),
        Vector3Param v => IsUsable(v.value.X) && IsUsable(v.value.Y) && IsUsable(v.value.Z),
        Vector2Param v => IsUsable(v.value.X) && IsUsable(v.value.Y),
        _ => true,
    };

    private static bool IsUsable(float x) => float.IsFinite(x) && MathF.Abs(x) <= MaxMagnitude;

    public void Apply()
    {
        foreach (var (setName, staged) in sets)
        {
            if (!target.Params.TryGetValue(setName, out var set))
                target.Params.Add(setName, set = new OrderedDictionary<string, Config.Param>());
            foreach (var (key, p) in staged)
                set[key] = p;
        }
        foreach (var (setName, seconds) in transitions)
            target.Transitions[setName] = seconds;

        foreach (var setName in target.Params.Keys)
            if (!target.Transitions.ContainsKey(setName))
                target.Transitions[setName] = Config.DefaultTransitionTime;

        FillMissingKeys();
        CompleteBlendCopies();
    }

    /// <summary>A set that lacks keys of "Default" takes copies of them, in the order of "Default".</summary>
    private void FillMissingKeys()
    {
        var source = target.Params.TryGetValue(Config.DefaultSetName, out var d) ? d : target.Params.GetAt(0).Value;
        foreach (var setName in target.Params.Keys.ToArray())
        {
            var set = target.Params[setName];
            if (source.Keys.All(set.ContainsKey))
                continue;
            var filled = new OrderedDictionary<string, Config.Param>();
            foreach (var (key, p) in source)
                filled.Add(key, set.TryGetValue(key, out var own) ? own : Config.CloneWithOptions(p));
            foreach (var (key, p) in set)
                filled.TryAdd(key, p);
            target.Params[setName] = filled;
        }
    }

    /// <summary>A text merged after start-up may bring new keys: the blended copies take them too.</summary>
    private void CompleteBlendCopies()
    {
        if (target.currParams.Count == 0 || !target.Params.TryGetValue(target.currentMode, out var current))
            return;
        foreach (var key in target.Params.GetAt(0).Value.Keys)
        {
            if (!current.TryGetValue(key, out var p))
                continue;
            target.currParams.TryAdd(key, p.Clone());
            target.oldParams.TryAdd(key, p.Clone());
        }
    }

    /// <summary>
    /// A selection keeps the option list the configuration knows, and its index must name one of
    /// those options; anything the code does not know falls back to the first option.
    /// </summary>
    private bool TryResolveSelection(string setName, string key, SelectionParam loaded, out Config.Param result)
    {
        var loadedOptions = loaded.value ?? Array.Empty<string>();
        var known = KnownOptions(setName, key);
        result = loaded;

        if (known == null)
        {
            if (loadedOptions.Length == 0)
            {
                Warn($"\"{setName}\"/\"{key}\" is a selection without options; the record is ignored");
                return false;
            }
            if (loaded.index < 0 || loaded.index >= loadedOptions.Length)
            {
                Warn($"\"{setName}\"/\"{key}\" selects option {loaded.index} of {loadedOptions.Length}; the first option is used");
                result = new SelectionParam(0, loadedOptions);
            }
            return true;
        }

        int index;
        if (loadedOptions.Length == 0)
            index = loaded.index >= 0 && loaded.index < known.Length ? loaded.index : -1;
        else
            index = loaded.index >= 0 && loaded.index < loadedOptions.Length
                ? Array.IndexOf(known, loadedOptions[loaded.index])
                : -1;

        if (index < 0)
        {
            string wanted = loaded.index >= 0 && loaded.index < loadedOptions.Length ? $"\"{loadedOptions[loaded.index]}\"" : $"option {loaded.index}";
            Warn($"\"{setName}\"/\"{key}\" selects {wanted}, which is not one of {string.Join(", ", known)}; \"{known[0]}\" is used");
            index = 0;
        }
        result = new SelectionParam(index, known.ToArray());
        return true;
    }

    private string[]? KnownOptions(string setName, string key)
    {
        if (target.Params.TryGetValue(setName, out var set) && set.TryGetValue(key, out var own) && own is SelectionParam s && s.value is { Length: > 0 })
            return s.value;
        if (target.Params.Count > 0 && target.Params.GetAt(0).Value.TryGetValue(key, out var first) && first is SelectionParam f && f.value is { Length: > 0 })
            return f.value;
        return null;
    }

    private void Warn(string what) => Engine.Debug.LogWarning($"{owner}: {what}");
}
