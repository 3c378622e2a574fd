namespace Engine;

/// <summary>Waits a number of seconds of scaled time. Safe to cache and share.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public float Seconds { get; }

    public WaitForSeconds(float seconds) => Seconds = seconds;
}
