using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// A test car for trying the car controls and camera: a box body on four wheel colliders. "Vertical"
/// drives the rear wheels, "Horizontal" steers the front ones, both read through the controls facade
/// like the vehicles' own controllers; pulling against the way it rolls, or holding "Jump", brakes.
/// Buildings and props stop it because it is a solid body in the world, not a moved transform.
/// </summary>
public class StandInCar : Behaviour
{
    public const float BodyMass = 1200f;
    public static readonly Vector3 BodySize = new(1.8f, 0.6f, 4f);
    public const float WheelRadius = 0.35f;
    public const float SuspensionTravel = 0.3f;
    /// <summary>Height of the body's centre above the ground when the springs carry it at rest.</summary>
    public const float RideHeight = 0.8f;

    public float MaxMotorTorque = 1400f;
    public float MaxBrakeTorque = 3000f;
    public float HandbrakeTorque = 6000f;
    public float MaxSteerAngle = 30f;
    /// <summary>Below this speed pulling back reverses instead of braking.</summary>
    public float ReverseBelowSpeed = 0.5f;

    /// <summary>Forward speed in metres per second (negative when reversing).</summary>
    public float speed;

    public Rigidbody? Body;
    /// <summary>Front left, front right, rear left, rear right.</summary>
    public WheelCollider[] Wheels = Array.Empty<WheelCollider>();
    public Transform?[] WheelMeshes = Array.Empty<Transform?>();

    private static readonly Vector3[] WheelSpots =
    {
        new(-0.9f, -0.3f, 1.4f), new(0.9f, -0.3f, 1.4f), new(-0.9f, -0.3f, -1.4f), new(0.9f, -0.3f, -1.4f),
    };

    /// <summary>The car, built inactive: a red box on four dark wheels.</summary>
    public static StandInCar Create(string name = "TestCar")
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        var box = root.AddComponent<BoxCollider>();
        box.Size = BodySize;
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = BodyMass;
        rb.Drag = 0.05f;
        rb.AngularDrag = 0.5f;
        // Low down, so a hard turn does not roll it onto its side.
        rb.CenterOfMass = new Vector3(0f, -0.35f, 0f);
        rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;

        var look = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        look.Name = "CarLook";
        ControlsPlayground.RemoveColliders(look);
        look.Transform.SetParent(root.Transform, worldPositionStays: false);
        look.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        look.Transform.LocalScale = new Vector3(BodySize.X, 1.0f, BodySize.Z);
        look.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(0.85f, 0.15f, 0.15f), "TestCar");

        // With the collider overlay on, the body's box is filled in over the look.
        var fill = root.AddComponent<Game.Character.Utils.DrawAllBoxColliders>();
        fill.m_Color = new Color(1f, 0.8f, 0.1f, 0.35f);
        fill.m_Draw = true;

        // The vehicle the world knows: what it runs into, it hits as a car, and it takes damage as one.
        root.AddComponent<Game.Vehicle.DrivableCar>();
        var statusObject = new SceneObject("VehicleStatus");
        statusObject.Transform.SetParent(root.Transform, false);
        statusObject.AddComponent<Game.Vehicle.VehicleStatus>().MainCollider = box;

        var car = root.AddComponent<StandInCar>();
        car.Body = rb;
        car.Wheels = new WheelCollider[4];
        car.WheelMeshes = new Transform?[4];
        var tyre = new Material(new Color(0.12f, 0.12f, 0.12f), "TestCarWheel");
        for (int i = 0; i < 4; i++)
        {
            var w = new SceneObject("Wheel" + i);
            w.Transform.SetParent(root.Transform, false);
            w.Transform.LocalPosition = WheelSpots[i];
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = WheelRadius;
            wc.SuspensionDistance = SuspensionTravel;
            wc.SuspensionSpring = new JointSpring(35000f, 4500f, 0.5f);
            // Forces act at the height of the centre of mass: the body leans less in turns.
            wc.ForceAppPointDistance = 0.5f;
            car.Wheels[i] = wc;

            // The cylinder stands along y: laid on its side it turns about x, the axle.
            var mesh = SceneObject.CreatePrimitive(PrimitiveType.Cylinder);
            mesh.Name = "WheelMesh" + i;
            ControlsPlayground.RemoveColliders(mesh);
            mesh.Transform.SetParent(root.Transform, false);
            var tread = SceneObject.CreatePrimitive(PrimitiveType.Cylinder);
            tread.Name = "Tyre";
            ControlsPlayground.RemoveColliders(tread);
            tread.Transform.SetParent(mesh.Transform, false);
            tread.Transform.LocalRotation = Mathx.Euler(0f, 0f, 90f);
            tread.Transform.LocalScale = new Vector3(WheelRadius * 2f, 0.15f, WheelRadius * 2f);
            tread.GetComponent<MeshRenderer>()!.SharedMaterial = tyre;
            EngineObject.DestroyImmediate(mesh.GetComponent<MeshRenderer>()!);
            car.WheelMeshes[i] = mesh.Transform;
        }
        return car;
    }

    /// <summary>Puts the car standing still on its wheels with its base at <paramref name="ground"/>.</summary>
    public void Place(Vector3 ground, Quaternion rotation)
    {
        Transform.Position = ground + Vector3.UnitY * RideHeight;
        Transform.Rotation = rotation;
        if (Body != null)
        {
            Body.Velocity = Vector3.Zero;
            Body.AngularVelocity = Vector3.Zero;
        }
        Physics.SyncTransforms();
        speed = 0f;
        Drive(0f, 0f, false);
    }

    /// <summary>The point on the ground under the body's centre, where a followed rider's feet are.</summary>
    public Vector3 BasePoint => Transform.Position - Transform.Up * RideHeight;

    public override void FixedUpdate()
    {
        if (Body == null) return;
        speed = Vector3.Dot(Body.Velocity, Transform.Forward);
        Drive(Controls.GetAxis("Vertical"), Controls.GetAxis("Horizontal"), Controls.GetButton("Jump"));
    }

    /// <summary>Left alone, the car holds on its brakes so a parked car does not roll away down a slope.</summary>
    public override void OnDisable()
    {
        Drive(0f, 0f, false);
        foreach (var w in Wheels) w.BrakeTorque = HandbrakeTorque;
    }

    /// <summary>Torque, brake and steering from the throttle and steering axes and the handbrake.</summary>
    private void Drive(float throttle, float steer, bool handbrake)
    {
        if (Wheels.Length < 4) return;
        throttle = Mathx.Clamp(throttle, -1f, 1f);
        // Pulling against the way the car rolls brakes it; from (almost) standing, it drives that way.
        bool against = throttle != 0f && MathF.Abs(speed) > ReverseBelowSpeed && MathF.Sign(throttle) != MathF.Sign(speed);
        float motor = against ? 0f : throttle * MaxMotorTorque;
        float brake = against ? MathF.Abs(throttle) * MaxBrakeTorque : 0f;
        for (int i = 0; i < 4; i++)
        {
            var w = Wheels[i];
            bool front = i < 2;
            w.SteerAngle = front ? Mathx.Clamp(steer, -1f, 1f) * MaxSteerAngle : 0f;
            w.MotorTorque = front ? 0f : motor;
            w.BrakeTorque = handbrake && !front ? HandbrakeTorque : brake;
        }
    }

    public override void LateUpdate()
    {
        for (int i = 0; i < Wheels.Length && i < WheelMeshes.Length; i++)
        {
            var mesh = WheelMeshes[i];
            if (mesh == null) continue;
            Wheels[i].GetWorldPose(out var position, out var rotation);
            mesh.Position = position;
            mesh.Rotation = rotation;
        }
    }
}
