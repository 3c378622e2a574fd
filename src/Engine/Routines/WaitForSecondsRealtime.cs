namespace Engine;

/// <summary>Waits a number of seconds of unscaled time, so it runs out while the game is paused.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public float Seconds { get; }

    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
}
