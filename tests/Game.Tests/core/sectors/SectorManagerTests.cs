/*
 * Exercises a grid of 10 by 10 sectors, each 100 units wide, laid over x and z from -500 to 500,
 * which keeps a block of sectors active around a viewer. The constructor builds a grid and a
 * viewer for each test and records what the grid's two listeners receive. A test places the viewer
 * with StartAt, moves its transform and then calls SectorUpdate with the seconds that are to have
 * passed, so distance and seconds together set the speed the grid sees. One test lets frames drive
 * the update instead.
 */
using System.Numerics;
using Engine;
using Game.GlobalComponent;

namespace Game.Tests.Core.Sectors;

public class SectorManagerTests : EngineTest
{
    private readonly SectorManager grid;
    private readonly SceneObject viewer;
    /// <summary>
    /// Each listener call adds one entry, and the entry is the grid's own array, not a copy. The
    /// grid writes to its arrays again later, so a test that needs old contents must copy them.
    /// </summary>
    private readonly List<int[]> activated = new();
    private readonly List<int[]> deactivated = new();

    /// <summary>
    /// The listeners are added before the grid has a viewer, so a call made for the first set would
    /// be recorded too.
    /// </summary>
    public SectorManagerTests()
    {
        viewer = new SceneObject("Viewer");
        grid = new SceneObject("Sectors").AddComponent<SectorManager>();
        grid.AddOnActivateListener(s => activated.Add(s));
        grid.AddOnDeactivateListener(s => deactivated.Add(s));
    }

    /// <summary>The world position of the centre of a sector, at a height.</summary>
    private static Vector3 Centre(int sector) => new(-500 + (sector % 10 + 0.5f) * 100, 3, -500 + (sector / 10 + 0.5f) * 100);

    /// <summary>
    /// The position must be set first: the grid builds its first block from where the viewer stands
    /// during SetDynamicWorldCenter, and tests read that block without an update.
    /// </summary>
    private void StartAt(Vector3 position)
    {
        viewer.Transform.Position = position;
        grid.SetDynamicWorldCenter(viewer.Transform);
    }

    /// <summary>
    /// The index is column + 10 * row, and a sector owns its lower border: x = -400 is column 1,
    /// while -400.001 is still column 0. The far border at exactly 500 gives -1 without a log line;
    /// beyond it, or below -500, the -1 comes with an error.
    /// </summary>
    [Theory]
    [InlineData(-500f, -500f, 0, false)]
    [InlineData(-400f, -500f, 1, false)]
    [InlineData(-400.001f, -500f, 0, false)]
    [InlineData(-500f, -400f, 10, false)]
    [InlineData(0f, 0f, 55, false)]
    [InlineData(-0.001f, -0.001f, 44, false)]
    [InlineData(499.99f, 499.99f, 99, false)]
    [InlineData(500f, 0f, -1, false)]
    [InlineData(0f, 500f, -1, false)]
    [InlineData(500.01f, 0f, -1, true)]
    [InlineData(-500.01f, 0f, -1, true)]
    [InlineData(0f, -600f, -1, true)]
    public void SectorIndexAtBordersAndOutsideTheGrid(float x, float z, int expected, bool logged)
    {
        using var log = new LogCapture();
        // The height of 77 must have no effect on the index.
        Assert.Equal(expected, grid.GetSector(new Vector3(x, 77, z)));
        Assert.Equal(logged ? 1 : 0, log.Count(LogLevel.Error, "Out of sector net for Position: "));
    }

    /// <summary>
    /// The full block is 5 by 5 and is cut at the grid's edge. Sector 11 keeps columns 0 to 3 and
    /// rows 0 to 3, so 16; sector 5 keeps columns 3 to 7 and rows 0 to 2, so 15. A centre that is
    /// no sector gives an empty array.
    /// </summary>
    [Theory]
    [InlineData(45, 25)]
    [InlineData(0, 9)]
    [InlineData(99, 9)]
    [InlineData(11, 16)]
    [InlineData(5, 15)]
    [InlineData(15, 20)]
    [InlineData(100, 0)]
    [InlineData(-1, 0)]
    public void AroundSectorsCountInsideTheGrid(int centre, int count)
    {
        var around = grid.GetAroundSectors(centre);
        Assert.Equal(count, around.Length);
        // The centre comes last, after its neighbours.
        if (count > 0) Assert.Equal(centre, around[^1]);
        Assert.Equal(around.Length, around.Distinct().Count());
    }

    [Fact]
    public void TheBlockAroundSector45IsRows2To6AndColumns3To7()
    {
        StartAt(Centre(45));
        var expected = new List<int>();
        // The order counts here, as the lists are compared item by item: column by column, 23, 33,
        // 43 and so on, with 45 held back for the end.
        for (int c = 3; c <= 7; c++)
            for (int r = 2; r <= 6; r++)
                if (c + r * 10 != 45) expected.Add(c + r * 10);
        expected.Add(45);
        Assert.Equal(expected, grid.ActiveSectors);
        Assert.Equal(45, grid.ViewerSector);
        var all = grid.GetAllActiveSectors();
        // One entry more than the 25 active sectors, so this length can't be used as their count.
        Assert.Equal(26, all.Length);
        Assert.Equal(45, all[^1]);
        // Sector 67 is column 7, row 6, the far corner of the block; 68 is one column outside it.
        Assert.True(grid.IsInActiveSector(Centre(67)));
        Assert.False(grid.IsInActiveSector(Centre(68)));
        Assert.Equal(new Vector3(-450, 0, -450), grid.GetSectorCenter(0));
        // Sectors 0 and 11 lie one column and one row apart, so the distance is the diagonal,
        // measured in sectors and not in world units.
        Assert.Equal(MathF.Sqrt(2), grid.DistanceInSectors(0, 11), 4);
    }

    [Fact]
    public void CornerViewerGetsNineSectorsAndTheFirstSetCallsNoListener()
    {
        StartAt(Centre(0));
        Assert.Equal(new[] { 0, 1, 2, 10, 11, 12, 20, 21, 22 }, grid.ActiveSectors.OrderBy(s => s));
        Frames(5);
        Assert.Empty(activated);
        Assert.Empty(deactivated);
    }

    /// <summary>
    /// The update lasts one second, so the distance moved equals the speed. Even 20 units take x
    /// only from 50 to 70, still inside sector 45: period, look-ahead flag and sector size must
    /// follow the speed without a border being crossed.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(5f, 1f)]
    [InlineData(20f, 0.4f)]
    [InlineData(0.05f, 2f)]
    public void UpdatePeriodFollowsTheSpeed(float speed, float period)
    {
        StartAt(Centre(45));
        viewer.Transform.Position += new Vector3(speed, 0, 0);
        grid.SectorUpdate(1f);
        Assert.Equal(period, grid.UpdatePeriod, 4);
        Assert.Equal(speed > 15f, grid.IsExtraSectors());
        Assert.Equal(speed > 15f ? 200f : 100f, grid.DynamicSectorSize);
    }

    [Fact]
    public void FastMovementAddsTheBlockAheadAndListenersGetTheDifferences()
    {
        // Sector 45 spans x from 0 to 100. This start is at x = 90, so the next 20 units end at
        // 110, in sector 46.
        StartAt(Centre(45) + new Vector3(40, 0, 0));
        var before = grid.ActiveSectors.ToArray();
        viewer.Transform.Position += new Vector3(20, 0, 0); // 20 units in 1 s along +x, into 46
        grid.SectorUpdate(1f);

        // The blocks around 46 and 47 together cover columns 4 to 9. Against the old columns 3 to
        // 7, columns 8 and 9 wake and column 3 goes to sleep.
        var expected = new HashSet<int>(grid.GetAroundSectors(46));
        expected.UnionWith(grid.GetAroundSectors(47));
        Assert.Equal(expected.OrderBy(s => s), grid.ActiveSectors.OrderBy(s => s));
        // The two blocks overlap in four columns, and a shared sector may be listed only once.
        Assert.Equal(grid.ActiveSectors.Count, grid.ActiveSectors.Distinct().Count());
        Assert.Equal(46, grid.ViewerSector);
        Assert.Equal(0.4f, grid.UpdatePeriod, 4);

        Assert.Single(activated);
        Assert.Single(deactivated);
        Assert.Equal(expected.Except(before).OrderBy(s => s), activated[0].OrderBy(s => s));
        Assert.Equal(before.Except(expected).OrderBy(s => s), deactivated[0].OrderBy(s => s));
    }

    [Fact]
    public void DiagonalLookAheadAndNoChangeWithinASector()
    {
        StartAt(Centre(45));
        // x goes from 50 to 80 and z from -50 to -20, which stays in sector 45. The speed is
        // already about 42 units/s, so this shows that speed alone does not change the set.
        viewer.Transform.Position += new Vector3(30, 0, 30);
        grid.SectorUpdate(1f); // same sector: nothing happens
        Assert.Empty(activated);
        viewer.Transform.Position += new Vector3(30, 0, 30); // into 56 at about 42 units/s
        grid.SectorUpdate(1f);
        var expected = new HashSet<int>(grid.GetAroundSectors(56));
        expected.UnionWith(grid.GetAroundSectors(67));
        Assert.Equal(expected.OrderBy(s => s), grid.ActiveSectors.OrderBy(s => s));
    }

    [Fact]
    public void TheSetsOfAChangeHoldThroughTheNextChangeAndTheDebugViewKeepsItsOwnCopy()
    {
        grid.IsDebug = true;
        StartAt(Centre(45));
        var held = new List<(int[] Woke, int[] Slept, int[] WokeThen, int[] SleptThen)>();
        // Back and forth, so the grid's reused arrays come round again.
        foreach (int s in new[] { 46, 45, 44, 45, 46, 56, 46 })
        {
            viewer.Transform.Position = Centre(s);
            // A hundred units in 1000 s is 0.1 units/s, far too slow for look-ahead, so a crossing
            // only trades one edge of the block for another.
            grid.SectorUpdate(1000f);
            var (woke, slept) = (activated[^1], deactivated[^1]);
            if (held.Count > 0)
            {
                // The listener still reads what it was given at the change before, as it was then.
                var last = held[^1];
                Assert.Equal(last.WokeThen, last.Woke);
                Assert.Equal(last.SleptThen, last.Slept);
                Assert.False(ReferenceEquals(last.Woke, woke) || ReferenceEquals(last.Woke, slept));
            }
            // Keeps both the arrays as handed out and copies of their contents, so the next round
            // can tell whether the grid has overwritten them.
            held.Add((woke, slept, woke.ToArray(), slept.ToArray()));
            Assert.Equal(woke, grid.DebugActiveSectors);
            Assert.Equal(slept, grid.DebugDeactiveSectors);
        }
        // From 45 to 46 the block gains column 8, rows 2 to 6.
        Assert.Equal(5, held[0].WokeThen.Length);
        // Once the route comes round, the arrays of two changes back are reused: crossing allocates nothing.
        Assert.Contains(Enumerable.Range(2, held.Count - 2), i => ReferenceEquals(held[i].Woke, held[i - 2].Woke));

        // Off, the debug view keeps the last change it saw, even as the grid's arrays are written again.
        grid.IsDebug = false;
        var shown = grid.DebugActiveSectors.ToArray();
        foreach (int s in new[] { 45, 44 })
        {
            viewer.Transform.Position = Centre(s);
            grid.SectorUpdate(1000f);
        }
        Assert.Equal(shown, grid.DebugActiveSectors);
    }

    [Fact]
    public void ThePlayersDeathSleepsEverySectorThenWakesThemAgain()
    {
        StartAt(Centre(45));
        grid.PlayerDieEvent();
        // The viewer has not moved, so the change comes from the death alone. It takes two
        // updates: this one empties the set, the next fills it again.
        grid.SectorUpdate(2f);
        Assert.Empty(grid.ActiveSectors);
        Assert.Single(deactivated);
        Assert.Equal(25, deactivated[0].Length);
        Assert.Empty(activated);

        grid.SectorUpdate(2f);
        Assert.Single(activated);
        Assert.Equal(25, activated[0].Length);
        Assert.Equal(25, grid.ActiveSectors.Count);
    }

    [Fact]
    public void AViewerOutsideTheGridLogsEveryUpdateAndKeepsNothingActive()
    {
        StartAt(Centre(45));
        // x = 800 is past the border at 500, so each update looks up a position without a sector.
        viewer.Transform.Position = new Vector3(800, 0, 0);
        using var log = new LogCapture();
        grid.SectorUpdate(2f);
        Assert.Empty(grid.ActiveSectors);
        Assert.Equal(25, deactivated.Single().Length);
        grid.SectorUpdate(2f);
        grid.SectorUpdate(2f);
        Assert.True(log.Count(LogLevel.Error, "Out of sector net for Position: ") >= 3);
        Assert.Empty(grid.ActiveSectors);

        viewer.Transform.Position = Centre(45);
        grid.SectorUpdate(1000f); // slowly enough for no look-ahead
        Assert.Equal(25, grid.ActiveSectors.Count);
    }

    [Fact]
    public void TheTimerRunsTheUpdateFromThePhysicsStepsAtTheSpeedsPeriod()
    {
        // Frames as long as a physics step keep the movement below, which is made once per frame,
        // in time with the steps that drive the timer.
        host.FrameDelta = Time.FixedDeltaTime;
        StartAt(Centre(45));
        Frames(1); // first run, at rest
        Assert.Equal(2f, grid.UpdatePeriod, 3);
        // Fly at 20 units/s along +x: the period shortens to 0.4 s and the set follows.
        for (int i = 0; i < 300; i++)
        {
            viewer.Transform.Position += new Vector3(20f * Time.FixedDeltaTime, 0, 0);
            Frames(1);
        }
        Assert.Equal(0.4f, grid.UpdatePeriod, 2);
        Assert.Equal(grid.GetSector(viewer.Transform.Position), grid.ViewerSector);
        Assert.NotEmpty(activated);
    }

    [Fact]
    public void NoGridRaisesItsText()
    {
        // Removed at once, because Instance is read on the next line with no frame between.
        EngineObject.DestroyImmediate(grid.SceneObject);
        var e = Assert.Throws<InvalidOperationException>(() => SectorManager.Instance);
        Assert.Equal("SectorManager is not initialized", e.Message);
    }

    [Fact]
    public void TheDebugDrawingFillsTheLastWokenSectorsGreenAndTheLastSleepingOnesRed()
    {
        grid.IsDebug = true;
        DebugDraw.Visible = true;
        StartAt(Centre(45));
        viewer.Transform.Position = Centre(46);
        grid.SectorUpdate(1f);
        // With empty arrays the quad counts below would match without anything having been drawn.
        Assert.NotEmpty(activated[0]);
        Assert.NotEmpty(deactivated[0]);

        grid.Update();

        var green = new Color(0f, 1f, 0f, 0.5f);
        var red = new Color(1f, 0f, 0f, 0.5f);
        Assert.Equal(activated[0].Length + deactivated[0].Length, DebugDraw.Quads.Count);
        foreach (var (sectors, color) in new[] { (activated[0], green), (deactivated[0], red) })
        {
            var filled = DebugDraw.Quads.Where(q => q.Color == color).ToList();
            Assert.Equal(sectors.Length, filled.Count);
            // Pairing by position also requires the quads to be drawn in the order of the sector
            // arrays.
            foreach (var (q, s) in filled.Zip(sectors))
            {
                // The whole cell, flat, just over the grid lines.
                var c = Centre(s);
                // The corners run round the cell from its low x, low z corner: along x first, then
                // along z, then back.
                Assert.Equal(new[] { -50f, 50f, 50f, -50f }, new[] { q.A.X, q.B.X, q.C.X, q.D.X }.Select(x => x - c.X));
                Assert.Equal(new[] { -50f, -50f, 50f, 50f }, new[] { q.A.Z, q.B.Z, q.C.Z, q.D.Z }.Select(z => z - c.Z));
                Assert.All(new[] { q.A, q.B, q.C, q.D }, p => Assert.Equal(0.25f, p.Y, 4));
            }
        }

        grid.IsDebug = false;
        host.Frame();
        grid.Update();
        Assert.Empty(DebugDraw.Quads);
    }
}
