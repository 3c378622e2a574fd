/*
 * Flies the main camera round a fixed loop over a freshly built city and measures what each frame
 * costs. Build makes the scene and adds the component; from then on Update does the work once per
 * frame. Every Update moves the camera, and once the warm-up is over it also stores the time since
 * the previous Update. The streaming, navigation and allocation figures are differences between
 * running totals: Update notes the totals when the warm-up ends, and Finish reads them again,
 * builds the report and quits.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.GlobalComponent;

namespace Game.World;

/// <summary>
/// The city benchmark: flies the camera around the city at 40 units/s for 60 s of game time and prints
/// the frame cost (mean, p99), the share of it spent streaming sectors, the allocations per frame in
/// steady state and, in a window, the frames per second. Then the application quits.
/// </summary>
public class CityFlightBench : Behaviour
{
    public const string SceneName = "CityBench";

    /// <summary>
    /// Speed times Duration is the distance, in units, at which the run ends: 40 * 60 = 2400.
    /// </summary>
    public float Speed = 40f;
    public float Duration = 60f;
    public float Height = 70f;

    /// <summary>Frames at the start left out of the figures (the first streaming and pool fills).</summary>
    public int WarmUpFrames = 120;

    /// <summary>
    /// A closed loop: the last corner leads back to the first. The sides are 800, 700, 800 and 700
    /// long, 3000 in all, so the default run of 2400 ends before a full lap. Height is added in
    /// Update.
    /// </summary>
    private static readonly Vector3[] route =
    {
        new(-400, 0, -300), new(400, 0, -300), new(400, 0, 400), new(-400, 0, 400),
    };

    /// <summary>
    /// Room for 8192 samples from the start, since growing the list in flight would add to the
    /// allocation figure.
    /// </summary>
    private readonly List<double> frameMs = new(8192);
    private readonly Stopwatch clock = new();
    private float flown;
    private int frames;
    private long allocStart;
    private long streamTicksStart;
    private int streamCountStart;
    private double realStart;
    private bool done;
    private long drawnSum;
    private long navTicksStart;

    /// <summary>The printed report of the last run.</summary>
    public string Report { get; private set; } = "";

    /// <summary>
    /// The city must be built before the overlay is looked up, as the search finds objects that
    /// already exist.
    /// </summary>
    public static void Build()
    {
        CityScene.Build(CityBuilder.DefaultSeed);
        // The figures are of the city, not of the debug tool: the overlay stays hidden while the bench flies.
        var overlay = FindObjectOfType<CityDebugOverlay>();
        if (overlay is not null) overlay.Visible = false;
        new SceneObject("CityFlightBench").AddComponent<CityFlightBench>();
    }

    public override void Update()
    {
        if (done) return;
        // Frames still holds the count before this Update. With 120 warm-up frames the totals are
        // noted in Update 121, and the first sample, stored in Update 122, covers the time between
        // the two.
        if (clock.IsRunning && frames > WarmUpFrames)
        {
            frameMs.Add(clock.Elapsed.TotalMilliseconds);
            drawnSum += CityRenderCuller.VisibleCount;
        }
        // Restarted before the rest of the work, so a sample spans this Update's remainder and
        // everything the loop does until the next one.
        clock.Restart();
        frames++;
        var grid = SectorManager.Instance;
        if (frames == WarmUpFrames + 1)
        {
            // Counts this thread's allocations; those made on other threads do not show in the
            // figure.
            allocStart = GC.GetAllocatedBytesForCurrentThread();
            streamTicksStart = grid.UpdateTicks;
            streamCountStart = grid.UpdateCount;
            navTicksStart = FindObjectOfType<CityNavigation>()?.BakeTicks ?? 0;
            realStart = Time.RealtimeSinceStartup;
        }

        // Distance grows with game time from the first frame on, so the warm-up uses up part of
        // Duration.
        flown += Speed * Time.DeltaTime;
        var (pos, dir) = PointOnRoute(flown);
        var cam = Camera.Main!.Transform;
        cam.Position = pos + new Vector3(0, Height, 0);
        cam.Rotation = Mathx.LookRotation(dir + new Vector3(0, -0.25f, 0));

        if (flown >= Speed * Duration) Finish(grid);
    }

    /// <summary>
    /// Walks the sides, taking off each length until the rest fits. For 2400: less 800, 700 and 800
    /// leaves 100, which is 100 along the fourth side, at (-400, 0, 300).
    /// </summary>
    private static (Vector3 Position, Vector3 Direction) PointOnRoute(float distance)
    {
        float perimeter = 0f;
        for (int i = 0; i < route.Length; i++) perimeter += Vector3.Distance(route[i], route[(i + 1) % route.Length]);
        float d = distance % perimeter;
        for (int i = 0; ; i = (i + 1) % route.Length)
        {
            var a = route[i];
            var b = route[(i + 1) % route.Length];
            float len = Vector3.Distance(a, b);
            if (d <= len) return (a + (b - a) * (d / len), Vector3.Normalize(b - a));
            d -= len;
        }
    }

    /// <summary>
    /// Needs ascending input. For 1000 samples and q = 0.99 it takes index 990; the Min keeps q = 1
    /// inside the array.
    /// </summary>
    private static double Percentile(double[] sorted, double q) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];

    private void Finish(SectorManager grid)
    {
        // Set first, so an Update that still comes after Quit does nothing.
        done = true;
        // At least 1, because the averages below divide by it even when no frame was sampled.
        int measured = Math.Max(1, frameMs.Count);
        // Read before the sorting and formatting below, whose own allocations would otherwise be
        // counted.
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        double streamMs = (grid.UpdateTicks - streamTicksStart) * 1000.0 / Stopwatch.Frequency;
        int updates = grid.UpdateCount - streamCountStart;
        var sorted = frameMs.OrderBy(x => x).ToArray();
        double mean = sorted.Length > 0 ? sorted.Average() : 0;
        double p99 = Percentile(sorted, 0.99);
        double real = Time.RealtimeSinceStartup - realStart;
        var ci = CultureInfo.InvariantCulture;
        var lines = new List<string>
        {
            string.Format(ci, "city flight: {0:F0} s at {1:F0} units/s, {2} frames measured", Duration, Speed, measured),
            string.Format(ci, "city frame loop: mean {0:F3} ms, p99 {1:F3} ms (p50 {2:F3}, p90 {3:F3}, max {4:F3})", mean, p99,
                Percentile(sorted, 0.5), Percentile(sorted, 0.9), sorted.Length > 0 ? sorted[^1] : 0),
            string.Format(ci, "city streaming: {0:F4} ms per frame on average ({1} sector updates, {2:F3} ms each)", streamMs / measured, updates, updates > 0 ? streamMs / updates : 0),
            string.Format(ci, "city navigation bake: {0:F4} ms per frame on average", ((FindObjectOfType<CityNavigation>()?.BakeTicks ?? 0) - navTicksStart) * 1000.0 / Stopwatch.Frequency / measured),
            string.Format(ci, "city allocations: {0:F0} bytes per frame", (double)alloc / measured),
            string.Format(ci, "city culled objects drawn: {0:F0} per frame on average", (double)drawnSum / measured),
        };
        if (!Application.IsHeadless) lines.Add(string.Format(ci, "city frames per second: {0:F1}", measured / Math.Max(real, 1e-6)));
        Report = string.Join("\n", lines);
        foreach (var l in lines) Console.WriteLine(l);
        Application.Quit();
    }
}
