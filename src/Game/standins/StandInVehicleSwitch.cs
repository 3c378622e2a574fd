using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;
using Game.Character;
using Game.Character.CharacterController;
using Game.DebugTools;
using Game.Vehicle;

/// <summary>
/// A debug aid (F5, on the debug panel) that puts the stand-in into a test car and out again: the car panel, the
/// vehicle camera and the get-out button come with it, as with a real vehicle. While it drives, the
/// stand-in rides at the car's base so the camera, which follows the stand-in, follows the car; getting
/// out stands it on clear ground beside the car, which stays parked where it stopped.
/// </summary>
public class StandInVehicleSwitch : Behaviour
{
    public KeyCode ToggleKey = KeyCode.F5;
    public SceneObject? Body;
    public SceneObject? WalkerLook;
    public StandInCar? Car;
    public Button? GetOutButton;
    public bool InCar;

    /// <summary>A parked car this close is the one got into; further away, the car is brought to the stand-in.</summary>
    public float ReachDistance = 6f;

    /// <summary>Room left between the car's side and the stand-in's capsule when it gets out.</summary>
    public float StepOutGap = 0.3f;

    private DebugAction? entry;

    public override void OnEnable() => entry = DebugPanel.Add(new DebugAction("TestCar", "Test car: in and out", ToggleKey, Toggle));

    public override void OnDisable() => DebugPanel.Remove(entry);

    public override void Start()
    {
        GetOutButton?.OnClick.AddListener(GetOut);
        SetLooks();
    }

    public override void Update()
    {
        if (entry is { Pressed: true }) Toggle();
        if (InCar) Ride();
    }

    public void Toggle()
    {
        if (InCar) GetOut();
        else GetIn();
    }

    public void GetIn()
    {
        if (InCar || Body == null) return;
        InCar = true;
        if (Car != null)
        {
            bool parkedNearby = Car.SceneObject.ActiveSelf
                && Vector3.Distance(Car.BasePoint, Body.Transform.Position) <= ReachDistance;
            Car.SceneObject.SetActive(true);
            if (!parkedNearby) Car.Place(Body.Transform.Position, Yaw(Body.Transform.Rotation));
        }
        SetLooks();
        Ride();
        Controls.SetControlsByVehicle(VehicleType.Car);
        // The vehicle service hides the get-out button while the hero is on foot; this seat is not its own.
        GetOutButton?.SceneObject.SetActive(true);
        var manager = CameraManager.Instance;
        if (manager != null) manager.SetMode(Game.Character.Modes2.Type.ThirdPersonVehicle, true);
    }

    public void GetOut()
    {
        if (!InCar || Body == null) return;
        InCar = false;
        if (Car != null)
        {
            Body.Transform.Position = StepOutPoint(Car);
            Body.Transform.Rotation = Yaw(Car.Transform.Rotation);
        }
        SetLooks();
        Physics.SyncTransforms();
        Controls.SetControlsSubPanel(ControlsType.Character, 0);
        var manager = CameraManager.Instance;
        if (manager != null) manager.SetMode(Game.Character.Modes2.Type.ThirdPerson, true);
    }

    /// <summary>The stand-in at the car's base, turned with it, so whatever follows the stand-in follows the car.</summary>
    private void Ride()
    {
        if (Body == null || Car == null) return;
        Body.Transform.Position = Car.BasePoint;
        Body.Transform.Rotation = Yaw(Car.Transform.Rotation);
    }

    /// <summary>
    /// Clear ground beside the car, the left side first, then the right, behind and in front, reached from
    /// the car without passing through a wall; on the roof when the car is boxed in on every side.
    /// </summary>
    private Vector3 StepOutPoint(StandInCar car)
    {
        var t = car.Transform;
        float radius = StandInBody.Radius, height = StandInBody.Height;
        float sideways = StandInCar.BodySize.X * 0.5f + radius + StepOutGap;
        float lengthways = StandInCar.BodySize.Z * 0.5f + radius + StepOutGap;
        var right = Game.Character.Utils.Math.VectorXZ(t.Right);
        var forward = Game.Character.Utils.Math.VectorXZ(t.Forward);
        var offsets = new[] { -right * sideways, right * sideways, -forward * lengthways, forward * lengthways };
        var centre = car.BasePoint + Vector3.UnitY * 1f;
        foreach (var offset in offsets)
        {
            var above = centre + offset;
            // From just outside the car's own side, so the body is not what the line meets.
            var from = centre + offset * ((offset.Length() - radius - StepOutGap + 0.05f) / offset.Length());
            if (Physics.Linecast(from, above, QueryMask, QueryTriggerInteraction.Ignore)) continue;
            if (!Physics.Raycast(above, -Vector3.UnitY, out var ground, 3f, QueryMask, QueryTriggerInteraction.Ignore)) continue;
            if (ground.Normal.Y < 0.7f) continue;
            var feet = ground.Point;
            // The capsule lifted clear of the ground it stands on: anything it still touches is in the way.
            var low = feet + Vector3.UnitY * (radius + 0.1f);
            var high = feet + Vector3.UnitY * (height - radius);
            if (Physics.CheckCapsule(low, high, radius, QueryMask, QueryTriggerInteraction.Ignore)) continue;
            return feet;
        }
        return t.Position + t.Up * (StandInCar.BodySize.Y * 0.5f + 0.05f);
    }

    private const int QueryMask = Physics.DefaultRaycastLayers;

    private static Quaternion Yaw(Quaternion rotation)
    {
        var f = Game.Character.Utils.Math.VectorXZ(Vector3.Transform(Vector3.UnitZ, rotation));
        return f.LengthSquared() < 1e-6f ? Quaternion.Identity : Mathx.LookRotation(Vector3.Normalize(f), Vector3.UnitY);
    }

    /// <summary>
    /// The hero sits still until it gets out: its avatar and movement off and its body carried, so neither
    /// its own step nor gravity moves it off the seat.
    /// </summary>
    private void SeatHero(SceneObject body)
    {
        var player = body.GetComponent<Player>();
        if (player == null) return;
        if (player.InVehicle != InCar) player.RaiseGetInOutVehicle(InCar);
        if (Car != null && Car.GetComponent<DrivableVehicle>() is { } vehicle)
        {
            if (InCar) vehicle.Drive(player);
            else vehicle.GetOut();
        }
        player.Enabled = !InCar;
        if (body.GetComponent<AnimationController>() is { } controller) controller.Enabled = !InCar;
        if (body.GetComponent<Rigidbody>() is { } rb)
        {
            rb.IsKinematic = InCar;
            if (!InCar) rb.Velocity = Vector3.Zero;
        }
        // Seated, the wall guard would trace the step out back through the car, and the reach would report
        // what passes the car as met on foot.
        if (body.GetComponent<DontGoThroughThings>() is { } guard) guard.Enabled = !InCar;
        body.Transform.Find(Game.Character.Rigs.HeroSensors.ReachName)?.SceneObject.SetActive(!InCar);
    }

    private void SetLooks()
    {
        if (Body == null) return;
        var walker = Body.GetComponent<StandInBody>();
        if (walker != null)
        {
            walker.Enabled = !InCar;
            walker.FallSpeed = 0f;
        }
        // The body's own solids would block the car it sits in.
        foreach (var c in Body.GetComponents<Collider>()) c.Enabled = !InCar;
        SeatHero(Body);
        if (Car != null) Car.Enabled = InCar;
        WalkerLook?.SetActive(!InCar);
    }
}
