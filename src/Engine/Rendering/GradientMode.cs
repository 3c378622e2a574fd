namespace Engine;

/// <summary>How a gradient fills between its keys.</summary>
public enum GradientMode
{
    /// <summary>Linear blend between the neighbouring keys.</summary>
    Blend,

    /// <summary>The value of the next key at or after the time, in steps.</summary>
    Fixed,
}
