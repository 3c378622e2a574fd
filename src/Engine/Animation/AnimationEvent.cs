namespace Engine.Animation;

/// <summary>A call a clip makes when playback passes its time: a method by name on the animator's object, with an argument.</summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds from the clip's start.</summary>
    public float Time { get; set; }

    public string FunctionName { get; set; } = "";

    public string StringParameter { get; set; } = "";

    public float FloatParameter { get; set; }

    public int IntParameter { get; set; }

    /// <summary>Set while the event is being delivered.</summary>
    public AnimatorStateInfo AnimatorStateInfo { get; internal set; }

    public AnimationClip? Clip { get; internal set; }

    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName, string stringParameter = "")
    {
        Time = time;
        FunctionName = functionName;
        StringParameter = stringParameter;
    }

    public AnimationEvent Copy() => new()
    {
        Time = Time,
        FunctionName = FunctionName,
        StringParameter = StringParameter,
        FloatParameter = FloatParameter,
        IntParameter = IntParameter,
    };
}
