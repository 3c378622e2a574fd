using System.Numerics;
using Engine;
using Game.GlobalComponent;
using Game.World;

namespace Game.Tests.Content.City;

/// <summary>The parking strips of the generated plan: where parked cars stand, which way they face, and turning them off.</summary>
public class CityParkingTests
{
    /// <summary>Half a car's width and length, with a little room: what must fit inside a strip and between crossings.</summary>
    private const float HalfCarWidth = 0.95f;
    private const float HalfCarLength = 2.4f;

    private static CityLayout With(float strip, float spacing)
    {
        var layout = CityLayout.Shipped;
        layout.ParkingStripWidth = strip;
        layout.ParkedCarSpacing = spacing;
        return layout;
    }

    /// <summary>The shipped layout with strips along the kerbs and cars in them, as two values of the layout file give.</summary>
    private static CityLayout Filled => With(2.6f, 22f);

    private static IEnumerable<CitySpawnPoint> Parked(CityPlan plan) => plan.Spawns.Where(s => s.Type == RespawnedObjectType.None);

    private static IEnumerable<CityStreet> Streets(CityPlan plan) => plan.StreetsAlongZ.Concat(plan.StreetsAlongX);

    /// <summary>The street a parked car stands on, with its signed distance from that street's centre line.</summary>
    private static (CityStreet Street, float Across, float Along) StreetOf(CityPlan plan, CitySpawnPoint car)
    {
        foreach (var s in Streets(plan))
        {
            float across = s.AlongZ ? car.Position.X - s.Position : car.Position.Z - s.Position;
            if (MathF.Abs(across) <= s.HalfWidth) return (s, across, s.AlongZ ? car.Position.Z : car.Position.X);
        }
        throw new Xunit.Sdk.XunitException($"the parked car at {car.Position} stands on no street");
    }

    [Theory]
    [InlineData(7)]
    [InlineData(3)]
    public void Parked_cars_stand_whole_inside_the_strips_of_the_narrower_cross_streets_facing_the_traffic_beside_them(int seed)
    {
        var plan = CityGenerator.Generate(Filled, seed);
        var cars = Parked(plan).ToList();
        Assert.True(cars.Count > 50, $"only {cars.Count} parked cars");
        foreach (var car in cars)
        {
            var (street, across, _) = StreetOf(plan, car);
            Assert.True(street.Lanes < 3, "a parked car on an avenue");
            Assert.False(street.AlongZ, "a parked car on a street running inland");
            Assert.Equal(plan.Layout.ParkingStripWidth, street.Parking);
            // Beside the kerb: between the strip's line and the kerb, clear of the outer lane.
            float lanesEdge = street.HalfWidth - street.Parking;
            Assert.InRange(MathF.Abs(across), lanesEdge + HalfCarWidth, street.HalfWidth - HalfCarWidth);
            Assert.Equal(0f, car.Position.Y);
            // Traffic keeps right: the car's right hand points from the centre line to its kerb.
            float yaw = car.Yaw * Mathx.Deg2Rad;
            var forward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
            var right = new Vector3(forward.Z, 0f, -forward.X);
            var outward = street.AlongZ ? new Vector3(MathF.Sign(across), 0f, 0f) : new Vector3(0f, 0f, MathF.Sign(across));
            Assert.Equal(1f, Vector3.Dot(right, outward), 3);
            Assert.Equal(0f, MathF.Abs(street.AlongZ ? forward.X : forward.Z), 3);
        }
        // Both kerbs, one each way.
        Assert.Equal(new[] { 90f, 270f }, cars.Select(c => c.Yaw).Distinct().OrderBy(y => y));
        // The model mix has more than one model to pick from.
        Assert.True(cars.Select(c => c.Variant % 4).Distinct().Count() > 1);
    }

    [Fact]
    public void Parked_cars_keep_clear_of_the_crossings_and_of_each_other()
    {
        var plan = CityGenerator.Generate(Filled, 7);
        var cars = Parked(plan).ToList();
        float clear = plan.Layout.PavementWidth + HalfCarLength;
        foreach (var car in cars)
        {
            var (street, _, along) = StreetOf(plan, car);
            var crossing = street.AlongZ ? plan.StreetsAlongX : plan.StreetsAlongZ;
            foreach (var c in crossing)
                Assert.True(MathF.Abs(along - c.Position) >= c.HalfWidth + clear, $"the car at {car.Position} stands in the crossing at {c.Position}");
        }
        for (int i = 0; i < cars.Count; i++)
            for (int j = i + 1; j < cars.Count; j++)
                Assert.True(Vector3.Distance(cars[i].Position, cars[j].Position) >= CityLayout.MinParkedCarSpacing, $"cars at {cars[i].Position} and {cars[j].Position} overlap");
    }

    public static TheoryData<float, float, bool> Off => new()
    {
        // strip width, spacing → strips along the kerbs
        { 0f, 22f, false },
        { 2.6f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Off))]
    public void Zero_strip_width_or_spacing_parks_no_car_and_the_lanes_and_road_graph_are_the_same_either_way(float strip, float spacing, bool strips)
    {
        var off = CityGenerator.Generate(With(strip, spacing), 7);
        var on = CityGenerator.Generate(Filled, 7);
        Assert.Empty(Parked(off));
        Assert.NotEmpty(Parked(on));
        Assert.Equal(strips, Streets(off).Any(s => s.Parking > 0f));
        if (!strips) Assert.All(Streets(off), s => Assert.Equal(s.Spacer + s.Lanes * off.Layout.LaneWidth, s.HalfWidth, 4));
        // The strips widen the streets beside the lanes: the traffic's lanes and graph do not move.
        Assert.Equal(Streets(off).Select(s => (s.Position, s.Lanes, s.Spacer)), Streets(on).Select(s => (s.Position, s.Lanes, s.Spacer)));
        Assert.Equal(off.Roads.Count, on.Roads.Count);
        for (int i = 0; i < on.Roads.Count; i++)
        {
            Assert.Equal(off.Roads[i].Point, on.Roads[i].Point);
            Assert.Equal(off.Roads[i].links.Select(l => (l.index, l.SpacerLineWidth)), on.Roads[i].links.Select(l => (l.index, l.SpacerLineWidth)));
        }
    }
}
