using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Weapons;

/// <summary>
/// The launchers' ammunition as pooled templates: a rocket that bursts where it lands, and a fire grenade
/// whose burst leaves a patch of flames burning for a few seconds. Their blasts hurt people, cars, crates
/// and props and stop at buildings and the ground.
/// </summary>
public static class ProjectileModels
{
    public const string Rocket = "Rocket";
    public const string FireGrenade = "FireGrenade";

    /// <summary>The layers a blast reaches: the car's, people, crates, loose things and props.</summary>
    public static int BlastLayers => LayerMask.GetMask("Default", LayerKeys.Character, LayerKeys.BigDynamic, LayerKeys.SmallDynamic, LayerKeys.SimpleStaticObject);

    /// <summary>What a blast cannot see through.</summary>
    public static int BlockerLayers => LayerMask.GetMask(LayerKeys.Building, LayerKeys.Terrain);

    /// <summary>The projectile template of that name, built under the holder; none for a name we do not make.</summary>
    public static Projectile? Build(string name, SceneObject holder) => name switch
    {
        Rocket => BuildRocket(holder),
        FireGrenade => BuildFireGrenade(holder),
        _ => null,
    };

    /// <summary>An explosion template: people are knocked down, cars shoved and spun, props tumbled.</summary>
    public static Explosion BuildBlast(string name, SceneObject holder, float damage, float range, float force)
    {
        var so = Template(name, holder);
        var blast = so.AddComponent<Explosion>();
        blast.AffectedLayerMask = BlastLayers;
        blast.ExplosionBlockerLayerMask = BlockerLayers;
        blast.MaxDamage = damage;
        blast.ExplosionRange = range;
        blast.MaxForce = force;
        blast.ChangeHumanOnRagdoll = true;
        // Forces are impulses on bodies of very different weights: a person's hips, a prop, a car.
        blast.ForceMultipliers = new ForceMultipliers { human = 0.25f, ragdoll = 0.25f, PDO = 1.2f, car = 6f, motorcycle = 2f, hevyVehicle = 12f };
        return blast;
    }

    private static BallisticProjectile BuildRocket(SceneObject holder)
    {
        var so = Body(Rocket, holder, radius: 0.12f, mass: 3f);
        Look(so, PrimitiveType.Cube, new Vector3(0.1f, 0.1f, 0.45f), new Color(0.25f, 0.3f, 0.2f));
        var rocket = so.AddComponent<BallisticProjectile>();
        rocket.Trail = Trail(so, new Color(0.85f, 0.85f, 0.8f, 0.8f), 0.12f, 0.5f);
        Arm(rocket, holder, "RocketBlast", damage: 150f, range: 7f, force: 1000f, direct: 60f);
        // Straight as a rocket motor drives it; only the launch's curve lifts it.
        so.GetComponent<Rigidbody>()!.UseGravity = false;
        return rocket;
    }

    private static EffectAreaProjectile BuildFireGrenade(SceneObject holder)
    {
        var so = Body(FireGrenade, holder, radius: 0.1f, mass: 1f);
        Look(so, PrimitiveType.Sphere, new Vector3(0.18f), new Color(0.2f, 0.22f, 0.15f));
        var grenade = so.AddComponent<EffectAreaProjectile>();
        grenade.Trail = Trail(so, new Color(1f, 0.6f, 0.2f, 0.7f), 0.06f, 0.3f);
        Arm(grenade, holder, "GrenadeBlast", damage: 60f, range: 4f, force: 500f, direct: 20f);
        grenade.AreaEffectPrefab = BuildFire(holder);
        grenade.ReturnToPoolDelay = 5f;
        return grenade;
    }

    /// <summary>The projectile's blast, of its own template, and its direct hit.</summary>
    private static void Arm(Projectile projectile, SceneObject holder, string blast, float damage, float range, float force, float direct)
    {
        projectile.ExplosionPrefab = BuildBlast(blast, holder, damage, range, force).SceneObject;
        projectile.ExplosionRange = range;
        projectile.ExplosionDamage = damage;
        projectile.ExplosionForce = force;
        projectile.ProjectileDamage = direct;
    }

    /// <summary>A patch of flames: a sphere that burns whoever stands in it once a second for six seconds.</summary>
    private static SceneObject BuildFire(SceneObject holder)
    {
        var so = Template("Flames", holder);
        var sphere = so.AddComponent<SphereCollider>();
        sphere.Radius = 2.5f;
        sphere.IsTrigger = true;
        // The people of the city stand in trigger solids without bodies: the flames carry one, so walking in is noticed.
        so.AddComponent<Rigidbody>().IsKinematic = true;
        var flames = new SceneObject("FlameParticles");
        flames.Transform.SetParent(so.Transform, false);
        var ps = EffectParticles.Add(flames, new Color(1f, 0.45f, 0.08f, 0.9f), 1.5f, 0.5f, 0.9f, -0.4f);
        ps.Main.Loop = true;
        ps.Main.PlayOnAwake = true;
        ps.Emission.RateOverTime = 45f;
        ps.Shape.Radius = 2f;
        var vfx = so.AddComponent<BaseGameObjectsVFX>();
        vfx.GameObjects = new[] { flames };
        var fire = so.AddComponent<DamageOverTimeArea>();
        fire.TriggerCollider = sphere;
        fire.MinRadius = fire.MaxRadius = 2.5f;
        fire.EffectDuration = 6f;
        fire.TicPeriod = 1f;
        fire.DamagePerTic = 15f;
        fire.DamageType = DamageType.Explosion;
        fire.AffectedLayers = LayerMask.GetMask("Default", LayerKeys.Character);
        fire.VisualEffects = vfx;
        return so;
    }

    private static SceneObject Template(string name, SceneObject holder)
    {
        var so = new SceneObject(name);
        so.SetActive(false);
        so.Transform.SetParent(holder.Transform, false);
        return so;
    }

    /// <summary>A small fast body: swept, so it cannot fly through a wall between two steps.</summary>
    private static SceneObject Body(string name, SceneObject holder, float radius, float mass)
    {
        var so = Template(name, holder);
        so.AddComponent<SphereCollider>().Radius = radius;
        var rb = so.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        return so;
    }

    private static void Look(SceneObject so, PrimitiveType shape, Vector3 size, Color color)
    {
        var look = new SceneObject("Model");
        look.Transform.SetParent(so.Transform, false);
        look.Transform.LocalScale = size;
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.GetPrimitive(shape);
        renderer.SharedMaterial = new Material(color, so.Name + "Paint");
    }

    private static TrailRenderer Trail(SceneObject so, Color color, float width, float time)
    {
        var trail = so.AddComponent<TrailRenderer>();
        trail.Time = time;
        trail.MinVertexDistance = 0.2f;
        trail.StartWidth = width;
        trail.EndWidth = 0f;
        trail.StartColor = color;
        trail.EndColor = new Color(color.R, color.G, color.B, 0f);
        trail.SharedMaterial = new Material(Color.White, so.Name + "Trail") { Lit = false, Transparent = true };
        trail.Emitting = false;
        return trail;
    }
}
