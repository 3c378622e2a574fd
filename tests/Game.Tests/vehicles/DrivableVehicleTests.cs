using System.Numerics;
using Engine;
using Game.Vehicle;

namespace Game.Tests.Vehicles;

/// <summary>A vehicle's side follows its driver, and whoever drives is blamed for what it runs into.</summary>
public sealed class DrivableVehicleTests : EngineTest
{
    [Fact]
    public void The_vehicle_is_on_the_players_side_while_driven_and_nobodys_after()
    {
        var car = new SceneObject("Car");
        var vehicle = car.AddComponent<DrivableCar>();
        var statusObject = new SceneObject("VehicleStatus");
        statusObject.Transform.SetParent(car.Transform, false);
        var status = statusObject.AddComponent<VehicleStatus>();
        var hero = Game.Character.Rigs.HeroBody.Build<Game.Character.Player>(Vector3.Zero, Quaternion.Identity);

        Assert.Equal(Faction.NoneFaction, status.Faction);
        Assert.Null(status.GetVehicleDriver());

        vehicle.Drive(hero);
        Assert.Equal(Faction.Player, status.Faction);
        Assert.Same(hero, status.GetVehicleDriver());
        Assert.Same(status, vehicle.GetVehicleStatus());
        Assert.True(vehicle.DriverIsVulnerable);

        vehicle.GetOut();
        Assert.Equal(Faction.NoneFaction, status.Faction);
        Assert.Null(status.GetVehicleDriver());

        status.IsArmored = true;
        Assert.False(vehicle.DriverIsVulnerable);
        Assert.Equal(VehicleType.Car, vehicle.GetVehicleType());
        Assert.Equal(VehicleType.Tank, new SceneObject("Tank").AddComponent<DrivableTank>().GetVehicleType());
    }
}
