using System.Numerics;
using Engine;
using Game.GlobalComponent;
using TestSupport;

namespace Game.Tests.Core.Sectors;

/// <summary>The gameplay city streaming its sectors in and out under a viewer that keeps moving.</summary>
public class SectorStreamingTests : EngineTest
{
    private static readonly Vector3 height = new(0, 40, 0);

    /// <summary>"GameMode" loaded and running, its grid following a viewer of the test's own, placed over a sector.</summary>
    private (SectorManager Grid, SceneObject Viewer) CityWithViewerAt(int sector)
    {
        GameSetup.Register();
        SceneManager.LoadScene(SceneKeys.GameMode);
        Frames(10);
        var grid = SectorManager.Instance;
        var viewer = new SceneObject("Viewer");
        viewer.Transform.Position = grid.GetSectorCenter(sector) + height;
        grid.SetDynamicWorldCenter(viewer.Transform);
        return (grid, viewer);
    }

    [Fact]
    public void Crossing_sectors_back_and_forth_allocates_nothing_once_the_route_has_been_travelled()
    {
        var (grid, viewer) = CityWithViewerAt(44);
        int woken = 0, slept = 0, missed = 0;
        grid.AddOnActivateListener(s => woken += s.Length);
        grid.AddOnDeactivateListener(s => slept += s.Length);

        // Along a street and round a corner and back: every crossing wakes one edge of the block and puts another to sleep.
        int[] route = { 44, 45, 46, 56, 66, 56, 46, 45 };
        void Travel()
        {
            foreach (int sector in route)
            {
                viewer.Transform.Position = grid.GetSectorCenter(sector) + height;
                // A slow update, so the block ahead of fast movement stays out of it.
                grid.SectorUpdate(1000f);
                if (grid.ViewerSector != sector) missed++;
                Frames(5);
            }
        }

        long least = Allocations.Least(Travel, 1, windows: 3);

        Assert.Equal(0, missed);
        Assert.True(woken > 0 && slept > 0, "the route crossed no sector");
        Assert.True(StashManager.Instance!.CountOn() > 0);
        Assert.Equal(0, least);
    }

    [Fact]
    public void Streaming_into_parts_of_the_city_not_visited_before_allocates_nothing()
    {
        var (grid, viewer) = CityWithViewerAt(44);
        var pool = PoolManager.Instance;
        // One fixed draw of the people's random choices, so the walk meets the same people every run and a rare
        // allocation on some draws (once, a person past the grid's edge logging an error) fails every run or none.
        Rand.Seed(1);

        // A sector's width in five seconds is 20 m/s, fast enough for the grid to wake the block ahead as well.
        void Visit(int[] route, float secondsPerSector = 5f)
        {
            foreach (int sector in route)
            {
                viewer.Transform.Position = grid.GetSectorCenter(sector) + height;
                grid.SectorUpdate(secondsPerSector);
                // Long enough for the pool's paced refills and the pickups' sector checks to run.
                Frames(150);
            }
        }

        // One street first, so every step of streaming has run once; then on, sector by sector as a walk goes, into
        // blocks never woken before, with people, cash and collectibles taking pool copies placed for the first time.
        Visit(new[] { 44, 45, 46 });
        // And a death: the whole block sleeps and wakes at once, as many colliders leaving the physics world together
        // as it ever sees (its own first time is the physics library's to pay, not the streaming's).
        grid.PlayerDieEvent();
        Visit(new[] { 46, 46 });
        // A lap 300 m out from the centre, through the busiest blocks for people and cash.
        int[] unvisited = { 85, 75, 76, 77, 67, 57, 58, 47, 37, 27, 26, 25, 24, 23, 22, 32, 42, 52, 62, 72, 73, 74 };
        int copiesMade = pool.TotalItemsCount;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Visit(unvisited);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(copiesMade, pool.TotalItemsCount);
        Assert.Equal(0, pool.PendingFillRequests);
        Assert.Equal(0, allocated);
    }
}
