using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Game.Character.Rigs;
using Game.GlobalComponent;
using Game.World;

namespace Game.Vehicle.Cars;

/// <summary>
/// The car templates of the city, built of primitives in the vehicles' object layout: the root with the body
/// and the <see cref="DrivableCar"/>; the damage entity with the main collider; the sensor box the player's
/// sensors find; the water sensor; the wheels (off while parked) and the substrate box that holds a parked
/// car at its ride height; one merged low-detail model; the seat, entry and exit points. The shared
/// controller template and each model's detailed part (doors under their animator, taillights, engine clips,
/// the seated and slumped driver rigs) are pooled templates of their own.
/// </summary>
public static class CarTemplates
{
    public const string HolderName = "CarTemplates";
    public const string ControllerName = "CarController";
    public const string StatusName = "VehicleStatus";
    public const string SourceName = "VehicleSource";
    public const string WaterSensorName = "WaterSensor";
    public const string WheelsName = "Wheels";
    public const string SubstrateName = "VehicleSubstrateColider";
    public const string SimpleModelName = "SimpleModel";
    public const string TaillightName = "Taillight";
    public const string WheelLooksName = "WheelLooks";

    // Wheels as on the landed test car: they hold a 1200 kg body at its ride height on 35000 springs.
    public const float WheelRadius = 0.35f;
    public const float SuspensionTravel = 0.3f;
    public const float Spring = 35000f;
    public const float Damper = 4500f;

    /// <summary>Height of the body's centre above the ground at rest on the springs (the root's origin).</summary>
    public const float RideHeight = 0.8f;

    /// <summary>Where the wheels hang from, below the body's centre.</summary>
    public const float WheelMountHeight = -0.3f;

    /// <summary>A resting wheel's centre, below the body's centre: on the ground.</summary>
    public const float WheelRestHeight = -RideHeight + WheelRadius;

    /// <summary>Seconds a door takes to swing open and shut again.</summary>
    public const float DoorTime = 3f;

    public const float TopSpeed = 100f;

    /// <summary>The driver's hips, left of the middle, as high as the cabin allows so the bent legs end at the floor.</summary>
    public static readonly Vector3 Seat = new(-0.4f, 0f, 0.1f);

    /// <summary>The room the player needs beside a door, and above the roof, to step out.</summary>
    public const float ExitSideClearance = 1.4f;

    public const float ExitUpClearance = 3f;

    public static readonly CarModel Pregunta = new(VehicleList.Pregunta, new(1.8f, 0.6f, 4.0f), new(1.6f, 0.55f, 2.0f), -0.2f, 1200f,
        [new(0.8f, 0.1f, 0.1f), new(0.1f, 0.3f, 0.75f), new(0.15f, 0.55f, 0.2f), new(0.85f, 0.85f, 0.85f), new(0.2f, 0.2f, 0.22f)]);

    public static readonly CarModel Taxi = new(VehicleList.Taxi, new(1.8f, 0.6f, 4.2f), new(1.6f, 0.55f, 2.1f), -0.2f, 1250f,
        [new(0.95f, 0.78f, 0.1f)], RoofSign: new Color(0.95f, 0.95f, 0.9f), PitchOffset: -0.03f);

    public static readonly CarModel Police = new(VehicleList.Police, new(1.85f, 0.6f, 4.3f), new(1.6f, 0.55f, 2.1f), -0.2f, 1300f,
        [new(0.92f, 0.92f, 0.95f)], RoofSign: new Color(0.15f, 0.3f, 1f), PitchOffset: 0.05f);

    public static readonly CarModel Van = new(VehicleList.Van, new(2.0f, 0.9f, 4.8f), new(1.9f, 0.9f, 3.3f), -0.5f, 1500f,
        [new(0.9f, 0.9f, 0.88f), new(0.3f, 0.35f, 0.45f), new(0.55f, 0.3f, 0.15f)], PitchOffset: -0.08f);

    public static readonly CarModel[] Models = [Pregunta, Taxi, Police, Van];

    private static readonly Color Glass = new(0.12f, 0.16f, 0.2f);
    private static readonly Color Rubber = new(0.1f, 0.1f, 0.1f);
    private static readonly Color Chrome = new(0.55f, 0.55f, 0.58f);
    private static readonly Color Headlamp = new(0.95f, 0.93f, 0.8f);
    private static readonly Color RearLamp = new(0.45f, 0.05f, 0.05f);
    private static readonly Color BrakeLamp = new(1f, 0.1f, 0.08f);

    private static Dictionary<VehicleList, DrivableCar>? built;

    static CarTemplates() => RuntimeResetHooks.Register(() => built = null);

    /// <summary>The templates of the scene built last, by model; empty before.</summary>
    public static IReadOnlyDictionary<VehicleList, DrivableCar> Built => built ?? (IReadOnlyDictionary<VehicleList, DrivableCar>)new Dictionary<VehicleList, DrivableCar>();

    /// <summary>The template of a model in the scene built last, none when it was not built.</summary>
    public static DrivableCar? Get(VehicleList model) => built != null && built.TryGetValue(model, out var car) ? car : null;

    /// <summary>Every model's template, under one inactive holder, sharing one controller template.</summary>
    public static IReadOnlyDictionary<VehicleList, DrivableCar> Create()
    {
        var holder = new SceneObject(HolderName);
        holder.SetActive(false);
        var controller = BuildController(holder.Transform);
        built = new Dictionary<VehicleList, DrivableCar>();
        foreach (var model in Models) built[model.Name] = Build(model, controller, holder.Transform);
        return built;
    }

    /// <summary>The one controller template: the vehicle camera, the engine and brake sources and the scratch sparks.</summary>
    public static CarController BuildController(Transform holder)
    {
        var obj = new SceneObject(ControllerName);
        obj.Transform.SetParent(holder, false);
        var controller = obj.AddComponent<CarController>();
        controller.CameraModeType = Game.Character.Modes2.Type.ThirdPersonVehicle;
        controller.ConfigName = "Default";
        controller.VehicleType = VehicleType.Car;
        controller.EngineAudioSource = Source(obj, "Engine", loop: true, volume: 0.5f);
        controller.BrakeAudioSource = Source(obj, "Brake", loop: true, volume: 0.35f);
        controller.standartFrictionMaterial = new PhysicMaterial("CarBody") { DynamicFriction = 0.4f, StaticFriction = 0.5f };
        controller.ScratchParticles = BuildScratchSparks(holder);
        return controller;
    }

    private static AudioSource Source(SceneObject owner, string name, bool loop, float volume)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(owner.Transform, false);
        var source = obj.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = loop;
        source.Volume = volume;
        source.SpatialBlend = 1f;
        source.MinDistance = 4f;
        source.MaxDistance = 120f;
        return source;
    }

    private static SceneObject BuildScratchSparks(Transform holder)
    {
        var obj = new SceneObject("ScratchSparks");
        obj.Transform.SetParent(holder, false);
        EffectParticles.AddPlayOnEnable(obj, new Color(1f, 0.8f, 0.3f), speed: 5f, size: 0.05f, life: 0.3f, gravity: 1f, burst: 16);
        return obj;
    }

    /// <summary>One model's template (inactive, under <paramref name="holder"/>).</summary>
    public static DrivableCar Build(CarModel model, CarController controller, Transform holder)
    {
        var root = new SceneObject(model.Name.ToString()) { Layer = LayerKeys.BigDynamicLayer };
        root.Transform.SetParent(holder, false);
        var b = model.BodySize;
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = model.Mass;
        rb.Drag = 0.05f;
        rb.AngularDrag = 0.5f;
        rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;

        var status = Child(root, StatusName, LayerKeys.BigDynamicLayer).AddComponent<VehicleStatus>();
        var body = status.SceneObject.AddComponent<BoxCollider>();
        body.Size = new Vector3(b.X, b.Y + model.CabinSize.Y, b.Z);
        body.Center = new Vector3(0f, model.CabinSize.Y * 0.5f, 0f);
        status.MainCollider = body;

        var source = Child(root, SourceName, LayerKeys.BigDynamicLayer);
        var sensorBox = source.AddComponent<BoxCollider>();
        sensorBox.IsTrigger = true;
        sensorBox.Size = body.Size + new Vector3(0.4f, 0.2f, 0.4f);
        sensorBox.Center = body.Center;
        source.AddComponent<VehicleSource>().sourceCollider = sensorBox;

        var water = Child(root, WaterSensorName, RagdollSensorLayer);
        var waterSensor = water.AddComponent<WaterSensor>();
        var waterSphere = water.AddComponent<SphereCollider>();
        waterSphere.Radius = 0.3f;
        waterSphere.IsTrigger = true;
        waterSensor.sensorCollider = waterSphere;

        var wheelsObject = Child(root, WheelsName, LayerKeys.BigDynamicLayer);
        var wheels = BuildWheels(root, wheelsObject, b);
        wheelsObject.SetActive(false);

        var substrate = Child(root, SubstrateName, LayerKeys.BigDynamicLayer);
        var under = substrate.AddComponent<BoxCollider>();
        float bottom = -b.Y * 0.5f;
        under.Size = new Vector3(b.X - 0.2f, RideHeight + bottom, b.Z - 0.4f);
        under.Center = new Vector3(0f, (bottom - RideHeight) * 0.5f, 0f);

        var simple = BuildSimpleModel(root, model);

        var car = root.AddComponent<DrivableCar>();
        root.AddComponent<SteeringWheels>().Wheels = [wheels[0], wheels[1]];
        car.VehicleSubstrateColider = substrate;
        car.Wheels = wheelsObject;
        car.VehicleControllerPrefab = controller;
        car.VehicleSpecificPrefab = BuildSpecific(model, holder);
        car.SoundsPrefab = BuildSounds(model, holder);
        car.SimpleModel = simple;
        car.m_Renderers = [simple.Transform.Find(PaintName)!.GetComponent<MeshRenderer>()];
        car.m_Colors = model.Paints;
        car.Tuning = true;
        car.MaxSpeed = TopSpeed;
        car.Acceleration = 1f;
        car.WaterSensor = waterSensor;
        car.ExitLeftMinDistance = b.X * 0.5f + ExitSideClearance;
        car.ExitRightMinDistance = b.X * 0.5f + ExitSideClearance;
        car.ExitUpMinDistance = ExitUpClearance;
        car.VehiclePoints = BuildPoints(root, b);
        return car;
    }

    /// <summary>The layer sensors sit on, which rays and blasts pass through.</summary>
    private const int RagdollSensorLayer = 2;

    private static SceneObject Child(SceneObject parent, string name, int layer)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    private static DrivableVehicle.VehiclePointsContainer BuildPoints(SceneObject root, Vector3 b)
    {
        Transform Point(string name, Vector3 at)
        {
            var t = new SceneObject(name).Transform;
            t.SetParent(root.Transform, false);
            t.LocalPosition = at;
            return t;
        }
        float side = b.X * 0.5f + 0.6f, ground = -RideHeight;
        return new DrivableVehicle.VehiclePointsContainer
        {
            // Low down, so a hard turn does not roll it onto its side.
            CenterOfMass = Point("CenterOfMass", new Vector3(0f, -0.35f, 0f)),
            DriverPosition = Point("DriverPosition", Seat),
            TrafficDriverPosition = Point("TrafficDriverPosition", Seat),
            EnterFromPositions =
            [
                Point("EnterLeftDoor", new Vector3(-side, ground, 0.3f)),
                Point("EnterRightDoor", new Vector3(side, ground, 0.3f)),
                Point("EnterLeftRear", new Vector3(-side, ground, -0.8f)),
                Point("PullOutPoint", new Vector3(-side - 0.4f, ground, 0.6f)),
                Point("EnterRightRear", new Vector3(side, ground, -0.8f)),
            ],
            JumpOutPosition = Point("JumpOutPosition", new Vector3(-side, ground + 0.6f, 0.3f)),
        };
    }

    /// <summary>
    /// The wheel colliders under <paramref name="wheelsObject"/>, and their tyres apart under "WheelLooks": the
    /// tyres stay drawn while the colliders are off (parked, or a door open), resting where the car left them.
    /// </summary>
    private static WheelCollider[] BuildWheels(SceneObject root, SceneObject wheelsObject, Vector3 b)
    {
        var looks = Child(root, WheelLooksName, 0);
        float x = b.X * 0.5f, z = b.Z * 0.5f - 0.65f;
        Vector3[] spots = [new(-x, WheelMountHeight, z), new(x, WheelMountHeight, z), new(-x, WheelMountHeight, -z), new(x, WheelMountHeight, -z)];
        var tyre = new Material("CarTyre") { Color = Rubber };
        var wheels = new WheelCollider[spots.Length];
        for (int i = 0; i < spots.Length; i++)
        {
            var w = Child(wheelsObject, "Wheel" + i, LayerKeys.BigDynamicLayer);
            w.Transform.LocalPosition = spots[i];
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = WheelRadius;
            wc.SuspensionDistance = SuspensionTravel;
            wc.SuspensionSpring = new JointSpring(Spring, Damper, 0.5f);
            // Forces act at the height of the centre of mass: the body leans less in turns.
            wc.ForceAppPointDistance = 0.5f;
            wheels[i] = wc;

            // At rest on the ground to start with; driven, it follows the collider's wheel pose.
            var mesh = new SceneObject("WheelMesh" + i);
            mesh.Transform.SetParent(looks.Transform, false);
            mesh.Transform.LocalPosition = new Vector3(spots[i].X, WheelRestHeight, spots[i].Z);
            // The cylinder stands along y: laid on its side it turns about x, the axle.
            Shape(mesh, "Tyre", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(WheelRadius * 2f, 0.22f, WheelRadius * 2f), tyre, Mathx.Euler(0f, 0f, 90f));
            var controller = w.AddComponent<SimpleWheelController>();
            controller.Wheel = wc;
            controller.WheelModel = mesh.Transform;
        }
        return wheels;
    }

    private static MeshRenderer Shape(SceneObject parent, string name, PrimitiveType type, Vector3 at, Vector3 scale, Material material, Quaternion? rotation = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.GetPrimitive(type);
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>The boxes every look of a model is made of, in the root's space; panels in white take the paint.</summary>
    private static IEnumerable<(Vector3 Centre, Vector3 Size, Color Color)> Boxes(CarModel model, bool withDoors)
    {
        var b = model.BodySize;
        var c = model.CabinSize;
        float top = b.Y * 0.5f;
        yield return (Vector3.Zero, b, Color.White);
        yield return (new Vector3(0f, top + c.Y * 0.5f, model.CabinOffset), c, Glass);
        yield return (new Vector3(0f, top + c.Y + 0.03f, model.CabinOffset), new Vector3(c.X - 0.1f, 0.06f, c.Z - 0.2f), Color.White);
        yield return (new Vector3(0f, -top + 0.1f, b.Z * 0.5f + 0.06f), new Vector3(b.X, 0.18f, 0.12f), Chrome);
        yield return (new Vector3(0f, -top + 0.1f, -b.Z * 0.5f - 0.06f), new Vector3(b.X, 0.18f, 0.12f), Chrome);
        foreach (float sx in new[] { -1f, 1f })
        {
            yield return (new Vector3(sx * (b.X * 0.5f - 0.3f), 0.1f, b.Z * 0.5f + 0.01f), new Vector3(0.35f, 0.14f, 0.04f), Headlamp);
            yield return (new Vector3(sx * (b.X * 0.5f - 0.3f), 0.1f, -b.Z * 0.5f - 0.01f), new Vector3(0.35f, 0.14f, 0.04f), RearLamp);
        }
        if (model.RoofSign is { } roof)
            yield return (new Vector3(0f, top + c.Y + 0.15f, model.CabinOffset), new Vector3(0.9f, 0.18f, 0.35f), roof);
        if (withDoors)
            foreach (float sx in new[] { -1f, 1f })
                yield return (new Vector3(sx * b.X * 0.5f, 0.05f, DoorCentre(model)), new Vector3(0.06f, b.Y * 0.8f, DoorLength), Color.White);
    }

    private const float DoorLength = 1.1f;

    private static float DoorCentre(CarModel model) => model.CabinOffset + model.CabinSize.Z * 0.5f - DoorLength * 0.5f - 0.1f;

    /// <summary>
    /// The parked look: every box of the car in two meshes drawn in two calls, the painted panels apart from the
    /// glass, lamps and bumpers, which keep their own colours under any paint (the tyres are drawn on their own).
    /// </summary>
    private static SceneObject BuildSimpleModel(SceneObject root, CarModel model)
    {
        var obj = new SceneObject(SimpleModelName);
        obj.Transform.SetParent(root.Transform, false);
        MergedLook(obj, model.Name + "Simple", Boxes(model, withDoors: true));
        return obj;
    }

    /// <summary>
    /// Renderers under <paramref name="parent"/>: "Paint", the boxes in white that take the car's colour, and
    /// "Trim", the rest in their own colours; with <paramref name="seeThroughGlass"/> the glass is apart in
    /// "Glass", a see-through pane, so whoever sits inside shows. Returns the painted one.
    /// </summary>
    private static MeshRenderer MergedLook(SceneObject parent, string name, IEnumerable<(Vector3 Centre, Vector3 Size, Color Color)> boxes, bool seeThroughGlass = false)
    {
        var paint = new CityMeshBuilder();
        var trim = new CityMeshBuilder();
        var glass = seeThroughGlass ? new CityMeshBuilder() : trim;
        foreach (var (centre, size, color) in boxes)
            AddBox(color == Color.White ? paint : color == Glass ? glass : trim, centre, size, color);
        MeshRenderer Part(string part, CityMeshBuilder builder, Material material)
        {
            var obj = new SceneObject(part);
            obj.Transform.SetParent(parent.Transform, false);
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = builder.ToMesh(name + part);
            renderer.SharedMaterial = material;
            return renderer;
        }
        Part(TrimName, trim, new Material(name + TrimName));
        if (seeThroughGlass) Part(GlassName, glass, new Material(new Color(1f, 1f, 1f, GlassOpacity), name + GlassName) { Transparent = true });
        return Part(PaintName, paint, new Material(name + PaintName));
    }

    public const string GlassName = "Glass";

    /// <summary>How much of what is behind the detailed part's windows the glass hides.</summary>
    public const float GlassOpacity = 0.45f;

    public const string PaintName = "Paint";
    public const string TrimName = "Trim";

    private static void AddBox(CityMeshBuilder builder, Vector3 centre, Vector3 size, Color color) =>
        builder.Box(new CityBox(centre - size * 0.5f, centre + size * 0.5f, color, CityBoxKind.Solid, "", ""), withBottom: true);

    private static VehicleSound BuildSounds(CarModel model, Transform holder)
    {
        var obj = new SceneObject(model.Name + "Sounds");
        obj.Transform.SetParent(holder, false);
        var sounds = obj.AddComponent<VehicleSound>();
        sounds.EngineSounds = CarSounds.EngineClips(model.Name.ToString(), CarController.GearsCount);
        sounds.GearShiftSound = CarSounds.GearShift(model.Name + "Shift");
        return sounds;
    }

    /// <summary>
    /// The detailed part: the body without the doors, the two doors on hinges under the door animator, the
    /// taillights (off until braking), the engine, shift and brake clips, and the driver rigs.
    /// </summary>
    private static CarSpecific BuildSpecific(CarModel model, Transform holder)
    {
        var obj = new SceneObject(model.Name + "Specific");
        obj.Transform.SetParent(holder, false);
        var part = obj.AddComponent<CarSpecific>();
        part.Name = model.Name;
        part.MaxLength = model.BodySize.Z;
        part.MaxWidth = model.BodySize.X;
        part.MaxHeight = model.BodySize.Y + model.CabinSize.Y + RideHeight - model.BodySize.Y * 0.5f;
        part.GetOutAnimationTime = DoorTime;
        part.forceGetOutAnimationLength = DoorTime;
        part.PitchOffset = model.PitchOffset;
        part.EngineSounds = CarSounds.EngineClips(model.Name + "Detailed", CarController.GearsCount);
        part.GearShiftSound = CarSounds.GearShift(model.Name + "DetailedShift");
        part.BrakeSound = CarSounds.Brake(model.Name + "Brake");

        var lookObject = new SceneObject("Body");
        lookObject.Transform.SetParent(obj.Transform, false);
        var lookRenderer = MergedLook(lookObject, model.Name + "Body", Boxes(model, withDoors: false), seeThroughGlass: true);

        var doors = new SceneObject("CarAnimator");
        doors.Transform.SetParent(obj.Transform, false);
        var animator = doors.AddComponent<Engine.Animation.Animator>();
        animator.RuntimeAnimatorController = CarDoorAnimator.Build(DoorTime);
        part.CarAnimator = animator;
        var paint = new Material(model.Name + "Door");
        var b = model.BodySize;
        float hingeZ = DoorCentre(model) + DoorLength * 0.5f;
        var left = Hinge(doors, CarDoorAnimator.LeftDoorPath, new Vector3(-b.X * 0.5f, 0.05f, hingeZ));
        var right = Hinge(doors, CarDoorAnimator.RightDoorPath, new Vector3(b.X * 0.5f, 0.05f, hingeZ));
        var leftPanel = Shape(left, "Door", PrimitiveType.Cube, new Vector3(0f, 0f, -DoorLength * 0.5f), new Vector3(0.06f, b.Y * 0.8f, DoorLength), paint);
        var rightPanel = Shape(right, "Door", PrimitiveType.Cube, new Vector3(0f, 0f, -DoorLength * 0.5f), new Vector3(0.06f, b.Y * 0.8f, DoorLength), paint);
        part.m_Renderers = [lookRenderer, leftPanel, rightPanel];

        var brake = new Material("BrakeLamp") { Color = BrakeLamp, Emission = BrakeLamp };
        var lights = new List<SceneObject>();
        foreach (float sx in new[] { -1f, 1f })
        {
            var lamp = Shape(obj, TaillightName, PrimitiveType.Cube, new Vector3(sx * (b.X * 0.5f - 0.3f), 0.1f, -b.Z * 0.5f - 0.035f), new Vector3(0.37f, 0.16f, 0.04f), brake);
            lamp.SceneObject.SetActive(false);
            lights.Add(lamp.SceneObject);
        }
        part.Taillights = lights.ToArray();

        var seat = Seat;
        part.Skeleton = DriverRigs.Seated(obj.Transform, seat);
        part.SkeletonDead = DriverRigs.Slumped(obj.Transform, seat);
        part.DriverStatusPosition = seat + new Vector3(0f, 0.45f, 0f);
        part.PlayerDriverStatusPosition = part.DriverStatusPosition;
        return part;
    }

    private static SceneObject Hinge(SceneObject parent, string name, Vector3 at)
    {
        var hinge = new SceneObject(name);
        hinge.Transform.SetParent(parent.Transform, false);
        hinge.Transform.LocalPosition = at;
        return hinge;
    }
}
