using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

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

    private const float Dt = 0.02f;

    /// <summary>
    /// Steps both worlds in turn, <paramref name="warmup"/> steps unmeasured, then <paramref name="steps"/> measured ones cut into
    /// <paramref name="rounds"/> rounds; the overhead is the median of the rounds' ratios, so a stall of the machine in one round
    /// does not decide it.
    /// </summary>
    public static PhysicsBenchmarkResult Run(int steps = 3000, int staticBoxes = 2000, int dynamicBodies = 300, int triggers = 40, int warmup = 600, int rounds = 5)
    {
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
        using var world = BareWorld(layout, bodies, out var bareBodies);
        for (int i = 0; i < warmup; i++)
        {
            if (i % 50 == 0) Relaunch(bodies, bareBodies, i / 50);
            PhysicsWorld.Step(Dt);
            world.Step(Dt, false);
        }
        long allocated = 0, bareAllocated = 0;
        for (int i = 0; i < steps; i++)
        {
            // Keep the rain going so pairs start and end all through the run.
            if (i % 50 == 0) Relaunch(bodies, bareBodies, (warmup + i) / 50);
            // Each world goes first on every other step, so neither always finds the caches warmed by the other.
            for (int turn = 0; turn < 2; turn++)
            {
                bool layer = (turn == 0) == (i % 2 == 0);
                long before = GC.GetAllocatedBytesForCurrentThread();
                long tick0 = Stopwatch.GetTimestamp();
                if (layer) PhysicsWorld.Step(Dt); else world.Step(Dt, false);
                long tick1 = Stopwatch.GetTimestamp();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                double ms = (tick1 - tick0) * 1000.0 / Stopwatch.Frequency;
                if (layer) { allocated += bytes; ours[i] = ms; }
                else { bareAllocated += bytes; bare[i] = ms; }
            }
        }
        var result = new PhysicsBenchmarkResult(steps, layout.Statics.Count, layout.Dynamics.Count, layout.Triggers.Count,
            ours.Average(), P99(ours), bare.Average(), P99(bare), (double)allocated / steps, (double)bareAllocated / steps,
            ContactTracker.Pairs.Count, TriggerTracker.Pairs.Count, RoundRatios(ours, bare, rounds));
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

    /// <summary>
    /// The same bodies as the layer's: mass, inertia, damping, friction and bounce as the layer gives them, so both worlds
    /// simulate the same motion and only the layer's own work differs.
    /// </summary>
    private static World BareWorld(LayoutData layout, List<Rigidbody> ours, out List<RigidBody> dynamics)
    {
        var world = new World { Gravity = Physics.Gravity };
        float friction = PhysicMaterial.CombinedFriction(PhysicMaterial.Default, PhysicMaterial.Default);
        float bounce = PhysicMaterial.CombinedBounce(PhysicMaterial.Default, PhysicMaterial.Default);
        foreach (var (pos, size) in layout.Statics)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(size.X, size.Y, size.Z));
            b.MotionType = MotionType.Static;
            b.Position = pos;
            b.Friction = friction;
            b.Restitution = bounce;
        }
        dynamics = new List<RigidBody>();
        for (int i = 0; i < layout.Dynamics.Count; i++)
        {
            var (pos, sphere) = layout.Dynamics[i];
            var rb = ours[i];
            var b = world.CreateRigidBody();
            b.AddShape(sphere ? new SphereShape(0.4f) : new BoxShape(0.8f));
            b.Position = pos;
            b.SetMassInertia(new JSymmetricMatrix(rb.Entry.Inertia.X, 0f, 0f, rb.Entry.Inertia.Y, 0f, rb.Entry.Inertia.Z), rb.Mass);
            b.Damping = (rb.Drag * Dt / (1f + rb.Drag * Dt), rb.AngularDrag * Dt / (1f + rb.AngularDrag * Dt));
            b.Friction = friction;
            b.Restitution = bounce;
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
            bare[i].Velocity = JVector.Zero;
            bare[i].SetActivationState(true);
        }
    }

    /// <summary>Our time over the bare world's, summed over each of the rounds.</summary>
    private static double[] RoundRatios(double[] ours, double[] bare, int rounds)
    {
        rounds = Math.Clamp(rounds, 1, Math.Max(1, ours.Length));
        var ratios = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            int from = r * ours.Length / rounds, to = (r + 1) * ours.Length / rounds;
            double a = 0, b = 0;
            for (int i = from; i < to; i++) { a += ours[i]; b += bare[i]; }
            ratios[r] = b > 0 ? a / b : double.NaN;
        }
        return ratios;
    }

    private static double P99(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)MathF.Ceiling(sorted.Length * 0.99f) - 1)];
    }
}
