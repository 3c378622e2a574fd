/*
 * Follows one car from the F5 key through the streets of GameMode: parked, entered, driven,
 * stopped by a wall and left again. EnterCity does the common part and fills the fields that the
 * driving tests and the helpers AssertOnItsWheels and Speed work on. The parking test sets the
 * scene up itself and uses only locals. Keys held down through Input.Device stay down until they
 * are released, so each drive is a press, a run of frames and a release.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character;
using Game.DebugTools;
using Game.Vehicle;
using Game.Vehicle.Cars;
using Game.World;

namespace Game.Tests.Scenes;

/// <summary>A car F5 parks beside the hero in "GameMode": it is got into, drives the streets, meets walls and lets the hero out.</summary>
public class ParkedCarCityTests : EngineTest
{
    /// <summary>
    /// The four fields are null until EnterCity has run, and so are of use only after it.
    /// </summary>
    private SceneObject body = null!;
    private Game.Character.Player hero = null!;
    private PlayerInteractionsManager service = null!;
    private DrivableCar car = null!;

    /// <summary>"GameMode" with a car parked by F5 beside the hero and the hero seated in it, the seating done.</summary>
    private void EnterCity()
    {
        GameSetup.Register();
        SceneManager.LoadScene(SceneKeys.GameMode);
        // One frame now lasts exactly one physics step, so the frame counts below are also counts
        // of physics steps.
        host.FrameDelta = Time.FixedDeltaTime;
        Frames(10);
        hero = PlayerManager.instance!.Player!;
        body = hero.SceneObject;
        service = PlayerInteractionsManager.Instance!;
        // Debug aids have to be on before F5 is tapped.
        GameManager.ShowDebugs = true;
        Tap(KeyCode.F5);
        car = EngineObject.FindObjectOfType<DebugParkCar>()!.Parked!;
        Assert.NotNull(car);
        // Gives the new car time to settle on its wheels before the hero is put in.
        Frames(30);
        service.InstantEnterVehicle(car, false);
        // Entering goes on over many frames. The seating counts as done once the service also
        // allows getting out again.
        Frames(200);
        Assert.True(service.inVehicle);
        Assert.True(service.IsPossibleGetOut());
        // Seated: neither its own step nor gravity nor its solids move the hero off the seat.
        Assert.False(hero.Enabled);
        Assert.True(hero.InVehicle);
        Assert.True(hero.MainRigidbody()!.IsKinematic);
        // The hero hangs under the car's transform, which is what carries the body along while its
        // own rigidbody is kinematic.
        Assert.Same(car.Transform, body.Transform.Parent);
    }

    /// <summary>
    /// Upright means within about 18 degrees of vertical, since the cosine of that angle is 0.95.
    /// Three grounded wheels are enough, so one may hang over a kerb.
    /// </summary>
    private void AssertOnItsWheels(string when)
    {
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.95f, $"tipped {when}: up {car.Transform.Up}");
        var wheels = car.GetComponentsInChildren<WheelCollider>();
        Assert.True(wheels.Count(w => w.IsGrounded) >= 3, $"off the ground {when}");
    }

    /// <summary>
    /// Metres per second and never negative, unlike car.Speed(), which is in km/h and has a sign
    /// for reverse.
    /// </summary>
    private float Speed => car.MainRigidbody!.Velocity.Length();

    [Fact]
    public void F5_parks_a_car_standing_on_clear_ground_beside_the_hero_facing_the_hero_s_way()
    {
        GameSetup.Register();
        SceneManager.LoadScene(SceneKeys.GameMode);
        Frames(10);
        var player = PlayerManager.instance!.Player!;
        GameManager.ShowDebugs = true;
        var aid = EngineObject.FindObjectOfType<DebugParkCar>()!;

        // Parked is replaced by each tap, so the first car is kept in a local before the second
        // tap.
        Tap(KeyCode.F5);
        var parked = aid.Parked!;
        Tap(KeyCode.F5);
        var second = aid.Parked!;

        Assert.NotSame(parked, second);
        Assert.NotEqual(parked.SceneObject.Name, second.SceneObject.Name);
        foreach (var c in new[] { parked, second })
        {
            // Height is dropped so that the distance is measured over the ground only.
            var flat = c.Transform.Position - player.Transform.Position;
            flat.Y = 0f;
            Assert.InRange(flat.Length(), 1.5f, 10f);
            // A dot product above 0.99 allows about 8 degrees between the two headings.
            Assert.True(Vector3.Dot(c.Transform.Forward, player.Transform.Forward) > 0.99f);
        }
        Frames(60);
        foreach (var c in new[] { parked, second })
        {
            Assert.True(Vector3.Dot(c.Transform.Up, Vector3.UnitY) > 0.99f, $"{c.SceneObject.Name} tipped");
            // Taking off the ride height leaves the height of the ground under the car, which may
            // be the street or a raised pavement.
            Assert.InRange(c.Transform.Position.Y - CarTemplates.RideHeight, -0.2f, 0.4f);
        }
        Assert.True(Vector3.Distance(parked.Transform.Position, second.Transform.Position) > 2f, "both cars in one place");
    }

    [Fact]
    public void Driving_from_the_start_moves_the_car_along_the_street_upright_with_the_camera_behind()
    {
        EnterCity();
        var start = car.Transform.Position;
        var forward = car.Transform.Forward;
        float restHeight = start.Y;

        Input.Device.SetKey(KeyCode.W, true);
        for (int f = 0; f < 180; f++)
        {
            // The height is checked after each single step, so a short hop or dip in the middle of
            // the drive is caught and not only a bad end.
            Frames(1);
            Assert.InRange(car.Transform.Position.Y, restHeight - 0.3f, restHeight + 0.3f);
        }
        Input.Device.SetKey(KeyCode.W, false);

        var moved = car.Transform.Position - start;
        // Only the part of the move along the starting direction counts; sliding sideways does not
        // help to reach 10 m.
        Assert.True(Vector3.Dot(moved, forward) > 10f, $"moved {moved}");
        AssertOnItsWheels("after the drive");
        Assert.Same(car.Transform, CameraManager.Instance!.CameraTarget);
        Assert.Same(car.Transform, body.Transform.Parent);
        var cam = Engine.Camera.Main!.Transform.Position;
        Assert.InRange(Vector3.Distance(cam, car.Transform.Position), 2f, 15f);
        // A negative dot product puts the camera on the rear side of the car.
        Assert.True(Vector3.Dot(cam - car.Transform.Position, car.Transform.Forward) < 0f, $"camera at {cam}, car at {car.Transform.Position}");

        // Pulling back while rolling forward brakes it; once stopped it reverses.
        Input.Device.SetKey(KeyCode.S, true);
        // The 300 steps have to cover both the braking and the start backwards; a negative speed
        // means reverse.
        Frames(300);
        Input.Device.SetKey(KeyCode.S, false);
        Assert.True(car.Speed() < -1f, $"at {car.Speed()} km/h after braking");
    }

    [Fact]
    public void A_building_stops_the_car_short_of_its_wall_and_getting_out_stands_the_hero_outside()
    {
        EnterCity();
        var plan = GeneratedCity.Instance!.Plan!;
        var (start, dir, _, faceAt) = GameModeCityTests.LineIntoBuilding(plan, car.Transform.Position);
        // The length is the Z size of the template's main collider when that is a box, and 4.5 m
        // otherwise.
        float length = CarTemplates.Get(car.VehicleSpecificPrefab!.Name)!.GetComponentInChildren<VehicleStatus>(true)!.MainCollider is BoxCollider box ? box.Size.Z : 4.5f;
        // Back a little further on the road, so the car's nose starts on the road too.
        var from = start - dir * length;
        // Stops the car and puts it at the new place. Transform and rigidbody get the same pose
        // and are then synced, so that physics does not carry on from the old position.
        car.MainRigidbody!.Velocity = Vector3.Zero;
        car.Transform.SetPositionAndRotation(from + Vector3.UnitY * CarTemplates.RideHeight, Mathx.LookRotation(dir, Vector3.UnitY));
        car.MainRigidbody.Position = car.Transform.Position;
        car.MainRigidbody.Rotation = car.Transform.Rotation;
        Physics.SyncTransforms();
        Frames(30);
        // Distance from the new starting point along the line to the building. That point lies one
        // car length further back, so the wall's distance grows by the same length: a wall at 20 m
        // with a car of 4.5 m is at 24.5 m here.
        float along(Vector3 p) => Vector3.Dot(p - from, dir);
        float face = faceAt + length;

        Input.Device.SetKey(KeyCode.W, true);
        float fastest = 0f;
        for (int f = 0; f < 300; f++)
        {
            Frames(1);
            fastest = MathF.Max(fastest, Speed);
            // Half a length is added because the position is the car's middle. With the wall at
            // 24.5 m and a 4.5 m car, the middle may reach just under 22.35 m. The check runs
            // every step, so passing through the wall and out again would show.
            Assert.True(along(car.Transform.Position) + length * 0.5f < face + 0.1f, "the nose went into the wall");
        }
        Input.Device.SetKey(KeyCode.W, false);
        // Proves that the car really drove at the wall; one that never moved would pass the check
        // inside the loop.
        Assert.True(fastest > 3f, $"never got going: {fastest} m/s");
        float nose = along(car.Transform.Position) + length * 0.5f;
        // The nose must end close to the wall, at most 1.5 m short of it, so a car held up earlier
        // on the road fails.
        Assert.InRange(nose, face - 1.5f, face + 0.1f);
        Frames(120);
        AssertOnItsWheels("against the wall");
        Assert.True(Speed < 1f, $"still moving at {Speed}");

        service.GetOutFromVehicle(false);
        // Getting out is also spread over frames, and the state is read when it is over.
        Frames(200);
        Assert.False(service.inVehicle);
        Assert.True(hero.Enabled && hero.animController!.Enabled && hero.animController.AnimOnGround, "the hero is not standing");
        Assert.False(hero.MainRigidbody()!.IsKinematic);
        Assert.False(hero.InVehicle);
        Assert.Null(body.Transform.Parent);
        var feet = body.Transform.Position;
        // Beside the car, on the ground, in nothing solid: not in the building nor the car.
        var flat = feet - car.Transform.Position;
        flat.Y = 0f;
        Assert.InRange(flat.Length(), 0.8f, 4f);
        // The feet may stand on the street or on the kerb, with 5 cm to spare on both sides.
        Assert.InRange(feet.Y, -0.05f, plan.Layout.CurbHeight + 0.05f);
        Assert.True(along(feet) < face, "stood inside the building");
        var radius = Game.Character.Rigs.HeroBody.CapsuleRadius;
        var capsule = body.GetComponent<CapsuleCollider>()!;
        Assert.True(capsule.Enabled);
        // The hero's own capsule is switched off during the query, or the check would find the
        // hero himself. It is switched on again straight after.
        capsule.Enabled = false;
        // The tested capsule is slightly smaller than the hero. Its lowest point is 7 cm above the
        // feet (0.05 raised, 0.02 off the radius), so the ground he stands on does not count as a
        // hit.
        Assert.False(Physics.CheckCapsule(feet + Vector3.UnitY * (radius + 0.05f), feet + Vector3.UnitY * (Game.Character.Rigs.HeroBody.CapsuleHeight - radius), radius - 0.02f,
            Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore), "the hero stands in a solid");
        capsule.Enabled = true;
        Assert.Equal(Game.Character.Modes2.Type.ThirdPerson, CameraManager.Instance!.GetCurrentCameraMode()!.Type);

        // The car stays parked where it was left and can be taken again.
        Assert.True(car.SceneObject.ActiveSelf);
        Assert.True(car.IsAbleToEnter());
    }
}
