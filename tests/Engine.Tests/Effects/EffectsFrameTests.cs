/*
 * Checks that a busy effects scene allocates no managed memory per frame once it is warm. A
 * circling carrier holds a trail and a particle system with a child system, while a separate line
 * is rewritten each frame. A local function runs one host frame plus the work a renderer and an
 * attractor would do; it runs 120 times to warm up, then 120 times between two allocation
 * readings.
 */
using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Effects;

public sealed class EffectsFrameTests : EngineTest
{
    /// <summary>
    /// Circles at radius 3 and height 1, so the trail keeps gaining and losing points during the
    /// measurement.
    /// </summary>
    private sealed class Orbit : Behaviour
    {
        public override void Update()
        {
            float t = Time.ElapsedTime * 4f;
            Transform.Position = new Vector3(MathF.Cos(t) * 3f, 1f, MathF.Sin(t) * 3f);
        }
    }

    [Fact]
    public void Warm_particle_systems_lines_and_trails_allocate_nothing_per_frame()
    {
        var carrier = new SceneObject("Carrier");
        carrier.AddComponent<Orbit>();
        var ps = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        ps.Transform.SetParent(carrier.Transform, false);
        ps.Main.StartLifetime = new MinMaxCurve(0.5f, 1f);
        ps.Main.StartSize = new MinMaxCurve(0.1f, 0.3f);
        ps.Main.StartColor = new MinMaxGradient(Color.Red, Color.Yellow);
        ps.Main.GravityModifier = 1f;
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Main.Duration = 1f;
        ps.Emission.RateOverTime = 200f;
        ps.Emission.SetBursts(new ParticleBurst(0.5f, 10, 20, 3, 0.1f));
        ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        var fade = new Gradient();
        fade.SetKeys(new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.Red, 1f) }, new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = fade;
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        var child = new SceneObject("Smoke").AddComponent<ParticleSystem>();
        child.Transform.SetParent(ps.Transform, false);
        child.Main.StartLifetime = 1f;

        var trail = carrier.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        var line = new SceneObject("Laser").AddComponent<LineRenderer>();
        line.PositionCount = 6;
        // The ribbon and the particle buffer are made once and reused by each frame; creating them
        // inside the loop would itself count as allocation.
        var ribbon = new RibbonMesh();
        var buffer = new Particle[1000];

        void Frame()
        {
            Host.Frame();
            // What a drawing pass and an attractor do each frame.
            for (int i = 0; i < line.PositionCount; i++) line.SetPosition(i, new Vector3(i, Rand.Range(-0.1f, 0.1f), 0f));
            line.BuildRibbon(Vector3.UnitY * 10f, ribbon);
            trail.BuildRibbon(Vector3.UnitY * 10f, ribbon);
            int n = ps.GetParticles(buffer);
            ps.SetParticles(buffer, n);
            _ = ps.IsEffectAlive();
            _ = ps.WorldBounds;
        }

        // Two seconds' worth at 60 frames a second lets storage reach its working size and
        // compiles the code on the path before measuring.
        for (int i = 0; i < 120; i++) Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Guards against an idle scene passing. At 200 particles a second living 0.5 to 1 s, about
        // 150 are alive at once, well above 50.
        Assert.True(ps.ParticleCount > 50);
        Assert.True(trail.PositionCount > 5);
    }
}
