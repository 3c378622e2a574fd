/*
 * Builds the generated city from its default seed for each test, with a camera high over sector
 * 55, and checks the systems that follow the viewer: sector streaming, props and pools, meshes,
 * navigation, culling, the debug overlay and the harbour water. A typical test moves the camera,
 * steps frames so that SectorManager can switch sectors, and compares the scene with the grid or
 * with the plan. Navigation tests also have to bake the pending strips before they sample, since
 * waking a sector does not finish its bake. Several tests measure allocated bytes and warm the
 * code up first.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.GlobalComponent;
using Game.World;

namespace Game.Tests.Content.City;

public class CityBuilderTests : EngineTest
{
    private readonly GeneratedCity city;
    private readonly Engine.Camera cam;

    public CityBuilderTests()
    {
        // One frame lasts one fixed step, so frame counts below can be read as physics steps.
        host.FrameDelta = Time.FixedDeltaTime;
        city = CityScene.Build(CityBuilder.DefaultSeed);
        cam = Engine.Camera.Main!;
        cam.Transform.Position = new Vector3(0, 60, 0);
        cam.Transform.Rotation = Mathx.Euler(10f, 0f, 0f); // looking north
        // Lets the sectors and the culling catch up with the camera's new place before a test
        // looks at them.
        Frames(2);
    }

    private static HashSet<int> Awake(SectorManager grid)
    {
        // The viewer's sector is added to the active ones, and the set absorbs it if it is listed
        // already. Entries can be negative, so callers that use them as indexes filter those out.
        var set = new HashSet<int>(grid.ActiveSectors) { grid.ViewerSector };
        return set;
    }

    private void AssertStashMatchesGrid()
    {
        // Tests both directions: awake sectors must be on and the others off. A negative entry in
        // the set matches no index and does no harm here.
        var awake = Awake(SectorManager.Instance);
        for (int s = 0; s < city.Sectors.Length; s++)
            Assert.True(city.Sectors[s].ActiveSelf == awake.Contains(s), $"sector {s} is {(city.Sectors[s].ActiveSelf ? "on" : "off")}");
        // Props hang under a root of their own, so their sector is worked out from their position.
        // Passing true includes inactive props; without it the sleeping ones would go unchecked.
        foreach (var pdo in city.PropsRoot!.GetComponentsInChildren<PseudoDynamicObject>(true))
        {
            int s = CityPlan.SectorOf(pdo.Transform.Position.X, pdo.Transform.Position.Z);
            Assert.Equal(awake.Contains(s), pdo.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void F3_shows_the_sector_grid_as_debug_lines_and_hides_it_again()
    {
        var grid = SectorManager.Instance;
        var green = new Color(0f, 1f, 0f);
        var magenta = new Color(1f, 0f, 1f);
        // One frame, counting the lines the window would draw of each colour, with F3 held or not.
        (int Green, int Magenta) Frame(bool f3)
        {
            // The key is set before the frame begins so that this frame reads it.
            Input.Device.SetKey(KeyCode.F3, f3);
            EngineRuntime.BeginFrame(host.FrameDelta);
            // ToList runs the query now, while the frame is open. Left lazy, it would be evaluated
            // in the return line, after EndFrame.
            var shown = DebugDraw.Lines.Where(l => DebugDraw.Shows(l)).ToList();
            EngineRuntime.EndFrame();
            return (shown.Count(l => l.Color == green), shown.Count(l => l.Color == magenta));
        }

        Assert.Equal((0, 0), Frame(false));
        // The press turns the grid on. Green lines run both ways, one more than there are sectors
        // in a row, so 10 sectors give 22; magenta draws four edges for each active sector inside
        // the grid.
        Assert.Equal((2 * (grid.SectorLineCount + 1), 4 * grid.ActiveSectors.Count(s => s >= 0)), Frame(true));
        // Releasing the key leaves the grid on, and only the next press turns it off: the key
        // toggles when it goes down, not while it is held.
        Assert.Equal(2 * (grid.SectorLineCount + 1), Frame(false).Green);
        Frame(true);
        Assert.Equal((0, 0), Frame(false));
    }

    [Fact]
    public void EverySectorObjectSitsInItsSectorAndOnlyTheActiveBlockIsOn()
    {
        var grid = SectorManager.Instance;
        Assert.Equal(55, grid.ViewerSector);
        for (int s = 0; s < 100; s++)
        {
            // Ties the array index to the grid's numbering, which the other tests rely on when
            // they use a sector number as an index.
            Assert.Equal(s, grid.GetSector(city.Sectors[s].Transform.Position));
            Assert.NotNull(city.Sectors[s].GetComponent<CityObject>());
        }
        AssertStashMatchesGrid();

        var pool = PoolManager.Instance;
        Assert.True(pool.ItemInUseCount > 10);
        foreach (var name in pool.PoolNames) Assert.True(pool.GetConfig(name)!.ItemsInUse < 100);
        int placed = 0;
        foreach (var r in city.RespawnersRoot!.GetComponentsInChildren<ObjectRespawner>(true))
        {
            Assert.Equal(grid.IsInActiveSector(r.Transform.Position), r.SceneObject.ActiveSelf);
            // Counts respawners that are on and hold an object, since the check above would also
            // pass if nothing had been spawned.
            if (r.SceneObject.ActiveSelf && r.ControlledObject is not null) placed++;
        }
        Assert.True(placed > 10);
        Assert.NotNull(city.RoadMapCars);
        Assert.Equal(city.Plan!.Roads.Count, city.RoadMapCars!.Count);
        Assert.True(city.Metros.Length >= 2);
        Assert.All(city.Metros, m => Assert.NotNull(m.Transform.Find("EnterPoint")));
    }

    [Fact]
    public void EachSectorMeshHoldsExactlyItsOwnPiecesInPlanOrder()
    {
        // A fresh builder per sector, fed in plan order, is the plain way to draw a sector: the city's meshes
        // must match it byte for byte, so no sector keeps another's faces and none loses or reorders its own.
        int count = city.Sectors.Length;
        var opaque = new CityMeshBuilder[count];
        var water = new CityMeshBuilder[count];
        for (int i = 0; i < count; i++)
        {
            opaque[i] = new CityMeshBuilder();
            water[i] = new CityMeshBuilder();
        }
        foreach (var box in city.Plan!.Boxes)
        {
            // A box that crosses a border comes back as one piece per sector, and each piece goes
            // to that sector's water or opaque builder. The order of the calls fixes the order of
            // vertices, which the comparison below depends on.
            foreach (var (sector, piece) in CityBuilder.SplitBySector(box))
                (piece.Kind == CityBoxKind.Water ? water[sector] : opaque[sector]).Box(piece);
        }

        // Views the array as raw bytes, which makes the comparison stricter than float equality: 0
        // and -0 are equal as floats but differ here.
        static byte[] Bytes<T>(T[] a) where T : struct => System.Runtime.InteropServices.MemoryMarshal.AsBytes(a.AsSpan()).ToArray();
        int drawn = 0;
        for (int i = 0; i < count; i++)
        {
            var renderers = city.Sectors[i].GetComponentsInChildren<MeshRenderer>(true);
            foreach (var (name, expected) in new[] { ("Geometry", opaque[i]), ("Water", water[i]) })
            {
                var built = renderers.Where(r => r.SceneObject.Name == name).Select(r => r.Mesh).ToList();
                if (expected.IsEmpty)
                {
                    // A sector with no pieces of a kind must have no renderer for it, not an empty
                    // mesh.
                    Assert.Empty(built);
                    continue;
                }
                var want = expected.ToMesh(name);
                var got = Assert.Single(built)!;
                Assert.True(Bytes(want.Vertices).AsSpan().SequenceEqual(Bytes(got.Vertices)), $"sector {i} {name} vertices");
                Assert.True(Bytes(want.Normals).AsSpan().SequenceEqual(Bytes(got.Normals)), $"sector {i} {name} normals");
                Assert.True(Bytes(want.Colors).AsSpan().SequenceEqual(Bytes(got.Colors)), $"sector {i} {name} colours");
                Assert.Equal(want.Triangles, got.Triangles);
                drawn++;
            }
        }
        // A sector adds at most one Geometry mesh, so a total above the number of sectors can be
        // reached only if water was drawn too.
        Assert.True(drawn > count, "most sectors have ground and buildings, some water too");
    }

    [Fact]
    public void BuildingAndRunningTheCityLogsNoErrorOrWarning()
    {
        // The constructor has already built a city with no capture in place, so the engine is
        // reset and the city built again with the log captured from before the build.
        EngineRuntime.Reset();
        var fresh = HeadlessHost.Create(dataDir, Time.FixedDeltaTime);
        using var log = new LogCapture();
        CityScene.Build(CityBuilder.DefaultSeed);
        fresh.RunFrames(300);
        Assert.DoesNotContain(log.Lines, m => m.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TheNavigationMeshCoversTheAwakeSectorsPavementsAndFollowsTheStreaming()
    {
        var nav = EngineObject.FindObjectOfType<CityNavigation>()!;
        // Bakes what is still queued at once, instead of waiting for frames to work through it.
        nav.BakePendingNow();
        var grid = SectorManager.Instance;
        // The first argument is the subset: baked sectors may outnumber the awake ones, but no
        // awake sector may be missing. Negative entries lie off the grid and are dropped.
        Assert.Superset(Awake(grid).Where(s => s >= 0).ToHashSet(), nav.BakedSectors.ToHashSet());
        Assert.Contains(55, nav.BakedSectors);

        // Two pavement points of the awake block are joined by a walk that stays on the navigation mesh.
        var plan = city.Plan!;
        var near = plan.Pavements.Where(p => grid.GetSector(p.Point) == 55).ToList();
        var from = near.First().Point;
        var to = near.Last().Point;
        var path = new Engine.Navigation.NavMeshPath();
        Assert.True(Engine.Navigation.NavMesh.CalculatePath(from, to, Engine.Navigation.NavMesh.AllAreas, path));
        Assert.Equal(Engine.Navigation.NavMeshPathStatus.PathComplete, path.Status);
        Assert.True(Engine.Navigation.NavMesh.SamplePosition(from, out var hit, 1f, Engine.Navigation.NavMesh.AllAreas));
        Assert.Equal(plan.Layout.CurbHeight, hit.Position.Y, 2);

        // A building's inside is not walkable.
        var building = plan.Boxes.First(b => b.Tag == "Building" && b.FloorHeight > 0f && CityPlan.SectorOf(b.Centre.X, b.Centre.Z) == 55 && b.Size.X > 8f && b.Size.Z > 8f);
        // The building is more than 8 units wide each way, so its walls are over 4 units from the
        // centre and the 0.5 search radius cannot reach the pavement outside.
        Assert.False(Engine.Navigation.NavMesh.SamplePosition(building.Centre with { Y = 0.2f }, out _, 0.5f, Engine.Navigation.NavMesh.AllAreas));

        // Sectors that wake up while flying are baked a strip per frame.
        cam.Transform.Position = new Vector3(0, 60, 250);
        host.RunSeconds(3f);
        Assert.Contains(grid.ViewerSector, Awake(grid));
        // PendingStrips is read once, before the frames run. With one strip baked per frame, 40
        // pending strips get 42 frames, two to spare.
        Frames(nav.PendingStrips + 2);
        Assert.Contains(grid.ViewerSector, nav.BakedSectors);
    }

    /// <summary>What the navigation mesh says on a 2 m lattice over a sector: the surface found near each point, if any.</summary>
    internal static List<float> Survey(int sector)
    {
        // Offsets run from -49 to 49 in steps of 2, so 50 by 50 points give 2500 entries in a
        // fixed order, and two surveys can be compared index by index. NaN stands for no surface;
        // Equals takes two NaN values as equal, so unchanged gaps match.
        var heights = new List<float>();
        var centre = CityBuilder.SectorCentre(sector);
        for (float x = -49f; x < 50f; x += 2f)
        {
            for (float z = -49f; z < 50f; z += 2f)
            {
                // The radius stays well below the spacing of 2, so a point reports the surface
                // close to it and not one at its neighbour.
                bool found = Engine.Navigation.NavMesh.SamplePosition(centre + new Vector3(x, 0.2f, z), out var hit, 0.3f, Engine.Navigation.NavMesh.AllAreas);
                heights.Add(found ? hit.Position.Y : float.NaN);
            }
        }
        return heights;
    }

    /// <summary>Sends the viewer far enough south that the starting block sleeps, then back, letting the sectors update each time.</summary>
    private void AwayAndBack(Action? whileAway = null)
    {
        // The sector is confirmed asleep before whileAway runs, so changes made there happen out
        // of the streaming's sight. On return it is awake again, but strips may still be pending;
        // callers bake them before sampling.
        cam.Transform.Position = new Vector3(50, 60, -250);
        host.RunSeconds(3f);
        Assert.DoesNotContain(55, Awake(SectorManager.Instance));
        whileAway?.Invoke();
        cam.Transform.Position = new Vector3(0, 60, 0);
        host.RunSeconds(3f);
        Assert.Contains(55, Awake(SectorManager.Instance));
    }

    [Fact]
    public void ASectorThatSleepsAndWakesUnchangedKeepsItsCellsAndBakesNothing()
    {
        var nav = EngineObject.FindObjectOfType<CityNavigation>()!;
        nav.BakePendingNow();
        var before = Survey(55);
        // Guards the later comparisons, which would also hold for two surveys full of NaN: more
        // than 625 of the 2500 points must have a surface.
        Assert.True(before.Count(h => !float.IsNaN(h)) > before.Count / 4, "the sector has pavements and roads to walk");

        cam.Transform.Position = new Vector3(50, 60, -250);
        host.RunSeconds(3f);
        Assert.DoesNotContain(55, Awake(SectorManager.Instance));
        // Clears the strips of the sectors that woke at the far end, so that any later rise in the
        // counter can come only from the way back.
        nav.BakePendingNow();
        int baked = nav.StripsBaked;
        Assert.Equal(before, Survey(55)); // asleep, it keeps its last bake

        // Back to the first block: every sector waking there is as it was at its bake.
        cam.Transform.Position = new Vector3(0, 60, 0);
        host.RunSeconds(3f);
        Assert.Contains(55, Awake(SectorManager.Instance));
        Frames(2);
        // Both figures are needed: an empty queue alone could mean that the strips were baked
        // again during the frames before, which the unchanged counter rules out.
        Assert.Equal(0, nav.PendingStrips);
        Assert.Equal(baked, nav.StripsBaked);
        Assert.Contains(55, nav.BakedSectors);
        Assert.Equal(before, Survey(55));
    }

    [Fact]
    public void SomethingThatBlocksOrCarvesPutInASleepingSectorShowsWhenItWakes()
    {
        var nav = EngineObject.FindObjectOfType<CityNavigation>()!;
        nav.BakePendingNow();
        var grid = SectorManager.Instance;
        var spot = city.Plan!.Pavements.First(p => grid.GetSector(p.Point) == 55).Point;
        // At least 30 units from the first spot along Z, so the kiosk and the barrier cannot
        // affect each other's sample.
        var other = city.Plan.Pavements.Last(p => grid.GetSector(p.Point) == 55 && MathF.Abs(p.Point.Z - spot.Z) > 30f).Point;
        bool Walkable(Vector3 p) => Engine.Navigation.NavMesh.SamplePosition(p, out _, 0.5f, Engine.Navigation.NavMesh.AllAreas);
        // Both spots must be walkable beforehand, or the checks that they are blocked later would
        // prove nothing.
        Assert.True(Walkable(spot) && Walkable(other));
        var before = Survey(55);

        // A kiosk set down on the pavement while nobody is near, and a roadworks barrier that cuts the mesh.
        SceneObject? kiosk = null, barrier = null;
        AwayAndBack(() =>
        {
            kiosk = new SceneObject("Kiosk") { Layer = LayerKeys.BuildingLayer };
            // Parented to the sector so that it sleeps and wakes with it. The world position is
            // set after this call, because parenting with false keeps the local values and would
            // move an object placed earlier.
            kiosk.Transform.SetParent(city.Sectors[55].Transform, false);
            // The collider is 3 high and centred on the object, so raising it by 1.5 sets its base
            // on the pavement.
            kiosk.Transform.Position = spot + new Vector3(0, 1.5f, 0);
            kiosk.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(3, 3, 3);
            barrier = new SceneObject("Barrier");
            barrier.Transform.SetParent(city.Sectors[55].Transform, false);
            barrier.Transform.Position = other;
            var cut = barrier.AddComponent<Engine.Navigation.NavMeshObstacle>();
            cut.Size = new Vector3(2, 1, 2);
            cut.Carving = true;
        });
        // Read after the sector is back, so strips already baked during the return are not counted
        // below; that is why 0 is accepted as well.
        int baked = nav.StripsBaked;
        nav.BakePendingNow();
        Frames(2);
        Assert.False(Walkable(spot), "the kiosk stands where the pavement was");
        Assert.False(Walkable(other), "the barrier's hole");
        Assert.InRange(nav.StripsBaked - baked, 0, 2); // only the strips under the kiosk bake again
        var after = Survey(55);
        // Equals is used because == is false for two NaN values, so every unchanged gap would pass
        // for a difference.
        Assert.Contains(after.Zip(before), p => !p.First.Equals(p.Second));

        // Both taken away while asleep: the sector wakes as it was.
        AwayAndBack(() =>
        {
            // Destroyed at once, so both are gone before the viewer starts back and the sector
            // wakes without them.
            EngineObject.DestroyImmediate(kiosk!);
            EngineObject.DestroyImmediate(barrier!);
        });
        nav.BakePendingNow();
        Frames(2);
        Assert.True(Walkable(spot) && Walkable(other));
        Assert.Equal(before, Survey(55));
    }

    [Fact]
    public void EveryStreetPropWakingAtOnceAllocatesNothing()
    {
        // Each prop joins its configuration's shared list as its sector wakes: the list has room for the whole city.
        var asleep = city.PropsRoot!.GetComponentsInChildren<PseudoDynamicObject>(true).Where(p => !p.SceneObject.ActiveSelf).ToList();
        // Makes sure there are enough props to put the lists' capacity to the test.
        Assert.True(asleep.Count > 1024, $"only {asleep.Count} props asleep");
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Props are added directly, without switching their objects on, so only growth of a list
        // could show up in the count. The query was turned into a list before the first reading,
        // which keeps its own allocations out.
        foreach (var prop in asleep) prop.m_Config!.Add(prop);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void SectorUpdatesWithinASectorAndTheCullingPassAllocateNothing()
    {
        var grid = SectorManager.Instance;
        // One call of each before measuring keeps one-time allocations of a first run out of the
        // count.
        grid.SectorUpdate(1f);
        CityRenderCuller.Cull(cam);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // 200 steps of 0.1 add up to 20 units, which keeps the viewer in the same sector; the
            // last assert confirms it.
            cam.Transform.Position += new Vector3(0.1f, 0, 0); // moving, but inside sector 55
            grid.SectorUpdate(1f);
            CityRenderCuller.Cull(cam);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(55, grid.ViewerSector);
    }

    [Fact]
    public void TheOverlayShowsTheGridTheStashAndThePoolsAndItsKeyHidesIt()
    {
        // The frame is opened by hand because the draw commands have to be read between BeginFrame
        // and EndFrame.
        EngineRuntime.BeginFrame(Time.FixedDeltaTime);
        var texts = Draw2D.Commands.Where(c => c.Kind == Draw2D.Kind.Text).Select(c => c.Text!).ToList();
        int cells = Draw2D.Commands.Count(c => c.Kind == Draw2D.Kind.Rect);
        EngineRuntime.EndFrame();
        // Drawn piece by piece: the pieces in order are the overlay's text.
        var text = EngineObject.FindObjectOfType<CityDebugOverlay>()!.Text;
        // Line breaks move the drawing position and are not drawn as text, so they are taken out
        // before comparing.
        Assert.Equal(text.Replace("\n", ""), string.Concat(texts));
        Assert.Contains("sector 55", text);
        Assert.Contains($"active sectors {SectorManager.Instance.ActiveSectors.Count}", text);
        Assert.Contains("stash on ", text);
        Assert.Contains("Civilian_", text);
        Assert.Equal(101, cells); // the backdrop and one cell per sector

        // The key is down for one frame only and the check is made on the next, which shows that
        // the overlay stays hidden after the release.
        Input.Device.SetKey(KeyCode.F2, true);
        Frames(1);
        Input.Device.SetKey(KeyCode.F2, false);
        EngineRuntime.BeginFrame(Time.FixedDeltaTime);
        Assert.DoesNotContain(Draw2D.Commands, c => c.Kind == Draw2D.Kind.Text);
        EngineRuntime.EndFrame();
    }

    [Fact]
    public void TheOverlayDrawsStillFramesWithoutAllocatingAndRemakesItsTextWhenAFigureChanges()
    {
        var overlay = EngineObject.FindObjectOfType<CityDebugOverlay>()!;
        Frames(1);
        var still = overlay.Text;
        Assert.Equal(0, TestSupport.Allocations.Least(() => Frames(1), 10));
        // Same compares references: an equal but newly made string would fail, so this proves the
        // text was not rebuilt.
        Assert.Same(still, overlay.Text);

        // Into the next sector east: the viewer's figures and sector are printed anew.
        cam.Transform.Position += new Vector3(100f, 0, 0);
        // Updates the grid by hand so that the next frame's overlay already prints the new sector.
        SectorManager.Instance.SectorUpdate(1000f);
        Frames(1);
        Assert.Contains("viewer 100, 60, 0  sector 56", overlay.Text);
        Assert.DoesNotContain("sector 55", overlay.Text);

        // On the move every figure of the viewer's line changes each frame, and still nothing is allocated.
        var cases = TestSupport.Allocations.Least(() =>
        {
            cam.Transform.Position += new Vector3(0.7f, 0.3f, -0.9f);
            Frames(1);
        }, 10);
        Assert.Equal(0, cases);
        Assert.DoesNotContain("viewer 100, 60, 0 ", overlay.Text);
    }

    /// <summary>
    /// The cases fix the rounding: halves go away from zero (2.5 gives 3), a value that rounds to
    /// zero loses its minus sign (-0.4 gives 0), zeros after the point are kept (0.05), and NaN or
    /// infinity prints a dash.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, "0")]
    [InlineData(-0.4f, 0, "0")]
    [InlineData(-0.6f, 0, "-1")]
    [InlineData(2.5f, 0, "3")]
    [InlineData(12.345f, 1, "12.3")]
    [InlineData(0.05f, 2, "0.05")]
    [InlineData(-3.14159f, 2, "-3.14")]
    [InlineData(1234.5f, 1, "1234.5")]
    [InlineData(float.NaN, 1, "-")]
    [InlineData(float.PositiveInfinity, 0, "-")]
    public void TheOverlayPrintsNumbersRoundedAsShown(float value, int decimals, string shown)
    {
        var text = new OverlayText();
        text.Begin(0f, 0f, 15f, Color.White);
        // long.MinValue is the edge case for integers: its positive counterpart does not fit in a
        // long, so printing it by negating first would overflow.
        text.Label("x ").Number(value, decimals).Line().Number(long.MinValue).Label(" ").Number(-42).Label(" ").Number(7);
        Assert.Equal($"x {shown}\n-9223372036854775808 -42 7", text.Text);
    }

    [Fact]
    public void RespawnedTemplatesArePooledAtBuildAndFlyingAcrossTheCityMakesNoCopies()
    {
        var pool = PoolManager.Instance;
        // Inactive respawners are included, so templates for sleeping sectors must have a pool as
        // well.
        foreach (var r in city.RespawnersRoot!.GetComponentsInChildren<ObjectRespawner>(true))
            Assert.NotNull(pool.GetConfig(r.ObjectPrefab));
        Assert.True(pool.TotalItemsCount > 0);

        // A jump across the city may take more copies for a moment (the block left behind goes back on its
        // next check); what streaming takes after it is measured.
        cam.Transform.Position = new Vector3(-450, 80, -300);
        cam.Transform.Rotation = Mathx.Euler(10f, 90f, 0f);
        Frames(150);
        // Taken only after the 150 frames have let the jump settle. An equal total after the
        // flight means that the streaming reused returned copies.
        int made = pool.TotalItemsCount;
        for (int i = 0; i < 1100; i++)
        {
            cam.Transform.Position += new Vector3(40f * Time.FixedDeltaTime, 0, 0);
            Frames(1);
        }
        Assert.True(pool.ItemInUseCount > 0);
        Assert.Equal(made, pool.TotalItemsCount);
        // A request still waiting would mean that a copy was about to be made, which the total
        // alone would not show.
        Assert.Equal(0, pool.PendingFillRequests);
    }

    [Fact]
    public void FlyingAcrossTheCityStreamsTheSectorsAroundTheViewer()
    {
        cam.Transform.Position = new Vector3(-450, 80, -300);
        cam.Transform.Rotation = Mathx.Euler(10f, 90f, 0f);
        // 40 units/s along +x for 22 s: across the city.
        for (int i = 0; i < 1100; i++)
        {
            cam.Transform.Position += new Vector3(40f * Time.FixedDeltaTime, 0, 0);
            Frames(1);
            // Checks after 275, 550, 825 and 1100 frames, at about x = -230, -10, 210 and 430, so
            // a mismatch along the way is not hidden by a correct end state.
            if (i % 275 == 274) AssertStashMatchesGrid();
        }
        var grid = SectorManager.Instance;
        Assert.Equal(grid.GetSector(cam.Transform.Position), grid.ViewerSector);
        Assert.True(grid.IsExtraSectors());
        Assert.Equal(15, grid.ActiveSectors.Count); // at the east edge the block ahead lies outside the grid
        AssertStashMatchesGrid();
    }

    [Fact]
    public void TheCullerHidesWhatIsBehindTheCameraOrTooFar()
    {
        var grid = SectorManager.Instance;
        Renderer Geometry(int s) => city.Sectors[s].Transform.Find("Geometry")!.SceneObject.GetComponent<MeshRenderer>()!;
        // Looking north from sector 55: 75 is ahead, 35 behind.
        Assert.True(Geometry(75).Enabled);
        Assert.False(Geometry(35).Enabled);
        // Turning half round without moving swaps the two results while the viewer's sector stays
        // the same, so the view direction alone accounts for the change.
        cam.Transform.Rotation = Mathx.Euler(10f, 180f, 0f);
        Frames(1);
        Assert.False(Geometry(75).Enabled);
        Assert.True(Geometry(35).Enabled);

        var props = city.PropsRoot!.GetComponentsInChildren<CullableRenderer>(false);
        Assert.NotEmpty(props);
        foreach (var p in props)
        {
            // Checked one way only: a prop beyond its range must be hidden, but a near one may be
            // hidden too when it is out of view. With a range of 60 and a radius of 2, a prop at
            // 63 has to be off and one at 61 is not judged.
            bool far = Vector3.Distance(p.Transform.Position, cam.Transform.Position) > p.MaxDistance + p.Radius;
            if (far) Assert.False(p.SceneObject.GetComponentInChildren<MeshRenderer>()!.Enabled);
        }
        Assert.True(CityRenderCuller.VisibleCount < CityRenderCuller.RegisteredCount);
        Assert.Equal(55, grid.ViewerSector);
    }

    [Fact]
    public void Each_harbour_volume_stands_at_the_water_surface_so_a_body_in_the_sea_reads_it()
    {
        // Brings the viewer over the sea so that the sectors around the swimmer are awake and
        // their volumes active.
        cam.Transform.Position = new Vector3(0f, 60f, -450f);
        Frames(3);
        var volumes = city.GetComponentsInChildren<BoxCollider>(true).Where(c => c.SceneObject.Name == CityBuilder.WaterVolumeName).ToList();
        Assert.NotEmpty(volumes);
        Assert.All(volumes, v => Assert.Equal((city.Plan.Layout.WaterLevel, true), (v.Transform.Position.Y, v.IsTrigger)));

        var swimmer = new SceneObject("Swimmer");
        swimmer.Transform.Position = new Vector3(0f, -2f, -450f);
        // Without gravity the body stays at its depth of -2 while the sensor picks up the volume.
        swimmer.AddComponent<Rigidbody>().UseGravity = false;
        swimmer.AddComponent<SphereCollider>().Radius = 0.3f;
        var sensor = swimmer.AddComponent<SurfaceSensor>();
        Frames(5);
        Assert.True(sensor.InWater);
        // The height read is the water's surface, not the body's own -2.
        Assert.Equal(-1.2f, sensor.CurrWaterSurfaceHeight, 3);
    }

    [Fact]
    public void A_hero_inside_a_building_lands_on_the_street_beside_it()
    {
        // The building is near the origin, below the camera, so its sector is awake while the hero
        // is placed.
        var building = city.Plan!.Boxes.First(b => b.Layer == "Building" && b.FloorHeight > 0f && MathF.Abs(b.Centre.X) < 40f && MathF.Abs(b.Centre.Z) < 40f);
        var hero = new SceneObject("Hero") { Tag = "Player", Layer = LayerKeys.PlayerLayer };
        var start = building.Centre;
        hero.Transform.Position = start;
        var rb = hero.AddComponent<Rigidbody>();
        // Gravity and contacts do not move a kinematic body, so any change of position has to come
        // from code that sets it.
        rb.IsKinematic = true;
        hero.AddComponent<CapsuleCollider>();
        Frames(3);

        var p = hero.Transform.Position;
        Assert.NotEqual(start, p);
        // Height is left out on purpose of this test: standing on the roof counts as still over
        // the building.
        Assert.False(p.X > building.Min.X && p.X < building.Max.X && p.Z > building.Min.Z && p.Z < building.Max.Z, $"the hero is still over the building at {p}");
        Assert.True(Physics.Raycast(p, -Vector3.UnitY, out var under, 2f));
        // The surface below must be on the ground layer with the hero's origin 1 above it, rounded
        // to three decimals to absorb float error.
        Assert.Equal((DontGoTrowBuilding.GroundLayer, 1f), (under.SceneObject!.Layer, MathF.Round(p.Y - under.Point.Y, 3)));
    }
}
