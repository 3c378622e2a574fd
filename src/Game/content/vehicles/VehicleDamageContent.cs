using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.Physics;
using Game.Vehicle;

namespace Game.World;

/// <summary>
/// What a hurt vehicle shows and leaves: smoke that darkens by stage (with flames when critical), a wreck of
/// the model's size on four loose wheels, the blast it goes up in, and the driver's proxy capsule in the
/// seat. Every template is built once per scene under one inactive holder; a model dresses its damage body
/// with <see cref="Dress"/>.
/// </summary>
public static class VehicleDamageContent
{
    public const string HolderName = "VehicleDamageTemplates";
    public const string SmokePointName = "SmokePoint";
    public const string BlastName = "CarBlast";
    public const string DriverStatusName = "DriverStatus";

    /// <summary>Seconds a wreck lies before it goes back to the pool.</summary>
    public const float WreckTime = 8f;

    /// <summary>How hard the wreck throws its wheels off: enough to roll them a little way from the fire.</summary>
    public const float WheelPush = 1500f;

    public const float BlastDamage = 200f;
    public const float BlastRange = 8f;
    public const float BlastForce = 1500f;

    private static SceneObject? holder;
    private static readonly Dictionary<string, SceneObject> templates = new();

    static VehicleDamageContent() => RuntimeResetHooks.Register(() =>
    {
        holder = null;
        templates.Clear();
    });

    /// <summary>What a car can take: a few hard crashes, or a burning of twenty seconds once critical.</summary>
    public const float VehicleHealth = 1000f;

    /// <summary>
    /// Dresses each vehicle template from its own layout: the wreck is as big as the damage body's box and stands
    /// on wheels where the template's wheels are, and the smoke rises from the front of the box.
    /// </summary>
    public static void DressAll(IEnumerable<DrivableVehicle> templates)
    {
        foreach (var vehicle in templates)
        {
            if (vehicle.GetVehicleStatus() is not { } status || status.MainCollider is not BoxCollider box) continue;
            var wheels = vehicle.Wheels != null ? vehicle.Wheels.GetComponentsInChildren<WheelCollider>(true) : Array.Empty<WheelCollider>();
            // The wheels hang from their mounts by the travel; the loose ones sit where the car's sat at rest.
            var spots = wheels.Select(w => vehicle.Transform.InverseTransformPoint(w.Transform.Position) - Vector3.UnitY * w.SuspensionDistance * 0.5f).ToArray();
            float radius = wheels.Length > 0 ? wheels[0].Radius : 0.35f;
            var front = box.Center + new Vector3(0f, box.Size.Y * 0.5f, box.Size.Z * 0.35f);
            status.Health.Setup(VehicleHealth, VehicleHealth);
            Dress(status, vehicle.SceneObject.Name, box.Size, spots, radius, front);
        }
    }

    /// <summary>
    /// Smoke at <paramref name="smokeAt"/> (the bonnet, in the vehicle's frame), the wreck of the model and the
    /// blast, on the vehicle's damage body.
    /// </summary>
    public static void Dress(VehicleStatus status, string model, Vector3 bodySize, Vector3[] wheelSpots, float wheelRadius, Vector3 smokeAt)
    {
        var point = status.Transform.Find(SmokePointName)?.SceneObject ?? new SceneObject(SmokePointName);
        point.Transform.SetParent(status.Transform, false);
        point.Transform.LocalPosition = smokeAt;
        status.SmokePoint = point;
        status.CarSmokes = Smokes();
        status.DestroyReplace = Wreck(model, bodySize, wheelSpots, wheelRadius);
        status.Explosion = Blast();
        status.ReplacementDestroyTime = WreckTime;
    }

    /// <summary>One smoke record per stage that smokes.</summary>
    public static VehicleStatus.Smoke[] Smokes() => new[]
    {
        new VehicleStatus.Smoke { SmokeState = VehicleStatus.SmokeState.Low, SmokeParticle = Smoke(VehicleStatus.SmokeState.Low) },
        new VehicleStatus.Smoke { SmokeState = VehicleStatus.SmokeState.Medium, SmokeParticle = Smoke(VehicleStatus.SmokeState.Medium) },
        new VehicleStatus.Smoke { SmokeState = VehicleStatus.SmokeState.Critical, SmokeParticle = Smoke(VehicleStatus.SmokeState.Critical) },
    };

    /// <summary>The smoke of a stage: thin and pale when hurt, thick and dark when badly hurt, black over flames when critical.</summary>
    public static SceneObject Smoke(VehicleStatus.SmokeState stage) => Cached("CarSmoke" + stage, name =>
    {
        var so = Template(name);
        var (colour, rate, size) = stage switch
        {
            VehicleStatus.SmokeState.Low => (new Color(0.75f, 0.75f, 0.75f, 0.45f), 6f, 0.6f),
            VehicleStatus.SmokeState.Medium => (new Color(0.35f, 0.35f, 0.35f, 0.6f), 12f, 0.9f),
            _ => (new Color(0.08f, 0.08f, 0.08f, 0.75f), 20f, 1.2f),
        };
        Looping(so, colour, rate, size, life: 2f, rise: -0.15f);
        if (stage == VehicleStatus.SmokeState.Critical)
        {
            var flames = new SceneObject("Flames");
            flames.Transform.SetParent(so.Transform, false);
            Looping(flames, new Color(1f, 0.5f, 0.1f, 0.9f), 30f, 0.5f, life: 0.5f, rise: -0.4f);
        }
        return so;
    });

    /// <summary>
    /// The burnt-out body of a model, a little lower than the car, on four wheel bodies that come loose when
    /// it is thrown; it gathers them back before it goes to the pool.
    /// </summary>
    public static SceneObject Wreck(string model, Vector3 bodySize, Vector3[] wheelSpots, float wheelRadius) => Cached(model + "Wreck", name =>
    {
        var so = Template(name);
        so.Layer = LayerKeys.BigDynamicLayer;
        var rb = so.AddComponent<Rigidbody>();
        rb.Mass = 900f;
        rb.AngularDrag = 0.5f;
        // The hull stands on the wheels' centres, so the loose wheels do not start inside it.
        var hull = new Vector3(bodySize.X, bodySize.Y * 0.8f, bodySize.Z);
        float hullBottom = wheelSpots.Length > 0 ? wheelSpots.Max(w => w.Y) + wheelRadius * 0.2f : 0f;
        var box = so.AddComponent<BoxCollider>();
        box.Size = hull;
        box.Center = new Vector3(0f, hullBottom + hull.Y * 0.5f, 0f);
        Look(so, "Hull", PrimitiveType.Cube, box.Center, hull, new Color(0.12f, 0.11f, 0.1f));
        Look(so, "Roof", PrimitiveType.Cube, box.Center + new Vector3(0f, hull.Y * 0.5f + 0.2f, -0.2f), new Vector3(hull.X * 0.85f, 0.4f, hull.Z * 0.5f), new Color(0.08f, 0.08f, 0.08f));

        var left = new List<Rigidbody?>();
        var right = new List<Rigidbody?>();
        for (int i = 0; i < wheelSpots.Length; i++)
        {
            var wheel = new SceneObject("WreckWheel" + i) { Layer = LayerKeys.SmallDynamicLayer };
            wheel.Transform.SetParent(so.Transform, false);
            wheel.Transform.LocalPosition = wheelSpots[i];
            var body = wheel.AddComponent<Rigidbody>();
            body.Mass = 20f;
            wheel.AddComponent<SphereCollider>().Radius = wheelRadius;
            // The cylinder stands along y: laid on its side it turns about x, the axle.
            Look(wheel, "Tyre", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(wheelRadius * 2f, 0.12f, wheelRadius * 2f), new Color(0.06f, 0.06f, 0.06f), Mathx.Euler(0f, 0f, 90f));
            (wheelSpots[i].X < 0f ? left : right).Add(body);
        }
        var wreck = so.AddComponent<DestroyedCar>();
        wreck.LeftWheels = left.ToArray();
        wreck.RightWheels = right.ToArray();
        wreck.WheelPushStrength = WheelPush;
        return so;
    });

    /// <summary>The blast a vehicle goes up in: it knocks people down, shoves cars and tumbles props.</summary>
    public static SceneObject Blast() => Cached(BlastName, name =>
        ProjectileModels.BuildBlast(name, Holder(), BlastDamage, BlastRange, BlastForce).SceneObject);

    /// <summary>
    /// The proxy the player leaves in the seat: a trigger capsule on the people's layer, so the shots that
    /// look for people find the driver, and the proxy passes them on.
    /// </summary>
    public static SceneObject DriverStatusTemplate() => Cached(DriverStatusName, name =>
    {
        var so = Template(name);
        so.Layer = LayerKeys.CharacterLayer;
        var capsule = so.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.3f;
        capsule.Center = new Vector3(0f, 0.15f, 0f);
        capsule.IsTrigger = true;
        var status = so.AddComponent<DriverStatus>();
        status.MainCollider = capsule;
        return so;
    });

    private static SceneObject Cached(string name, Func<string, SceneObject> build)
    {
        if (holder == null) templates.Clear();
        if (templates.TryGetValue(name, out var known) && known != null) return known;
        var made = build(name);
        templates[name] = made;
        return made;
    }

    private static SceneObject Holder()
    {
        if (holder != null) return holder;
        holder = new SceneObject(HolderName);
        return holder;
    }

    private static SceneObject Template(string name)
    {
        var so = new SceneObject(name);
        so.SetActive(false);
        so.Transform.SetParent(Holder().Transform, false);
        return so;
    }

    /// <summary>A system that keeps going while its copy is out: the smoke trails behind a moving car.</summary>
    private static void Looping(SceneObject so, Color colour, float rate, float size, float life, float rise)
    {
        var ps = EffectParticles.AddPlayOnEnable(so, colour, 1.2f, size, life, rise, 0);
        ps.Main.Loop = true;
        ps.Emission.RateOverTime = rate;
        ps.Shape.Radius = 0.25f;
    }

    private static void Look(SceneObject parent, string name, PrimitiveType shape, Vector3 at, Vector3 size, Color colour, Quaternion? rotation = null)
    {
        var look = new SceneObject(name);
        look.Transform.SetParent(parent.Transform, false);
        look.Transform.LocalPosition = at;
        look.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        look.Transform.LocalScale = size;
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.GetPrimitive(shape);
        renderer.SharedMaterial = new Material(colour, parent.Name + name);
    }
}
