using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Vehicle;

namespace Game.Tests.Vehicles;

/// <summary>What a vehicle running into things does to itself and to other vehicles, by real contacts.</summary>
public sealed class VehicleContactTests : EngineTest
{
    public VehicleContactTests() => host.FrameDelta = Time.FixedDeltaTime;

    private static VehicleFixture Fixture(bool tank) =>
        new(root => tank ? root.AddComponent<DrivableTank>() : root.AddComponent<DrivableCar>());

    /// <summary>A driven vehicle (on its wheels, its parked collider off) floating free of gravity 0.2 m short of x = 3, sent along +x.</summary>
    private static DrivableVehicle Launch(VehicleFixture fixture, float speed)
    {
        var vehicle = fixture.Take<DrivableVehicle>(new Vector3(3f - VehicleFixture.BodySize.X * 0.5f - 0.2f, 5f, 0f));
        vehicle.ChangeSubstrate(false);
        var rb = vehicle.MainRigidbody!;
        rb.UseGravity = false;
        rb.Drag = 0f;
        rb.Velocity = new Vector3(speed, 0f, 0f);
        return vehicle;
    }

    private static void Wall(int layer)
    {
        var wall = new SceneObject("Wall") { Layer = layer };
        wall.Transform.Position = new Vector3(3f + 0.5f, 5f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 10f, 10f);
    }

    private static float Lost(VehicleStatus status) => status.Health.Max - status.Health.Current;

    public static TheoryData<bool, float, bool, float> WallHits => new()
    {
        { false, 6.9f, true, 0f },
        { false, 7f, true, 70f },
        { false, 12f, true, 120f },
        { false, 12f, false, 0f },
        // A tank counts every contact, and at ten thousand a unit of speed.
        { true, 0.5f, true, 5000f },
    };

    [Theory]
    [MemberData(nameof(WallHits))]
    public void Running_into_a_wall_hurts_the_vehicle_by_its_approach_speed_from_seven_up(bool tank, float speed, bool damaging, float expected)
    {
        var fixture = Fixture(tank);
        var vehicle = Launch(fixture, speed);
        vehicle.DamagingFromCollision = damaging;
        var status = vehicle.GetVehicleStatus()!;
        status.Health.Setup(100000f, 100000f);
        Wall(LayerKeys.BuildingLayer);
        var hits = new List<(DamageType Type, float Damage)>();
        status.DamageEvent += (d, _) => hits.Add((status.LastDamageType, d));

        Frames(60);

        // An approaching contact comes in positive: the damage is the speed times the rate, never a heal.
        Assert.Equal(expected, Lost(status), 0);
        if (expected > 0f) Assert.Equal(DamageType.Collision, Assert.Single(hits).Type);
        else Assert.Empty(hits);
    }

    public static TheoryData<bool, float, float> VehicleHits => new()
    {
        { false, 6.9f, 0f },
        { false, 8f, 80f },
        { true, 0.5f, 5000f },
    };

    [Theory]
    [MemberData(nameof(VehicleHits))]
    public void Two_vehicles_meeting_each_hurt_the_other_by_the_approach_speed_with_the_driver_to_blame(bool tank, float speed, float expected)
    {
        var fixture = Fixture(tank);
        var vehicle = Launch(fixture, speed);
        var driver = new SceneObject("Driver").AddComponent<DriverStatus>();
        driver.Faction = Faction.Gang;
        vehicle.CurrentDriver = driver;
        var own = vehicle.GetVehicleStatus()!;
        own.Health.Setup(100000f, 100000f);
        var other = fixture.Take<DrivableVehicle>(new Vector3(3f + 1f, 5f, 0f));
        other.MainRigidbody!.UseGravity = false;
        other.ChangeSubstrate(false);
        var hurt = other.GetVehicleStatus()!;
        hurt.Health.Setup(100000f, 100000f);

        Frames(60);

        Assert.Equal(expected, Lost(hurt), 0);
        if (expected > 0f) Assert.Same(driver, hurt.LastHitOwner);
        // Each side's contact hurts the other; the one standing still has nobody to blame.
        Assert.Equal(expected, Lost(own), 0);
        Assert.Null(own.LastHitOwner);
    }
}
