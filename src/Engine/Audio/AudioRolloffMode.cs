namespace Engine.Audio;

public enum AudioRolloffMode
{
    /// <summary>Loudness falls as min distance over distance, held from the max distance on.</summary>
    Logarithmic,
    /// <summary>Loudness falls in a straight line from the min distance to silence at the max.</summary>
    Linear,
}
