using System.Numerics;

namespace Engine;

/// <summary>
/// A particle emitter: lets out particles over its cycle (a rate per second and timed bursts) from its shape,
/// moves them under gravity and ends them when their lifetime runs out. It is stepped once per frame after
/// the updates and routines, on scaled or unscaled time; the random values come from <see cref="Rand"/>, so a
/// seeded run repeats exactly. Once its buffer has grown to the particles it holds, a frame allocates nothing.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private enum ChildOp { Play, Stop, Pause, Clear, Simulate }

    // Shared with the original after an object copy until the copy takes its own (see ParticleSystemSettings).
    private ParticleSystemSettings settings = new();

    [NonSerialized] private Particle[] particles = new Particle[16];
    [NonSerialized] private int count;
    [NonSerialized] private int[] burstFired = Array.Empty<int>();
    [NonSerialized] private bool playing;
    [NonSerialized] private bool emitting;
    [NonSerialized] private bool paused;
    [NonSerialized] private bool autoPlayPending;
    [NonSerialized] private bool simulationRegistered;
    [NonSerialized] private float cycleTime;
    [NonSerialized] private float delayLeft;
    [NonSerialized] private float emitCarry;

    public ParticleSystem()
    {
        settings.Owner = this;
        SharedMaterial = ParticleShaders.DefaultMaterial;
        CastShadows = false;
    }

    private ParticleSystemSettings Settings
    {
        get
        {
            if (!ReferenceEquals(settings.Owner, this)) settings = settings.CopyFor(this);
            return settings;
        }
    }

    public ParticleMainModule Main => Settings.Main;

    public ParticleEmissionModule Emission => Settings.Emission;

    public ParticleShapeModule Shape => Settings.Shape;

    public ParticleColorOverLifetimeModule ColorOverLifetime => Settings.ColorOverLifetime;

    public ParticleSizeOverLifetimeModule SizeOverLifetime => Settings.SizeOverLifetime;

    /// <summary>Live particles.</summary>
    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time
    {
        get => cycleTime;
        set => cycleTime = Math.Clamp(value, 0f, MathF.Max(0f, Main.Duration));
    }

    /// <summary>Playing and not paused (a stopped system whose last particles are still out is not playing).</summary>
    public bool IsPlaying => playing && !paused;

    public bool IsEmitting => playing && emitting && !paused;

    public bool IsPaused => paused;

    public bool IsStopped => !playing && !paused;

    /// <summary>Playing or still holding live particles, itself or (by default) any system under it.</summary>
    public bool IsEffectAlive(bool withChildren = true)
    {
        if (count > 0 || IsPlaying) return true;
        return withChildren && AnyChildAlive(Transform);
    }

    private static bool AnyChildAlive(Transform t)
    {
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var comps = children[i].SceneObject.ComponentList;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c] is ParticleSystem ps && !ps.destroyed && ps.IsEffectAlive(false)) return true;
            if (AnyChildAlive(children[i])) return true;
        }
        return false;
    }

    /// <summary>Starts a new cycle (or resumes a paused one), with every system under it by default.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ApplyToChildren(Transform, ChildOp.Play, 0f, false);
    }

    private void PlaySelf()
    {
        autoPlayPending = false;
        if (paused)
        {
            paused = false;
            if (playing) return;
        }
        if (playing) return;
        RestartCycle();
    }

    private void RestartCycle()
    {
        var main = Main;
        playing = true;
        emitting = true;
        paused = false;
        cycleTime = 0f;
        emitCarry = 0f;
        delayLeft = MathF.Max(0f, Pick(main.StartDelay, 0f));
        ResetBursts();
    }

    /// <summary>Stops letting out particles; those out live on unless the behaviour clears them.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        StopSelf(stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear);
        if (withChildren) ApplyToChildren(Transform, ChildOp.Stop, 0f, stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear);
    }

    private void StopSelf(bool clear)
    {
        autoPlayPending = false;
        playing = false;
        emitting = false;
        paused = false;
        if (clear) count = 0;
    }

    /// <summary>Freezes the system and its particles where they are until the next play.</summary>
    public void Pause(bool withChildren = true)
    {
        autoPlayPending = false;
        paused = true;
        if (withChildren) ApplyToChildren(Transform, ChildOp.Pause, 0f, false);
    }

    /// <summary>Removes every live particle; a playing system goes on emitting.</summary>
    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) ApplyToChildren(Transform, ChildOp.Clear, 0f, false);
    }

    /// <summary>
    /// Moves the system on by <paramref name="t"/> seconds at once (from a fresh cycle when
    /// <paramref name="restart"/>), then leaves it paused, as a manual clock would.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        SimulateSelf(t, restart);
        if (withChildren) ApplyToChildren(Transform, ChildOp.Simulate, t, restart);
    }

    private void SimulateSelf(float t, bool restart)
    {
        autoPlayPending = false;
        if (restart)
        {
            count = 0;
            RestartCycle();
        }
        else if (!playing && count == 0 && !paused)
        {
            RestartCycle();
        }
        paused = false;
        Step(MathF.Max(0f, t));
        paused = true;
    }

    private static void ApplyToChildren(Transform t, ChildOp op, float value, bool flag)
    {
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var comps = children[i].SceneObject.ComponentList;
            for (int c = 0; c < comps.Count; c++)
            {
                if (comps[c] is not ParticleSystem ps || ps.destroyed) continue;
                switch (op)
                {
                    case ChildOp.Play: ps.PlaySelf(); break;
                    case ChildOp.Stop: ps.StopSelf(flag); break;
                    case ChildOp.Pause: ps.autoPlayPending = false; ps.paused = true; break;
                    case ChildOp.Clear: ps.count = 0; break;
                    case ChildOp.Simulate: ps.SimulateSelf(value, flag); break;
                }
            }
            ApplyToChildren(children[i], op, value, flag);
        }
    }

    /// <summary>Lets out <paramref name="count"/> particles at once from the shape, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) EmitOne(default, false);
    }

    /// <summary>Lets out <paramref name="count"/> particles with the given values standing over the system's.</summary>
    public void Emit(ParticleEmitParams emitParams, int count)
    {
        for (int i = 0; i < count; i++) EmitOne(emitParams, true);
    }

    /// <summary>Copies the live particles into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = Math.Min(count, buffer.Length);
        Array.Copy(particles, buffer, n);
        return n;
    }

    /// <summary>
    /// Replaces the live particles with the first <paramref name="size"/> of <paramref name="buffer"/> (all of
    /// it when negative), at most the system's maximum. Particles with no lifetime left end at the next step.
    /// </summary>
    public void SetParticles(Particle[] buffer, int size = -1)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = size < 0 ? buffer.Length : Math.Min(size, buffer.Length);
        n = Math.Min(n, Math.Max(0, Main.MaxParticles));
        EnsureCapacity(n);
        Array.Copy(buffer, particles, n);
        count = n;
    }

    /// <summary>The live particles for drawing, in simulation space.</summary>
    internal ReadOnlySpan<Particle> LiveParticles => new(particles, 0, count);

    /// <summary>The scale of the object that applies under the scaling mode.</summary>
    private Vector3 ObjectScale => Main.ScalingMode == ParticleSystemScalingMode.Local ? Transform.LocalScale : Transform.LossyScale;

    /// <summary>From simulation space to the world: the object's pose (and scale, unless only the shape is scaled) for local particles.</summary>
    internal Matrix4x4 SimulationToWorld
    {
        get
        {
            if (Main.SimulationSpace == ParticleSystemSimulationSpace.World) return Matrix4x4.Identity;
            var scale = Main.ScalingMode == ParticleSystemScalingMode.Shape ? Vector3.One : ObjectScale;
            return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
        }
    }

    /// <summary>The factor on particle sizes from the object's scale (1 when only the shape is scaled).</summary>
    internal float SizeScale
    {
        get
        {
            if (Main.ScalingMode == ParticleSystemScalingMode.Shape) return 1f;
            var s = ObjectScale;
            return MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            var m = SimulationToWorld;
            if (count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < count; i++)
            {
                var p = Vector3.Transform(particles[i].Position, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    internal override void OnActiveChanged(bool active)
    {
        base.OnActiveChanged(active);
        if (active && !simulationRegistered)
        {
            _ = Settings;
            simulationRegistered = true;
            autoPlayPending = true;
            EffectsModule.Add(this);
        }
        else if (!active && simulationRegistered)
        {
            simulationRegistered = false;
            autoPlayPending = false;
            // A switched-off effect starts afresh when its object comes back.
            StopSelf(clear: true);
            EffectsModule.Remove(this);
        }
    }

    /// <summary>The frame's step: a waiting play-on-awake starts, then the clock the system runs on moves it on.</summary>
    internal void FrameStep()
    {
        var main = Main;
        if (autoPlayPending)
        {
            autoPlayPending = false;
            if (main.PlayOnAwake && !playing) RestartCycle();
        }
        if (paused) return;
        float dt = main.UseUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime;
        Step(dt * main.SimulationSpeed);
    }

    private void Step(float dt)
    {
        var main = Main;
        if (dt > 0f) AdvanceParticles(dt, main);
        if (playing && emitting) RunEmission(dt, main);
        if (playing && !emitting && count == 0) playing = false;
    }

    private void AdvanceParticles(float dt, ParticleMainModule main)
    {
        float cycle01 = main.Duration > 0f ? Mathx.Clamp01(cycleTime / main.Duration) : 0f;
        var gravity = Engine.Physics.Physics.Gravity;
        bool local = main.SimulationSpace == ParticleSystemSimulationSpace.Local;
        if (local) gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        var mod = main.GravityModifier;
        bool constantGravity = mod.Mode == ParticleSystemCurveMode.Constant;
        float constantFactor = mod.Evaluate(cycle01);
        for (int i = count - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                particles[i] = particles[--count];
                continue;
            }
            float g = constantGravity ? constantFactor : mod.Evaluate(cycle01, p.RandomValue);
            if (g != 0f) p.Velocity += gravity * (g * dt);
            p.Position += p.Velocity * dt;
        }
    }

    /// <summary>
    /// The cycle's clock: the start delay first, then rate emission and bursts up to the cycle's end, where a
    /// looping system starts the next cycle and any other stops emitting.
    /// </summary>
    private void RunEmission(float dt, ParticleMainModule main)
    {
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        var emission = Emission;
        if (emission.BurstsChanged || burstFired.Length != emission.BurstCount) ResetBursts();
        float duration = MathF.Max(1e-3f, main.Duration);
        float remaining = dt;
        // Bursts due at the very start fire even on a frame that does not move the clock.
        FireBursts(emission, cycleTime);
        for (int guard = 0; remaining > 0f && guard < 1000; guard++)
        {
            float step = MathF.Min(remaining, duration - cycleTime);
            if (emission.Enabled)
            {
                emitCarry += MathF.Max(0f, Pick(emission.RateOverTime, cycleTime / duration)) * step;
                int n = (int)emitCarry;
                emitCarry -= n;
                for (int i = 0; i < n; i++) EmitOne(default, false);
            }
            cycleTime += step;
            remaining -= step;
            FireBursts(emission, cycleTime);
            if (cycleTime < duration) break;
            if (!main.Loop)
            {
                cycleTime = duration;
                emitting = false;
                return;
            }
            cycleTime = 0f;
            ResetBursts();
            FireBursts(emission, 0f);
        }
    }

    private void ResetBursts()
    {
        var emission = Emission;
        if (burstFired.Length != emission.BurstCount) burstFired = new int[emission.BurstCount];
        else Array.Clear(burstFired);
        emission.BurstsChanged = false;
    }

    private void FireBursts(ParticleEmissionModule emission, float upTo)
    {
        if (!emission.Enabled) return;
        var bursts = emission.Bursts;
        for (int b = 0; b < bursts.Length && b < burstFired.Length; b++)
        {
            var burst = bursts[b];
            int cycles = Math.Max(1, burst.CycleCount);
            while (burstFired[b] < cycles)
            {
                float at = burst.Time + burstFired[b] * MathF.Max(0f, burst.RepeatInterval);
                if (at > upTo) break;
                burstFired[b]++;
                int n = burst.PickCount();
                for (int i = 0; i < n; i++) EmitOne(default, false);
            }
        }
    }

    private static float Pick(in MinMaxCurve curve, float time) =>
        curve.Mode is ParticleSystemCurveMode.TwoConstants or ParticleSystemCurveMode.TwoCurves ? curve.Evaluate(time, Rand.Value) : curve.Evaluate(time);

    private static Color Pick(in MinMaxGradient gradient, float time) =>
        gradient.Mode is ParticleSystemGradientMode.TwoColors or ParticleSystemGradientMode.TwoGradients ? gradient.Evaluate(time, Rand.Value) : gradient.Evaluate(time);

    private void EmitOne(in ParticleEmitParams overrides, bool useOverrides)
    {
        var main = Main;
        if (count >= main.MaxParticles) return;
        EnsureCapacity(count + 1);
        float t = main.Duration > 0f ? Mathx.Clamp01(cycleTime / main.Duration) : 0f;
        Shape.Sample(out var shapePos, out var dir);
        float speed = Pick(main.StartSpeed, t);
        bool world = main.SimulationSpace == ParticleSystemSimulationSpace.World;
        // Local particles are scaled with the object when drawn; only a shape-scaled system scales the start point here.
        var scale = ObjectScale;
        Vector3 pos, vel;
        if (world)
        {
            var rot = Transform.Rotation;
            pos = Transform.Position + Vector3.Transform(shapePos * scale, rot);
            vel = Vector3.Transform(dir, rot) * speed;
        }
        else
        {
            pos = main.ScalingMode == ParticleSystemScalingMode.Shape ? shapePos * scale : shapePos;
            vel = dir * speed;
        }
        if (useOverrides)
        {
            if (overrides.Position is { } op) pos = overrides.ApplyShapeToPosition ? op + (pos - (world ? Transform.Position : Vector3.Zero)) : op;
            if (overrides.Velocity is { } ov) vel = ov;
        }
        float life = useOverrides && overrides.StartLifetime is { } ol ? ol : Pick(main.StartLifetime, t);
        float size = useOverrides && overrides.StartSize is { } os ? os : Pick(main.StartSize, t);
        var color = useOverrides && overrides.StartColor is { } oc ? oc : Pick(main.StartColor, t);
        particles[count++] = new Particle
        {
            Position = pos,
            Velocity = vel,
            StartLifetime = life,
            RemainingLifetime = life,
            StartSize = size,
            StartColor = color,
            RandomValue = Rand.Value,
        };
    }

    private void EnsureCapacity(int n)
    {
        if (n <= particles.Length) return;
        int cap = Math.Max(n, Math.Min(Math.Max(16, particles.Length * 2), Math.Max(n, Main.MaxParticles)));
        Array.Resize(ref particles, cap);
    }
}
