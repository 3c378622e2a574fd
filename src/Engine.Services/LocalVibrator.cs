namespace Engine.Services;

/// <summary>
/// A desktop has no vibrator: every request is checked as the phone would check it, recorded and
/// logged, and nothing moves. <see cref="HasVibrator"/> says so.
/// </summary>
public sealed class LocalVibrator : IVibrator
{
    private readonly List<string> requests = new();

    public bool HasVibrator => false;

    /// <summary>The requests made, in order ("vibrate", "vibrate 250", "vibrate [0,100] -1", "cancel").</summary>
    public IReadOnlyList<string> Requests => requests;

    public void Vibrate() => Record("vibrate");

    public void Vibrate(long milliseconds)
    {
        if (milliseconds < 0) throw new ArgumentOutOfRangeException(nameof(milliseconds), milliseconds, "A vibration cannot last less than nothing");
        Record("vibrate " + milliseconds);
    }

    public void Vibrate(long[] pattern, int repeat)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        if (repeat < -1 || repeat >= pattern.Length) throw new ArgumentOutOfRangeException(nameof(repeat), repeat, $"The repeat index must be -1 or an index of the {pattern.Length}-step pattern");
        foreach (var step in pattern)
            if (step < 0) throw new ArgumentOutOfRangeException(nameof(pattern), step, "A vibration pattern cannot hold a negative duration");
        Record("vibrate [" + string.Join(",", pattern) + "] " + repeat);
    }

    public void Cancel() => Record("cancel");

    private void Record(string request)
    {
        requests.Add(request);
        Debug.Log("Vibrator (none on this device): " + request);
    }
}
