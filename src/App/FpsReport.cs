using System.Diagnostics;
using System.Globalization;
using Engine.Desktop;

namespace App;

/// <summary>
/// Times a window's frames from the end of one drawn frame to the end of the next, so the figure
/// holds the whole frame: update, drawing and presenting. The first frames are left out (the window
/// settling and the first streaming).
/// </summary>
public static class FpsReport
{
    private static int skip;
    private static int counted;
    private static long first, last;

    public static void Install(int warmUpFrames)
    {
        skip = warmUpFrames;
        counted = -1;
        if (!DesktopHost.FrameHooks.Contains(OnFrameDrawn)) DesktopHost.FrameHooks.Add(OnFrameDrawn);
    }

    private static void OnFrameDrawn()
    {
        if (skip > 0) { skip--; return; }
        last = Stopwatch.GetTimestamp();
        if (counted < 0) first = last;
        counted++;
    }

    /// <summary>The frames per second of the frames timed, with what was drawn.</summary>
    public static string Line(string scene, bool multisampling)
    {
        string ms = multisampling ? "with" : "without";
        if (counted <= 0) return $"window       {scene} {ms} multisampling: too few frames to time";
        double seconds = (last - first) / (double)Stopwatch.Frequency;
        return string.Create(CultureInfo.InvariantCulture,
            $"window       {scene} {ms} multisampling: {counted / Math.Max(seconds, 1e-9):0.0} frames per second over {counted} frames");
    }
}
