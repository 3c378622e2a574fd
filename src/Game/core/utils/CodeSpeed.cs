using System.Diagnostics;

namespace Corvel.Framework;

/// <summary>A shared stopwatch for ad-hoc timing while debugging.</summary>
public static class CodeSpeed
{
    private static readonly Stopwatch stopwatch = new();

    public static void StartCode() => stopwatch.Restart();

    public static void EndCode() => stopwatch.Stop();

    public static void EndCodeToMilisecond() => stopwatch.Stop();
}
