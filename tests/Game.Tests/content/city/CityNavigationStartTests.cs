/*
 * Loads the game scene twice and compares the navigation mesh of the first block: once baked
 * partly at start and finished on demand, once baked whole during the load.
 * CityBuilderTests.Survey samples both, and the engine is reset in between, so what the first run
 * found is kept in plain lists.
 */
using Engine;
using Game.GlobalComponent;
using Game.World;

namespace Game.Tests.Content.City;

/// <summary>The gameplay city's navigation at start: the viewer's neighbourhood at once, the rest of the first block after.</summary>
public class CityNavigationStartTests : EngineTest
{
    /// <summary>
    /// Adds the viewer's sector, drops entries off the grid and sorts, so the lists of both runs
    /// line up by index.
    /// </summary>
    private static List<int> FirstBlock() =>
        SectorManager.Instance.ActiveSectors.Append(SectorManager.Instance.ViewerSector).Where(s => s >= 0).Distinct().Order().ToList();

    [Fact]
    public void The_first_block_baked_partly_at_start_and_the_rest_later_has_the_cells_of_one_baked_whole_at_start()
    {
        GameSetup.Register();
        SceneManager.LoadScene(SceneKeys.GameMode);
        Frames(1);
        var nav = EngineObject.FindObjectOfType<CityNavigation>()!;
        var first = FirstBlock();
        int viewer = SectorManager.Instance.ViewerSector;
        Assert.Contains(viewer, nav.BakedSectors);
        Assert.True(first.Count > nav.BakedSectors.Count, "the block's outer sectors wait for the frames after the first");
        Assert.True(nav.PendingStrips > 0);
        nav.BakePendingNow();
        Assert.Equal(first, nav.BakedSectors.Order().ToList());
        // ToList takes the samples now; left lazy, they would be read from the second run's mesh.
        var lazy = first.Select(CityBuilderTests.Survey).ToList();

        // The same scene again, this time with the whole first block baked while it loads.
        EngineRuntime.Reset();
        using var fresh = HeadlessHost.Create(dataDir, Time.FixedDeltaTime);
        GameSetup.Register();
        SceneManager.LoadScene(SceneKeys.GameMode);
        // Has to be set after the load, when the component exists, and before the first frame,
        // which does the start bake.
        EngineObject.FindObjectOfType<CityNavigation>()!.StartBakeRadius = CityPlan.SectorLines;
        fresh.RunFrames(1);
        var whole = EngineObject.FindObjectOfType<CityNavigation>()!;
        // Both runs must cover the same sectors, or the comparison by index would be meaningless.
        Assert.Equal(viewer, SectorManager.Instance.ViewerSector);
        Assert.Equal(first, FirstBlock());
        Assert.Equal(0, whole.PendingStrips);

        for (int i = 0; i < first.Count; i++)
            Assert.True(lazy[i].SequenceEqual(CityBuilderTests.Survey(first[i])), $"sector {first[i]} has other cells");
    }
}
