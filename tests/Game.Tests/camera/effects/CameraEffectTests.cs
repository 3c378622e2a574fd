/*
 * Checks the camera effects by playing them on one camera resting at a known pose and comparing
 * that pose frame by frame. The constructor names the scene camera through
 * CameraEffect.SceneCameraSource, then puts the EffectManager and a Driver on the camera root.
 * Each frame the Driver may first put the camera back at Base and then calls PostUpdate, through
 * which the effects apply their offsets. Tests obtain effects from the manager, set their fields,
 * call Play and step time with Frames. The last tests check the spring and the noise generators on
 * their own, without a scene.
 */
using System.Numerics;
using Engine;
using Game.Character.CameraEffects;
using Game.Character.Utils;
using EffectType = Game.Character.CameraEffects.Type;

namespace Game.Tests.Camera.Effects;

public sealed class CameraEffectTests : CameraTest
{
    private static readonly Vector3 Base = new(0f, 10f, 0f);
    private readonly Engine.Camera camera;
    private readonly EffectManager manager;
    private readonly Driver driver;

    /// <summary>
    /// Stands in for the camera manager's after-frame phase: a mode that may place the camera
    /// (only in frames with time, as the manager skips the mode's step at delta 0), then the effects.
    /// </summary>
    private sealed class Driver : Behaviour
    {
        public bool PlaceCamera;
        public Engine.Camera? Camera;

        public override void LateUpdate()
        {
            if (PlaceCamera && Time.DeltaTime > 0f && Camera != null)
                Camera.Transform.Position = Base;
            // This must come after the placement above, which would otherwise wipe out the offset
            // the effects have just applied.
            EffectManager.Instance?.PostUpdate();
        }
    }

    /// <summary>An effect that records what it sees in each of its updates.</summary>
    public sealed class Probe : CameraEffect
    {
        public readonly List<(float Timeout, FadeState State, float Envelope, bool Playing)> Seen = new();
        public int Stops;
        /// <summary>
        /// An envelope with amplitude 1 is the bare fade factor, so the recorded values can be
        /// compared with the curves directly.
        /// </summary>
        public override void OnUpdate() => Seen.Add((timeout, fadeState, Envelope(1f), Playing));
        public override void OnStop() => Stops++;
    }

    public CameraEffectTests()
    {
        // Steps of 0.05 s are assumed by the frame counts and sample times in the tests, unless a
        // test sets its own.
        host.FrameDelta = 0.05f;
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera = cameraObject.AddComponent<Engine.Camera>();
        camera.Transform.Position = Base;
        // What the rig does: the effects shake the camera it hands in.
        CameraEffect.SceneCameraSource = () => camera;
        var root = CameraInstance.GetCameraRoot();
        manager = root.AddComponent<EffectManager>();
        driver = root.AddComponent<Driver>();
        driver.Camera = camera;
    }

    [Theory]
    [InlineData(EffectType.Explosion, typeof(ExplosionCFX))]
    [InlineData(EffectType.Stomp, typeof(Stomp))]
    [InlineData(EffectType.Earthquake, typeof(Earthquake))]
    [InlineData(EffectType.Yes, typeof(Yes))]
    [InlineData(EffectType.No, typeof(No))]
    [InlineData(EffectType.FireKick, typeof(FireKick))]
    [InlineData(EffectType.SprintShake, typeof(SprintShake))]
    public void Each_kind_is_made_once_and_reused(EffectType kind, System.Type expected)
    {
        var first = manager.Create(kind);
        var second = manager.Create(kind);
        Assert.IsType(expected, first);
        Assert.Same(first, second);
        Assert.Single(manager.effects);
        Assert.Same(camera, first!.sceneCamera);
        Assert.Same(manager, EffectManager.Instance);
        // A value with no matching effect gives null instead of throwing.
        Assert.Null(manager.Create((EffectType)7));
    }

    /// <summary>
    /// No fade may outlast its effect: both fades of 2 s are cut to the length of 1 s. FireKick
    /// applies the same limit to its KickTime.
    /// </summary>
    [Fact]
    public void Play_clamps_the_fades_into_the_length()
    {
        var probe = manager.Create<Probe>();
        probe.Length = 1f;
        probe.FadeIn = 2f;
        probe.FadeOut = 2f;
        probe.Play();
        Assert.Equal(1f, probe.FadeIn);
        Assert.Equal(1f, probe.FadeOut);

        var kick = manager.Create<FireKick>();
        kick.KickTime = 3f;
        kick.Play();
        Assert.Equal(kick.Length, kick.KickTime);
    }

    [Fact]
    public void The_envelope_fades_in_holds_and_fades_out_with_the_s_curves()
    {
        var probe = manager.Create<Probe>();
        probe.Length = 1f;
        probe.FadeIn = 0.25f;
        probe.FadeOut = 0.25f;
        probe.Play();
        Frames(25);

        // Finds the sample nearest a given time. Rounding adds up over the steps, so an exact
        // match would be fragile, and 0.01 is narrow enough to exclude the neighbours 0.05 s away.
        var at = (float t) => probe.Seen.First(s => MathF.Abs(s.Timeout - t) < 0.01f);
        Assert.Equal(CameraEffect.FadeState.FadeIn, at(0.1f).State);
        // At 0.1 s the fade in of 0.25 s has 0.6 of its way left. At 0.9 s the fade out, begun at
        // 0.75 s, is 0.6 through. Both come to 0.4 * 0.4 * 1.6 = 0.256.
        Assert.Equal(0.256f, at(0.1f).Envelope, 3);   // LerpS3(0, 1, 0.6)
        Assert.Equal(CameraEffect.FadeState.Full, at(0.5f).State);
        Assert.Equal(1f, at(0.5f).Envelope);
        Assert.Equal(CameraEffect.FadeState.FadeOut, at(0.9f).State);
        Assert.Equal(0.256f, at(0.9f).Envelope, 3);   // LerpS2(1, 0, 0.6)

        // It stops in the first frame past its length and still updates in that frame.
        var last = probe.Seen[^1];
        Assert.True(last.Timeout > 1f && last.Timeout < 1.06f, last.Timeout.ToString());
        Assert.False(last.Playing);
        Assert.Equal(1, probe.Stops);
    }

    [Fact]
    public void A_looping_effect_starts_again_at_its_end()
    {
        var probe = manager.Create<Probe>();
        probe.Length = 0.2f;
        probe.Loop = true;
        probe.Play();
        Frames(12);
        Assert.True(probe.Playing);
        Assert.Equal(0, probe.Stops);
        // Twelve frames cover 0.6 s, three times the length. An exact 0 shows that a restart drops
        // the time by which the end was overshot, and that the effect still updates in that frame.
        Assert.Contains(probe.Seen, s => s.Timeout == 0f);
    }

    /// <summary>
    /// The dip grows with the impact, 0.4 for 2 and 1 for 5, which is a fifth of it. At that rate
    /// 30 would give 6, but the dip ends at 2.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(30f, 2f)]
    [InlineData(2f, 0.4f)]
    public void A_hard_landing_dips_the_camera_by_at_most_its_limit(float impact, float limit)
    {
        var fall = manager.Create<Fall>();
        // Without fades the envelope cannot shrink the dip, so the deepest point can be compared
        // with the limit itself.
        fall.FadeIn = 0f;
        fall.FadeOut = 0f;
        fall.Force = 40f;
        fall.ImpactVelocity = impact;
        fall.Play();

        float deepest = 0f;
        for (int i = 0; i < 25; i++)
        {
            Frames(1);
            deepest = MathF.Max(deepest, Base.Y - camera.Transform.Position.Y);
        }
        Assert.Equal(limit, deepest, 4);
        Frames(5);
        Assert.Equal(Base.Y, camera.Transform.Position.Y, 4);
    }

    /// <summary>
    /// The result must be the same in both cases. When a mode resets the camera, the offset is
    /// added to a fresh position. When none does, last frame's offset must not remain underneath
    /// the new one.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stomp_offsets_the_camera_by_its_spring_whether_or_not_a_mode_places_it(bool modePlacesCamera)
    {
        driver.PlaceCamera = modePlacesCamera;
        var stomp = manager.Create<Stomp>();
        stomp.FadeIn = 0f;
        stomp.FadeOut = 0f;
        stomp.Play();
        for (int i = 0; i < 15; i++)
        {
            Frames(1);
            Assert.Equal(Base.Y + stomp.spring.distance, camera.Transform.Position.Y, 4);
        }
        Frames(10);
        Assert.False(stomp.Playing);
        Assert.Equal(Base.Y, camera.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_pause_during_a_stomp_leaves_the_camera_still()
    {
        driver.PlaceCamera = true;
        var stomp = manager.Create<Stomp>();
        // Long enough for the stomp to be still playing when the pause begins, 0.6 s in.
        stomp.Length = 3f;
        stomp.Play();
        Frames(12);
        var held = camera.Transform.Position;
        float clock = stomp.timeout;

        // At time scale 0 the Driver stops placing the camera but still calls PostUpdate, so the
        // effects must neither add their offset again nor advance their clock.
        Time.TimeScale = 0f;
        Frames(20);
        Assert.Equal(held, camera.Transform.Position);
        Assert.Equal(clock, stomp.timeout);

        Time.TimeScale = 1f;
        Frames(1);
        Assert.True(stomp.timeout > clock);
    }

    [Fact]
    public void Effects_made_by_code_have_working_springs()
    {
        foreach (var kind in new[] { EffectType.Explosion, EffectType.Stomp })
            manager.Create(kind)!.Play();
        manager.Create<Fall>().Play();
        Frames(10);
        var p = camera.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), p.ToString());
        // Finite numbers alone would also pass if nothing had happened, so the camera must have
        // moved as well.
        Assert.NotEqual(Base, p);
    }

    [Fact]
    public void An_explosion_at_the_camera_shakes_without_a_push_direction()
    {
        SmoothRandom.Seed(3);
        var explosion = (ExplosionCFX)manager.Create(EffectType.Explosion)!;
        // With the explosion exactly at the camera there is no direction to push in, and
        // normalising a zero vector would give NaN. The push must stay zero, leaving only the
        // rotation to shake.
        explosion.position = Base;
        explosion.Play();
        Frames(5);
        Assert.Equal(Vector3.Zero, explosion.v0);
        Assert.Equal(Base, camera.Transform.Position);
        Assert.True(float.IsFinite(camera.Transform.EulerAngles.X));
    }

    [Fact]
    public void A_rotation_shake_replaces_its_previous_angles_instead_of_adding_up()
    {
        SmoothRandom.Seed(7);
        camera.Transform.EulerAngles = new Vector3(10f, 20f, 0f);
        var shake = (SprintShake)manager.Create(EffectType.SprintShake)!;
        shake.Size = 3f;
        shake.Play();
        for (int i = 0; i < 15; i++)
        {
            Frames(1);
            var e = camera.Transform.EulerAngles;
            // The angle is measured from the starting pose each frame, so shakes that piled up
            // would soon drift away from diff. DeltaAngle takes care of angles that wrap at 360.
            Assert.Equal(shake.diff.X, Mathx.DeltaAngle(10f, e.X), 2);
            Assert.Equal(shake.diff.Y, Mathx.DeltaAngle(20f, e.Y), 2);
        }
        Assert.NotEqual(Vector3.Zero, shake.diff);
    }

    [Fact]
    public void The_fire_kick_tilts_the_view_up_and_back()
    {
        camera.Transform.EulerAngles = new Vector3(10f, 0f, 0f);
        host.FrameDelta = 0.025f;
        var kick = (FireKick)manager.Create(EffectType.FireKick)!;
        kick.Length = 0.4f;
        kick.KickTime = 0.1f;
        kick.KickAngle = 4f;
        kick.Play();

        Frames(2);  // 0.05 s: a = LerpS2(0, 4, 0.5) = 2.5
        // Tilting up lowers the X angle, so the kick is subtracted: 10 - 2.5 = 7.5, and 10 - 4 = 6
        // at its peak.
        Assert.Equal(7.5f, camera.Transform.EulerAngles.X, 3);
        Frames(2);  // 0.1 s: the full kick
        Assert.Equal(6f, camera.Transform.EulerAngles.X, 3);
        Frames(12);
        Assert.False(kick.Playing);
        // A range instead of exactly 10 leaves room for a small remainder of the tilt after the
        // last step.
        Assert.InRange(camera.Transform.EulerAngles.X, 9.8f, 10.01f);
    }

    [Fact]
    public void A_nod_holds_the_camera_where_it_started_and_swings_the_pitch()
    {
        var nod = (Yes)manager.Create(EffectType.Yes)!;
        nod.FadeIn = 0f;
        nod.FadeOut = 0.5f;
        nod.Angle = 5f;
        nod.Play();
        Frames(4);
        camera.Transform.Position = Base + Vector3.UnitX;   // someone moves the camera meanwhile
        Frames(1);
        // The nod puts the camera back where it stood when it began, overriding the move made in
        // between.
        Assert.Equal(Base, camera.Transform.Position);
        float expected = MathF.Sin(nod.timeout * nod.Speed) * 5f;
        Assert.Equal(expected, Mathx.DeltaAngle(0f, camera.Transform.EulerAngles.X), 3);

        var shake = (No)manager.Create(EffectType.No)!;
        shake.Play();
        Frames(3);
        Assert.Equal(shake.diff, Mathx.DeltaAngle(0f, camera.Transform.LocalEulerAngles.Y), 3);
    }

    [Fact]
    public void An_effect_placed_in_the_scene_joins_the_manager_at_its_first_frame()
    {
        var placed = manager.SceneObject.AddComponent<Stomp>();
        // Adding the component does not register it. That happens in the first frame, and the
        // count after two more frames shows it happens only once.
        Assert.Empty(manager.effects);
        Frames(1);
        Assert.Single(manager.effects);
        Assert.Same(camera, placed.sceneCamera);
        Frames(2);
        Assert.Single(manager.effects);

        manager.StopAll();
        placed.Delete();
        Assert.Empty(manager.effects);
    }

    [Fact]
    public void Springs_step_semi_implicitly_and_never_divide_by_zero()
    {
        var spring = new Spring();
        // The mass is given as 0 and becomes 1, since the force is divided by it. The other values
        // are a distance of 1, a stiffness of 100 and a damping of 2.
        spring.Setup(0f, 1f, 100f, 2f);
        Assert.Equal(1f, spring.mass);
        spring.AddForce(3f);
        float d = spring.Calculate(0.1f);
        // force = -2*3 - 100*1 = -106; v = 3 - 10.6 = -7.6; d = 1 - 0.76
        Assert.Equal(-106f, spring.springForce, 4);
        Assert.Equal(-7.6f, spring.velocity, 4);
        // The distance moves by the new velocity, 1 - 7.6 * 0.1 = 0.24. Using the old velocity of
        // 3 would have given 1.3.
        Assert.Equal(0.24f, d, 4);
        // Setting the field directly gets past the correction made in Setup, so Calculate has to
        // cope with a zero mass itself.
        spring.mass = 0f;
        Assert.True(float.IsFinite(spring.Calculate(0.1f)));
    }

    [Fact]
    public void Seeded_noise_repeats_and_stays_bounded()
    {
        var a = new Perlin(42);
        var b = new Perlin(42);
        var c = new Perlin(43);
        bool differs = false;
        for (int i = 0; i < 200; i++)
        {
            float x = i * 0.137f, y = i * 0.071f, z = i * 0.29f;
            Assert.Equal(a.Noise(x, y), b.Noise(x, y));
            Assert.Equal(a.Noise(x, y, z), b.Noise(x, y, z));
            Assert.InRange(a.Noise(x), -1f, 1f);
            Assert.InRange(a.Noise(x, y), -1.5f, 1.5f);
            // Two seeds may agree at single points, so a difference anywhere among the 200 samples
            // is enough.
            differs |= a.Noise(x, y) != c.Noise(x, y);
        }
        Assert.True(differs);
        Assert.Equal(0f, a.Noise(3f, 5f), 6);   // gradient noise vanishes on the lattice

        // Each fractal gets its own generator with the same seed, so their agreement rests on the
        // seed and not on a shared object.
        var f = new FractalNoise(1.27f, 2.04f, 8.36f, new Perlin(5));
        var g = new FractalNoise(1.27f, 2.04f, 8.36f, new Perlin(5));
        Assert.Equal(f.HybridMultifractal(0.3f, 15.73f, 0f), g.HybridMultifractal(0.3f, 15.73f, 0f));
        Assert.True(float.IsFinite(f.BrownianMotion(0.3f, 0.7f)));
        Assert.True(float.IsFinite(f.RidgedMultifractal(0.3f, 0.7f, 1f, 2f)));
    }
}
