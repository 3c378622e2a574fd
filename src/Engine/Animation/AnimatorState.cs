namespace Engine.Animation;

/// <summary>A state of a layer: what it plays, how fast, its tag, its ways out and its behaviours.</summary>
public sealed class AnimatorState
{
    public string Name { get; }

    public int NameHash { get; }

    public string Tag { get; set; } = "";

    public Motion? Motion { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter multiplying the speed (−1 plays backwards); empty for none.</summary>
    public string? SpeedParameter { get; set; }

    /// <summary>A float parameter giving the normalised time directly; empty for none.</summary>
    public string? TimeParameter { get; set; }

    public List<AnimatorStateTransition> Transitions { get; } = new();

    internal readonly List<Func<StateMachineBehaviour>> BehaviourFactories = new();

    public AnimatorState(string name, Motion? motion = null)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Motion = motion;
    }

    public AnimatorStateTransition AddTransition(string destination)
    {
        var t = new AnimatorStateTransition { DestinationState = destination };
        Transitions.Add(t);
        return t;
    }

    /// <summary>A transition back to the layer's default state.</summary>
    public AnimatorStateTransition AddExitTransition()
    {
        var t = new AnimatorStateTransition { DestinationState = null, HasExitTime = true, ExitTime = 1f };
        Transitions.Add(t);
        return t;
    }

    /// <summary>Each animator playing this controller gets its own instance of the behaviour.</summary>
    public AnimatorState AddStateMachineBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        BehaviourFactories.Add(() => new T());
        return this;
    }

    public AnimatorState AddStateMachineBehaviour(Func<StateMachineBehaviour> factory)
    {
        BehaviourFactories.Add(factory);
        return this;
    }
}
