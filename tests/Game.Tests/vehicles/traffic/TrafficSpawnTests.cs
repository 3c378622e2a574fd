/*
 * Runs TrafficManager.SpawnTraffic against hand-made indexes that map a sector number to its road
 * points. The constructor builds the grid and viewer before the traffic manager, and each test
 * passes a callback that accepts or refuses offered points. The returned count and the points seen
 * by the callback are then checked against each other.
 */
using System.Numerics;
using Engine;
using Game.GlobalComponent;
using Game.Traffic;

namespace Game.Tests.Vehicles.Traffic;

/// <summary>Where the traffic loop offers its spawns: points of the active sectors, never right by the viewer.</summary>
public sealed class TrafficSpawnTests : EngineTest
{
    private readonly SectorManager grid;
    private readonly TrafficManager traffic;
    private readonly List<RoadMapPoint> offered = new();

    public TrafficSpawnTests()
    {
        // A 10 x 10 grid of 100 m sectors round the origin; the viewer stands in sector 55, at its corner.
        grid = new SceneObject("Grid").AddComponent<SectorManager>();
        var viewer = new SceneObject("Viewer");
        viewer.Transform.Position = new Vector3(5f, 0f, 5f);
        grid.SetDynamicWorldCenter(viewer.Transform);
        traffic = new SceneObject("Traffic").AddComponent<TrafficManager>();
    }

    private static RoadMapPoint At(float x, float z) => new() { Point = new Vector3(x, 0f, z), LineCount = 1 };

    /// <summary>
    /// Accepts each point and records it, so a test can inspect what was offered as well as how
    /// many spawns were counted.
    /// </summary>
    private bool Take(RoadMapPoint p)
    {
        offered.Add(p);
        return true;
    }

    [Fact]
    public void A_point_within_a_sector_size_of_the_viewer_is_never_offered_even_when_it_is_the_only_one()
    {
        // The point lies about 78 m from the viewer at (5, 5), inside the 100 m limit.
        var index = new Dictionary<int, List<RoadMapPoint>> { [55] = new() { At(60f, 60f) } };

        for (int i = 0; i < 20; i++) Assert.Equal(0, traffic.SpawnTraffic(1, index, Take));

        Assert.Empty(offered);
    }

    [Fact]
    public void Spawns_stop_at_the_count_asked_for_and_points_outside_the_active_sectors_wait()
    {
        var far = At(150f, 150f);
        var outside = At(420f, 420f);
        var index = new Dictionary<int, List<RoadMapPoint>>
        {
            [55] = new() { At(60f, 60f), At(10f, 95f) },
            [66] = new() { far, At(160f, 160f) },
            [99] = new() { outside },
        };

        Assert.Equal(1, traffic.SpawnTraffic(1, index, Take));
        Assert.Single(offered);
        // Only the two points of sector 66 qualify and the first call already took one, so a count
        // of 2 needs a point to be offered again.
        Assert.Equal(2, traffic.SpawnTraffic(5, index, Take));
        Assert.Equal(0, traffic.SpawnTraffic(0, index, Take));
        Assert.DoesNotContain(outside, offered);
        Assert.All(offered, p => Assert.True(Vector3.Distance(p.Point, new Vector3(5f, 0f, 5f)) > 100f));
    }

    [Fact]
    public void A_refused_point_lets_the_next_one_be_offered()
    {
        var index = new Dictionary<int, List<RoadMapPoint>> { [66] = new() { At(150f, 150f), At(160f, 160f), At(170f, 170f) } };
        int asked = 0;

        // Refuses the first two offers and accepts the third, so refusals must not count towards
        // the one spawn requested.
        int spawned = traffic.SpawnTraffic(1, index, p => ++asked == 3);

        Assert.Equal(1, spawned);
        Assert.Equal(3, asked);
    }
}
