/*
 * Builds the combat effects of a scene in code, with no prefab assets. Create is the one way in:
 * it makes the weapon manager and the scene-wide emitters, which stand switched on, then the
 * templates, which wait switched off under one holder until something copies them. The helpers
 * build an object and return it, and Create hands the results to GameMode, PrefabManager and the
 * blood emitter. The only state kept between calls is the static beam template, which each Create
 * replaces.
 */
using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.Audio;
using Engine.UI;
using Game.GlobalComponent;

/// <summary>
/// Our shot, hit and explosion effects for the gameplay scene: the weapon manager's three muzzle flashes,
/// the tracer and its flying trail, explosions, blood and sparks bursts, the water spray, the screen
/// splash, the pooled templates (muzzle fire, ground hit, melee hit, laser beam) that send themselves
/// back to their spawn pools, and the positional sounds with synthesised clips.
/// </summary>
public static class CombatEffectsSetup
{
    /// <summary>Seconds a muzzle fire, a ground puff and a melee hit stay out before going back to their pools.</summary>
    public const float ShortEffectTime = 0.6f;

    /// <summary>
    /// Also tints the tracer and the muzzle fire, so a change here recolours those along with the
    /// gun's flash.
    /// </summary>
    private static readonly Color GunFlash = new(1f, 0.78f, 0.3f);
    private static readonly Color LaserFlash = new(1f, 0.2f, 0.15f);
    private static readonly Color AlternativeFlash = new(0.3f, 0.85f, 1f);

    private static SceneObject? laserPrefab;

    /// <summary>
    /// A static reference outlives the scene it points into, so the reset hook drops it; otherwise
    /// a later run could be handed a beam from a scene that is gone.
    /// </summary>
    static CombatEffectsSetup() => RuntimeResetHooks.Register(() => laserPrefab = null);

    /// <summary>The beam line of the scene built last, for the laser guns' tracers; none before.</summary>
    public static SceneObject? LaserPrefab => laserPrefab;

    /// <summary>
    /// Call it once per scene, after GameMode has been added: nothing here looks for an earlier
    /// set, so a second call builds a second one. The caller gets the weapon manager only.
    /// </summary>
    public static WeaponManager Create()
    {
        // The inactive holder keeps the templates dormant, so that none plays or makes a sound in
        // the scene itself.
        var templates = new SceneObject("EffectTemplates");
        templates.SetActive(false);

        var manager = BuildWeaponManager();
        Emitter<TraceSFX>("TraceSFX", GunFlash, speed: 140f, size: 0.05f, life: 0.06f, cone: 1.5f, burst: 6);
        BuildExplosion();
        // The emitter's own burst is 0; the 24 particles come from the template in
        // BloodSFXPrefabs.
        var blood = Emitter<BloodSFX>("BloodSFX", new Color(0.55f, 0.02f, 0.02f), speed: 3f, size: 0.12f, life: 0.8f, cone: 0f, burst: 0);
        blood.BloodSFXPrefabs = [Pooled("BloodBurst", templates, new Color(0.6f, 0.03f, 0.03f), 3f, 0.14f, 0.9f, 1f, 24)];
        Emitter<SparksSFX>("SparksSFX", new Color(1f, 0.85f, 0.35f), speed: 7f, size: 0.05f, life: 0.35f, cone: 0f, burst: 20);
        Emitter<WaterSpraySFX>("WaterSpraySFX", new Color(0.75f, 0.88f, 1f, 0.8f), speed: 4f, size: 0.12f, life: 0.7f, cone: 0f, burst: 24);
        BuildScreenSplash();

        // Found, not asked for: a scene being built has not woken its objects yet.
        var game = EngineObject.FindObjectOfType<GameMode>(true);
        // Without a GameMode these three templates are not built, and the rest of the setup goes
        // on.
        if (game is not null)
        {
            // The particles must die before the copy goes back: 0.12 s here and 0.5 s for the
            // ground puff, both under the 0.6 s of ShortEffectTime. A longer life than that would
            // be cut short.
            game.fireEffect = Despawning(Pooled("MuzzleFire", templates, GunFlash, 2f, 0.18f, 0.12f, 0f, 8), PoolKeys.FireEffect, ShortEffectTime);
            game.objHitGroundPrefab = Despawning(Pooled("HitGround", templates, new Color(0.55f, 0.52f, 0.48f), 2.5f, 0.12f, 0.5f, 0.6f, 12), PoolKeys.HitGround, ShortEffectTime);
            game.objBulletTrailPrefab = BuildBulletTrail(templates);
        }
        var prefabs = new SceneObject("PrefabManager").AddComponent<PrefabManager>();
        prefabs.hit = Despawning(Pooled("MeleeHit", templates, new Color(1f, 0.95f, 0.85f), 3f, 0.1f, 0.25f, 0f, 10), PoolKeys.hit, ShortEffectTime);
        // The beam gets no DelayDespawn, so a copy does not send itself back; whoever makes one
        // has to end it.
        laserPrefab = BuildLaserLine(templates);
        BuildPointSounds(templates);
        return manager;
    }

    private static WeaponManager BuildWeaponManager()
    {
        var so = new SceneObject("WeaponManager");
        var manager = so.AddComponent<WeaponManager>();
        manager.GunShotSfx = Flash("GunShotSfx", so, GunFlash);
        manager.LaserShotSfx = Flash("LaserShotSfx", so, LaserFlash);
        manager.AlternativeLaserShotSfx = Flash("AlternativeLaserShotSfx", so, AlternativeFlash);
        return manager;
    }

    private static GunSFX Flash(string name, SceneObject parent, Color color)
    {
        var so = new SceneObject(name);
        // The parent is active, so the flash is switched off while it is put together; GunSFX then
        // wakes with its particle system already in place and shaped.
        so.SetActive(false);
        so.Transform.SetParent(parent.Transform, false);
        var ps = EffectParticles.Add(so, color, 3f, 0.22f, 0.07f, 0f, 10);
        ps.Shape.ShapeType = ParticleSystemShapeType.Cone;
        ps.Shape.Angle = 20f;
        var sfx = so.AddComponent<GunSFX>();
        so.SetActive(true);
        return sfx;
    }

    /// <summary>A scene-wide emitter with one particle system, built switched off so it wakes fully set.</summary>
    private static T Emitter<T>(string name, Color color, float speed, float size, float life, float cone, int burst) where T : Behaviour, new()
    {
        var so = new SceneObject(name);
        so.SetActive(false);
        var ps = EffectParticles.Add(so, color, speed, size, life, 0.5f, burst);
        // A cone of 0 keeps the shape that EffectParticles gave and the gravity of 0.5. The tracer
        // alone passes a cone, 1.5 degrees, and flies straight without gravity: 140 units a second
        // for 0.06 s carries it about 8.4 units.
        if (cone > 0f)
        {
            ps.Shape.ShapeType = ParticleSystemShapeType.Cone;
            ps.Shape.Angle = cone;
            ps.Main.GravityModifier = 0f;
        }
        var component = so.AddComponent<T>();
        so.SetActive(true);
        return component;
    }

    private static void BuildExplosion()
    {
        var so = new SceneObject("ExplosionSFX");
        so.SetActive(false);
        // Negative gravity lets the fire rise. The smoke is slower but larger and lasts 2 s
        // against 0.7 s, so it lingers once the fire is gone.
        EffectParticles.Add(so, new Color(1f, 0.55f, 0.12f), 9f, 0.9f, 0.7f, -0.2f, 40);
        var smoke = new SceneObject("Smoke");
        // Smoke is never switched off itself; as a child of the inactive root it starts together
        // with the fire when the root is switched on.
        smoke.Transform.SetParent(so.Transform, false);
        EffectParticles.Add(smoke, new Color(0.25f, 0.24f, 0.23f, 0.8f), 3f, 1.6f, 2f, -0.1f, 20);
        so.AddComponent<ExplosionSFX>();
        so.SetActive(true);
    }

    private static void BuildScreenSplash()
    {
        var canvas = UiFactory.CreateCanvas("BloodScreenSplash", sortingOrder: 4);
        // A solid block character, stretched over the canvas, serves as the red sheet. Its alpha
        // starts at 0, so nothing is seen until the alpha is raised.
        var text = UiFactory.CreateText("Splash", canvas.Transform, "\u2588", 900, new Color(0.6f, 0f, 0f, 0f));
        // The sheet lies over the whole canvas even while invisible, and would otherwise catch the
        // pointer meant for what is beneath.
        text.RaycastTarget = false;
        UiFactory.Stretch(text.RectTransform);
        // Off while the component is added, so bloodTexture is set before BloodScreenSplash wakes.
        text.SceneObject.SetActive(false);
        text.SceneObject.AddComponent<BloodScreenSplash>().bloodTexture = text;
        text.SceneObject.SetActive(true);
    }

    /// <summary>An inactive template under the holder whose one system plays each time a copy is switched on.</summary>
    private static SceneObject Pooled(string name, SceneObject holder, Color color, float speed, float size, float life, float gravity, int burst)
    {
        var so = new SceneObject(name);
        so.SetActive(false);
        so.Transform.SetParent(holder.Transform, false);
        EffectParticles.AddPlayOnEnable(so, color, speed, size, life, gravity, burst);
        return so;
    }

    /// <summary>Gives a spawn-pool template the component that sends its copies back after a while.</summary>
    private static SceneObject Despawning(SceneObject template, string poolKey, float seconds)
    {
        // Returns the same template, not a copy, so the call can wrap a builder. The key has to
        // name the pool the copies are taken from.
        var d = template.AddComponent<DelayDespawn>();
        d.poolKey = poolKey;
        d.duration = seconds;
        return template;
    }

    private static SceneObject BuildBulletTrail(SceneObject holder)
    {
        var so = new SceneObject("BulletTrail");
        so.SetActive(false);
        so.Transform.SetParent(holder.Transform, false);
        var trail = so.AddComponent<TrailRenderer>();
        trail.Time = 0.12f;
        trail.MinVertexDistance = 0.5f;
        trail.StartWidth = 0.05f;
        trail.EndWidth = 0f;
        trail.StartColor = new Color(1f, 0.92f, 0.6f, 0.9f);
        trail.EndColor = new Color(1f, 0.8f, 0.4f, 0f);
        // White leaves the trail's own colours unchanged, and Transparent is needed for its tail
        // to fade to alpha 0.
        trail.SharedMaterial = new Material(Color.White, "BulletTrail") { Lit = false, Transparent = true };
        so.AddComponent<BulletTrail>().trailRenderer = trail;
        // Stays out for the weapon manager's tracer time instead of ShortEffectTime, so the two
        // change together.
        return Despawning(so, PoolKeys.BulletTrail, WeaponManager.TracerDestroyTime);
    }

    private static SceneObject BuildLaserLine(SceneObject holder)
    {
        var so = new SceneObject("LaserLine");
        so.SetActive(false);
        so.Transform.SetParent(holder.Transform, false);
        var line = so.AddComponent<LineRenderer>();
        // With no points the line draws nothing until its user sets both ends.
        line.PositionCount = 0;
        line.StartWidth = line.EndWidth = 0.06f;
        line.StartColor = line.EndColor = new Color(1f, 0.25f, 0.2f, 0.95f);
        line.SharedMaterial = new Material(new Color(1f, 0.3f, 0.25f), "Laser") { Lit = false, Emission = new Color(1f, 0.2f, 0.15f) };
        return so;
    }

    /// <summary>The positional sounds: a pooled source template and one synthesised clip per kind the city plays.</summary>
    private static void BuildPointSounds(SceneObject holder)
    {
        var source = new SceneObject("PointSound");
        source.SetActive(false);
        source.Transform.SetParent(holder.Transform, false);
        var audio = source.AddComponent<AudioSource>();
        // The template carries no clip; a copy has to be given one and then played.
        audio.PlayOnAwake = false;
        audio.SpatialBlend = 1f;
        audio.MaxDistance = 120f;

        var so = new SceneObject("PointSoundManager");
        // Kept off until the template and all rows are in, so the manager wakes with a full list.
        so.SetActive(false);
        var sounds = so.AddComponent<PointSoundManager>();
        sounds.pointSound = source;
        sounds.SamplePointSound3D = source;
        // Each noise clip has its own seed, 11 to 17; give a new one an unused seed so that it
        // does not repeat another's noise.
        Row(sounds, "Explosion", TypeOfSound.Explosion, AudioClip.Noise("Explosion", 1.2f, 0.9f, 3f, seed: 11));
        Row(sounds, "Hit", TypeOfSound.hit, AudioClip.Noise("Hit", 0.09f, 0.6f, 40f, seed: 12));
        Row(sounds, "KickHumen", TypeOfSound.KickHumen, AudioClip.Noise("KickHumen", 0.14f, 0.8f, 25f, seed: 13));
        Row(sounds, "KickCar", TypeOfSound.KickCar, AudioClip.Noise("KickCar", 0.3f, 0.8f, 12f, seed: 14));
        Row(sounds, "KickObj", TypeOfSound.KickObj, AudioClip.Noise("KickObj", 0.2f, 0.7f, 18f, seed: 15));
        Row(sounds, "CarHit", TypeOfSound.CarHit, AudioClip.Noise("CarHit", 0.35f, 0.8f, 10f, seed: 16));
        Row(sounds, "CarHitHuman", TypeOfSound.CarHitHuman, AudioClip.Noise("CarHitHuman", 0.2f, 0.8f, 20f, seed: 17));
        Row(sounds, "RopeShoot", TypeOfSound.RopeShoot, AudioClip.Tone("RopeShoot", 880f, 0.12f, 0.4f, Waveform.Sawtooth));
        so.SetActive(true);
    }

    /// <summary>
    /// Volume is 1 for every kind, so differences in loudness lie in the clips themselves. A row is
    /// simply appended, with no check for a type already listed.
    /// </summary>
    private static void Row(PointSoundManager sounds, string name, TypeOfSound type, AudioClip clip) =>
        sounds.AudioClips.Add(new PointSoundManager.AudioClipConfig { name = name, type = type, clip = clip, volume = 1f });
}
