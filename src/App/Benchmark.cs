using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.GlobalComponent;

namespace App;

/// <summary>
/// Loads the gameplay scene headless, flies the main camera on a fixed tour and prints per-frame
/// cost of the frame loop and of the physics step, with allocations per frame. Then it runs itself
/// again as fresh child processes: the tour pinned to one core, and, under a display, windows of the
/// gameplay scene and of the city viewer with and without multisampling.
/// </summary>
public static class Benchmark
{
    public const string SceneName = "GameMode";
    public const string ViewerSceneName = "City";

    /// <summary>Frames each window child runs, and the first ones left out of its figure (window set-up, first streaming).</summary>
    public const int WindowFrames = 300;
    public const int WindowWarmUpFrames = 60;

    private static readonly CultureInfo ci = CultureInfo.InvariantCulture;

    public static int Run(int frames, float dt, string? dataDir, TextWriter output)
    {
        // This process is fresh, so its own start-up is measured before anything else runs.
        var (scene, host, startupMs) = StartScene(frames, dt);
        var tour = RunTour(host, frames, dt);
        output.WriteLine($"scene {scene}, {frames} frames at {dt.ToString("0.####", ci)} s, {tour.FixedSteps} physics steps, {Renderer.All.Count} renderers");
        output.WriteLine(string.Create(ci, $"frame loop   mean {Mean(tour.FrameMs):0.000} ms  p99 {P99(tour.FrameMs):0.000} ms"));
        output.WriteLine(string.Create(ci, $"physics step mean {Mean(tour.PhysicsMs):0.000} ms  p99 {P99(tour.PhysicsMs):0.000} ms (per frame)"));
        output.WriteLine(string.Create(ci, $"allocations  {(double)tour.Allocated / frames:0.0} bytes per frame"));
        // The physics layer against a bare Jitter world with the same bodies (it resets the runtime, so it runs last).
        output.WriteLine(Engine.Physics.PhysicsBenchmark.Run());

        output.WriteLine(StartupLine(scene, startupMs));
        output.WriteLine(TourLine(tour, frames, dt));
        output.WriteLine(AllocationSplitLine(tour));
        RunPinnedTour(frames, dt, dataDir, output);
        RunWindows(dataDir, output);
        return 0;
    }

    /// <summary>
    /// The child run behind the one-core figures: start-up and the tour only, in a process that was
    /// pinned before it started, so the runtime's own threads share the core too.
    /// </summary>
    public static int RunTourOnly(int frames, float dt, TextWriter output)
    {
        var (scene, host, startupMs) = StartScene(frames, dt);
        var tour = RunTour(host, frames, dt);
        output.WriteLine(StartupLine(scene, startupMs));
        output.WriteLine(TourLine(tour, frames, dt));
        output.WriteLine(AllocationSplitLine(tour));
        return 0;
    }

    private static (string Scene, HeadlessHost Host, double StartupMs) StartScene(int frames, float dt)
    {
        string scene = SceneManager.IsRegistered(SceneName) ? SceneName : Game.GameSetup.BootScene;
        tourist = null;
        SceneManager.LoadScene(scene);
        BenchmarkTour.StartWalkers();
        var host = new HeadlessHost { FrameDelta = dt };
        Tour(0, frames);
        host.Frame();
        double startupMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        for (int i = 1; i < 60; i++) { Tour(i, frames); host.Frame(); }
        return (scene, host, startupMs);
    }

    private sealed class TourResult
    {
        public double[] FrameMs = Array.Empty<double>();
        public double[] PhysicsMs = Array.Empty<double>();
        public long Allocated;
        public int FixedSteps;
        public double WallSeconds;
        // A frame that ran a sector update is a streaming frame; the rest are the steady state.
        public long SteadyAllocated, StreamingAllocated;
        public int SteadyFrames, StreamingFrames;
        public double StreamingMs;
    }

    private static TourResult RunTour(HeadlessHost host, int frames, float dt)
    {
        var r = new TourResult { FrameMs = new double[frames], PhysicsMs = new double[frames] };
        double tickMs = 1000.0 / Stopwatch.Frequency;
        var grid = SectorManager.InstanceExists ? SectorManager.Instance : null;
        long wall0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            Tour(i, frames);
            int updates0 = grid?.UpdateCount ?? 0;
            long streamTicks0 = grid?.UpdateTicks ?? 0;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            long t1 = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            r.Allocated += bytes;
            r.FrameMs[i] = (t1 - t0) * tickMs;
            r.PhysicsMs[i] = EngineRuntime.PhysicsTicksThisFrame * tickMs;
            r.FixedSteps += EngineRuntime.FixedStepsThisFrame;
            if (grid is not null && grid.UpdateCount != updates0)
            {
                r.StreamingFrames++;
                r.StreamingAllocated += bytes;
                r.StreamingMs += (grid.UpdateTicks - streamTicks0) * tickMs;
            }
            else
            {
                r.SteadyFrames++;
                r.SteadyAllocated += bytes;
            }
        }
        r.WallSeconds = (Stopwatch.GetTimestamp() - wall0) / (double)Stopwatch.Frequency;
        return r;
    }

    private static string StartupLine(string scene, double startupMs) =>
        string.Create(ci, $"start-up     {startupMs:0} ms from process start to the end of the first {scene} frame ({CompiledAs()})");

    /// <summary>Whether the game's assemblies carry code compiled ahead of time (Release builds do), which start-up depends on most.</summary>
    private static string CompiledAs()
    {
        try
        {
            using var stream = File.OpenRead(typeof(Game.GameSetup).Assembly.Location);
            using var pe = new System.Reflection.PortableExecutable.PEReader(stream);
            bool precompiled = pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
            return precompiled ? "ReadyToRun" : "JIT only: build with -c Release for ReadyToRun";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or ArgumentException)
        {
            return "compilation unknown";
        }
    }

    private static string TourLine(TourResult r, int frames, float dt)
    {
        int cores = Environment.ProcessorCount;
        return string.Create(ci,
            $"tour         mean {Mean(r.FrameMs):0.000} ms  p99 {P99(r.FrameMs):0.000} ms  {frames * dt / Math.Max(r.WallSeconds, 1e-9):0.0}x real time on {cores} {(cores == 1 ? "core" : "cores")}, streaming {r.StreamingMs / Math.Max(1, frames):0.000} ms per frame");
    }

    private static string AllocationSplitLine(TourResult r) =>
        string.Create(ci,
            $"allocations  steady {(double)r.SteadyAllocated / Math.Max(1, r.SteadyFrames):0.0} bytes per frame ({r.SteadyFrames} frames), streaming {(double)r.StreamingAllocated / Math.Max(1, r.StreamingFrames):0.0} bytes per frame ({r.StreamingFrames} frames with a sector update)");

    /// <summary>
    /// Pins this thread to one core just while it starts the child: a new process takes the starting
    /// thread's affinity, so the child's runtime and all its threads live on that core from the start.
    /// </summary>
    private static void RunPinnedTour(int frames, float dt, string? dataDir, TextWriter output)
    {
        var args = new List<string> { "--bench-tour", "--frames", frames.ToString(ci), "--fixed-dt", dt.ToString("R", ci) };
        AddDataDir(args, dataDir);
        var self = Process.GetCurrentProcess();
        IntPtr? saved = null;
        int core = -1;
        string? pinError = null;
        try
        {
            if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())
            {
                saved = self.ProcessorAffinity;
                core = HighestCore((long)saved.Value);
                // The last core allowed: the first one takes more of the system's interrupts.
                if (core >= 0) self.ProcessorAffinity = (IntPtr)(1L << core);
            }
            else pinError = "this system does not let a process choose its cores";
        }
        catch (Exception e) when (e is PlatformNotSupportedException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            pinError = e.Message;
        }
        (int code, string stdout, string stderr) result;
        try
        {
            result = RunSelf(args, TimeSpan.FromMinutes(5));
        }
        finally
        {
            if (saved is IntPtr mask && core >= 0 && (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())) self.ProcessorAffinity = mask;
        }
        output.WriteLine(pinError is null && core >= 0
            ? $"one core     a fresh run pinned to CPU {core}:"
            : $"one core     could not pin a fresh run ({pinError ?? "no core allowed"}); pin the whole bench with taskset -c 2. As measured:");
        Relay(result, "one-core run", output);
    }

    private static void RunWindows(string? dataDir, TextWriter output)
    {
        if (DisplayCheck.Missing() is not null)
        {
            output.WriteLine("window       skipped: no display (DISPLAY and WAYLAND_DISPLAY are unset); run --bench in a desktop session or under xvfb-run for frames per second");
            return;
        }
        output.WriteLine($"windows      fresh windowed runs of {WindowFrames} frames, the first {WindowWarmUpFrames} left out:");
        // Each window is a fresh process: the host reads the multisampling setting only when it opens one.
        foreach (var scene in new[] { SceneName, ViewerSceneName })
        {
            foreach (bool msaa in new[] { false, true })
            {
                var args = new List<string> { "--scene", scene, "--frames", WindowFrames.ToString(ci), "--report-fps" };
                if (msaa) args.Add("--multisampling");
                AddDataDir(args, dataDir);
                // The window's game logs to the console too; only its figure belongs in the report.
                Relay(RunSelf(args, TimeSpan.FromMinutes(5)), $"window run of {scene}", output, onlyLinesStarting: "window ");
            }
        }
    }

    private static void AddDataDir(List<string> args, string? dataDir)
    {
        if (dataDir is null) return;
        args.Add("--data-dir");
        args.Add(dataDir);
    }

    private static void Relay((int Code, string Stdout, string Stderr) result, string what, TextWriter output, string onlyLinesStarting = "")
    {
        foreach (var line in result.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (line.StartsWith(onlyLinesStarting, StringComparison.Ordinal)) output.WriteLine("  " + line);
        if (result.Code != 0)
        {
            string why = result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
            output.WriteLine($"  the {what} failed with exit code {result.Code}{(why.Length > 0 ? ": " + why : "")}");
        }
    }

    private static int HighestCore(long mask)
    {
        for (int i = 63; i >= 0; i--) if ((mask & (1L << i)) != 0) return i;
        return -1;
    }

    /// <summary>Starts this program again with other switches and waits for it; a run that hangs is ended.</summary>
    private static (int Code, string Stdout, string Stderr) RunSelf(IEnumerable<string> args, TimeSpan limit)
    {
        var info = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string host = Environment.ProcessPath ?? "dotnet";
        info.FileName = host;
        // Started through the dotnet host, the program is the assembly it was given.
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(typeof(Benchmark).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var child = Process.Start(info) ?? throw new InvalidOperationException("the benchmark could not start itself again");
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(limit))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            return (-1, stdout.Result, $"stopped after {limit.TotalMinutes:0} minutes");
        }
        return (child.ExitCode, stdout.Result, stderr.Result);
    }

    private static SceneObject? tourist;
    private static Vector3[] route = Array.Empty<Vector3>();

    // The followed body (or, without one, the camera) goes round a loop of streets through the city so
    // sectors stream in and out as they do in play. A body stays on the road: carried through
    // buildings at street height it would set off their drop guards and wall traces every few steps,
    // which is no player's frame.
    private static void Tour(int frame, int frames)
    {
        if (tourist == null)
        {
            tourist = SceneObject.FindWithTag("Player") ?? Camera.Main?.SceneObject;
            // Carried round faster than anyone runs, a body would fall at its first speed check: the tour
            // measures streaming and the steady step, not a knock-down a second.
            if (tourist?.GetComponent<Human>() is { } body) body.RDFullInvul = true;
            route = Game.World.GeneratedCity.Instance?.Plan is { } plan ? BenchmarkTour.Corners(plan) : Array.Empty<Vector3>();
        }
        if (tourist == null) return;
        float t = frame / (float)Math.Max(1, frames);
        Vector3 pos, heading;
        if (route.Length > 0) BenchmarkTour.At(route, t, out pos, out heading);
        else
        {
            // No city plan (a bare scene): the same reach as a circle.
            float angle = t * MathF.PI * 2f;
            pos = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * BenchmarkTour.Reach;
            heading = new Vector3(MathF.Cos(angle), 0f, -MathF.Sin(angle));
        }
        bool isCamera = tourist.GetComponent<Camera>() != null;
        if (isCamera) pos.Y = 40f;
        var rotation = Mathx.LookRotation(heading, Vector3.UnitY);
        tourist.Transform.Position = pos;
        tourist.Transform.Rotation = rotation;
        // The body is moved with its object, as a teleport must, or its next step writes the old place back.
        if (tourist.GetComponent<Engine.Physics.Rigidbody>() is { } rigidbody)
        {
            rigidbody.Position = pos;
            rigidbody.Rotation = rotation;
        }
        // A move by code is a teleport: the anti-tunnelling guard is told, or it would trace the jump.
        if (tourist.GetComponent<DontGoThroughThings>() is { } guard) guard.SetPrevPostion(pos + guard.offset);
    }

    private static double Mean(double[] v) => v.Length == 0 ? 0 : v.Average();

    private static double P99(double[] v)
    {
        if (v.Length == 0) return 0;
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s[Math.Min(s.Length - 1, (int)Math.Ceiling(s.Length * 0.99) - 1)];
    }
}
