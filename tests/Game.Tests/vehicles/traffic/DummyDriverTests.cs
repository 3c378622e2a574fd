/*
 * Follows a dummy driver from being seated to leaving, and checks what goes back to the pool.
 * Seated takes a car and a dummy from the fixture's pool, parents the dummy to the car and calls
 * InitDriver, which links the two and brings out the driver's model. The tests then ask the driver
 * to leave and look at the pool, the car's link and the exit event.
 */
using System.Numerics;
using Engine;
using Game.Vehicle;

namespace Game.Tests.Vehicles.Traffic;

/// <summary>The traffic's seated driver: seated from the pool, and gone once with its model when it leaves the car.</summary>
public sealed class DummyDriverTests : EngineTest
{
    private readonly VehicleFixture fixture;

    public DummyDriverTests() => fixture = new VehicleFixture();

    /// <summary>A car from the pool with a dummy from the pool seated in it.</summary>
    private (DrivableVehicle Car, DummyDriver Driver) Seated()
    {
        var car = fixture.Pool.GetFromPool(fixture.Template, Vector3.Zero, Quaternion.Identity).GetComponent<DrivableVehicle>()!;
        // The model and the dummy template are switched off, so they serve only as sources for the
        // copies in use.
        var model = new SceneObject("DriverModel");
        model.SetActive(false);
        var template = new SceneObject("Dummy");
        template.SetActive(false);
        template.AddComponent<DummyDriver>().DriverModel = model;
        var driver = fixture.Pool.GetFromPool(template, Vector3.Zero, Quaternion.Identity).GetComponent<DummyDriver>()!;
        driver.Transform.SetParent(car.Transform, false);
        driver.InitDriver(car);
        return (car, driver);
    }

    public static TheoryData<bool> HowItLeaves => new() { true, false };

    [Theory]
    [MemberData(nameof(HowItLeaves))]
    public void A_driver_leaving_the_car_gives_its_model_and_itself_back_once_and_only_a_get_out_is_heard(bool getsOut)
    {
        var (car, driver) = Seated();
        Assert.True(driver.HaveDriver);
        Assert.Same(driver, car.DummyDriver);
        // The model is kept here so that the pool can be asked about it after the driver has let
        // it go.
        var model = driver.initedDriverModel!;
        int heard = 0;
        driver.DummyExitEvent += () => heard++;

        if (getsOut) driver.InitOutOfVehicle(true, null, false);
        else driver.DropRagdoll(null, Vector3.UnitX, false, true, -1f);
        // A second request while it is leaving is ignored.
        driver.InitOutOfVehicle(false, null, false);

        Assert.False(driver.HaveDriver);
        Assert.False(fixture.Pool.IsInUse(model));
        Assert.False(fixture.Pool.IsInUse(driver.SceneObject));
        Assert.Null(car.DummyDriver);
        // A get-out is heard once even though leaving was requested twice; the ragdoll way stays
        // silent, even with the get-out request that follows it.
        Assert.Equal(getsOut ? 1 : 0, heard);
        // A pooled dummy can be handed out again, so it must not keep the listeners of its last
        // ride.
        Assert.Null(driver.DummyExitEvent);
    }

    [Fact]
    public void A_dummy_without_a_model_seats_nobody_and_a_leave_request_does_nothing()
    {
        var car = fixture.Pool.GetFromPool(fixture.Template, Vector3.Zero, Quaternion.Identity).GetComponent<DrivableVehicle>()!;
        var driver = new SceneObject("Dummy").AddComponent<DummyDriver>();

        driver.InitDriver(car);
        driver.InitOutOfVehicle(true, null, false);

        Assert.False(driver.HaveDriver);
        Assert.Null(car.DummyDriver);
        // Still being active shows that the ignored request did not put the dummy away.
        Assert.True(driver.SceneObject.ActiveSelf);
    }
}
