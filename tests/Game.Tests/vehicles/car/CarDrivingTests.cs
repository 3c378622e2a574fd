/*
 * Drives pooled cars through simulated frames and checks the motion that comes out. Driven parks a
 * car on a fresh CarPad, seats the hero and returns the live CarController. The tests then set the
 * axes with CarPad.Throttle and step time with Frames, 60 to a second, so the order of those calls
 * is the driving script. The slope test sets up its own pad, because its car must first stand
 * parked without a driver.
 */
using System.Numerics;
using Engine;
using Game.Character.Stats;
using Game.Vehicle;
using Game.Vehicle.Cars;

namespace Game.Tests.Vehicles.Car;

/// <summary>Every car model on the test pad under the player's controller: how fast it goes, stops and holds a slope.</summary>
public sealed class CarDrivingTests : EngineTest
{
    public static TheoryData<VehicleList> Models => new() { VehicleList.Pregunta, VehicleList.Taxi, VehicleList.Police, VehicleList.Van };

    /// <summary>
    /// Five frames settle the parked car and thirty more let it come to rest once driven, so that
    /// later readings start from a still car.
    /// </summary>
    private (CarPad Pad, DrivableCar Car, CarController Controller) Driven(VehicleList model, Vector3 at, Quaternion? rotation = null)
    {
        var pad = new CarPad();
        var car = pad.Park(model, at, rotation);
        Frames(5);
        car.Drive(pad.Hero());
        Frames(30);
        return (pad, car, Assert.IsType<CarController>(car.controller));
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Full_throttle_takes_a_car_to_its_top_speed_through_six_gears_and_the_brakes_stop_it_in_under_40_m(VehicleList model)
    {
        var (_, car, c) = Driven(model, Vector3.Zero);
        float restHeight = car.Transform.Position.Y;
        Assert.InRange(restHeight, CarTemplates.RideHeight - 0.1f, CarTemplates.RideHeight + 0.1f);
        CarPad.Throttle(1f);
        Frames(300);
        // Five seconds: most of the way there, on its wheels, not hopping.
        Assert.InRange(car.Speed(), 80f, 101f);
        // The dot product of the two unit vectors is the cosine of the tilt: 0.98 allows about 11
        // degrees, 0.95 about 18 and 0.9 about 26.
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.98f);
        Assert.InRange(car.Transform.Position.Y, restHeight - 0.1f, restHeight + 0.1f);
        Frames(300);
        Assert.Equal(CarController.GearsCount, c.currGear);
        Assert.InRange(car.Speed(), 97f, 103f);

        float from = car.Transform.Position.Z;
        CarPad.Throttle(-1f);
        Frames(1);
        Assert.True(c.isBraking);
        Assert.All(c.carSpecific!.Taillights!, l => Assert.True(l.ActiveSelf));
        int frames = 0;
        // The cap of 600 frames ends the loop for a car that never slows; such a car has by then
        // run far past the 40 m allowed below.
        while (car.Speed() > 0.5f && frames < 600)
        {
            Frames(1);
            frames++;
        }
        Assert.InRange(car.Transform.Position.Z - from, 15f, 40f);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.95f, "braking hard does not tip it over");

        // Held back from a stop, it reverses at about half the top speed: past 50 nothing pulls it harder,
        // and only the wheels' last torque keeps it creeping on.
        Frames(240);
        Assert.InRange(car.Speed(), -60f, -45f);
        // The axis is still at -1, but with the car moving backwards that now means reverse, not
        // braking.
        Assert.False(c.isBraking);
    }

    [Fact]
    public void Steering_at_speed_turns_the_car_and_it_stays_upright()
    {
        var (_, car, _) = Driven(VehicleList.Pregunta, Vector3.Zero);
        CarPad.Throttle(1f);
        Frames(120);
        CarPad.Throttle(0.6f, 1f);
        Frames(120);
        float yaw = car.Transform.EulerAngles.Y;
        // Yaw is read as 0 to 360, so this range rejects headings within 45 degrees of the start
        // on either side: 10 and 350 both fail.
        Assert.InRange(yaw, 45f, 315f);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.9f);
    }

    [Fact]
    public void A_parked_car_holds_for_ten_seconds_on_a_15_degree_slope_and_a_driven_one_climbs_it()
    {
        var pad = new CarPad();
        pad.Slope(new Vector3(0f, 0f, 20f), 15f);
        var rotation = Mathx.Euler(-15f, 0f, 0f);
        // A point 20 m up the slope from its foot: about z = 39.3 and y = 5.2 at 15 degrees.
        var spot = new Vector3(0f, 0f, 20f) + Vector3.Transform(new Vector3(0f, 0f, 20f), rotation);
        var parked = pad.Park(VehicleList.Pregunta, Vector3.Zero, rotation);
        // Park lifts a car along world up, so the position is set again with the ride height along
        // the slope's normal, then synced to physics before the next step.
        parked.Transform.Position = spot + Vector3.Transform(Vector3.UnitY * CarTemplates.RideHeight, rotation);
        Engine.Physics.Physics.SyncTransforms();
        Frames(30);
        var settled = parked.Transform.Position;
        Frames(600);
        Assert.True(Vector3.Distance(settled, parked.Transform.Position) < 0.3f, $"slid from {settled} to {parked.Transform.Position}");

        parked.Drive(pad.Hero());
        Frames(30);
        float height = parked.Transform.Position.Y;
        CarPad.Throttle(1f);
        Frames(300);
        // Ten metres of height on 15 degrees is about 39 m along the slope.
        Assert.True(parked.Transform.Position.Y - height > 10f, $"climbed {parked.Transform.Position.Y - height}");
        Assert.True(parked.Speed() > 40f);
    }

    [Theory]
    [InlineData(StatsList.DrivingMaxSpeed)]
    [InlineData(StatsList.CarAcceleration)]
    public void With_no_upgrades_the_driving_stats_read_1(StatsList stat)
    {
        var pad = new CarPad();
        Assert.Equal(1f, pad.Hero().stats.GetPlayerStat(stat));
    }
}
