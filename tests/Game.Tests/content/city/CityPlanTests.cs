/*
 * Generates city plans and checks them by their rules, and holds the shipped resource files
 * against what the generator and the layout code produce. The plan tests mostly read one
 * default-seed plan that is built on first use and shared, while tests about seeds generate their
 * own. Route graphs are checked link by link, then walked as a whole, and their points are matched
 * to navigation surfaces sector by sector. The asset tests run with the engine's resource loading,
 * compare the stored route maps and layout with freshly computed ones, and feed broken layouts
 * through parsing and loading.
 */
using System.Numerics;
using System.Text;
using Corvel.Framework;
using Engine;
using Game.GlobalComponent;
using Game.Traffic;
using Game.World;

namespace Game.Tests.Content.City;

/// <summary>The generated plan: determinism, the route graphs' rules and what the city must contain.</summary>
public class CityPlanTests
{
    /// <summary>
    /// Built by the first test that asks for it and then shared by the others in this class, so
    /// tests must only read it.
    /// </summary>
    private static readonly Lazy<CityPlan> shipped = new(() => CityGenerator.Generate(CityLayout.Shipped, CityBuilder.DefaultSeed));

    /// <summary>
    /// Flattens a plan into one string so that two plans can be compared as text. Only what is
    /// appended counts: for a box its corners, red channel and kind, for a route point its
    /// position, lane count and neighbours. The lists are walked in their own order, so the same
    /// items in another order give another fingerprint.
    /// </summary>
    private static string Fingerprint(CityPlan p)
    {
        var sb = new StringBuilder();
        foreach (var b in p.Boxes) sb.Append(b.Min).Append(b.Max).Append(b.Color.R).Append(b.Kind).Append(';');
        foreach (var pr in p.Props) sb.Append(pr).Append(';');
        foreach (var s in p.Spawns) sb.Append(s).Append(';');
        foreach (var r in p.Roads.Concat(p.Pavements)) sb.Append(r.Point).Append(r.LineCount).Append(string.Join(",", r.links.Select(l => l.index))).Append(';');
        return sb.ToString();
    }

    [Fact]
    public void TheSameSeedGivesTheSameCityAnotherSeedAnotherCity()
    {
        // Two separate runs with seed 11, so state carried over from one run to the next would
        // also show up as a difference.
        var a = CityGenerator.Generate(CityLayout.Shipped, 11);
        var b = CityGenerator.Generate(CityLayout.Shipped, 11);
        var c = CityGenerator.Generate(CityLayout.Shipped, 12);
        Assert.Equal(Fingerprint(a), Fingerprint(b));
        Assert.NotEqual(Fingerprint(a), Fingerprint(c));
    }

    public static IEnumerable<object[]> Graphs()
    {
        // The name chooses the list in the test below, where anything other than "roads" means the
        // pavements.
        yield return new object[] { "roads", 7 };
        yield return new object[] { "pavements", 7 };
        yield return new object[] { "roads", 3 };
        yield return new object[] { "pavements", 3 };
    }

    /// <summary>
    /// The first loop checks each point and its direct links, the second part checks the graph as a
    /// whole. Because each link is shown to have a link back, reaching every point from point 0
    /// also means that any point can reach any other.
    /// </summary>
    [Theory]
    [MemberData(nameof(Graphs))]
    public void RouteGraphsHavePairedShortLinksAndEveryPointIsReachable(string which, int seed)
    {
        // The default seed reuses the shared plan and saves a generation.
        var plan = seed == CityBuilder.DefaultSeed ? shipped.Value : CityGenerator.Generate(CityLayout.Shipped, seed);
        var points = which == "roads" ? plan.Roads : plan.Pavements;
        Assert.True(points.Count > 50);
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            Assert.NotNull(p.links);
            Assert.NotEmpty(p.links);
            Assert.InRange(p.LineCount, 1, 3);
            Assert.InRange(p.Point.X, -500f, 500f);
            Assert.InRange(p.Point.Z, -500f, 500f);
            // A neighbour may be listed only once: links to 4, 9 and 4 would give 3 indices
            // against 2 distinct ones.
            Assert.Equal(p.links.Length, p.links.Select(l => l.index).Distinct().Count());
            foreach (var link in p.links)
            {
                Assert.InRange(link.index, 0, points.Count - 1);
                Assert.NotEqual(i, link.index);
                var back = points[link.index].links;
                Assert.Contains(back, l => l.index == i);
                // The small allowance absorbs float rounding on segments cut to exactly the
                // greatest length.
                Assert.True(Vector3.Distance(p.Point, points[link.index].Point) <= RouteGraphBuilder.NodesMaxDistance + 1e-3f,
                    $"{which} segment {i}->{link.index} is longer than 50");
            }
        }
        // A breadth-first walk from point 0. A point is marked when it is queued, not when it is
        // taken out, so it is queued at most once and the walk ends even though the graph has
        // loops.
        var seen = new bool[points.Count];
        var queue = new Queue<int>();
        queue.Enqueue(0);
        seen[0] = true;
        while (queue.Count > 0)
        {
            foreach (var l in points[queue.Dequeue()].links)
                if (!seen[l.index]) { seen[l.index] = true; queue.Enqueue(l.index); }
        }
        Assert.All(seen, Assert.True);
    }

    [Fact]
    public void RoadsHaveCrossroadsLanesAndLimitsPavementsHaveNoLimit()
    {
        var plan = shipped.Value;
        Assert.Contains(plan.Roads, p => p.links.Length == 4);
        Assert.Contains(plan.Roads, p => p.links.Length == 1); // the streets' ends
        // A road point has either a limit from 40 to 60 or float.MaxValue, which stands for no
        // limit.
        Assert.All(plan.Roads, p => Assert.True(p.SpeedLimit is >= 40f and <= 60f || p.SpeedLimit == float.MaxValue));
        // Comparing the sorted distinct values proves two things: each of 1, 2 and 3 occurs, and
        // no other count does.
        Assert.Equal(new[] { 1, 2, 3 }, plan.Roads.Select(p => p.LineCount).Distinct().OrderBy(x => x));
        Assert.All(plan.Pavements, p => Assert.Equal(float.MaxValue, p.SpeedLimit));
        // Road points lie on the streets, pavement points on the pavements.
        Assert.All(plan.Roads, p => Assert.Equal(0f, p.Point.Y));
        // Pavement points are raised by the kerb height, while road points lie at height 0.
        Assert.All(plan.Pavements, p => Assert.Equal(plan.Layout.CurbHeight, p.Point.Y));
        Assert.Contains(plan.Roads, p => p.links.Any(l => l.SpacerLineWidth > 0f));
    }

    [Fact]
    public void TheCityHasWhatTheGameNeeds()
    {
        var plan = shipped.Value;
        // The floor height filter leaves out boxes tagged as buildings that have no floors. The
        // list is used again at the end to look for people inside walls.
        var buildings = plan.Boxes.Where(b => b.Tag == "Building" && b.FloorHeight > 0f).ToList();
        Assert.True(buildings.Count > 200);
        Assert.Contains(buildings, b => b.Size.Y > 150f);
        Assert.Contains(buildings, b => b.Size.Y < 15f);
        Assert.All(buildings, b => Assert.Equal("Building", b.Layer));
        Assert.True(buildings.Select(b => b.Color).Distinct().Count() >= 8);

        var water = Assert.Single(plan.Boxes, b => b.Kind == CityBoxKind.Water);
        Assert.Equal("Water", water.Layer);
        Assert.True(water.Size.Y >= 5f); // deep enough to swim and drown in

        Assert.Contains(plan.Blocks, b => b.IsPark);
        Assert.Contains(plan.Boxes, b => b.Tag == "Tree");
        Assert.True(plan.Metros.Count >= 2);
        // The entry point must lie more than 2 below the station point.
        Assert.All(plan.Metros, m => Assert.True(m.EnterPoint.Y - m.Station.Y < -2f));
        // Every value of the enum must occur among the props, so a kind added to the enum fails
        // here until the generator places it.
        Assert.Equal(Enum.GetValues<CityPropKind>().OrderBy(k => k), plan.Props.Select(p => p.Kind).Distinct().OrderBy(k => k));
        foreach (var type in new[] { RespawnedObjectType.Entity, RespawnedObjectType.Pickup, RespawnedObjectType.CollectionItem })
            Assert.Contains(plan.Spawns, s => s.Type == type);
        Assert.Equal(plan.Layout.CollectionItems, plan.Spawns.Count(s => s.Type == RespawnedObjectType.CollectionItem));

        // Streets of one to three lanes each way, and every box inside the city.
        Assert.Equal(new[] { 1, 2, 3 }, plan.StreetsAlongX.Concat(plan.StreetsAlongZ).Select(s => s.Lanes).Distinct().OrderBy(x => x));
        // The city is a square from -500 to 500 on X and Z. Boxes may touch that edge but not
        // cross it.
        Assert.All(plan.Boxes, b => Assert.True(b.Min.X >= -500f && b.Max.X <= 500f && b.Min.Z >= -500f && b.Max.Z <= 500f));
        var park = plan.Blocks.First(b => b.IsPark);
        Assert.Contains(plan.Spawns, s => s.Type == RespawnedObjectType.Entity && park.Lot.Contains(s.Position.X, s.Position.Z));
        // No pedestrian stands in a building.
        foreach (var s in plan.Spawns.Where(s => s.Type == RespawnedObjectType.Entity))
            Assert.DoesNotContain(buildings, b => s.Position.X > b.Min.X && s.Position.X < b.Max.X && s.Position.Z > b.Min.Z && s.Position.Z < b.Max.Z);
    }

    [Fact]
    public void TheQuayBarriersLineTheWaterAndStandInNoPavementsWay()
    {
        var plan = shipped.Value;
        var barriers = plan.Props.Where(p => p.Kind == CityPropKind.Barrier).ToList();
        Assert.NotEmpty(barriers);
        foreach (var b in barriers)
        {
            // The drawn barrier is 2.8 m long and 0.35 m deep before its turn.
            var along = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, b.Yaw * MathF.PI / 180f));
            // A yaw of 0 or 180 leaves the long side on the X axis and gives 1 or -1, while 90
            // gives about 0 and fails. The overlap check further down relies on this, since it
            // treats each barrier as an unturned box.
            Assert.True(MathF.Abs(along.X) > 0.99f, $"the barrier at {b.Position} is turned across the water line");
            // Barriers stand on the land side, at most 1.5 from the water line.
            Assert.InRange(b.Position.Z - plan.LandStartZ, 0f, 1.5f);
        }

        var pavements = plan.Pavements;
        for (int i = 0; i < pavements.Count; i++)
        {
            foreach (var link in pavements[i].links)
            {
                var a = pavements[i].Point;
                var c = pavements[link.index].Point;
                // Adding 1 keeps the divisor above zero and the samples no more than 0.25 apart: a
                // 10 m link gives 41 steps of about 0.244 m. That is less than the barrier's depth
                // of 0.35 m, so a path straight across one cannot step over it.
                int steps = (int)(Vector3.Distance(a, c) / 0.25f) + 1;
                for (int k = 0; k <= steps; k++)
                {
                    var at = Vector3.Lerp(a, c, k / (float)steps);
                    // The limits are half the barrier's length and half its depth: 2.8 / 2 = 1.4
                    // and 0.35 / 2 = 0.175.
                    Assert.DoesNotContain(barriers, b => MathF.Abs(at.X - b.Position.X) < 1.4f && MathF.Abs(at.Z - b.Position.Z) < 0.175f);
                }
            }
        }
    }

    [Fact]
    public void EveryRoutePointLiesOnANavigationSurfaceOfItsSector()
    {
        var plan = shipped.Value;
        // Asked once for each of the 100 sectors and kept, because the loop over the points looks
        // a sector up for each point.
        var bySector = Enumerable.Range(0, 100).Select(plan.NavAreasOf).ToArray();
        for (int s = 0; s < 100; s++)
        {
            // Sectors are numbered in rows of ten along Z, and this takes the far Z edge of the
            // sector's row. Sector 57 is in row 5, so its edge is -500 + 6 * 100 = 100. A sector
            // must have areas exactly when that edge reaches past the start of the land.
            bool land = -500f + (s / 10 + 1) * 100f > plan.LandStartZ;
            Assert.True(land == bySector[s].Count > 0, $"sector {s}: {bySector[s].Count} areas");
        }
        // Cars need a road surface under each point, while pedestrians may also cross a park.
        foreach (var (points, kinds) in new[] { (plan.Roads, new[] { "Road" }), (plan.Pavements, new[] { "Pavement", "Park" }) })
        {
            foreach (var p in points)
            {
                // The surface must be found in the point's own sector. One that covers the point
                // but is listed only under a neighbouring sector does not count.
                int s = CityPlan.SectorOf(p.Point.X, p.Point.Z);
                Assert.True(bySector[s].Any(a => kinds.Contains(a.Kind) && a.Area.Contains(p.Point.X, p.Point.Z)), $"{kinds[0]} point {p.Point} in sector {s}");
            }
        }
    }

    /// <summary>
    /// The first box lies within one sector. The second spans -120 to 180 by 80 to 330 and crosses
    /// three borders each way, which makes 4 * 4 = 16 pieces. The third fills one sector exactly
    /// and must not leave slivers in its neighbours.
    /// </summary>
    [Theory]
    [InlineData(-450f, -450f, 30f, 20f)]
    [InlineData(-120f, 80f, 300f, 250f)]
    [InlineData(0f, 0f, 100f, 100f)]
    public void CuttingAtSectorBordersKeepsTheWholeBox(float x, float z, float w, float d)
    {
        var box = new CityBox(new Vector3(x, 0, z), new Vector3(x + w, 10, z + d), Color.White, CityBoxKind.Solid, "Terrain", "Terrain");
        var pieces = CityBuilder.SplitBySector(box).ToList();
        // A gap or an overlap between pieces would change the summed ground area, which is 300 *
        // 250 = 75000 for the second box. One decimal is compared because the sum is made of
        // floats.
        Assert.Equal(w * d, pieces.Sum(p => p.Piece.Size.X * p.Piece.Size.Z), 1);
        foreach (var (sector, piece) in pieces)
        {
            Assert.Equal(sector, CityPlan.SectorOf(piece.Centre.X, piece.Centre.Z));
            // The corners are pulled in by 0.01 because a corner right on a border may count as
            // the next sector. For the third box the far corner is tested at 99.99 instead of 100.
            Assert.Equal(sector, CityPlan.SectorOf(piece.Min.X + 0.01f, piece.Min.Z + 0.01f));
            Assert.Equal(sector, CityPlan.SectorOf(piece.Max.X - 0.01f, piece.Max.Z - 0.01f));
        }
        // One piece per sector: a sector that got two would make the distinct count smaller.
        Assert.Equal(pieces.Count, pieces.Select(p => p.Sector).Distinct().Count());
    }
}

/// <summary>
/// Holds the files under resources against the code that defines their content, so a change to the
/// generator or to the shipped layout values fails here until the files follow.
/// </summary>
public class CityAssetTests : EngineTest
{
    /// <summary>
    /// Climbs from the folder of the test binaries until it meets the one holding the solution
    /// file, and returns the resources folder beside it. Outside the repository the climb ends at
    /// null and the return line throws.
    /// </summary>
    private static string RepoResources()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "SkywardCity.slnx"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "resources");
    }

    [Fact]
    public void TheShippedRouteGraphsAreTheOnesTheShippedCityBuilds()
    {
        var plan = CityGenerator.Generate(CityLayout.Shipped, CityBuilder.DefaultSeed);
        // After a deliberate change to the generator, SKYWARD_WRITE_CITY_ASSETS=1 rewrites the shipped files from it.
        if (Environment.GetEnvironmentVariable("SKYWARD_WRITE_CITY_ASSETS") == "1")
        {
            File.WriteAllText(Path.Combine(RepoResources(), "City", "RoadMapCars.json"), CityBuilder.RouteMapJson(plan.Roads));
            File.WriteAllText(Path.Combine(RepoResources(), "City", "RoadMapPedestrians.json"), CityBuilder.RouteMapJson(plan.Pavements));
        }
        // Points are compared by position in the list, because links refer to other points by
        // index and a reordered list would be a different graph.
        foreach (var (path, points) in new[] { (CityBuilder.RoadMapCarsPath, plan.Roads), (CityBuilder.RoadMapPedestriansPath, plan.Pavements) })
        {
            var asset = DataAssets.Load<RoadMap>(path);
            Assert.NotNull(asset);
            Assert.Equal(points.Count, asset!.Count);
            for (int i = 0; i < points.Count; i++)
            {
                // Compared without tolerance, so the JSON has to give back the very floats the
                // generator computed.
                Assert.Equal(points[i].Point, asset[i].Point);
                Assert.Equal(points[i].LineCount, asset[i].LineCount);
                Assert.Equal(points[i].SpeedLimit, asset[i].SpeedLimit);
                Assert.Equal(points[i].links.Select(l => (l.index, l.SpacerLineWidth)), asset[i].links.Select(l => (l.index, l.SpacerLineWidth)));
            }
        }
    }

    [Fact]
    public void TheShippedLayoutFileHoldsTheShippedValues()
    {
        var text = Resources.LoadText(CityLayout.ResourcePath)!;
        var parsed = CityLayout.Parse(text, out var problems);
        Assert.Empty(problems);
        // Both sides are written out by ToJson, so the file's own spacing and comments play no
        // part, only the parsed values.
        Assert.Equal(CityLayout.Shipped.ToJson(), parsed.ToJson());
    }

    /// <summary>
    /// Each row breaks the shipped JSON in one place and names the message expected for it. Replace
    /// leaves the text as it is when the searched part is missing, so these rows depend on ToJson's
    /// exact format and on the shipped values. If WaterDepth were no longer 8, its rows would hold
    /// a good layout and the test would fail for want of a problem.
    /// </summary>
    public static IEnumerable<object[]> BadLayouts()
    {
        string good = CityLayout.Shipped.ToJson();
        yield return new object[] { good.Replace("\"LanesMax\": 3,", ""), "missing value 'LanesMax'" };
        yield return new object[] { good.Replace("\"WaterDepth\": 8,", "\"WaterDepth\": 80,"), "value 'WaterDepth' = 80 is outside 3 .. 30" };
        yield return new object[] { good.Replace("\"ParkBlocks\": 1,", "\"ParkBlocks\": \"one\","), "value 'ParkBlocks' is not a number" };
        yield return new object[] { good.Replace("\"MetroEntrances\": 3,", "\"MetroEntrances\": 2.5,"), "value 'MetroEntrances' = 2.5 is not a whole number" };
        // Each value can be acceptable alone, but the smallest lot may not exceed the largest: 60
        // against 34.
        yield return new object[] { good.Replace("\"LotSizeMin\": 16,", "\"LotSizeMin\": 60,"), "value 'LotSizeMin' = 60 is above 'LotSizeMax' = 34" };
        yield return new object[] { "[1, 2]", "the text is not a JSON object" };
        yield return new object[] { "{ not json", "the text is not valid JSON" };
        // The added name is half of a surrogate pair, written as a JSON escape. The text is
        // well-formed JSON, yet the name cannot be turned into a valid string.
        yield return new object[] { good.Replace("\"LanesMax\": 3,", "\"LanesMax\": 3, \"\\ud800\": 1,"), "a name at the top is not valid Unicode text" };
        // A correctly written JSON number, but beyond the largest double, which is about 1.8e308.
        yield return new object[] { good.Replace("\"WaterDepth\": 8,", "\"WaterDepth\": 1e400,"), "value 'WaterDepth' = 1e400 is not a finite number" };
        // 1.5 lies within the range 0 .. 4 and is still refused, because a strip that is not zero
        // must hold a car. A spacing of 3 is refused in the same way further down.
        yield return new object[] { good.Replace("\"ParkingStripWidth\": 0,", "\"ParkingStripWidth\": 1.5,"), "value 'ParkingStripWidth' = 1.5 is too small for a parked car's width" };
        yield return new object[] { good.Replace("\"ParkingStripWidth\": 0,", "\"ParkingStripWidth\": 9,"), "value 'ParkingStripWidth' = 9 is outside 0 .. 4" };
        yield return new object[] { good.Replace("\"ParkedCarSpacing\": 0", "\"ParkedCarSpacing\": 3"), "value 'ParkedCarSpacing' = 3 is too small for a parked car's length" };
        yield return new object[] { good.Replace("\"ParkedCarSpacing\": 0", "\"ParkedCarSpacing\": -1"), "value 'ParkedCarSpacing' = -1 is outside 0 .. 200" };
        yield return new object[] { good.Replace("\"ParkedCarSpacing\": 0", "\"ParkedCarSpacing\": \"wide\""), "value 'ParkedCarSpacing' is not a number" };
    }

    /// <summary>
    /// Checks the same text twice: parsed directly, where the problem must be returned, and loaded
    /// from a file, where it must be logged and the shipped layout used instead.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadLayouts))]
    public void ABadLayoutIsReportedByNameAndTheShippedOneIsUsed(string json, string problem)
    {
        Assert.Contains(ParseProblems(json), p => p.Contains(problem));
        // Load takes a resource path without its extension, so the file has to lie under the
        // resource root. It is deleted in the finally block so that a failed assertion does not
        // leave it behind.
        string folder = Path.Combine(Engine.Resources.Root, "City");
        string file = Path.Combine(folder, "TestLayout.json");
        File.WriteAllText(file, json);
        try
        {
            // Opened before Load, since messages logged earlier than the capture would be missed.
            using var log = new LogCapture();
            var layout = CityLayout.Load("City/TestLayout");
            Assert.Equal(CityLayout.Shipped.ToJson(), layout.ToJson());
            Assert.Contains(log.Lines, m => m.Level == LogLevel.Error && m.Text.Contains(problem));
            Assert.Contains(log.Lines, m => m.Text.Contains("using the shipped layout"));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Drops the parsed layout and returns only the problems.
    /// </summary>
    private static List<string> ParseProblems(string json)
    {
        CityLayout.Parse(json, out var problems);
        return problems;
    }
}
