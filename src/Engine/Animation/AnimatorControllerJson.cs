using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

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
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    private sealed class Doc { public string? Name { get; set; } public List<Param>? Parameters { get; set; } public List<Clip>? Clips { get; set; } public List<Layer>? Layers { get; set; } }
    private sealed class Param { public string Name { get; set; } = ""; public AnimatorControllerParameterType Type { get; set; } = AnimatorControllerParameterType.Float; public JsonElement Default { get; set; } }
    private sealed class Clip { public string Name { get; set; } = ""; public float Length { get; set; } = 1f; public bool Loop { get; set; } public float[]? RootVelocity { get; set; } public float RootYawRate { get; set; } public List<Event>? Events { get; set; } }
    private sealed class Event { public float Time { get; set; } public string Function { get; set; } = ""; public string? String { get; set; } public float Float { get; set; } public int Int { get; set; } }
    private sealed class Layer { public string Name { get; set; } = "Base Layer"; public float? Weight { get; set; } public string? DefaultState { get; set; } public bool IkPass { get; set; } public List<string>? Mask { get; set; } public List<State>? States { get; set; } public List<Transition>? AnyState { get; set; } }
    private sealed class State { public string Name { get; set; } = ""; public string? Tag { get; set; } public string? Clip { get; set; } public Blend? Blend { get; set; } public float Speed { get; set; } = 1f; public string? SpeedParameter { get; set; } public List<Transition>? Transitions { get; set; } }
    private sealed class Blend { public BlendTreeType Type { get; set; } = BlendTreeType.Simple1D; public string Parameter { get; set; } = ""; public string? ParameterY { get; set; } public List<BlendChild>? Children { get; set; } }
    private sealed class BlendChild { public string Clip { get; set; } = ""; public float Threshold { get; set; } public float[]? Position { get; set; } }
    private sealed class Transition { public string? To { get; set; } public bool HasExitTime { get; set; } public float ExitTime { get; set; } = 0.75f; public float Duration { get; set; } = 0.25f; public bool FixedDuration { get; set; } = true; public float Offset { get; set; } public bool CanTransitionToSelf { get; set; } = true; public List<Cond>? Conditions { get; set; } }
    private sealed class Cond { public string Parameter { get; set; } = ""; public AnimatorConditionMode Mode { get; set; } = AnimatorConditionMode.If; public float Threshold { get; set; } }

    public static AnimatorController Read(string json, Func<string, AnimationClip?>? resolve)
    {
        var doc = JsonSerializer.Deserialize<Doc>(json, Options) ?? throw new FormatException("The controller JSON is empty");
        var c = new AnimatorController(doc.Name ?? "Controller");
        foreach (var p in doc.Parameters ?? new())
        {
            var par = c.AddParameter(p.Name, p.Type);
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
            var clip = resolve?.Invoke(cl.Name) ?? new AnimationClip(cl.Name, cl.Length, cl.Loop);
            if (cl.RootVelocity is { Length: 3 } v) clip.RootVelocity = new Vector3(v[0], v[1], v[2]);
            if (cl.RootYawRate != 0f) clip.RootYawRate = cl.RootYawRate;
            foreach (var e in cl.Events ?? new())
                clip.AddEvent(new AnimationEvent(e.Time, e.Function, e.String ?? "") { FloatParameter = e.Float, IntParameter = e.Int });
            clips[cl.Name] = clip;
        }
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
            layer.DefaultWeight = l.Weight ?? (first ? 1f : 0f);
            first = false;
            layer.IKPass = l.IkPass;
            if (l.Mask is not null) layer.Mask = new HashSet<string>(l.Mask, StringComparer.Ordinal);
            foreach (var s in l.States ?? new())
            {
                Motion? motion = null;
                if (s.Blend is { } b)
                {
                    var tree = new BlendTree(s.Name) { BlendType = b.Type, BlendParameter = b.Parameter, BlendParameterY = b.ParameterY ?? "" };
                    foreach (var ch in b.Children ?? new())
                        tree.Children.Add(new ChildMotion(ClipNamed(ch.Clip), ch.Threshold, ch.Position is { Length: 2 } pos ? new Vector2(pos[0], pos[1]) : default));
                    motion = tree;
                }
                else if (s.Clip is not null) motion = ClipNamed(s.Clip);
                var state = layer.AddState(s.Name, motion);
                state.Tag = s.Tag ?? "";
                state.Speed = s.Speed;
                state.SpeedParameter = s.SpeedParameter;
                foreach (var t in s.Transitions ?? new()) state.Transitions.Add(Make(t));
            }
            if (l.DefaultState is not null) layer.DefaultState = l.DefaultState;
            foreach (var t in l.AnyState ?? new()) layer.AnyStateTransitions.Add(Make(t));
        }
        return c;
    }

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
}
