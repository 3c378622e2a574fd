/*
 * Follows a shot's visible effects from trigger to clean-up: laser beam, muzzle flash, tracer
 * trail, pooled puff, blood burst and screen splash. Each test builds the few objects it needs,
 * triggers the effect through its own entry point, then steps frames of a chosen length to see it
 * run out. Several effects are found through statics such as SpawnPools, TraceSFX.Instance and
 * BloodSFX.Instance, so those components must exist before the trigger. Templates are kept
 * inactive so that only spawned copies count as live.
 */
using System.Numerics;
using Engine;
using Engine.Pooling;
using Game.GlobalComponent;
using Game.Weapons;

namespace Game.Tests.Combat.Effects;

public sealed class ShotEffectsTests : EngineTest
{
    private static readonly Vector3 MuzzleAt = new(0f, 1f, 0f);

    /// <summary>A laser gun at rest with its muzzle one unit up, facing +z, and a pool for its beam.</summary>
    private static (RangedWeapon Gun, LaserTracer Laser) LaserGun()
    {
        // The tests never touch this pool directly, so it is not returned; it only has to exist in
        // the scene for the beam.
        var pool = new SceneObject("Pool").AddComponent<PoolManager>();
        var line = new SceneObject("Beam");
        line.SetActive(false);
        line.AddComponent<LineRenderer>();
        var gunObject = new SceneObject("Lasergun");
        var muzzle = new SceneObject("Muzzle");
        muzzle.Transform.SetParent(gunObject.Transform, false);
        muzzle.Transform.Position = MuzzleAt;
        var gun = gunObject.AddComponent<RangedWeapon>();
        gun.Muzzle = muzzle.Transform;
        var laser = gunObject.AddComponent<LaserTracer>();
        laser.LaserPrefab = line;
        _ = pool;
        return (gun, laser);
    }

    /// <summary>
    /// Plays the part of a real attack for the tracer. The hit fields are filled before the event
    /// is raised, because its listeners read them. The direction has length 3, yet the beam lengths
    /// below are in plain units, so the vector's length must not stretch the beam.
    /// </summary>
    private static void Shoot(RangedWeapon gun, Vector3 hit)
    {
        gun.LastHitDirectionVector = new Vector3(0f, 0f, 3f);
        gun.LastHitPosition = hit;
        gun.AfterAttackEvent?.Invoke(gun);
    }

    /// <summary>
    /// Points stand 5 units apart, with one more at the hit. A 12-unit beam has them at 0, 5, 10
    /// and 12, so 4; a 10-unit beam has 0, 5 and 10, so 3, with no double point at the end. The
    /// full 100 units give 20 segments and 21 points.
    /// </summary>
    public static TheoryData<Vector3, int, float> BeamCases => new()
    {
        // where the shot struck → points on the beam, its length
        { MuzzleAt + new Vector3(0f, 0f, 12f), 4, 12f },
        { MuzzleAt + new Vector3(0f, 0f, 10f), 3, 10f },
        { MuzzleAt + new Vector3(0f, 0f, 4f), 2, 4f },
        // Nothing struck: the hit point is zero and the beam reaches its full length.
        { Vector3.Zero, 21, 100f },
    };

    [Theory]
    [MemberData(nameof(BeamCases))]
    public void A_beam_runs_from_the_muzzle_to_the_hit_with_a_jittered_point_every_segment(Vector3 hit, int points, float length)
    {
        var (gun, laser) = LaserGun();

        Shoot(gun, hit);

        var line = laser.CurrentLaser!;
        Assert.Equal(points, line.PositionCount);
        Assert.Equal(MuzzleAt, line.GetPosition(0));
        Assert.Equal(MuzzleAt + new Vector3(0f, 0f, length), line.GetPosition(points - 1));
        // Only inner points are jittered, and only sideways; both ends are matched exactly above.
        // A beam of two points skips this loop.
        for (int i = 1; i < points - 1; i++)
        {
            var p = line.GetPosition(i) - MuzzleAt;
            Assert.Equal(i * laser.SegmentLength, p.Z, 4);
            Assert.InRange(p.X, -laser.LaserScatter, laser.LaserScatter);
            Assert.InRange(p.Y, -laser.LaserScatter, laser.LaserScatter);
        }
    }

    [Fact]
    public void The_beam_goes_out_half_a_second_after_the_last_shot_and_back_to_the_pool_when_the_gun_is_put_away()
    {
        host.FrameDelta = 0.1f;
        var (gun, laser) = LaserGun();
        Shoot(gun, MuzzleAt + new Vector3(0f, 0f, 12f));
        var line = laser.CurrentLaser!;
        Frames(3);
        Shoot(gun, MuzzleAt + new Vector3(0f, 0f, 12f));
        // This is 0.7 s after the first shot but only 0.4 s after the second, so the beam stays
        // lit only if the second shot restarted the time. Two more frames make 0.6 s and pass the
        // half second.
        Frames(4);
        Assert.Equal(4, line.PositionCount);
        Frames(2);
        Assert.Equal(0, line.PositionCount);
        // A beam that has gone out has no points, but the gun still holds its line. Only switching
        // the gun off gives it back.
        Assert.Same(line, laser.CurrentLaser);

        gun.SceneObject.SetActive(false);

        Assert.Null(laser.CurrentLaser);
        Assert.False(line.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_second_flash_keeps_the_flash_on_until_its_own_time_is_up()
    {
        host.FrameDelta = 0.02f;
        var manager = new SceneObject("WeaponManager").AddComponent<WeaponManager>();
        var muzzle = new SceneObject("Muzzle").Transform;

        manager.StartShootSFX(muzzle, ShotSFXType.Gun);
        Frames(3);
        manager.StartShootSFX(muzzle, ShotSFXType.Gun);
        // At 0.02 s a frame this is 0.14 s after the first flash and 0.08 s after the second. Two
        // more frames bring the second to 0.12 s, when the flash must be over.
        Frames(4);
        Assert.True(manager.isFlashing);
        Frames(2);
        Assert.False(manager.isFlashing);
    }

    /// <summary>
    /// A shot of kind None is not silent: it falls back to the Gun emitter.
    /// </summary>
    public static TheoryData<ShotSFXType, string> FlashKinds => new()
    {
        { ShotSFXType.Gun, "Gun" },
        { ShotSFXType.Laser, "Laser" },
        { ShotSFXType.AlternativeLaser, "Alternative" },
        { ShotSFXType.None, "Gun" },
    };

    [Theory]
    [MemberData(nameof(FlashKinds))]
    public void Each_kind_of_shot_flashes_its_own_emitter_at_the_muzzle_facing_its_way(ShotSFXType kind, string emitter)
    {
        var manager = new SceneObject("WeaponManager").AddComponent<WeaponManager>();
        GunSFX Make(string name)
        {
            var so = new SceneObject(name);
            // Built while inactive, so PlayOnAwake is already off and both components are in place
            // when the object wakes. The emitter then plays only if the shot starts it.
            so.SetActive(false);
            so.AddComponent<ParticleSystem>().Main.PlayOnAwake = false;
            var sfx = so.AddComponent<GunSFX>();
            so.SetActive(true);
            return sfx;
        }
        manager.GunShotSfx = Make("Gun");
        manager.LaserShotSfx = Make("Laser");
        manager.AlternativeLaserShotSfx = Make("Alternative");
        var muzzle = new SceneObject("Muzzle").Transform;
        muzzle.Position = new Vector3(3f, 1f, 2f);
        // A yaw of 90 degrees turns +Z to +X, the direction the flash is checked against.
        muzzle.Rotation = Mathx.Euler(0f, 90f, 0f);

        manager.StartShootSFX(muzzle, kind);

        var shown = manager.GetShotSFX(kind)!;
        Assert.Equal(emitter, shown.SceneObject.Name);
        Assert.Equal(muzzle.Position, shown.Transform.Position);
        Assert.True(Vector3.Dot(shown.Transform.Forward, Vector3.UnitX) > 0.999f);
        Assert.True(shown.emmiters[0].IsPlaying);
    }

    [Fact]
    public void A_tracer_fires_the_scene_emitter_and_sends_a_trail_flying_a_fixed_step_a_frame()
    {
        var game = new SceneObject("GameMode").AddComponent<GameMode>();
        var trailTemplate = new SceneObject("Trail");
        trailTemplate.SetActive(false);
        trailTemplate.AddComponent<TrailRenderer>();
        trailTemplate.AddComponent<BulletTrail>().speed = 2f;
        game.objBulletTrailPrefab = trailTemplate;
        var tracer = new SceneObject("TraceSFX");
        tracer.AddComponent<ParticleSystem>().Main.PlayOnAwake = false;
        tracer.AddComponent<TraceSFX>();
        var manager = new SceneObject("WeaponManager").AddComponent<WeaponManager>();
        var muzzle = new SceneObject("Muzzle").Transform;
        muzzle.Position = new Vector3(0f, 1f, 0f);
        var template = new SceneObject("TracerTemplate");

        manager.StartTraceSfx(muzzle, template, Vector3.UnitX, 30f);

        var pool = SpawnPools.Get(PoolKeys.BulletTrail);
        Assert.Equal(1, pool.SpawnedCount);
        Assert.True(TraceSFX.Instance!.emmiters[0].IsPlaying);
        // The template also carries a BulletTrail but is inactive, so filtering on ActiveSelf
        // leaves the spawned copy alone.
        var trail = EngineObject.FindObjectsOfType<BulletTrail>().Single(t => t.SceneObject.ActiveSelf);
        Assert.False(trail.isStop);
        // The frame length changes midway on purpose. Movement scaled by time would cover 2 * 0.23
        // = 0.46 units instead of 10.
        host.FrameDelta = 0.1f;
        Frames(2);
        host.FrameDelta = 0.01f;
        Frames(3);
        // Five frames of two units each, whatever their length.
        Assert.Equal(new Vector3(10f, 1f, 0f), trail.Transform.Position);

        // No tracer template: no tracer.
        manager.StartTraceSfx(muzzle, null, Vector3.UnitX, 30f);
        // The count is still 1 from the first call; a second tracer would have made it 2.
        Assert.Equal(1, pool.SpawnedCount);
    }

    [Fact]
    public void A_pooled_effect_goes_back_to_its_spawn_pool_after_its_time()
    {
        host.FrameDelta = 0.1f;
        var template = new SceneObject("Puff");
        template.SetActive(false);
        var back = template.AddComponent<Corvel.Framework.DelayDespawn>();
        // The key must name the pool the object is spawned from below, since that is where it is
        // sent back.
        back.poolKey = PoolKeys.HitGround;
        back.duration = 0.5f;
        var pool = SpawnPools.GetOrCreate(PoolKeys.HitGround);

        var puff = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // Four frames make 0.4 s, inside the 0.5 s duration; three more make 0.7 s and pass it.
        Frames(4);
        Assert.True(pool.IsSpawned(puff));
        Frames(3);
        Assert.False(pool.IsSpawned(puff));

        // Taken again, it waits its whole time again.
        var again = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Frames(4);
        Assert.True(pool.IsSpawned(again));
    }

    [Fact]
    public void A_blood_burst_without_templates_reports_213_once_per_system()
    {
        var so = new SceneObject("BloodSFX");
        // Held inactive until both particle systems are attached, so BloodSFX wakes with its
        // parent and child systems in place.
        so.SetActive(false);
        so.AddComponent<ParticleSystem>();
        new SceneObject("Child").Transform.SetParent(so.Transform, false);
        so.Transform.GetChild(0).SceneObject.AddComponent<ParticleSystem>();
        so.AddComponent<BloodSFX>();
        so.SetActive(true);

        BloodSFX.Instance!.Emit(new Vector3(1f, 2f, 3f));

        // One report for the parent's system and one for the child's. The missing templates do not
        // stop the burst from being moved to its place.
        Assert.Equal(new[] { "213", "213" }, Problems);
        Assert.Equal(new Vector3(1f, 2f, 3f), BloodSFX.Instance.Transform.Position);
    }

    [Fact]
    public void The_screen_splash_fades_from_its_top_alpha_over_its_time()
    {
        host.FrameDelta = 0.25f;
        var so = new SceneObject("Splash");
        var text = so.AddComponent<Engine.UI.Text>();
        text.Color = new Color(0.6f, 0f, 0f, 0f);
        var splash = so.AddComponent<BloodScreenSplash>();

        splash.Hit();
        Frames(1);
        // Alpha reads 0.5 after the first frame and 0.25 two frames later, a loss of 0.125 per
        // quarter second. At that rate it is gone after two more frames; the third checks that it
        // stays at zero.
        Assert.Equal(0.5f, text.Color.A, 3);
        Frames(2);
        Assert.Equal(0.25f, text.Color.A, 3);
        Frames(3);
        Assert.Equal(0f, text.Color.A, 3);
        // The text keeps its own red; the fade changes only alpha.
        Assert.Equal(0.6f, text.Color.R, 3);
    }

    [Fact]
    public void After_a_model_change_the_flash_ends_and_the_emitters_come_back_under_the_manager()
    {
        var manager = new SceneObject("WeaponManager").AddComponent<WeaponManager>();
        var oldModel = new SceneObject("OldModel");
        manager.GunShotSfx = new SceneObject("Gun").AddComponent<GunSFX>();
        manager.LaserShotSfx = new SceneObject("Laser").AddComponent<GunSFX>();
        // The gun emitter hangs under the old model, while the laser emitter has no parent. Both
        // must end up under the manager.
        manager.GunShotSfx.Transform.SetParent(oldModel.Transform, false);
        manager.StartShootSFX(oldModel.Transform, ShotSFXType.Gun);

        // This has to run before the old model is destroyed, or the gun emitter would be destroyed
        // along with it.
        manager.ResetShootSFX();

        Assert.False(manager.isFlashing);
        Assert.Same(manager.Transform, manager.GunShotSfx.Transform.Parent);
        Assert.Same(manager.Transform, manager.LaserShotSfx.Transform.Parent);
        EngineObject.DestroyImmediate(oldModel);
        // The engine object converts to true only while it has not been destroyed, so this shows
        // the emitter outlived the model.
        Assert.True(manager.GunShotSfx);
    }
}
