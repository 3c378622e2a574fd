namespace Engine.Animation;

/// <summary>Layers of states and the parameters their transitions test; built in code or read from JSON.</summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    public List<AnimatorControllerParameter> Parameters { get; } = new();

    public List<AnimatorControllerLayer> Layers { get; } = new();

    public AnimatorController(string name = "Controller") => Name = name;

    public override AnimatorController Source => this;

    public override AnimationClip Resolve(AnimationClip clip) => clip;

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        if (Parameters.Any(p => p.Name == name)) throw new InvalidOperationException($"Controller '{Name}' already has a parameter '{name}'");
        var p = new AnimatorControllerParameter(name, type);
        Parameters.Add(p);
        return p;
    }

    public AnimatorControllerLayer AddLayer(string name)
    {
        var l = new AnimatorControllerLayer(name);
        if (Layers.Count > 0) l.DefaultWeight = 0f;
        Layers.Add(l);
        return l;
    }

    /// <summary>The clips its states name, each once, in state order.</summary>
    internal List<AnimationClip> SourceClips()
    {
        var list = new List<AnimationClip>();
        foreach (var layer in Layers)
            foreach (var s in layer.States)
            {
                if (s.Motion is AnimationClip c && !list.Contains(c)) list.Add(c);
                else if (s.Motion is BlendTree bt)
                    foreach (var ch in bt.Children)
                        if (!list.Contains(ch.Clip)) list.Add(ch.Clip);
            }
        return list;
    }

    /// <summary>Reads a controller from JSON; clips are found by name through <paramref name="clips"/>, else made with the length given.</summary>
    public static AnimatorController FromJson(string json, Func<string, AnimationClip?>? clips = null) => AnimatorControllerJson.Read(json, clips);
}
