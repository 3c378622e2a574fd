namespace Engine.Animation;

/// <summary>The state a layer plays (or is fading into): name and tag tests, normalised time, length and speed.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly string layerName;
    private readonly string name;
    private readonly string tag;

    internal AnimatorStateInfo(string layerName, string name, string tag, float normalizedTime, float length, float speed, float speedMultiplier, bool loop)
    {
        this.layerName = layerName;
        this.name = name ?? "";
        this.tag = tag ?? "";
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        SpeedMultiplier = speedMultiplier;
        Loop = loop;
    }

    public string Name => name ?? "";

    /// <summary>Whole loops plus the fraction of the current one; grows past 1 on a looping state.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one loop at the state's speed.</summary>
    public float Length { get; }

    public float Speed { get; }

    public float SpeedMultiplier { get; }

    public bool Loop { get; }

    public int ShortNameHash => Animator.StringToHash(Name);

    public int FullPathHash => Animator.StringToHash((layerName ?? "") + "." + Name);

    public int TagHash => Animator.StringToHash(tag ?? "");

    /// <summary>True for the state's name or its "Layer.State" path.</summary>
    public bool IsName(string stateName) =>
        !string.IsNullOrEmpty(name) && (stateName == name || stateName == (layerName ?? "") + "." + name);

    public bool IsTag(string tagName) => (tag ?? "") == tagName && !string.IsNullOrEmpty(name);
}
