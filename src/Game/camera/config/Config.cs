using System.Collections;
using Engine;
using Game.Character.Utils;

namespace Game.Character;

/// <summary>
/// The tuning store of a camera mode: named parameter sets with the same keys, one of them
/// current, and an eased blend from the values in effect at a switch to the new set.
/// Each concrete configuration builds its built-in sets, then merges the configuration text
/// named after its class, then makes "Default" current.
/// </summary>
public abstract partial class Config : Behaviour
{
    public delegate void OnTransitMode(string newMode, float t);
    public delegate void OnTransitionStart(string oldMode, string newMode);

    public const string DefaultSetName = "Default";
    public const string TransitionsMember = "Transitions";
    public const float DefaultTransitionTime = 0.25f;

    public OrderedDictionary<string, OrderedDictionary<string, Param>> Params = new();
    public OrderedDictionary<string, float> Transitions = new();
    public TextAsset? ResourceAsset;
    public OnTransitMode? TransitCallback;
    public OnTransitionStart? TransitionStartCallback;
    public int ModeIndex;

    public string currentMode = DefaultSetName;
    public float transitionTime;
    public OrderedDictionary<string, Param> currParams = new();
    public OrderedDictionary<string, Param> oldParams = new();

    public bool enableLiveGUI;
    public System.Numerics.Vector2 scrolling;
    public System.Numerics.Vector2 WindowPos = new(10f, 10f);
    public System.Numerics.Vector2 WindowSize = new(400f, 800f);
    public int modeIndex;
    public bool showTransitions;

    public string ResourceDirRel => "Config/";
    public string ResourceDir => Application.DataPath + "/Prefabs/Managers/GameCamera/Resources/Config/";
    public string DefaultConfigPath => ResourceDir + GetType().Name + ".json";

    /// <summary>The creation hook: the sets are ready before any mode reads them.</summary>
    public override void Awake()
    {
        base.Awake();
        LoadDefault();
    }

    /// <summary>
    /// The common tail every configuration runs last: "Default" current, the blended copy and the
    /// blend start both filled from it, the blend clock at zero.
    /// </summary>
    public virtual void LoadDefault()
    {
        currentMode = DefaultSetName;
        CopyParams(Params[DefaultSetName], currParams);
        CopyParams(Params[currentMode], oldParams);
        transitionTime = 0f;
    }

    /// <summary>
    /// Start-up of a concrete configuration up to the common tail: the built-in sets in their
    /// order with the default transition time each, then the configuration text merged over them.
    /// A text that cannot be read is reported and leaves the built-in sets whole.
    /// </summary>
    protected void LoadBuiltInSets(params (string Name, OrderedDictionary<string, Param> Set)[] sets)
    {
        Params = new OrderedDictionary<string, OrderedDictionary<string, Param>>();
        foreach (var (name, set) in sets)
            Params.Add(name, set);
        Transitions = new OrderedDictionary<string, float>();
        foreach (var name in Params.Keys)
            Transitions.Add(name, DefaultTransitionTime);

        try
        {
            // Without a data folder (a bare test runtime) only the resource can be read.
            Deserialize(Application.HasDataPath ? DefaultConfigPath : string.Empty);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Engine.Debug.LogError($"{GetType().Name}: the configuration text could not be loaded, the built-in sets stay ({ex.Message})");
        }
    }

    // ---- set selection and blend ----

    public bool SetCameraMode(string name)
    {
        if (!Params.ContainsKey(name) || name == currentMode)
            return false;
        TransitionStartCallback?.Invoke(currentMode, name);
        currentMode = name;
        transitionTime = 0f;
        CopyParams(currParams, oldParams);
        return true;
    }

    public string GetCurrentMode() => currentMode;

    /// <summary>
    /// The blend fraction of set <paramref name="name"/>. A set with no blend time applies at once,
    /// also in a paused frame (where 0/0 would otherwise spread NaN through every value).
    /// </summary>
    public float GetTransitionTime(string name)
    {
        float duration = Transitions[name];
        if (duration <= 0f)
            return 1f;
        return MathF.Min(transitionTime / duration, 1f);
    }

    /// <summary>
    /// The per-frame blend step. It runs by itself every frame and once more from the owning
    /// camera mode's base frame step, so in those modes a blend runs at twice the frame time.
    /// </summary>
    public override void Update()
    {
        transitionTime += Time.DeltaTime;
        float t = GetTransitionTime(currentMode);
        if (t > 0f && t < 1f)
            TransitCallback?.Invoke(currentMode, t);

        var target = Params[currentMode];
        foreach (var key in Params.GetAt(0).Value.Keys)
            currParams[key].Interpolate(oldParams[key], target[key], t);
    }

    public static void CopyParams(OrderedDictionary<string, Param> src, OrderedDictionary<string, Param> dst)
    {
        foreach (var (key, p) in src)
        {
            if (dst.TryGetValue(key, out var existing))
                existing.Set(p);
            else
                dst.Add(key, p.Clone());
        }
    }

    // ---- accessors ----

    private Param? Find(string name, string key) =>
        Params.TryGetValue(name, out var set) && set.TryGetValue(key, out var p) ? p : null;

    private Param? FindCurrent(string key) => Find(currentMode, key);

    public bool GetBool(string name, string key) => Find(name, key) is { } p && ((BoolParam)p).value;
    public bool GetBool(string key) => FindCurrent(key) is { } p && ((BoolParam)p).value;
    public bool IsBool(string key) => FindCurrent(key) != null;

    public void SetBool(string name, string key, bool v) =>
        Replace(name, key, (BoolParam p) => { p.value = v; return p; });

    public float GetFloat(string name, string key) => Find(name, key) is { } p ? ((RangeParam)p).value : -1f;
    public float GetFloat(string key) => ((RangeParam)currParams[key]).value;
    public bool IsFloat(string key) => currParams.ContainsKey(key);
    public float GetFloatMin(string name, string key) => Find(name, key) is { } p ? ((RangeParam)p).min : -1f;
    public float GetFloatMax(string name, string key) => Find(name, key) is { } p ? ((RangeParam)p).max : -1f;
    public float GetFloatMin(string key) => FindCurrent(key) is { } p ? ((RangeParam)p).min : -1f;
    public float GetFloatMax(string key) => FindCurrent(key) is { } p ? ((RangeParam)p).max : -1f;

    public void SetFloat(string name, string key, float v)
    {
        if (Find(name, key) is { } p)
            ((RangeParam)p).value = v;
    }

    public System.Numerics.Vector3 GetVector3(string name, string key) =>
        Find(name, key) is { } p ? ((Vector3Param)p).value : System.Numerics.Vector3.Zero;
    public System.Numerics.Vector3 GetVector3(string key) => ((Vector3Param)currParams[key]).value;
    public System.Numerics.Vector3 GetVector3Direct(string key) => ((Vector3Param)Params[currentMode][key]).value;
    public bool IsVector3(string key) => currParams.ContainsKey(key);

    public void SetVector3(string name, string key, System.Numerics.Vector3 v) =>
        Replace(name, key, (Vector3Param p) => { p.value = v; return p; });

    public System.Numerics.Vector2 GetVector2(string name, string key) =>
        Find(name, key) is { } p ? ((Vector2Param)p).value : System.Numerics.Vector2.Zero;
    public System.Numerics.Vector2 GetVector2(string key) => ((Vector2Param)currParams[key]).value;

    public void SetVector2(string name, string key, System.Numerics.Vector2 v) =>
        Replace(name, key, (Vector2Param p) => { p.value = v; return p; });

    public string? GetString(string name, string key) => Find(name, key) is { } p ? ((StringParam)p).value : null;
    public string? GetString(string key) => FindCurrent(key) is { } p ? ((StringParam)p).value : null;

    public void SetString(string name, string key, string? v) =>
        Replace(name, key, (StringParam p) => { p.value = v; return p; });

    public string? GetSelection(string name, string key) => Find(name, key) is { } p ? SelectedText((SelectionParam)p) : null;
    public string? GetSelection(string key) => FindCurrent(key) is { } p ? SelectedText((SelectionParam)p) : null;

    private static string SelectedText(SelectionParam p) => (p.value ?? Array.Empty<string>())[p.index];

    /// <summary>Stores the index as given; a reader of an index outside the options gets an index failure.</summary>
    public void SetSelection(string name, string key, int index) =>
        Replace(name, key, (SelectionParam p) => { p.index = index; return p; });

    /// <summary>Selects the first option equal to <paramref name="text"/>; an unknown text changes nothing.</summary>
    public void SetSelection(string name, string key, string text) =>
        Replace(name, key, (SelectionParam p) =>
        {
            int index = Array.FindIndex(p.value ?? Array.Empty<string>(), o => string.Equals(o, text, StringComparison.Ordinal));
            if (index >= 0)
                p.index = index;
            return p;
        });

    /// <summary>
    /// The value records are replaced in their set, not edited in place. A missing set or key
    /// changes nothing; a parameter of another kind is an invalid cast.
    /// </summary>
    private void Replace<T>(string name, string key, Func<T, T> change) where T : struct, Param
    {
        if (Find(name, key) is { } p)
            Params[name][key] = change((T)p);
    }

    // ---- editing ----

    public void AddMode(string name)
    {
        var copy = new OrderedDictionary<string, Param>();
        foreach (var (key, p) in Params[DefaultSetName])
            copy.Add(key, CloneWithOptions(p));
        Params.Add(name, copy);
        Transitions[name] = DefaultTransitionTime;
    }

    public void DeleteMode(string name)
    {
        Params.Remove(name);
        Transitions.Remove(name);
        ModeIndex = 0;
    }

    public void EnableLiveGUI(bool status) => enableLiveGUI = status;

    /// <summary>
    /// A copy for another parameter set. A set's selection keeps its option list, which the
    /// plain clone (made for the blended copies) leaves behind.
    /// </summary>
    internal static Param CloneWithOptions(Param p) =>
        p is SelectionParam s ? new SelectionParam(s.index, s.value?.ToArray()) : p.Clone();

    // ---- files ----

    /// <summary>The text of an override file, or empty when there is none or it cannot be read (reported), so the shipped text is used.</summary>
    private static string ReadOverride(string file)
    {
        if (string.IsNullOrEmpty(file) || !File.Exists(file)) return string.Empty;
        try
        {
            return DataFile.ReadAllText(file);
        }
        catch (UnreadableFileException e)
        {
            Engine.Debug.LogError($"Camera configuration {Path.GetFileName(file)} is unreadable ({e.Reason}); the shipped one is used");
            return string.Empty;
        }
    }

    public void RefreshResourceAsset()
    {
        string path = ResourceDirRel + GetType().Name;
        string? text = Resources.TryLoadText(path);
        ResourceAsset = text != null ? new TextAsset(GetType().Name, text) : null;
    }

    /// <summary>
    /// Writes the sets (and, with more than one set, their transition times) as a configuration
    /// text. The file is replaced only once the new text is complete on disk.
    /// </summary>
    public void Serialize(string file)
    {
        var root = new Dictionary<string, object?>();
        foreach (var (name, set) in Params)
        {
            var members = new Dictionary<string, object?>();
            foreach (var (key, p) in set)
                members.Add(key, p.Serialize());
            root.Add(name, members);
        }
        if (Params.Count > 1)
            root.Add(TransitionsMember, new Dictionary<string, float>(Transitions));

        string text = ConfigText.Encode(root);
        if (string.IsNullOrEmpty(text))
            return;
        AtomicFile.WriteAllText(file, text);
    }

    /// <summary>
    /// Merges a configuration text: the file when it exists, else the class's resource.
    /// The text may change single parameters, add parameters and add whole sets. It is read
    /// whole before anything changes, so a text that fails half-way leaves the store as it was.
    /// </summary>
    public void Deserialize(string file)
    {
        string text = ReadOverride(file);
        if (string.IsNullOrEmpty(text))
        {
            if (ResourceAsset == null)
                RefreshResourceAsset();
            if (ResourceAsset != null)
                text = ResourceAsset.Text;
        }
        if (string.IsNullOrEmpty(text))
            return;

        // A text of another shape is a broken file, not an empty one: its owner has to hear of it.
        if (ConfigText.Decode(text) is not IDictionary root || !HasTextKeys(root))
            throw new InvalidDataException("The text is not a map of parameter sets.");

        var merge = new ConfigMerge(this);
        foreach (DictionaryEntry member in root)
        {
            if (member.Value is not IDictionary inner || !HasTextKeys(inner))
            {
                Engine.Debug.LogWarning($"{GetType().Name}: \"{member.Key}\" is not a map of parameters and is ignored");
                continue;
            }
            string name = (string)member.Key;
            foreach (DictionaryEntry item in inner)
            {
                string key = (string)item.Key;
                if (name == TransitionsMember)
                    merge.AddTransition(key, item.Value);
                else
                    merge.AddParam(name, key, ParseRecord(item.Value));
            }
        }
        merge.Apply();
    }

    private static bool HasTextKeys(IDictionary d)
    {
        foreach (var k in d.Keys)
            if (k is not string)
                return false;
        return true;
    }

    private static Param ParseRecord(object? item)
    {
        var record = ParamValues.AsRecord(item)
            ?? throw new InvalidDataException("A parameter record is not an array.");
        if (record.Length == 0 || record[0] is not string kindName)
            throw new InvalidDataException("A parameter record does not start with its kind name.");
        if (!Enum.TryParse<ConfigValue>(kindName, ignoreCase: false, out var kind)
            || !Enum.IsDefined(kind) || kindName != kind.ToString())
            throw new InvalidDataException($"Unknown parameter kind \"{kindName}\".");

        Param p = kind switch
        {
            ConfigValue.Bool => new BoolParam(false),
            ConfigValue.Range => new RangeParam(0f, 0f, 0f),
            ConfigValue.Vector3 => new Vector3Param(System.Numerics.Vector3.Zero),
            ConfigValue.Vector2 => new Vector2Param(System.Numerics.Vector2.Zero),
            ConfigValue.String => new StringParam(null),
            _ => new SelectionParam(0, null),
        };
        p.Deserialize(record);
        return p;
    }
}
