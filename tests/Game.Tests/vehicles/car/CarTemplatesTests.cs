/*
 * Checks the car templates that CarPad builds, first as they stand and then as pooled cars. The
 * first two tests read the templates directly and step no frames, so they see just what building
 * left: parts, layers, sound counts and the poses of the driver rigs. The height test parks a copy
 * and drives it to compare the two ways a car is held up. The last test makes a bare car to
 * provoke the reported problems, then shows that a template car adds none.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.Vehicle;
using Game.Vehicle.Cars;

namespace Game.Tests.Vehicles.Car;

/// <summary>
/// Every car model is built in the vehicles' layout with what driving it needs, its driver rigs sit on the seat,
/// and it stands at the same height parked on its substrate box as on its springs, so getting in is no jolt.
/// </summary>
public sealed class CarTemplatesTests : EngineTest
{
    public static TheoryData<VehicleList> Models => new() { VehicleList.Pregunta, VehicleList.Taxi, VehicleList.Police, VehicleList.Van };

    [Theory]
    [MemberData(nameof(Models))]
    public void A_model_has_the_parts_the_vehicle_and_its_controller_look_for(VehicleList model)
    {
        var pad = new CarPad();
        var car = pad.Templates[model];
        Assert.Equal(model.ToString(), car.SceneObject.Name);
        Assert.Equal(LayerKeys.BigDynamicLayer, car.SceneObject.Layer);
        var status = car.GetVehicleStatus()!;
        Assert.IsType<BoxCollider>(status.MainCollider);
        Assert.Equal(LayerKeys.BigDynamicLayer, status.SceneObject.Layer);
        var source = car.GetComponentInChildren<VehicleSource>(true)!;
        Assert.True(source.SourceCollider!.IsTrigger);
        Assert.NotNull(car.WaterSensor);
        // This is the parked state: the wheels are off and the substrate box carries the car.
        // Driving needs the wheels on, as the height test shows.
        Assert.False(car.Wheels!.ActiveSelf);
        // Passing true takes in inactive objects; without it the search would find no colliders
        // under the switched-off Wheels.
        Assert.Equal(4, car.Wheels.GetComponentsInChildren<WheelCollider>(true).Length);
        Assert.Equal(2, car.GetComponent<SteeringWheels>()!.Wheels.Length);
        Assert.True(car.VehicleSubstrateColider!.ActiveSelf);
        Assert.NotNull(car.SimpleModel);
        Assert.True(car.VehiclePoints.EnterFromPositions.Length >= 5);
        // The order of the entry points is a rule: index 0 lies on the negative x side and index 1
        // on the positive.
        Assert.True(car.VehiclePoints.EnterFromPositions[0]!.LocalPosition.X < 0f, "0 is the left door");
        Assert.True(car.VehiclePoints.EnterFromPositions[1]!.LocalPosition.X > 0f, "1 is the right door");
        Assert.NotNull(car.VehiclePoints.DriverPosition);
        Assert.NotNull(car.VehiclePoints.CenterOfMass);
        Assert.True(car.ExitLeftMinDistance > 0f && car.ExitRightMinDistance > 0f);
        Assert.NotEmpty(car.m_Colors);
        Assert.True(car.Tuning);
        Assert.Equal(100f, car.MaxSpeed);

        var controller = Assert.IsType<CarController>(car.VehicleControllerPrefab);
        Assert.Equal(Game.Character.Modes2.Type.ThirdPersonVehicle, controller.CameraModeType);
        Assert.Equal("Default", controller.ConfigName);
        Assert.NotNull(controller.EngineAudioSource);
        Assert.NotNull(controller.BrakeAudioSource);
        Assert.NotNull(controller.ScratchParticles);

        var part = Assert.IsType<CarSpecific>(car.VehicleSpecificPrefab);
        Assert.Equal(model, part.Name);
        // The cast gives access to the parameter list, where the names CarSpecific uses must
        // exist.
        var doors = (AnimatorController)part.CarAnimator!.RuntimeAnimatorController!;
        foreach (var parameter in new[] { CarSpecific.EnterInCar, CarSpecific.LeftOpen, CarSpecific.RightOpen })
            Assert.Contains(doors.Parameters, p => p.Name == parameter);
        Assert.Equal(3f, part.GetOutAnimationTime);
        Assert.Equal(2, part.Taillights!.Length);
        Assert.All(part.Taillights, t => Assert.False(t.ActiveSelf));
        // One more sound than there are gears makes GearsCount itself a valid index, and that is
        // the value currGear reaches at top speed. The array of SoundsPrefab keeps the same
        // length.
        Assert.Equal(CarController.GearsCount + 1, part.EngineSounds.Length);
        Assert.NotNull(part.GearShiftSound);
        Assert.NotNull(part.BrakeSound);
        Assert.NotEmpty(part.m_Renderers);
        Assert.Equal(CarController.GearsCount + 1, car.SoundsPrefab!.EngineSounds.Length);
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void The_driver_rigs_sit_hidden_on_the_seat_the_live_one_upright_and_the_dead_one_slumped(VehicleList model)
    {
        var pad = new CarPad();
        var part = pad.Templates[model].VehicleSpecificPrefab!;
        var seated = part.Skeleton!;
        var dead = part.SkeletonDead!;
        Assert.NotSame(seated, dead);
        Assert.False(seated.SceneObject.ActiveSelf);
        Assert.False(dead.SceneObject.ActiveSelf);
        var seat = pad.Templates[model].VehiclePoints.DriverPosition!.LocalPosition;
        var hips = seated.Find(Game.Character.Rigs.HumanoidRig.Hips)!;
        // The seat is a local position, so the world position of the hips is brought into the
        // part's own space before the two are compared, to within 5 cm.
        Assert.True(Vector3.Distance(seat, part.Transform.InverseTransformPoint(hips.Position)) < 0.05f);
        // Seated, the knees are in front of the hips; slumped, the head hangs ahead of the chest.
        var knee = seated.Find(Game.Character.Rigs.HumanoidRig.Hips + "/thigh.L/shin.L")!;
        Assert.True(knee.Position.Z - hips.Position.Z > 0.3f);
        var head = dead.Find(Game.Character.Rigs.HumanoidRig.Head)!;
        var chest = dead.Find(Game.Character.Rigs.HumanoidRig.Chest)!;
        Assert.True(head.Position.Z - chest.Position.Z > 0.1f);
        var upright = seated.Find(Game.Character.Rigs.HumanoidRig.Head)!;
        // Ahead is not enough for a slump: the dead rig's head must also hang lower than the
        // seated one's.
        Assert.True(head.Position.Y < upright.Position.Y);
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void A_car_stands_as_high_parked_as_on_its_springs(VehicleList model)
    {
        var pad = new CarPad();
        var car = pad.Park(model, Vector3.Zero);
        // Each way of standing gets its own time to settle, 60 frames on the box and 90 on the
        // springs, before its height is read.
        Frames(60);
        float parked = car.Transform.Position.Y;
        car.Drive(pad.Hero());
        Frames(90);
        // Both heights are rounded to one decimal before they are compared, so 0.46 and 0.54 would
        // count as equal.
        Assert.Equal(parked, car.Transform.Position.Y, 1);
        Assert.All(car.Wheels!.GetComponentsInChildren<WheelCollider>(), w => Assert.True(w.IsGrounded));
    }

    [Fact]
    public void A_car_without_steering_wheels_or_wheels_says_so_when_made()
    {
        var bare = new SceneObject("BareCar");
        bare.AddComponent<Rigidbody>();
        bare.AddComponent<DrivableCar>();
        // Adding the component reports both problems at once, as no frame has been stepped. The
        // car is still created, with its wheels left null.
        Assert.Contains(DrivableCar.NoSteeringWheelsWarning, Problems);
        Assert.Contains(DrivableCar.NoWheelsError, Problems);
        Assert.Null(bare.GetComponent<DrivableCar>()!.wheels);

        var pad = new CarPad();
        // The bare car's problems are already in the list, so the count is taken after the pad is
        // built and only what parking adds can change it.
        int before = Problems.Count();
        pad.Park(VehicleList.Pregunta, Vector3.Zero);
        Assert.Equal(before, Problems.Count());
    }
}
