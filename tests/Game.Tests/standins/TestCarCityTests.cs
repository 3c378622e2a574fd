/*
 * Plays the full game scene through key presses and a button click, and checks the car, the hero
 * and the camera after each stretch of frames. Both tests call EnterCity first: it fills the body,
 * vehicle and car fields, which are null until then, and leaves the hero seated. One test drives
 * down the street. The other drives at a building, gets out, checks where and how the hero stands,
 * and gets back in; its distances are all measured along one line from the car's starting point
 * towards the wall.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character;
using Game.Tests.Scenes;
using Game.World;

namespace Game.Tests.Standins;

/// <summary>The F5 test car in the city: a wheeled body that drives the streets, meets walls and lets the hero out.</summary>
public class TestCarCityTests : EngineTest
{
    private SceneObject body = null!;
    private StandInVehicleSwitch vehicle = null!;
    private StandInCar car = null!;

    private void EnterCity()
    {
        GameSetup.Register();
        SceneManager.LoadScene(SceneKeys.GameMode);
        Frames(10);
        body = PlayerManager.instance!.Player!.SceneObject;
        vehicle = EngineObject.FindObjectOfType<StandInVehicleSwitch>()!;
        GameManager.ShowDebugs = true;
        // The key is down for a single frame, and the checks below read the state which that one
        // frame leaves.
        Input.Device.SetKey(KeyCode.F5, true);
        Frames(1);
        Input.Device.SetKey(KeyCode.F5, false);
        Assert.True(vehicle.InCar);
        car = SceneObject.Find("TestCar")!.GetComponent<StandInCar>()!;
        // Seated: neither its own step nor gravity nor its solids move the hero off the seat.
        var hero = body.GetComponent<Game.Character.Player>()!;
        Assert.False(hero.Enabled);
        Assert.False(hero.animController!.Enabled);
        Assert.True(hero.InVehicle);
        Assert.True(hero.MainRigidbody()!.IsKinematic);
        Assert.All(body.GetComponents<Collider>(), c => Assert.False(c.Enabled));
        // Nor do the wall guard and the reach act for a seated hero.
        Assert.False(body.GetComponent<DontGoThroughThings>()!.Enabled);
        Assert.False(body.Transform.Find(Game.Character.Rigs.HeroSensors.ReachName)!.SceneObject.ActiveSelf);
    }

    private void AssertOnItsWheels(string when)
    {
        // A dot product above 0.95 allows a lean of about 18 degrees.
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.95f, $"tipped {when}: up {car.Transform.Up}");
        Assert.True(car.Wheels.Count(w => w.IsGrounded) >= 3, $"off the ground {when}");
    }

    [Fact]
    public void Driving_from_the_start_moves_the_car_along_the_street_upright_with_the_camera_behind()
    {
        EnterCity();
        Frames(30);
        AssertOnItsWheels("at rest");
        var start = car.Transform.Position;
        var forward = car.Transform.Forward;
        float restHeight = start.Y;

        Input.Device.SetKey(KeyCode.W, true);
        for (int f = 0; f < 180; f++)
        {
            Frames(1);
            // Checked on each frame, so a hop or a sink in mid-drive fails even if the car ends at
            // its resting height.
            Assert.InRange(car.Transform.Position.Y, restHeight - 0.3f, restHeight + 0.3f);
        }
        Input.Device.SetKey(KeyCode.W, false);

        var moved = car.Transform.Position - start;
        // Only travel along the heading held before the drive counts; sideways drift adds nothing
        // to the 10 m.
        Assert.True(Vector3.Dot(moved, forward) > 10f, $"moved {moved}");
        AssertOnItsWheels("after the drive");
        // Each wheel drawn where its collider puts it.
        for (int i = 0; i < 4; i++)
        {
            car.Wheels[i].GetWorldPose(out var pose, out _);
            Assert.True(Vector3.Distance(pose, car.WheelMeshes[i]!.Position) < 1e-3f);
        }
        // The camera keeps the hero as its target, not the car, so it follows the drive only
        // because the seated hero is carried along at BasePoint.
        Assert.Same(body.Transform, CameraManager.Instance!.CameraTarget);
        Assert.True(Vector3.Distance(body.Transform.Position, car.BasePoint) < 0.01f);
        var cam = Engine.Camera.Main!.Transform.Position;
        Assert.InRange(Vector3.Distance(cam, car.Transform.Position), 2f, 15f);
        Assert.True(Vector3.Dot(cam - car.Transform.Position, car.Transform.Forward) < 0f, $"camera at {cam}, car at {car.Transform.Position}");
    }

    [Fact]
    public void A_building_stops_the_car_short_of_its_wall_and_getting_out_stands_the_hero_outside()
    {
        EnterCity();
        var plan = GeneratedCity.Instance!.Plan!;
        var (start, dir, _, faceAt) = GameModeCityTests.LineIntoBuilding(plan, body.Transform.Position);
        // Back a little further on the road, so the car's nose starts on the road too.
        var from = start - dir * StandInCar.BodySize.Z;
        car.Place(from, Mathx.LookRotation(dir, Vector3.UnitY));
        Frames(30);
        float along(Vector3 p) => Vector3.Dot(p - from, dir);
        // The wall distance is counted from the line's start, but along() counts from a point one
        // car length behind it, so that length is added. With a wall at 12 and a 4 m car, the face
        // is at 16.
        float face = faceAt + StandInCar.BodySize.Z;

        Input.Device.SetKey(KeyCode.W, true);
        float fastest = 0f;
        for (int f = 0; f < 300; f++)
        {
            Frames(1);
            fastest = MathF.Max(fastest, car.speed);
            // The position is the car's centre, so half its length gives the nose. Testing each
            // frame catches a nose that enters the wall and is pushed out again.
            Assert.True(along(car.Transform.Position) + StandInCar.BodySize.Z * 0.5f < face + 0.05f, "the nose went into the wall");
        }
        Input.Device.SetKey(KeyCode.W, false);
        Assert.True(fastest > 3f, $"never got going: {fastest} m/s");
        float nose = along(car.Transform.Position) + StandInCar.BodySize.Z * 0.5f;
        // The lower bound shows that the car was stopped at the wall and not by something more
        // than 1 m before it.
        Assert.InRange(nose, face - 1f, face + 0.05f);
        Frames(60);
        AssertOnItsWheels("against the wall");

        SceneObject.Find(OnScreenControls.GetOutName)!.GetComponent<Engine.UI.Button>()!.OnClick.Invoke();
        Assert.False(vehicle.InCar);
        Frames(10);
        var hero = body.GetComponent<Game.Character.Player>()!;
        Assert.True(hero.Enabled && hero.animController!.Enabled && hero.animController.AnimOnGround, "the hero is not standing");
        Assert.False(hero.MainRigidbody()!.IsKinematic);
        Assert.False(hero.InVehicle);
        Assert.True(body.GetComponent<DontGoThroughThings>()!.Enabled);
        Assert.True(body.Transform.Find(Game.Character.Rigs.HeroSensors.ReachName)!.SceneObject.ActiveSelf);
        var feet = body.Transform.Position;
        // Beside the car, on the ground, in nothing solid: not in the building nor the car.
        Assert.InRange(Vector3.Distance(Flat(feet), Flat(car.BasePoint)), 1f, 3.5f);
        // Any height from the road at 0 up to the top of the curb will do, with 1 cm to spare.
        Assert.InRange(feet.Y, -0.01f, plan.Layout.CurbHeight + 0.01f);
        Assert.True(along(feet) < face, "stood inside the building");
        var radius = Game.Character.Rigs.HeroBody.CapsuleRadius;
        var capsule = body.GetComponent<CapsuleCollider>()!;
        Assert.True(capsule.Enabled);
        // The hero's own capsule would be found by the overlap check, so it is off for that one
        // query.
        capsule.Enabled = false;
        // The tested capsule starts 7 cm above the feet (0.05 lift plus 0.02 off the radius), so
        // the ground underfoot does not count as a solid.
        Assert.False(Physics.CheckCapsule(feet + Vector3.UnitY * (radius + 0.05f), feet + Vector3.UnitY * (Game.Character.Rigs.HeroBody.CapsuleHeight - radius), radius - 0.02f,
            Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore), "the hero stands in a solid");
        capsule.Enabled = true;
        Assert.Equal(Game.Character.Modes2.Type.ThirdPerson, CameraManager.Instance!.GetCurrentCameraMode()!.Type);

        // The parked car stays put and blocks the way; F5 beside it gets back into the same car.
        var parked = car.Transform.Position;
        Input.Device.SetKey(KeyCode.F5, true);
        Frames(1);
        Input.Device.SetKey(KeyCode.F5, false);
        Assert.True(vehicle.InCar);
        Assert.True(Vector3.Distance(parked, car.Transform.Position) < 0.1f);
    }

    /// <summary>
    /// Drops the height, so standing on a curb does not add to the distance from the car.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
