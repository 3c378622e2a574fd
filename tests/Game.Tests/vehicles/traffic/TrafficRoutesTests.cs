using System.Numerics;
using Engine;
using Game.GlobalComponent;
using Game.Tests.Core;
using Game.Traffic;

namespace Game.Tests.Vehicles.Traffic;

/// <summary>The lane geometry, route steps and nearest-point searches the walkers and drivers follow.</summary>
public sealed class TrafficRoutesTests : EngineTest
{
    private readonly TrafficManager traffic;

    public TrafficRoutesTests() => traffic = new SceneObject("Traffic").AddComponent<TrafficManager>();

    /// <summary>A map of points at the positions with those lane counts, linked as given (both ways, with the spacer on each way).</summary>
    private static RoadMap Map(Vector3[] points, int lanes, params (int A, int B, float AB, float BA)[] links)
    {
        var map = new RoadMap();
        var found = points.Select(_ => new List<RoadMapLink>()).ToArray();
        foreach (var (a, b, ab, ba) in links)
        {
            if (ab >= 0f) found[a].Add(new RoadMapLink(b, ab));
            if (ba >= 0f) found[b].Add(new RoadMapLink(a, ba));
        }
        for (int i = 0; i < points.Length; i++)
            map.Add(new RoadMapPoint { Point = points[i], LineCount = lanes, links = found[i].ToArray() });
        return map;
    }

    private static Vector3 Z(float z) => new(0f, 0f, z);

    /// <summary>A straight street along +z: -20, 0, 20, 40; the middle two are plain road points.</summary>
    private static RoadMap Straight(int lanes, float spacer = 0f) =>
        Map(new[] { Z(-20f), Z(0f), Z(20f), Z(40f) }, lanes, (0, 1, spacer, spacer), (1, 2, spacer, spacer), (2, 3, spacer, spacer));

    /// <summary>The street along +z ending at 20 in a crossroad with a street along x.</summary>
    private static RoadMap IntoCrossroad(int lanes) =>
        Map(new[] { Z(-20f), Z(0f), Z(20f), new Vector3(-20f, 0f, 20f), new Vector3(20f, 0f, 20f) }, lanes,
            (0, 1, 0f, 0f), (1, 2, 0f, 0f), (2, 3, 0f, 0f), (2, 4, 0f, 0f));

    public static TheoryData<string, RoadMap, bool, int, Vector3, Vector3> Lanes => new()
    {
        // Vehicle lanes keep to the right of the line, lane 1 nearest it, half a unit up.
        { "road lane 1", Straight(2), false, 1, new Vector3(1.5f, 0.5f, 0f), new Vector3(1.5f, 0.5f, 20f) },
        { "road lane 2", Straight(2), false, 2, new Vector3(4.5f, 0.5f, 0f), new Vector3(4.5f, 0.5f, 20f) },
        { "pavement lane 1", Straight(2), true, 1, new Vector3(0.15f, 0f, 0f), new Vector3(0.15f, 0f, 20f) },
        { "pavement lane 2", Straight(2), true, 2, new Vector3(0.45f, 0f, 0f), new Vector3(0.45f, 0f, 20f) },
        // A median moves every lane out by its width.
        { "pavement with a median", Straight(1, 1f), true, 1, new Vector3(1.15f, 0f, 0f), new Vector3(1.15f, 0f, 20f) },
        // A crossroad of two lanes sets lane ends back by two lane widths: 6 on the road, 0.6 on the pavement.
        { "road into a crossroad", IntoCrossroad(2), false, 1, new Vector3(1.5f, 0.5f, 0f), new Vector3(1.5f, 0.5f, 14f) },
        { "pavement into a crossroad", IntoCrossroad(2), true, 1, new Vector3(0.15f, 0f, 0f), new Vector3(0.15f, 0f, 19.4f) },
    };

    [Theory]
    [MemberData(nameof(Lanes))]
    public void Lanes_lie_right_of_the_line_and_stop_short_of_crossroads(string name, RoadMap map, bool pavement, int lane, Vector3 start, Vector3 end)
    {
        Vector3 s, e;
        if (pavement) traffic.CalcTargetSidewalkPoint(map, map[1], map[2], lane, out s, out e);
        else traffic.CalcTargetPoint(map, map[1], map[2], lane, out s, out e);

        Assert.True(Vector3.Distance(start, s) < 1e-4f, $"{name}: start {s}, expected {start}");
        Assert.True(Vector3.Distance(end, e) < 1e-4f, $"{name}: end {e}, expected {end}");
    }

    [Fact]
    public void Walking_the_other_way_takes_the_other_side_of_the_line()
    {
        var map = Straight(1);

        traffic.CalcTargetSidewalkPoint(map, map[2], map[1], 1, out var start, out var end);

        Assert.True(Vector3.Distance(new Vector3(-0.15f, 0f, 20f), start) < 1e-4f, start.ToString());
        Assert.True(Vector3.Distance(new Vector3(-0.15f, 0f, 0f), end) < 1e-4f, end.ToString());
    }

    [Theory]
    [InlineData(2f, 4f, 3f)]   // both ways: the average
    [InlineData(2f, -1f, 2f)]  // only this way has a link: its width alone
    [InlineData(-1f, 4f, 4f)]  // only the way back
    public void The_median_is_the_average_of_the_two_ways_or_the_one_there_is(float ab, float ba, float expected)
    {
        var map = Map(new[] { Z(0f), Z(20f) }, 1, (0, 1, ab, ba));

        Assert.Equal(expected, TrafficManager.CalculateSpacerLineWidth(map, map[0], map[1]), 4);
    }

    [Fact]
    public void A_bend_widens_the_offset_and_splits_the_turn()
    {
        // From -z up to the corner at 0, then off along +x: a right-angle bend at a plain road point.
        var map = Map(new[] { Z(-20f), Z(0f), new Vector3(20f, 0f, 0f) }, 1, (0, 1, 0f, 0f), (1, 2, 0f, 0f));

        var normal = traffic.LineNormal(map, map[1], map[0], out float turn);

        Assert.Equal(MathF.Sqrt(2f), turn, 4);
        // Left of the bisector of north and east: north-west.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(-1f, 0f, 1f)), normal) < 1e-4f, normal.ToString());
    }

    [Fact]
    public void At_a_dead_end_the_route_turns_back()
    {
        var map = Map(new[] { Z(0f), Z(20f) }, 1, (0, 1, 0f, 0f));
        var from = map[0];
        var to = map[1];
        int lane = 1;

        traffic.GetNextRoute(map, ref from, ref to, ref lane);

        Assert.Same(map[1], from);
        Assert.Same(map[0], to);
    }

    [Fact]
    public void The_next_segment_never_goes_back_while_another_way_is_open()
    {
        var map = Straight(1);
        // The roll picks the way back first (link 0 of point 2 is point 1): the next link is taken instead.
        Rand.Source = new ScriptedRandom().Ints(0);
        var from = map[1];
        var to = map[2];
        int lane = 1;

        traffic.GetNextRoute(map, ref from, ref to, ref lane);

        Assert.Same(map[2], from);
        Assert.Same(map[3], to);
    }

    public static TheoryData<string, int, int, int, int, int> LaneChoices => new()
    {
        // Lanes of the reached point, of the next one, links of the reached point, the lane held, the roll → the lane.
        { "onto a wider segment: a random lane of the new count", 1, 3, 2, 1, 3 },
        { "on a plain road: the lane is kept", 3, 3, 2, 2, 2 },
        { "on a plain road onto a narrower one: capped", 3, 1, 2, 3, 1 },
        { "at a crossroad: a random lane", 2, 2, 3, 1, 2 },
    };

    [Theory]
    [MemberData(nameof(LaneChoices))]
    public void The_lane_of_the_next_segment(string name, int reachedLanes, int nextLanes, int reachedLinks, int held, int expected)
    {
        var points = new List<Vector3> { Z(0f), Z(20f), Z(40f) };
        var links = new List<(int, int, float, float)> { (0, 1, 0f, 0f), (1, 2, 0f, 0f) };
        if (reachedLinks == 3)
        {
            points.Add(new Vector3(20f, 0f, 20f));
            links.Add((1, 3, 0f, 0f));
        }
        var map = Map(points.ToArray(), 1, links.ToArray());
        map[1].LineCount = reachedLanes;
        map[2].LineCount = nextLanes;
        if (reachedLinks == 3) map[3].LineCount = nextLanes;
        // The first roll picks link 1 of the reached point (point 2), the second is the lane, 1-based.
        var rolls = new ScriptedRandom().Ints(1, expected);
        Rand.Source = rolls;
        var from = map[0];
        var to = map[1];
        int lane = held;

        traffic.GetNextRoute(map, ref from, ref to, ref lane);

        Assert.Same(map[2], to);
        Assert.True(expected == lane, $"{name}: lane {lane}, expected {expected}");
        if (reachedLanes < nextLanes || reachedLinks != 2) Assert.Contains((1, nextLanes + 1), rolls.IntRanges);
    }

    [Fact]
    public void The_nearest_pavement_point_is_looked_for_in_the_positions_own_sector_only()
    {
        var grid = new SceneObject("Grid").AddComponent<SectorManager>();
        // Sector borders lie at multiples of 100 from -500; one point just across the border at x = 0.
        var map = Map(new[] { new Vector3(1f, 0f, 50f), new Vector3(60f, 0f, 50f), new Vector3(-90f, 0f, 50f) }, 1);
        traffic.m_RoadMapPedestrian = map;
        traffic.AwakeDeferred();

        Assert.Same(map[0], traffic.FindClosestPedestrianPoint(new Vector3(30f, 0f, 50f)));
        Assert.Same(map[2], traffic.FindClosestPedestrianPoint(new Vector3(-1f, 0f, 50f)));
        Assert.Null(traffic.FindClosestPedestrianPoint(new Vector3(150f, 0f, 50f)));
        // The full search looks everywhere: the point across the border is nearest.
        Assert.Same(map[0], traffic.FindClosestPedestrianPointFullSearch(new Vector3(-1f, 0f, 50f)));
        Assert.Null(traffic.FindClosestRoadPointFullSearch(Vector3.Zero));
        Assert.Contains(TrafficManager.MissingVehicleMapMessage, Problems);
    }

    [Fact]
    public void A_random_neighbour_and_none_for_an_isolated_point()
    {
        var map = Map(new[] { Z(0f), Z(20f), Z(40f) }, 1, (0, 1, 0f, 0f), (1, 2, 0f, 0f));
        Rand.Source = new ScriptedRandom().Ints(1);

        Assert.Same(map[2], TrafficManager.BestDestinationPoint(map, map[1]));
        Assert.Null(TrafficManager.BestDestinationPoint(map, new RoadMapPoint { LineCount = 1 }));
    }
}
