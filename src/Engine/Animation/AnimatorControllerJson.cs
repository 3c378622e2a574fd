/*
 * Turns controller JSON into an AnimatorController in two passes. ReadDoc parses the text and
 * fills a tree of small private classes through Fill, ListOf and the value readers, which throw a
 * JsonException when a value has the wrong kind. Read then walks that tree and builds the real
 * objects, parameters first, then the listed clips, then the layers with their states and
 * transitions. A dictionary of clips by name, local to one Read call, lets states and blend trees
 * that use the same name share one clip.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine.Animation;

/// <summary>
/// The JSON form of a controller:
/// { "name", "parameters": [{ "name", "type": "Float|Int|Bool|Trigger", "default" }],
///   "clips": [{ "name", "length", "loop", "rootVelocity": [x,y,z], "rootYawRate", "events": [{ "time", "function", "string", "float", "int" }] }],
///   "layers": [{ "name", "weight", "defaultState", "ikPass", "mask": [..],
///     "states": [{ "name", "tag", "clip" | "blend": { "type", "parameter", "parameterY", "children": [{ "clip", "threshold", "position": [x,y] }] },
///                 "speed", "speedParameter", "transitions": [transition] }],
///     "anyState": [transition] }] }
/// with transition = { "to" (absent: exit), "hasExitTime", "exitTime", "duration", "fixedDuration", "offset", "canTransitionToSelf",
///   "conditions": [{ "parameter", "mode": "If|IfNot|Greater|Less|Equals|NotEqual", "threshold" }] }.
/// </summary>
internal static class AnimatorControllerJson
{
    /// <summary>
    /// Lets hand-edited files carry comments and a comma after the last item, both of which strict
    /// JSON parsing would reject.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// These classes hold the parsed values between the two passes. Fill assigns a property only
    /// when its key is present, so the initial values here are the format's defaults for absent
    /// keys, and changing one changes how existing files load. The nullable lists stay null when
    /// the key is absent, and Read treats that as empty.
    /// </summary>
    private sealed class Doc { public string? Name { get; set; } public List<Param>? Parameters { get; set; } public List<Clip>? Clips { get; set; } public List<Layer>? Layers { get; set; } }
    /// <summary>
    /// Default stays a raw JsonElement because its JSON kind, not Type, decides which default Read
    /// sets. When the key is absent its ValueKind is Undefined and no default is set.
    /// </summary>
    private sealed class Param { public string Name { get; set; } = ""; public AnimatorControllerParameterType Type { get; set; } = AnimatorControllerParameterType.Float; public JsonElement Default { get; set; } }
    private sealed class Clip { public string Name { get; set; } = ""; public float Length { get; set; } = 1f; public bool Loop { get; set; } public float[]? RootVelocity { get; set; } public float RootYawRate { get; set; } public List<Event>? Events { get; set; } }
    private sealed class Event { public float Time { get; set; } public string Function { get; set; } = ""; public string? String { get; set; } public float Float { get; set; } public int Int { get; set; } }
    /// <summary>
    /// Weight is nullable so that an absent weight can be told from a written 0; Read picks the
    /// fallback by the layer's position.
    /// </summary>
    private sealed class Layer { public string Name { get; set; } = "Base Layer"; public float? Weight { get; set; } public string? DefaultState { get; set; } public bool IkPass { get; set; } public List<string>? Mask { get; set; } public List<State>? States { get; set; } public List<Transition>? AnyState { get; set; } }
    private sealed class State { public string Name { get; set; } = ""; public string? Tag { get; set; } public string? Clip { get; set; } public Blend? Blend { get; set; } public float Speed { get; set; } = 1f; public string? SpeedParameter { get; set; } public List<Transition>? Transitions { get; set; } }
    private sealed class Blend { public BlendTreeType Type { get; set; } = BlendTreeType.Simple1D; public string Parameter { get; set; } = ""; public string? ParameterY { get; set; } public List<BlendChild>? Children { get; set; } }
    private sealed class BlendChild { public string Clip { get; set; } = ""; public float Threshold { get; set; } public float[]? Position { get; set; } }
    /// <summary>
    /// A transition written with nothing but "to" therefore gets a fixed duration of 0.25, no exit
    /// time and no conditions, and may lead back to its own state.
    /// </summary>
    private sealed class Transition { public string? To { get; set; } public bool HasExitTime { get; set; } public float ExitTime { get; set; } = 0.75f; public float Duration { get; set; } = 0.25f; public bool FixedDuration { get; set; } = true; public float Offset { get; set; } public bool CanTransitionToSelf { get; set; } = true; public List<Cond>? Conditions { get; set; } }
    private sealed class Cond { public string Parameter { get; set; } = ""; public AnimatorConditionMode Mode { get; set; } = AnimatorConditionMode.If; public float Threshold { get; set; } }

    public static AnimatorController Read(string json, Func<string, AnimationClip?>? resolve)
    {
        // ReadDoc gives null just for the JSON literal null, which is reported here as a
        // FormatException; text that isn't valid JSON has already thrown from the parser.
        var doc = ReadDoc(json) ?? throw new FormatException("The controller JSON is empty");
        var c = new AnimatorController(doc.Name ?? "Controller");
        foreach (var p in doc.Parameters ?? new())
        {
            var par = c.AddParameter(p.Name, p.Type);
            // A number fills both the float and the int default whatever the declared type, with
            // the int cut toward zero: 2.9 gives 2.9 and 2. True or false fills the bool default,
            // and any other kind leaves the defaults untouched.
            if (p.Default.ValueKind == JsonValueKind.Number)
            {
                par.DefaultFloat = p.Default.GetSingle();
                par.DefaultInt = (int)p.Default.GetSingle();
            }
            else if (p.Default.ValueKind is JsonValueKind.True or JsonValueKind.False) par.DefaultBool = p.Default.GetBoolean();
        }
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var cl in doc.Clips ?? new())
        {
            // The resolver's clip wins, so "length" and "loop" count only when there is no
            // resolver or it returns null. The root motion and events below are applied in either
            // case, which means a clip supplied by the caller is changed too.
            var clip = resolve?.Invoke(cl.Name) ?? new AnimationClip(cl.Name, cl.Length, cl.Loop);
            // Applied only with exactly three numbers; otherwise the clip keeps the velocity it
            // has.
            if (cl.RootVelocity is { Length: 3 } v) clip.RootVelocity = new Vector3(v[0], v[1], v[2]);
            // Zero is also the value for an absent key, so it means "not given" and leaves a
            // resolved clip's own rate in place.
            if (cl.RootYawRate != 0f) clip.RootYawRate = cl.RootYawRate;
            foreach (var e in cl.Events ?? new())
                clip.AddEvent(new AnimationEvent(e.Time, e.Function, e.String ?? "") { FloatParameter = e.Float, IntParameter = e.Int });
            // Stored under the name in the JSON, which is what states refer to, even if the
            // resolver returned a clip with another name. A repeated name replaces the earlier
            // entry.
            clips[cl.Name] = clip;
        }
        // Finds the clip for a state or blend child: first among those already known, then through
        // the resolver, else a new clip with just the name. The result is remembered, so two
        // states naming "Run" get the same instance and the resolver is asked once for it. The
        // listed clips must be in the dictionary before the first call, or their lengths and
        // events would be bypassed.
        AnimationClip ClipNamed(string name)
        {
            if (clips.TryGetValue(name, out var found)) return found;
            var made = resolve?.Invoke(name) ?? new AnimationClip(name);
            clips[name] = made;
            return made;
        }
        bool first = true;
        foreach (var l in doc.Layers ?? new())
        {
            var layer = c.AddLayer(l.Name);
            // Replaces the weight AddLayer chose. Three layers without a "weight" get 1, 0 and 0,
            // while a written weight is taken as it is, on the first layer too.
            layer.DefaultWeight = l.Weight ?? (first ? 1f : 0f);
            first = false;
            layer.IKPass = l.IkPass;
            // An absent or null mask stays null, which moves all bones; an empty array becomes an
            // empty set, which is not the same thing.
            if (l.Mask is not null) layer.Mask = new HashSet<string>(l.Mask, StringComparer.Ordinal);
            foreach (var s in l.States ?? new())
            {
                Motion? motion = null;
                // A blend takes precedence when a state has both "blend" and "clip". With neither,
                // the state is added with a null motion.
                if (s.Blend is { } b)
                {
                    var tree = new BlendTree(s.Name) { BlendType = b.Type, BlendParameter = b.Parameter, BlendParameterY = b.ParameterY ?? "" };
                    // Threshold and position are both passed on whatever the blend type; a
                    // position that lacks exactly two numbers becomes (0, 0).
                    foreach (var ch in b.Children ?? new())
                        tree.Children.Add(new ChildMotion(ClipNamed(ch.Clip), ch.Threshold, ch.Position is { Length: 2 } pos ? new Vector2(pos[0], pos[1]) : default));
                    motion = tree;
                }
                else if (s.Clip is not null) motion = ClipNamed(s.Clip);
                // AddState throws on a name already used in this layer, and makes the first state
                // added the layer's default.
                var state = layer.AddState(s.Name, motion);
                state.Tag = s.Tag ?? "";
                state.Speed = s.Speed;
                state.SpeedParameter = s.SpeedParameter;
                foreach (var t in s.Transitions ?? new()) state.Transitions.Add(Make(t));
            }
            // Without this key the default remains the first state in the list, as set by
            // AddState.
            if (l.DefaultState is not null) layer.DefaultState = l.DefaultState;
            foreach (var t in l.AnyState ?? new()) layer.AnyStateTransitions.Add(Make(t));
        }
        return c;
    }

    /// <summary>
    /// Copies a parsed transition into the runtime type, for state and any-state lists alike. The
    /// destination is kept as a name and not looked up here, so a transition may point to a state
    /// that comes later in the layer.
    /// </summary>
    private static AnimatorStateTransition Make(Transition t)
    {
        var tr = new AnimatorStateTransition
        {
            DestinationState = t.To,
            HasExitTime = t.HasExitTime,
            ExitTime = t.ExitTime,
            Duration = t.Duration,
            HasFixedDuration = t.FixedDuration,
            Offset = t.Offset,
            CanTransitionToSelf = t.CanTransitionToSelf,
        };
        foreach (var c in t.Conditions ?? new()) tr.Conditions.Add(new AnimatorCondition(c.Mode, c.Parameter, c.Threshold));
        return tr;
    }
    // The document is walked by hand: the general serializer's first use costs tens of milliseconds of
    // set-up at start, for a file read once. Keys match in any case, unknown keys are skipped, enums are
    // names in any case or numbers, and a value of the wrong kind fails as the serializer would.

    private static Doc? ReadDoc(string json)
    {
        // The document is disposed on return, so nothing read from it may keep a live JsonElement.
        // Strings and numbers are copied out as they are read.
        using var document = JsonDocument.Parse(json, DocumentOptions);
        var root = document.RootElement;
        if (root.ValueKind == JsonValueKind.Null) return null;
        // Keys arrive here already in small letters, so each case label in these readers must be
        // written that way or it will not match. A key without a case is ignored.
        return Fill<Doc>(root, static (r, key, v) =>
        {
            switch (key)
            {
                case "name": r.Name = Text(v); break;
                case "parameters": r.Parameters = ListOf(v, ReadParam); break;
                case "clips": r.Clips = ListOf(v, ReadClip); break;
                case "layers": r.Layers = ListOf(v, ReadLayer); break;
            }
        });
    }

    private static Param ReadParam(JsonElement e) => Fill<Param>(e, static (r, key, v) =>
    {
        switch (key)
        {
            case "name": r.Name = Text(v)!; break;
            case "type": r.Type = EnumOf<AnimatorControllerParameterType>(v); break;
            // Clone detaches the element from the document; Read looks at it after ReadDoc has
            // disposed that document, when an uncloned element would throw.
            case "default": r.Default = v.Clone(); break;
        }
    });

    private static Clip ReadClip(JsonElement e) => Fill<Clip>(e, static (r, key, v) =>
    {
        switch (key)
        {
            case "name": r.Name = Text(v)!; break;
            case "length": r.Length = Number(v); break;
            case "loop": r.Loop = Flag(v); break;
            case "rootvelocity": r.RootVelocity = Numbers(v); break;
            case "rootyawrate": r.RootYawRate = Number(v); break;
            case "events": r.Events = ListOf(v, ReadEvent); break;
        }
    });

    private static Event ReadEvent(JsonElement e) => Fill<Event>(e, static (r, key, v) =>
    {
        switch (key)
        {
            case "time": r.Time = Number(v); break;
            case "function": r.Function = Text(v)!; break;
            case "string": r.String = Text(v); break;
            case "float": r.Float = Number(v); break;
            case "int": r.Int = Whole(v); break;
        }
    });

    private static Layer ReadLayer(JsonElement e) => Fill<Layer>(e, static (r, key, v) =>
    {
        switch (key)
        {
            case "name": r.Name = Text(v)!; break;
            // Null counts as absent here, whereas Number would refuse it.
            case "weight": r.Weight = v.ValueKind == JsonValueKind.Null ? null : Number(v); break;
            case "defaultstate": r.DefaultState = Text(v); break;
            case "ikpass": r.IkPass = Flag(v); break;
            case "mask": r.Mask = ListOf(v, v => Text(v)!); break;
            case "states": r.States = ListOf(v, ReadState); break;
            case "anystate": r.AnyState = ListOf(v, ReadTransition); break;
        }
    });

    private static State ReadState(JsonElement e) => Fill<State>(e, static (r, key, v) =>
    {
        switch (key)
        {
            case "name": r.Name = Text(v)!; break;
            case "tag": r.Tag = Text(v); break;
            case "clip": r.Clip = Text(v); break;
            // Null is caught before ReadBlend, since Fill accepts nothing but an object; the state
            // then falls back to its "clip".
            case "blend": r.Blend = v.ValueKind == JsonValueKind.Null ? null : ReadBlend(v); break;
            case "speed": r.Speed = Number(v); break;
            case "speedparameter": r.SpeedParameter = Text(v); break;
            case "transitions": r.Transitions = ListOf(v, ReadTransition); break;
        }
    });

    private static Blend ReadBlend(JsonElement e) => Fill<Blend>(e, static (r, key, v) =>
    {
        switch (key)
        {
            case "type": r.Type = EnumOf<BlendTreeType>(v); break;
            case "parameter": r.Parameter = Text(v)!; break;
            case "parametery": r.ParameterY = Text(v); break;
            case "children": r.Children = ListOf(v, ReadBlendChild); break;
        }
    });

    private static BlendChild ReadBlendChild(JsonElement e) => Fill<BlendChild>(e, static (r, key, v) =>
    {
        switch (key)
        {
            case "clip": r.Clip = Text(v)!; break;
            case "threshold": r.Threshold = Number(v); break;
            case "position": r.Position = Numbers(v); break;
        }
    });

    private static Transition ReadTransition(JsonElement e) => Fill<Transition>(e, static (r, key, v) =>
    {
        switch (key)
        {
            case "to": r.To = Text(v); break;
            case "hasexittime": r.HasExitTime = Flag(v); break;
            case "exittime": r.ExitTime = Number(v); break;
            case "duration": r.Duration = Number(v); break;
            case "fixedduration": r.FixedDuration = Flag(v); break;
            case "offset": r.Offset = Number(v); break;
            case "cantransitiontoself": r.CanTransitionToSelf = Flag(v); break;
            case "conditions": r.Conditions = ListOf(v, ReadCond); break;
        }
    });

    private static Cond ReadCond(JsonElement e) => Fill<Cond>(e, static (r, key, v) =>
    {
        switch (key)
        {
            case "parameter": r.Parameter = Text(v)!; break;
            case "mode": r.Mode = EnumOf<AnimatorConditionMode>(v); break;
            case "threshold": r.Threshold = Number(v); break;
        }
    });

    /// <summary>A new T with each member of the object handed to <paramref name="set"/> under its key in small letters.</summary>
    private static T Fill<T>(JsonElement e, Action<T, string, JsonElement> set) where T : new()
    {
        // Also stops a null item inside a list of objects, because ListOf passes each item on
        // unchecked.
        if (e.ValueKind != JsonValueKind.Object) throw Wrong(e, "an object");
        var r = new T();
        foreach (var p in e.EnumerateObject()) set(r, p.Name.ToLowerInvariant(), p.Value);
        return r;
    }

    /// <summary>
    /// Null yields null, the same as an absent key, while any other kind but an array throws. Items
    /// keep their order, which matters for layers and for the default state.
    /// </summary>
    private static List<T>? ListOf<T>(JsonElement e, Func<JsonElement, T> read)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array) throw Wrong(e, "an array");
        var list = new List<T>(e.GetArrayLength());
        foreach (var item in e.EnumerateArray()) list.Add(read(item));
        return list;
    }

    private static float[]? Numbers(JsonElement e) => ListOf(e, Number)?.ToArray();

    private static string? Text(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String => e.GetString(),
        _ => throw Wrong(e, "a string"),
    };

    /// <summary>
    /// The finite test is needed because a number too large for a float, such as 1e39, can be read
    /// as infinity instead of failing.
    /// </summary>
    private static float Number(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float v) && float.IsFinite(v) ? v : throw Wrong(e, "a number");

    /// <summary>
    /// Refuses fractions and values beyond the int range, so 2.5 and 3000000000 both throw instead
    /// of being rounded or wrapped.
    /// </summary>
    private static int Whole(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) ? v : throw Wrong(e, "a whole number");

    private static bool Flag(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Wrong(e, "true or false"),
    };

    private static T EnumOf<T>(JsonElement e) where T : struct, Enum
    {
        // A name only: a numeric string would otherwise parse as any number, named or not.
        if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } name && char.IsLetter(name[0])
            && Enum.TryParse<T>(name, ignoreCase: true, out var named)) return named;
        // Enum.ToObject does the conversion because an int can't be cast straight to a generic T.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n)) return (T)Enum.ToObject(typeof(T), n);
        throw Wrong(e, "one of " + string.Join(", ", Enum.GetNames<T>()));
    }

    /// <summary>
    /// Builds the exception without throwing it, so callers can write "throw Wrong(...)" inside
    /// switch arms and conditional expressions.
    /// </summary>
    private static JsonException Wrong(JsonElement e, string expected) =>
        new($"The controller JSON has {e.ValueKind} where {expected} belongs: {Shorten(e.GetRawText())}");

    /// <summary>
    /// Keeps the message short when the wrong value is a whole object or array: 40 characters pass
    /// unchanged, and longer text becomes its first 40 plus the ellipsis.
    /// </summary>
    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "…";
}
