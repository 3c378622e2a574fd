using Engine;

namespace Corvel.Framework;

/// <summary>
/// The device vibration facade. A desktop has no vibrator: every request is recorded and logged, nothing
/// shakes, and <see cref="HasVibrator"/> says so.
/// </summary>
public static class Vibration
{
    /// <summary>The requests made, in order ("vibrate", "vibrate 250", "vibrate [0,100] -1", "cancel").</summary>
    public static readonly List<string> Requests = new();

    static Vibration() => RuntimeResetHooks.Register(() => { lock (Requests) Requests.Clear(); });

    private static void Record(string request)
    {
        lock (Requests) Requests.Add(request);
        Debug.Log("Vibration (no vibrator on this device): " + request);
    }

    public static void Vibrate() => Record("vibrate");

    public static void Vibrate(long milliseconds) => Record("vibrate " + milliseconds);

    public static void Vibrate(long[] pattern, int repeat) => Record("vibrate [" + string.Join(",", pattern) + "] " + repeat);

    public static void Cancel() => Record("cancel");

    public static bool HasVibrator() => false;

    public static bool isAndroid() => false;
}
