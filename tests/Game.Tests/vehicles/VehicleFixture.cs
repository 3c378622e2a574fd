/*
 * Builds one inactive vehicle template and hands out pooled copies of it, so that tests run on a
 * known layout with known sizes. The constructor finds or creates the pool, makes the controller
 * template and then calls Build, which needs that controller to wire it into the vehicle. Tests
 * may alter Template before the first Take; the copies are then made from the altered one. Take
 * places a copy in the world and returns its vehicle component.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Game.Tests.Vehicles;

/// <summary>
/// A small vehicle laid out as the game's templates are: the body and the vehicle on the root, the damage
/// entity with the main box on a child, the sensor box, wheels (off while parked) beside a substrate box, a
/// simple model, door points on both sides and a controller template, all taken through a pool.
/// </summary>
internal sealed class VehicleFixture
{
    public static readonly Vector3 BodySize = new(2f, 1.4f, 4f);
    public const float Mass = 1000f;

    public readonly PoolManager Pool;
    public readonly SceneObject Template;
    public readonly SceneObject ControllerTemplate;

    /// <summary>
    /// The factory adds the vehicle component to the root and returns it, which lets a test choose
    /// another kind of vehicle; without one, a DrivableCar is used.
    /// </summary>
    public VehicleFixture(Func<SceneObject, DrivableVehicle>? addVehicle = null)
    {
        LayerKeys.RegisterWithEngine();
        // An existing pool is reused, so a fixture can be made after something else has already
        // set up the PoolManager.
        Pool = PoolManager.InstanceExists ? PoolManager.Instance : new SceneObject("Pool").AddComponent<PoolManager>();
        ControllerTemplate = new SceneObject("FixtureController");
        ControllerTemplate.SetActive(false);
        ControllerTemplate.AddComponent<VehicleController>();
        Template = Build(addVehicle ?? (root => root.AddComponent<DrivableCar>()));
    }

    private SceneObject Build(Func<SceneObject, DrivableVehicle> addVehicle)
    {
        var root = new SceneObject("FixtureCar") { Layer = LayerKeys.BigDynamicLayer };
        // Switched off before any component is added, so the template itself stays out of play and
        // only its copies take part.
        root.SetActive(false);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = Mass;
        var vehicle = addVehicle(root);

        var statusObject = Child(root, "VehicleStatus", Vector3.Zero);
        statusObject.Layer = LayerKeys.BigDynamicLayer;
        var box = statusObject.AddComponent<BoxCollider>();
        box.Size = BodySize;
        var status = statusObject.AddComponent<VehicleStatus>();
        status.MainCollider = box;
        status.Health.Setup(1000f, 1000f);

        var source = Child(root, "VehicleSource", Vector3.Zero);
        var sensor = source.AddComponent<BoxCollider>();
        // One unit more on each axis, (3, 2.4, 5), so the sensor reaches half a unit beyond the
        // body on every side; as a trigger it detects without pushing.
        sensor.Size = BodySize + Vector3.One;
        sensor.IsTrigger = true;
        source.AddComponent<VehicleSource>();

        var water = Child(root, "WaterSensor", Vector3.Zero);
        water.Layer = 2;
        var sphere = water.AddComponent<SphereCollider>();
        sphere.Radius = 0.3f;
        sphere.IsTrigger = true;
        water.AddComponent<WaterSensor>().sensorCollider = sphere;

        var wheels = Child(root, "Wheels", Vector3.Zero);
        // The order is front left, front right, rear left, rear right, with +z as the front.
        foreach (var (x, z) in new[] { (-1f, 1.4f), (1f, 1.4f), (-1f, -1.4f), (1f, -1.4f) })
        {
            var wheel = Child(wheels, "Wheel", new Vector3(x, -0.5f, z)).AddComponent<WheelCollider>();
            wheel.Radius = 0.35f;
            wheel.SuspensionDistance = 0.3f;
        }
        wheels.SetActive(false);
        // The box is 0.2 high and centred on the body's underside at -0.7, so it reaches down to
        // -0.8 and a parked car rests on it while the wheels are off.
        var substrate = Child(root, "VehicleSubstrateColider", new Vector3(0f, -0.7f, 0f));
        substrate.AddComponent<BoxCollider>().Size = new Vector3(BodySize.X, 0.2f, BodySize.Z);

        vehicle.Wheels = wheels;
        vehicle.VehicleSubstrateColider = substrate;
        vehicle.SimpleModel = Child(root, "SimpleModel", Vector3.Zero);
        vehicle.VehicleControllerPrefab = ControllerTemplate.GetComponent<VehicleController>();
        vehicle.VehiclePoints.CenterOfMass = Child(root, "CenterOfMass", new Vector3(0f, -0.3f, 0f)).Transform;
        vehicle.VehiclePoints.DriverPosition = Child(root, "Seat", new Vector3(-0.4f, 0f, 0f)).Transform;
        // The order is part of the contract: index 0 is the left door and index 1 the right, and
        // the exit tests read them by index.
        vehicle.VehiclePoints.EnterFromPositions = new Transform?[]
        {
            Child(root, "LeftDoor", new Vector3(-1.5f, -0.3f, 0.3f)).Transform,
            Child(root, "RightDoor", new Vector3(1.5f, -0.3f, 0.3f)).Transform,
        };
        return root;
    }

    /// <summary>
    /// Parents first and sets the local position afterwards, so the place given is always in the
    /// parent's space, as with the wheels below their own holder.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Vector3 at)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(parent.Transform, false);
        so.Transform.LocalPosition = at;
        return so;
    }

    /// <summary>A copy from the pool, standing at the given place.</summary>
    public T Take<T>(Vector3 at, Quaternion? rotation = null) where T : DrivableVehicle =>
        Pool.GetFromPool(Template, at, rotation ?? Quaternion.Identity).GetComponent<T>()!;

    /// <summary>
    /// Shorthand for the default fixture; the template must carry a DrivableCar.
    /// </summary>
    public DrivableCar Take(Vector3 at, Quaternion? rotation = null) => Take<DrivableCar>(at, rotation);
}
