namespace Engine.Animation;

/// <summary>A state machine of a controller, blended over the layers below it by its weight.</summary>
public sealed class AnimatorControllerLayer
{
    private readonly Dictionary<string, AnimatorState> byName = new(StringComparer.Ordinal);

    public string Name { get; }

    public float DefaultWeight { get; set; } = 1f;

    public AnimatorLayerBlendingMode BlendingMode { get; set; } = AnimatorLayerBlendingMode.Override;

    /// <summary>Bones this layer may move (paths or names); null moves all.</summary>
    public HashSet<string>? Mask { get; set; }

    /// <summary>Whether the IK hook runs for this layer.</summary>
    public bool IKPass { get; set; }

    public List<AnimatorState> States { get; } = new();

    public List<AnimatorStateTransition> AnyStateTransitions { get; } = new();

    public string? DefaultState { get; set; }

    public AnimatorControllerLayer(string name) => Name = name;

    public AnimatorState AddState(string name, Motion? motion = null)
    {
        if (byName.ContainsKey(name)) throw new InvalidOperationException($"Layer '{Name}' already has a state '{name}'");
        var s = new AnimatorState(name, motion);
        States.Add(s);
        byName[name] = s;
        DefaultState ??= name;
        return s;
    }

    public AnimatorStateTransition AddAnyStateTransition(string destination)
    {
        var t = new AnimatorStateTransition { DestinationState = destination };
        AnyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name) => byName.TryGetValue(name, out var s) ? s : null;

    public AnimatorState? FindState(int hash)
    {
        foreach (var s in States)
            if (s.NameHash == hash || Animator.StringToHash(Name + "." + s.Name) == hash) return s;
        return null;
    }
}
