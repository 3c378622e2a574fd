namespace Engine.Animation;

/// <summary>What a state plays: a clip or a blend of clips.</summary>
public abstract class Motion
{
    public string Name { get; set; } = "";

    /// <summary>Seconds of one loop.</summary>
    public abstract float AverageDuration { get; }

    public abstract bool IsLooping { get; }
}
