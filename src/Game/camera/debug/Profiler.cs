using System.Diagnostics;
using System.Globalization;
using Corvel.Framework;

namespace Game.Character.Utils;

/// <summary>Named stopwatches for timing pieces of the camera stack by hand.</summary>
public static class Profiler
{
    private static readonly Dictionary<string, Stopwatch> timeSegments = new();

    static Profiler() => RuntimeResetHooks.Register(timeSegments.Clear);

    public static void Start(string key)
    {
        if (timeSegments.TryGetValue(key, out var watch))
        {
            watch.Restart();
            return;
        }
        timeSegments.Add(key, Stopwatch.StartNew());
    }

    /// <summary>Stops a stopwatch; a key that was never started is a caller error (key not found).</summary>
    public static void Stop(string key) => timeSegments[key].Stop();

    /// <summary>One line per key: "key ms [ms] | us [us]".</summary>
    public static string[] GetResults()
    {
        var results = new string[timeSegments.Count];
        int i = 0;
        foreach (var (key, watch) in timeSegments)
        {
            long micros = watch.ElapsedTicks / (Stopwatch.Frequency / 1000000);
            results[i++] = key + " " + watch.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture)
                + " [ms] | " + micros.ToString(CultureInfo.InvariantCulture) + " [us]";
        }
        return results;
    }
}
