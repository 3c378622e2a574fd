using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;

namespace App;

/// <summary>
/// Loads the gameplay scene headless, flies the main camera on a fixed tour and prints per-frame
/// cost of the frame loop and of the physics step, with allocations per frame.
/// </summary>
public static class Benchmark
{
    public const string SceneName = "GameMode";

    public static int Run(int frames, float dt, TextWriter output)
    {
        string scene = SceneManager.IsRegistered(SceneName) ? SceneName : Game.GameSetup.BootScene;
        SceneManager.LoadScene(scene);
        var host = new HeadlessHost { FrameDelta = dt };
        for (int i = 0; i < 60; i++) { Tour(i, frames); host.Frame(); }

        var frameMs = new double[frames];
        var physicsMs = new double[frames];
        long allocated = 0;
        int fixedSteps = 0;
        double tickMs = 1000.0 / Stopwatch.Frequency;
        for (int i = 0; i < frames; i++)
        {
            Tour(i, frames);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            long t1 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            frameMs[i] = (t1 - t0) * tickMs;
            physicsMs[i] = EngineRuntime.PhysicsTicksThisFrame * tickMs;
            fixedSteps += EngineRuntime.FixedStepsThisFrame;
        }
        var ci = CultureInfo.InvariantCulture;
        output.WriteLine($"scene {scene}, {frames} frames at {dt.ToString("0.####", ci)} s, {fixedSteps} physics steps, {Renderer.All.Count} renderers");
        output.WriteLine(string.Create(ci, $"frame loop   mean {Mean(frameMs):0.000} ms  p99 {P99(frameMs):0.000} ms"));
        output.WriteLine(string.Create(ci, $"physics step mean {Mean(physicsMs):0.000} ms  p99 {P99(physicsMs):0.000} ms (per frame)"));
        output.WriteLine(string.Create(ci, $"allocations  {(double)allocated / frames:0.0} bytes per frame"));
        // The physics layer against a bare Jitter world with the same bodies (it resets the runtime, so it runs last).
        output.WriteLine(Engine.Physics.PhysicsBenchmark.Run());
        return 0;
    }

    private static SceneObject? tourist;

    // The followed body (or, without one, the camera) runs a wide loop through the city so sectors
    // stream in and out as they do in play.
    private static void Tour(int frame, int frames)
    {
        if (tourist == null) tourist = SceneObject.FindWithTag("Player") ?? Camera.Main?.SceneObject;
        if (tourist == null) return;
        float t = frame / (float)Math.Max(1, frames);
        float angle = t * MathF.PI * 2f;
        var pos = new Vector3(MathF.Sin(angle) * 300f, 0f, MathF.Cos(angle) * 300f);
        var heading = new Vector3(MathF.Cos(angle), 0f, -MathF.Sin(angle));
        bool isCamera = tourist.GetComponent<Camera>() != null;
        if (isCamera) pos.Y = 40f;
        tourist.Transform.Position = pos;
        tourist.Transform.Rotation = Mathx.LookRotation(heading, Vector3.UnitY);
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
