using System.Numerics;
using Engine;
using Game.Vehicle;

namespace Game.Tests.Vehicles.Car;

/// <summary>The cars on the test pad under the player's controller: how fast they go, stop and climb.</summary>
public sealed class CarDrivingTests : EngineTest
{
    private static Game.Character.Player Hero() => Game.Character.Rigs.HeroBody.Build<Game.Character.Player>(new Vector3(0f, 0f, -50f), Quaternion.Identity);

    [Fact]
    public void Full_throttle_for_five_seconds_takes_a_car_well_up_to_speed_on_its_wheels()
    {
        var pad = new CarPad();
        var car = pad.Park(VehicleList.Pregunta, Vector3.Zero);
        Frames(30);
        car.Drive(Hero());
        var controller = Assert.IsType<CarController>(car.controller);
        Assert.True(controller.IsInitialized);
        CarPad.Throttle(1f);
        Frames(300);
        float kmh = car.Speed();
        Assert.InRange(kmh, 40f, 101f);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.95f);
    }
}
