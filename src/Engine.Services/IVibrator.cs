namespace Engine.Services;

/// <summary>The device's vibrator as the platform bridge reaches it.</summary>
public interface IVibrator
{
    bool HasVibrator { get; }

    /// <summary>A short default buzz.</summary>
    void Vibrate();

    void Vibrate(long milliseconds);

    /// <summary>
    /// Alternating off and on durations in milliseconds, starting with an off time; <paramref name="repeat"/>
    /// is the index to loop back to, or -1 to play the pattern once.
    /// </summary>
    void Vibrate(long[] pattern, int repeat);

    void Cancel();
}
