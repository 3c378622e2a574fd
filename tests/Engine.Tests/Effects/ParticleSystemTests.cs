/*
 * Checks particle systems through their public settings and counts: emission, lifetime, play
 * state, scaling, simulation space and copying. Most tests build a system with a shared helper,
 * adjust it before the first frame, advance the host in 0.02 s frames and then read the particle
 * count or copy particles into a buffer. Tests that need exact particles turn off PlayOnAwake and
 * call Emit, so automatic emission can't add to them. Expected counts are rate times seconds,
 * often with one particle of slack for rounding.
 */
using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Effects;

public sealed class ParticleSystemTests : EngineTest
{
    /// <summary>
    /// Sets a frame of 0.02 s for every test here, so a rate of 50 lets out one particle a frame
    /// and half a second is 25 frames.
    /// </summary>
    public ParticleSystemTests() => Host.FrameDelta = 0.02f;

    /// <summary>A playing system with long-lived, still particles so counts show only what was let out.</summary>
    private static ParticleSystem MakeSystem(string name = "Fx", float rate = 0f, float lifetime = 100f)
    {
        // Adding the component does not start emission at once; play on awake waits for the first
        // frame. Settings made here and by the caller afterwards therefore apply from the start.
        var ps = new SceneObject(name).AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = lifetime;
        ps.Main.StartSpeed = 0f;
        ps.Main.Duration = 10f;
        ps.Emission.RateOverTime = rate;
        return ps;
    }

    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(25f, 2f, 50)]
    [InlineData(0f, 1f, 0)]
    [InlineData(100f, 0.5f, 50)]
    public void Rate_over_time_lets_out_rate_times_seconds(float rate, float seconds, int expected)
    {
        var ps = MakeSystem(rate: rate);
        Host.RunSeconds(seconds);
        // The sum of many small frame times can end just short of a whole particle, so one fewer
        // is accepted. Max keeps the lower bound at 0 for the zero-rate row.
        Assert.InRange(ps.ParticleCount, System.Math.Max(0, expected - 1), expected);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Max_particles_caps_emission_and_emit()
    {
        var ps = MakeSystem(rate: 1000f);
        ps.Main.MaxParticles = 7;
        // At 1000 a second a frame lets out 20 particles, so the cap of 7 is already reached in
        // the first frame.
        Host.RunSeconds(1f);
        Assert.Equal(7, ps.ParticleCount);
        ps.Emit(5);
        Assert.Equal(7, ps.ParticleCount);
    }

    [Fact]
    public void Bursts_fire_at_their_times_repeat_by_cycle_and_again_each_loop()
    {
        var ps = MakeSystem();
        ps.Main.Duration = 1f;
        // The first burst gives 5 at 0 s. The second gives 3 at 0.5 s and 3 more at 0.6 s, so one
        // loop of 1 s lets out 11.
        ps.Emission.SetBursts(new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3, 3, cycleCount: 2, repeatInterval: 0.1f));
        Host.RunFrames(1);
        Assert.Equal(5, ps.ParticleCount);
        // The clock is at 0.42 s, just before the second burst. The later steps take it to 0.57,
        // 0.67 and 1.07 s, each passing exactly one more firing.
        Host.RunSeconds(0.4f);
        Assert.Equal(5, ps.ParticleCount);
        Host.RunSeconds(0.15f);
        Assert.Equal(8, ps.ParticleCount);
        Host.RunSeconds(0.1f);
        Assert.Equal(11, ps.ParticleCount);
        // Next cycle: the burst at 0 fires again.
        Host.RunSeconds(0.4f);
        Assert.Equal(16, ps.ParticleCount);
    }

    [Fact]
    public void A_burst_picks_its_count_between_min_and_max()
    {
        var ps = MakeSystem();
        // With looping off the burst fires once, so the count can't exceed 9 through a second
        // cycle.
        ps.Main.Loop = false;
        ps.Main.Duration = 0.1f;
        ps.Emission.SetBursts(new ParticleBurst(0f, 4, 9));
        Host.RunFrames(2);
        Assert.InRange(ps.ParticleCount, 4, 9);
    }

    [Fact]
    public void Particles_end_with_their_lifetime_and_a_finished_one_shot_stops_playing()
    {
        var ps = MakeSystem(lifetime: 1f);
        ps.Main.Loop = false;
        ps.Main.Duration = 0.5f;
        ps.Emission.SetBursts(new ParticleBurst(0f, 10));
        // At 0.9 s the 0.5 s emission period is over but the particles live to about 1 s. The
        // system therefore counts as playing while it no longer emits.
        Host.RunSeconds(0.9f);
        Assert.Equal(10, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        Host.RunSeconds(0.2f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEffectAlive());
    }

    [Fact]
    public void Stop_lets_particles_live_out_while_clearing_stop_and_clear_remove_them()
    {
        var ps = MakeSystem(rate: 50f, lifetime: 0.5f);
        Host.RunSeconds(0.4f);
        int before = ps.ParticleCount;
        // 50 a second for 0.4 s is about 20 particles; 18 leaves room for rounding and still gives
        // enough to watch dying.
        Assert.True(before >= 18);

        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsEffectAlive());
        Assert.Equal(before, ps.ParticleCount);
        // The clock is now at 0.6 s, so particles born in the first 0.1 s have passed their 0.5 s
        // lifetime and later ones are still alive.
        Host.RunSeconds(0.2f);
        Assert.InRange(ps.ParticleCount, 1, before - 1); // the oldest died, none were added
        // The last particle was born at about 0.4 s and dies by 0.9 s, so by 1 s none are left.
        Host.RunSeconds(0.4f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsEffectAlive());

        ps.Play();
        Host.RunSeconds(0.2f);
        Assert.True(ps.ParticleCount > 0);
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        Host.RunSeconds(0.2f);
        // Clear removes the particles without touching the play state, unlike the clearing Stop
        // above.
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Host.RunSeconds(0.2f);
        Assert.True(ps.ParticleCount > 0, "a cleared system goes on playing");
    }

    [Fact]
    public void Pause_freezes_particles_and_play_resumes_the_same_cycle()
    {
        var ps = MakeSystem(rate: 20f);
        ps.Main.StartSpeed = 1f;
        Host.RunSeconds(0.5f);
        ps.Pause();
        var frozen = new Particle[100];
        int n = ps.GetParticles(frozen);
        float time = ps.Time;
        Host.RunSeconds(0.5f);
        var later = new Particle[100];
        Assert.Equal(n, ps.GetParticles(later));
        // Particles move at speed 1 here, so an equal position after half a second shows that
        // movement stopped, not only emission.
        Assert.Equal(frozen[0].Position, later[0].Position);
        Assert.True(ps.IsPaused);
        Assert.False(ps.IsPlaying);
        ps.Play();
        // Play alone does not move the clock: it resumes from the paused time, and only the next
        // frame adds to it.
        Assert.Equal(time, ps.Time);
        Host.RunFrames(1);
        Assert.True(ps.Time > time);
    }

    [Fact]
    public void Play_on_awake_waits_for_the_first_frame_so_the_builder_can_turn_it_off()
    {
        var ps = MakeSystem(rate: 50f);
        // Set after the component was added but before any frame, which is early enough to prevent
        // the automatic start.
        ps.Main.PlayOnAwake = false;
        Host.RunSeconds(0.5f);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);

        var other = MakeSystem("Other", rate: 50f);
        Host.RunFrames(1);
        Assert.True(other.IsPlaying);
    }

    [Fact]
    public void Deactivating_the_object_stops_and_clears_and_reactivating_plays_again()
    {
        var ps = MakeSystem(rate: 50f);
        Host.RunSeconds(0.2f);
        ps.SceneObject.SetActive(false);
        // Clearing takes effect inside SetActive; no frame has run since.
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.SceneObject.SetActive(true);
        Host.RunSeconds(0.2f);
        Assert.True(ps.IsPlaying);
        Assert.True(ps.ParticleCount > 0);
    }

    [Fact]
    public void Unscaled_time_keeps_a_system_running_while_the_time_scale_is_zero()
    {
        var scaled = MakeSystem("Scaled", rate: 50f);
        var unscaled = MakeSystem("Unscaled", rate: 50f);
        unscaled.Main.UseUnscaledTime = true;
        Time.TimeScale = 0f;
        Host.RunSeconds(0.5f);
        Assert.Equal(0, scaled.ParticleCount);
        // 0.5 s at 50 a second is 25 particles, counted in unscaled time while the scaled system
        // stands still at zero.
        Assert.InRange(unscaled.ParticleCount, 24, 25);
    }

    [Fact]
    public void Simulate_moves_a_paused_game_system_on_by_the_given_time_with_its_children_then_holds_it()
    {
        var parent = MakeSystem("Parent", rate: 50f);
        var child = MakeSystem("Child", rate: 50f);
        child.Transform.SetParent(parent.Transform, false);
        Time.TimeScale = 0f;
        Host.RunFrames(1);
        Assert.Equal(0, parent.ParticleCount);
        // Ten steps of 0.02 s add up to 0.2 s, or 10 particles. Without restart: false each step
        // would begin again and the time would not add up.
        for (int i = 0; i < 10; i++) parent.Simulate(0.02f, withChildren: true, restart: false);
        Assert.InRange(parent.ParticleCount, 9, 10);
        Assert.InRange(child.ParticleCount, 9, 10);
        Assert.True(parent.IsPaused && child.IsPaused);
        parent.Simulate(0.1f);
        // 0.1 s at 50 a second gives 5. Going on from the earlier 0.2 s would have left about 15.
        Assert.InRange(parent.ParticleCount, 4, 5); // a restart begins a fresh cycle
    }

    [Fact]
    public void Play_stop_pause_and_clear_reach_child_systems_unless_told_not_to()
    {
        var parent = MakeSystem("Parent", rate: 50f);
        var child = MakeSystem("Child", rate: 50f);
        var grandchild = MakeSystem("Grandchild", rate: 50f);
        child.Transform.SetParent(parent.Transform, false);
        grandchild.Transform.SetParent(child.Transform, false);
        Host.RunSeconds(0.2f);

        parent.Stop(withChildren: false);
        Assert.False(parent.IsPlaying);
        Assert.True(child.IsPlaying && grandchild.IsPlaying);
        // The parent has already stopped, yet the call still has to be passed down to the child
        // and, through it, to the grandchild.
        parent.Stop();
        Assert.False(child.IsPlaying || grandchild.IsPlaying);
        // Stopping leaves the particles already let out, so the effect counts as alive until Clear
        // removes them.
        Assert.True(parent.IsEffectAlive());
        parent.Clear();
        Assert.Equal(0, grandchild.ParticleCount);
        Assert.False(parent.IsEffectAlive());
        parent.Play();
        Assert.True(grandchild.IsPlaying);
        parent.Pause();
        Assert.True(grandchild.IsPaused);
    }

    [Fact]
    public void Local_particles_follow_a_moving_parent_and_world_particles_stay_behind()
    {
        var parent = new SceneObject("Carrier");
        var local = MakeSystem("Local");
        var world = MakeSystem("World");
        world.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        foreach (var ps in new[] { local, world })
        {
            ps.Transform.SetParent(parent.Transform, false);
            ps.Shape.Enabled = false;
            ps.Main.PlayOnAwake = false;
            // Emitted while the carrier is still at the origin. With the shape disabled and no
            // speed, the particle starts at the emitter and stays there.
            ps.Emit(1);
        }
        parent.Transform.Position = new Vector3(5f, 0f, 0f);
        Host.RunFrames(2);
        // The local particle keeps position 0 in the system's own space, which the carrier has
        // moved to 5. The world particle keeps the position it was born at.
        Assert.Equal(5f, WorldPositionOfFirst(local).X, 3);
        Assert.Equal(0f, WorldPositionOfFirst(world).X, 3);
    }

    /// <summary>
    /// GetParticles returns positions in simulation space, so SimulationToWorld is needed to
    /// compare local and world systems alike. Fails if the system holds no particle.
    /// </summary>
    private static Vector3 WorldPositionOfFirst(ParticleSystem ps)
    {
        var buf = new Particle[1];
        Assert.Equal(1, ps.GetParticles(buf));
        return Vector3.Transform(buf[0].Position, ps.SimulationToWorld);
    }

    /// <summary>
    /// The parent scales by 3 and the system by 2. Local uses only the system's own 2, Hierarchy
    /// multiplies both to 6, and Shape leaves size at 1 while the start position still gets the
    /// full 6.
    /// </summary>
    [Theory]
    [InlineData(ParticleSystemScalingMode.Local, 2f, 2f)]
    [InlineData(ParticleSystemScalingMode.Hierarchy, 6f, 6f)]
    [InlineData(ParticleSystemScalingMode.Shape, 1f, 6f)]
    public void Object_scale_grows_local_particles_by_the_scaling_mode(ParticleSystemScalingMode mode, float sizeScale, float positionScale)
    {
        var parent = new SceneObject("Area");
        parent.Transform.LocalScale = new Vector3(3f);
        var ps = MakeSystem();
        ps.Transform.SetParent(parent.Transform, false);
        ps.Transform.LocalScale = new Vector3(2f);
        ps.Main.ScalingMode = mode;
        ps.Main.PlayOnAwake = false;
        ps.Shape.ShapeType = ParticleSystemShapeType.Box;
        // A box of zero size emits from one exact point, here 1 along X, so the particle's world X
        // equals the scale applied to positions.
        ps.Shape.Scale = Vector3.Zero;
        ps.Shape.Position = new Vector3(1f, 0f, 0f);
        ps.Emit(1);
        Assert.Equal(sizeScale, ps.SizeScale, 4);
        Assert.Equal(positionScale, WorldPositionOfFirst(ps).X, 3);
    }

    [Fact]
    public void Gravity_pulls_by_the_modifier_and_speed_sets_off_along_the_shape()
    {
        var ps = MakeSystem();
        ps.Main.PlayOnAwake = false;
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Main.GravityModifier = 0.5f;
        ps.Main.StartSpeed = 2f;
        ps.Shape.ShapeType = ParticleSystemShapeType.Cone;
        // With zero angle and zero radius the cone becomes a single line along Z, so the start
        // speed goes entirely into Velocity.Z.
        ps.Shape.Angle = 0f;
        ps.Shape.Radius = 0f;
        ps.Emit(1);
        Host.RunSeconds(1f);
        var buf = new Particle[1];
        ps.GetParticles(buf);
        Assert.Equal(2f, buf[0].Velocity.Z, 3);
        // Half of 9.81 for one second gives about -4.905. Z keeps its starting speed of 2, because
        // gravity acts only on Y.
        Assert.Equal(-0.5f * 9.81f, buf[0].Velocity.Y, 2);
        Assert.Equal(2f, buf[0].Position.Z, 2);
    }

    [Fact]
    public void Get_and_set_particles_round_trip_and_an_attractor_can_steer_them()
    {
        var ps = MakeSystem(lifetime: 2f);
        ps.Main.PlayOnAwake = false;
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Emit(5);
        Host.RunSeconds(0.5f);
        var buf = new Particle[1000];
        int n = ps.GetParticles(buf);
        Assert.Equal(5, n);
        var target = new Vector3(10f, 0f, 0f);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(2f, buf[i].StartLifetime, 4);
            Assert.Equal(1.5f, buf[i].RemainingLifetime, 2);
            // Pulls each particle towards the target as it ages. With 1.5 s of 2 s left the factor
            // is 0.75, so a particle at X 0 moves to 10 - 10 * 0.75 = 2.5.
            buf[i].Position = target - (target - buf[i].Position) * (buf[i].RemainingLifetime / buf[i].StartLifetime);
        }
        // SetParticles stores the ended particle unchanged, so the round trip below still returns
        // 5. The next frame removes it, leaving 4.
        buf[4].RemainingLifetime = 0f;
        ps.SetParticles(buf, n);
        var back = new Particle[n];
        ps.GetParticles(back);
        Assert.Equal(buf.AsSpan(0, n).ToArray(), back);
        Host.RunFrames(1);
        Assert.Equal(4, ps.ParticleCount);

        ps.Main.MaxParticles = 3;
        // Passes the whole buffer of 1000 entries; MaxParticles limits what is kept to 3.
        ps.SetParticles(buf);
        Assert.Equal(3, ps.ParticleCount);
    }

    [Fact]
    public void Emit_with_parameters_uses_them_over_the_system_values()
    {
        var ps = MakeSystem();
        ps.Main.PlayOnAwake = false;
        ps.Main.StartColor = Color.Red;
        ps.Emit(new ParticleEmitParams { Position = new Vector3(1, 2, 3), StartSize = 4f, StartLifetime = 0.5f, StartColor = Color.Blue, Velocity = Vector3.UnitY }, 2);
        var buf = new Particle[2];
        Assert.Equal(2, ps.GetParticles(buf));
        Assert.Equal(new Vector3(1, 2, 3), buf[1].Position);
        Assert.Equal(4f, buf[1].StartSize);
        Assert.Equal(0.5f, buf[1].RemainingLifetime);
        Assert.Equal(Color.Blue, buf[1].StartColor);
        Assert.Equal(Vector3.UnitY, buf[1].Velocity);
        // This call passes no parameters, so the values given above must not carry over: the new
        // particle gets the system's red and its lifetime of 100.
        ps.Emit(1);
        var one = new Particle[3];
        ps.GetParticles(one);
        // Index 2 is the new particle, as it is stored after the two emitted earlier.
        Assert.Equal(Color.Red, one[2].StartColor);
        Assert.Equal(100f, one[2].StartLifetime);
    }

    [Fact]
    public void Random_between_two_values_stays_in_range_and_a_seeded_run_repeats()
    {
        // Seeds the shared random source before emitting, so both runs draw the same numbers. The
        // object is destroyed at once, so the first system is gone before the second run begins.
        Particle[] Run()
        {
            Rand.Seed(1234);
            var ps = MakeSystem("Seeded");
            ps.Main.PlayOnAwake = false;
            ps.Main.StartSize = new MinMaxCurve(0.5f, 1.5f);
            ps.Main.StartColor = new MinMaxGradient(Color.Red, Color.Yellow);
            ps.Main.StartSpeed = new MinMaxCurve(1f, 3f);
            ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
            ps.Emit(50);
            var buf = new Particle[50];
            ps.GetParticles(buf);
            EngineObject.DestroyImmediate(ps.SceneObject);
            return buf;
        }
        var a = Run();
        var b = Run();
        Assert.Equal(a, b);
        Assert.All(a, p =>
        {
            Assert.InRange(p.StartSize, 0.5f, 1.5f);
            // Speed is drawn from 1 to 3 along a direction of length 1; the extra 0.001 allows for
            // float rounding in that length.
            Assert.InRange(p.Velocity.Length(), 0.999f, 3.001f);
            Assert.InRange(p.Position.Length(), 0f, 1.0001f);
        });
        // A system that ignored the range and used one fixed size would pass the checks above, so
        // the sizes must also differ.
        Assert.True(a.Select(p => p.StartSize).Distinct().Count() > 10);
    }

    [Fact]
    public void Colour_and_size_over_lifetime_follow_the_age_of_each_particle()
    {
        var ps = MakeSystem(lifetime: 1f);
        ps.Main.PlayOnAwake = false;
        var fade = new Gradient();
        fade.SetKeys(new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.Red, 1f) }, new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = fade;
        ps.SizeOverLifetime.Enabled = true;
        // The curve rises from 0 to 1 and is multiplied by 2. At half age that gives 0.5 * 2 = 1,
        // so the start size of 3 comes out as 3.
        ps.SizeOverLifetime.Size = new MinMaxCurve(2f, AnimationCurve.Linear(0f, 0f, 1f, 1f));
        ps.Main.StartSize = 3f;
        ps.Emit(1);
        Host.RunSeconds(0.5f);
        var buf = new Particle[1];
        ps.GetParticles(buf);
        Assert.Equal(0.5f, buf[0].NormalizedAge, 2);
        Assert.Equal(3f, buf[0].GetCurrentSize(ps), 1);
        var c = buf[0].GetCurrentColor(ps);
        // Halfway, alpha has gone from 1 to 0.5, and green has too, as white turns to red. Red is
        // 1 in both colours and stays 1.
        Assert.Equal(0.5f, c.A, 2);
        Assert.Equal(0.5f, c.G, 2);
        Assert.Equal(1f, c.R, 3);
    }

    [Fact]
    public void A_copied_system_keeps_the_settings_and_changing_the_copy_leaves_the_original()
    {
        var ps = MakeSystem(rate: 33f);
        ps.Main.Duration = 2.5f;
        ps.Emission.SetBursts(new ParticleBurst(0.1f, 4));
        ps.ColorOverLifetime.Enabled = true;
        Host.RunSeconds(0.2f);
        var copy = EngineObject.Instantiate(ps);
        Assert.Equal(2.5f, copy.Main.Duration);
        Assert.Equal(33f, copy.Emission.RateOverTime.Constant);
        Assert.Equal(1, copy.Emission.BurstCount);
        Assert.True(copy.ColorOverLifetime.Enabled);
        // Settings are copied but live particles are not, although the source has been emitting
        // for 0.2 s.
        Assert.Equal(0, copy.ParticleCount);
        copy.Main.Duration = 9f;
        // Called with no bursts, this empties the copy's list. The source keeping its one burst
        // shows that the two don't share the list.
        copy.Emission.SetBursts();
        Assert.Equal(2.5f, ps.Main.Duration);
        Assert.Equal(1, ps.Emission.BurstCount);
        Host.RunSeconds(0.2f);
        Assert.True(copy.IsPlaying);
        // The copy starts playing by itself on its first frame; at 33 a second, 0.2 s is enough
        // for about 6 particles.
        Assert.True(copy.ParticleCount > 0);
    }
}
