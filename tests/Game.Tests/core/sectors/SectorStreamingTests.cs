using System.Numerics;
using Engine;
using Game.GlobalComponent;
using TestSupport;

namespace Game.Tests.Core.Sectors;

/// <summary>The gameplay city streaming its sectors in and out under a viewer that keeps moving.</summary>
public class SectorStreamingTests : EngineTest
{
    [Fact]
    public void Crossing_sectors_back_and_forth_allocates_nothing_once_the_route_has_been_travelled()
    {
        GameSetup.Register();
        SceneManager.LoadScene(SceneKeys.GameMode);
        Frames(10);
        var grid = SectorManager.Instance;
        var viewer = new SceneObject("Viewer");
        var height = new Vector3(0, 40, 0);
        viewer.Transform.Position = grid.GetSectorCenter(44) + height;
        grid.SetDynamicWorldCenter(viewer.Transform);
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
}
