using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// The physics part of the benchmark: a block of static boxes, dynamic bodies raining onto it and trigger volumes with
/// listeners, stepped through the layer and, in the same run, a bare Jitter world holding the same bodies (without the
/// triggers, which Jitter does not have).
/// </summary>
public static class PhysicsBenchmark
{
    private sealed class Counter : Behaviour
    {
        public static int Events;
        public override void OnTriggerEnter(Collider other) => Events++;
        public override void OnTriggerExit(Collider other) => Events++;
        public override void OnCollisionEnter(Collision collision) => Events++;
    }

    public static PhysicsBenchmarkResult Run(int steps = 3000, int staticBoxes = 2000, int dynamicBodies = 300, int triggers = 40, int warmup = 600)
    {
        const float dt = 0.02f;
        EngineRuntime.Reset();
        var layout = Layout(staticBoxes, dynamicBodies, triggers);
        var bodies = new List<Rigidbody>();
        foreach (var (pos, size) in layout.Statics)
        {
            var so = new SceneObject("Block");
            so.Transform.Position = pos;
            so.AddComponent<BoxCollider>().Size = size;
        }
        for (int i = 0; i < layout.Dynamics.Count; i++)
        {
            var (pos, sphere) = layout.Dynamics[i];
            var so = new SceneObject(sphere ? "Ball" : "Crate");
            so.Transform.Position = pos;
            if (sphere) so.AddComponent<SphereCollider>().Radius = 0.4f;
            else so.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
            var rb = so.AddComponent<Rigidbody>();
            if (i % 10 == 0) so.AddComponent<Counter>();
            bodies.Add(rb);
        }
        foreach (var (pos, size) in layout.Triggers)
        {
            var so = new SceneObject("Zone");
            so.Transform.Position = pos;
            var c = so.AddComponent<BoxCollider>();
            c.Size = size;
            c.IsTrigger = true;
            so.AddComponent<Counter>();
        }

        var ours = new double[steps];
        var bare = new double[steps];
        using var world = BareWorld(layout, out var bareBodies);
        for (int i = 0; i < warmup; i++)
        {
            if (i % 50 == 0) Relaunch(bodies, bareBodies, i / 50);
            PhysicsWorld.Step(dt);
            world.Step(dt, false);
        }
        long allocated = 0, bareAllocated = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < steps; i++)
        {
            // Keep the rain going so pairs start and end all through the run.
            if (i % 50 == 0) Relaunch(bodies, bareBodies, (warmup + i) / 50);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            PhysicsWorld.Step(dt);
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            ours[i] = sw.Elapsed.TotalMilliseconds;
            before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            world.Step(dt, false);
            sw.Stop();
            bareAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
            bare[i] = sw.Elapsed.TotalMilliseconds;
        }
        var result = new PhysicsBenchmarkResult(steps, layout.Statics.Count, layout.Dynamics.Count, layout.Triggers.Count,
            ours.Average(), P99(ours), bare.Average(), P99(bare), (double)allocated / steps, (double)bareAllocated / steps,
            ContactTracker.Pairs.Count, TriggerTracker.Pairs.Count);
        EngineRuntime.Reset();
        return result;
    }

    private sealed record LayoutData(List<(Vector3 Pos, Vector3 Size)> Statics, List<(Vector3 Pos, bool Sphere)> Dynamics, List<(Vector3 Pos, Vector3 Size)> Triggers);

    private static LayoutData Layout(int staticBoxes, int dynamicBodies, int triggers)
    {
        var statics = new List<(Vector3, Vector3)>();
        int side = (int)MathF.Ceiling(MathF.Sqrt(staticBoxes));
        for (int i = 0; i < staticBoxes; i++)
        {
            int x = i % side, z = i / side;
            float h = 1f + (x * 7 + z * 13) % 5 * 0.5f;
            statics.Add((new Vector3(x * 2f, h * 0.5f - 1f, z * 2f), new Vector3(2f, h, 2f)));
        }
        var dynamics = new List<(Vector3, bool)>();
        int dside = (int)MathF.Ceiling(MathF.Sqrt(dynamicBodies));
        for (int i = 0; i < dynamicBodies; i++)
            dynamics.Add((new Vector3((i % dside) * 2.2f + 10f, 6f + (i / dside) * 1.2f, (i / dside) * 2.2f + 10f), i % 2 == 0));
        var trig = new List<(Vector3, Vector3)>();
        for (int i = 0; i < triggers; i++)
            trig.Add((new Vector3(10f + (i % 8) * 4.5f, 3f, 10f + (i / 8) * 6f), new Vector3(4f, 3f, 4f)));
        return new LayoutData(statics, dynamics, trig);
    }

    private static World BareWorld(LayoutData layout, out List<RigidBody> dynamics)
    {
        var world = new World();
        foreach (var (pos, size) in layout.Statics)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(size.X, size.Y, size.Z));
            b.MotionType = MotionType.Static;
            b.Position = pos;
        }
        dynamics = new List<RigidBody>();
        foreach (var (pos, sphere) in layout.Dynamics)
        {
            var b = world.CreateRigidBody();
            b.AddShape(sphere ? new SphereShape(0.4f) : new BoxShape(0.8f));
            b.Position = pos;
            b.Damping = (0f, 0f);
            dynamics.Add(b);
        }
        return world;
    }

    private static void Relaunch(List<Rigidbody> ours, List<RigidBody> bare, int round)
    {
        for (int k = 0; k < 30; k++)
        {
            int i = (round * 30 + k) % ours.Count;
            var p = new Vector3(10f + (i * 37 % 60), 8f, 10f + (i * 53 % 60));
            ours[i].Position = p;
            ours[i].Velocity = Vector3.Zero;
            bare[i].Position = p;
            bare[i].Velocity = Jitter2.LinearMath.JVector.Zero;
            bare[i].SetActivationState(true);
        }
    }

    private static double P99(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)MathF.Ceiling(sorted.Length * 0.99f) - 1)];
    }
}
