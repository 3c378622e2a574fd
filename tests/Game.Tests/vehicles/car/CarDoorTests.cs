/*
 * Follows a car's detailed part as it moves between the pool, the parked car and the controller.
 * While a door of a parked car swings, the car holds the part in vehicleSpecific and hides its
 * simple model; once driven, the controller holds a part of its own and the car's field is empty.
 * GetOut starts the door closing and leaves the controller waiting for DeferredDeInit, unless
 * there is no animation to wait for or the car is pooled first. The tests count frames at sixty to
 * the second to look at the state shortly before and after each change.
 */
using System.Numerics;
using Engine;
using Game.Vehicle;
using Game.Vehicle.Cars;

namespace Game.Tests.Vehicles.Car;

/// <summary>
/// A parked car's doors and its detailed part: the part comes out of the pool for a door, blocks entry for the
/// first half of the swing and goes back after it; leaving a car closes its door before the controller lets go;
/// a part is painted by the car holding it, and a reused part starts with its doors shut.
/// </summary>
public sealed class CarDoorTests : EngineTest
{
    /// <summary>
    /// The swing is checked at three moments: after 60 frames the door is open and entry still
    /// blocked, after 100 entry is free though the car still holds the part, and after 195 the part
    /// is back in its pool and the simple model shows again. The entry lock and the part therefore
    /// end at different times.
    /// </summary>
    [Fact]
    public void A_door_takes_the_part_blocks_entry_for_half_the_swing_and_returns_it_after()
    {
        var pad = new CarPad();
        var car = pad.Park(VehicleList.Pregunta, Vector3.Zero);
        Frames(5);
        Assert.True(car.IsAbleToEnter());
        Assert.True(car.SimpleModel!.ActiveSelf);

        car.OpenVehicleDoor(VehicleDoor.LeftDoor, true);
        var part = Assert.IsType<CarSpecific>(car.vehicleSpecific);
        Assert.Same(car.MainRigidbody!.Transform, part.Transform.Parent);
        Assert.False(car.SimpleModel.ActiveSelf);
        Assert.True(car.whileDoorOpenLock);
        Assert.False(car.IsAbleToEnter());
        Assert.True(part.CarAnimator!.GetBool(CarSpecific.EnterInCar));

        // A second door while the first swings changes nothing.
        car.OpenVehicleDoor(VehicleDoor.RightDoor, false);
        Assert.Same(part, car.vehicleSpecific);
        Assert.True(part.CarAnimator.GetBool(CarSpecific.EnterInCar));

        var hinge = part.CarAnimator.Transform.Find(CarDoorAnimator.LeftDoorPath)!;
        Frames(60);
        Assert.True(Mathx.Angle(hinge.LocalRotation, Quaternion.Identity) > 30f, "the left door swings out");
        Assert.False(car.IsAbleToEnter());
        Frames(40);
        Assert.True(car.IsAbleToEnter());
        Assert.Same(part, car.vehicleSpecific);
        Frames(95);
        Assert.Null(car.vehicleSpecific);
        Assert.False(part.SceneObject.ActiveSelf);
        Assert.True(car.SimpleModel.ActiveSelf);
    }

    /// <summary>
    /// Drive has to give the door's part back before the controller takes one, or two detailed
    /// models could stand in the same place. The controller's part hangs under the controller's
    /// transform, not under the car's body as a door part does.
    /// </summary>
    [Fact]
    public void Driving_off_returns_a_door_part_at_once_and_the_controller_brings_its_own()
    {
        var pad = new CarPad();
        var car = pad.Park(VehicleList.Taxi, Vector3.Zero);
        Frames(5);
        car.OpenVehicleDoor(VehicleDoor.LeftDoor, true);
        var doorPart = car.vehicleSpecific!;
        car.Drive(pad.Hero());
        Assert.Null(car.vehicleSpecific);
        var controller = Assert.IsType<CarController>(car.controller);
        // Back in its pool first: the controller may have taken that very copy again.
        Assert.True(!doorPart.SceneObject.ActiveSelf || ReferenceEquals(doorPart, controller.VehicleSpecific));
        Assert.NotNull(controller.carSpecific);
        Assert.Same(controller.Transform, controller.carSpecific!.Transform.Parent);
        Assert.False(car.SimpleModel!.ActiveSelf);
        // Nobody opens a door of a driven car.
        car.OpenVehicleDoor(VehicleDoor.LeftDoor, false);
        Assert.Null(car.vehicleSpecific);
    }

    /// <summary>
    /// The controller, its part and the wheels must outlive GetOut, because the closing door is
    /// still visible on that part. IsInitialized goes false at once, so the car is no longer driven
    /// during the wait.
    /// </summary>
    [Fact]
    public void Leaving_closes_the_door_first_and_lets_the_controller_go_after_the_door_time()
    {
        var pad = new CarPad();
        var car = pad.Park(VehicleList.Pregunta, Vector3.Zero);
        Frames(5);
        car.Drive(pad.Hero());
        Frames(10);
        var controller = Assert.IsType<CarController>(car.controller);
        var part = controller.carSpecific!;
        car.GetOut();
        Assert.False(controller.IsInitialized);
        Assert.False(part.CarAnimator!.GetBool(CarSpecific.EnterInCar));
        Assert.Same(part, controller.VehicleSpecific);
        Assert.True(car.Wheels!.ActiveSelf);
        // Looks ten frames before the door time runs out, when all is still held. The twenty
        // frames further down then end ten frames after it, so the release is pinned to that
        // window.
        Frames((int)(CarTemplates.DoorTime * 60f) - 10);
        Assert.True(controller.SceneObject.ActiveSelf);
        Assert.True(part.SceneObject.ActiveSelf);
        Frames(20);
        Assert.Null(controller.VehicleSpecific);
        Assert.False(part.SceneObject.ActiveSelf);
        Assert.False(controller.SceneObject.ActiveSelf);
        Assert.False(car.Wheels.ActiveSelf);
        Assert.True(car.VehicleSubstrateColider!.ActiveSelf);
        Assert.True(car.SimpleModel!.ActiveSelf);
    }

    /// <summary>
    /// Either condition alone is enough to skip the wait: the first row has an animator but an
    /// instant exit, the second wants the animation but its part has no animator. With no closing
    /// door to show, everything is released inside GetOut, so no frames run before the checks.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Without_a_door_animation_the_controller_lets_go_at_once(bool instant, bool withAnimator)
    {
        var pad = new CarPad();
        if (!withAnimator)
        {
            // The animator is taken off the template before the car is parked, so the part the
            // controller later receives has none.
            var template = (CarSpecific)pad.Templates[VehicleList.Van].VehicleSpecificPrefab!;
            template.CarAnimator = null;
        }
        var car = pad.Park(VehicleList.Van, Vector3.Zero);
        Frames(5);
        car.Drive(pad.Hero());
        Frames(5);
        var controller = car.controller!;
        // The reference is kept because GetOut clears the controller's own, and the part must
        // still be checked for being inactive.
        var part = controller.VehicleSpecific!;
        if (instant) car.AnimateGetInOut = false;
        car.GetOut();
        Assert.Null(controller.VehicleSpecific);
        Assert.False(part.SceneObject.ActiveSelf);
        Assert.False(controller.SceneObject.ActiveSelf);
        Assert.True(car.VehicleSubstrateColider!.ActiveSelf);
    }

    /// <summary>
    /// Pooling the car must finish the pending release immediately and cancel the delayed call. If
    /// the call stayed scheduled, it could fire after the same car and controller were in use again
    /// and strip a driven car of its part and wheels.
    /// </summary>
    [Fact]
    public void A_car_pooled_while_its_door_closes_lets_its_controller_go_then_and_not_later()
    {
        var pad = new CarPad();
        var car = pad.Park(VehicleList.Pregunta, Vector3.Zero);
        Frames(5);
        car.Drive(pad.Hero());
        Frames(5);
        var controller = (CarController)car.controller!;
        car.GetOut();
        Assert.True(controller.IsInvoking(nameof(CarController.DeferredDeInit)), "waiting");
        Assert.Same(controller, car.oldController);
        pad.Pool.ReturnToPool(car);
        Assert.Null(car.oldController);
        Assert.False(controller.SceneObject.ActiveSelf);
        Assert.Null(controller.VehicleSpecific);
        Assert.False(controller.IsInvoking(nameof(CarController.DeferredDeInit)));

        // The same copy out again, driven by someone else: the old door closing touches nothing of it.
        var again = pad.Park(VehicleList.Pregunta, new Vector3(10f, 0f, 0f));
        Assert.Same(car, again);
        Frames(5);
        again.Drive(pad.Hero());
        var second = again.controller!;
        // Waits half a second beyond the door time, so a call left over from the first drive would
        // have run by now and shown in the checks below.
        Frames((int)(CarTemplates.DoorTime * 60f) + 30);
        Assert.Same(second, again.controller);
        Assert.True(second.IsInitialized);
        Assert.NotNull(second.VehicleSpecific);
        Assert.True(again.Wheels!.ActiveSelf);
    }

    [Fact]
    public void Each_part_takes_the_paint_of_the_car_holding_it_even_before_anyone_was_offered_a_car()
    {
        var pad = new CarPad();
        var red = pad.Park(VehicleList.Pregunta, Vector3.Zero);
        var blue = pad.Park(VehicleList.Pregunta, new Vector3(10f, 0f, 0f));
        red.m_ColorIndex = 0;
        blue.m_ColorIndex = 1;
        Frames(5);
        // Confirms the precondition in the test's name: the manager does not exist yet, so the
        // paint has to come from the car itself.
        Assert.Null(Game.Character.PlayerInteractionsManager.Instance);

        red.OpenVehicleDoor(VehicleDoor.LeftDoor, true);
        var redPart = (CarSpecific)red.vehicleSpecific!;
        Assert.All(redPart.m_Renderers, r => Assert.Equal(red.GetVehicleColor(), Tint(r)));

        blue.Drive(pad.Hero());
        var bluePart = (CarSpecific)blue.controller!.VehicleSpecific!;
        Assert.All(bluePart.m_Renderers, r => Assert.Equal(blue.GetVehicleColor(), Tint(r)));
        // The red part is read again after the blue one was painted. Both come from the same
        // template, so a colour written to something they share would have changed it here.
        Assert.All(redPart.m_Renderers, r => Assert.Equal(red.GetVehicleColor(), Tint(r)));
        Assert.NotEqual(red.GetVehicleColor(), blue.GetVehicleColor());
    }

    /// <summary>
    /// Reads the colour from the renderer's property block, which overrides the material for that
    /// renderer alone, and not from the material that several cars may share.
    /// </summary>
    private static Color Tint(Renderer? renderer)
    {
        var block = new MaterialPropertyBlock();
        renderer!.GetPropertyBlock(block);
        return block.GetColor(Renderer.TintPropertyName);
    }

    [Fact]
    public void A_reused_part_starts_with_its_doors_shut()
    {
        var pad = new CarPad();
        var car = pad.Park(VehicleList.Police, Vector3.Zero);
        Frames(5);
        car.OpenVehicleDoor(VehicleDoor.RightDoor, false);
        var part = (CarSpecific)car.vehicleSpecific!;
        var hinge = part.CarAnimator!.Transform.Find(CarDoorAnimator.RightDoorPath)!;
        Frames(70);
        Assert.True(Mathx.Angle(hinge.LocalRotation, Quaternion.Identity) > 30f, "the right door swings out");
        // The part goes back in mid-swing with its door more than 30 degrees open. The hinge is
        // read right after, without another frame, so the return itself must have reset it.
        pad.Pool.ReturnToPool(part);
        Assert.Equal(0f, Mathx.Angle(hinge.LocalRotation, Quaternion.Identity), 3);
    }
}
