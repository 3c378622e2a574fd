namespace Engine.Animation;

/// <summary>
/// A way out of a state: taken when all its conditions hold (and, with an exit time, once the state's
/// normalised time reaches it), cross-fading into the destination over its duration.
/// </summary>
public sealed class AnimatorStateTransition
{
    /// <summary>The state it goes to, or null to leave to the layer's default state.</summary>
    public string? DestinationState { get; set; }

    public List<AnimatorCondition> Conditions { get; } = new();

    public bool HasExitTime { get; set; }

    /// <summary>Normalised time of the source state; below 1 it is tested on every loop.</summary>
    public float ExitTime { get; set; } = 0.75f;

    /// <summary>Cross-fade length: seconds when <see cref="HasFixedDuration"/>, else a fraction of the source state.</summary>
    public float Duration { get; set; } = 0.25f;

    public bool HasFixedDuration { get; set; } = true;

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; set; }

    /// <summary>For transitions from any state: whether it may restart the state already playing.</summary>
    public bool CanTransitionToSelf { get; set; } = true;

    public bool IsExit => DestinationState is null;

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        Conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }
}
