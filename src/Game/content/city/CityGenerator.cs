/*
 * Builds a whole city as plain data: boxes, walkable areas, props, spawn points and two route
 * graphs, all gathered in one plan. Generate makes a fresh generator, and Run calls the steps in a
 * fixed order, where later steps read what earlier ones left in the plan. Streets give blocks,
 * blocks give parks and metro entrances, and these shape the ground, buildings and props. Metro
 * entrances also fill two shared lists, holes and keepOut, which must be complete before the first
 * block is built. Nearly every step draws from the same random sequence, so an added, removed or
 * moved draw changes everything decided after it.
 */
using System.Numerics;
using Engine;
using Game.GlobalComponent;

namespace Game.World;

/// <summary>
/// Turns a layout and a seed into a <see cref="CityPlan"/>. Everything comes from one seeded random
/// sequence consumed in a fixed order, so the same seed and layout always give the same city.
/// </summary>
public sealed class CityGenerator
{
    /// <summary>
    /// Underside of the road and pavement slabs. Road tops lie at 0 and pavement tops at the kerb
    /// height, and the metro walls reach up to this level to meet the slab.
    /// </summary>
    private const float GroundBottom = -0.5f;
    /// <summary>
    /// Thickness of a decal, which rests on the surface it marks.
    /// </summary>
    private const float DecalLift = 0.02f;
    private const float MetroFloor = -6f;

    private readonly CityLayout L;
    private readonly Random rnd;
    private readonly CityPlan plan;
    /// <summary>
    /// Areas round the metro entrances, filled by BuildMetro. Buildings and park trees stay out of
    /// them; street props mind them in parks alone.
    /// </summary>
    private readonly List<CityRect> keepOut = new();

    private CityGenerator(CityLayout layout, int seed)
    {
        L = layout;
        rnd = new Random(seed);
        // The water takes the strip with the lowest z, and everything on land starts at
        // LandStartZ.
        plan = new CityPlan { Layout = layout, Seed = seed, LandStartZ = -CityPlan.HalfSize + layout.WaterWidth };
    }

    /// <summary>
    /// A new generator for each call, so no holes, keep-out areas or random state carry over from
    /// one city to the next.
    /// </summary>
    public static CityPlan Generate(CityLayout layout, int seed)
    {
        var g = new CityGenerator(layout, seed);
        g.Run();
        return g.plan;
    }

    /// <summary>
    /// Takes exactly one value from the sequence, even when min equals max.
    /// </summary>
    private float Range(float min, float max) => min + (float)rnd.NextDouble() * (max - min);

    /// <summary>
    /// The upper bound of Random.Next is exclusive, hence the + 1.
    /// </summary>
    private int RangeInt(int min, int maxInclusive) => rnd.Next(min, maxInclusive + 1);

    /// <summary>
    /// The order matters twice: for the data each step reads, and for the draws it takes from the
    /// shared sequence. ChooseMetros must come before the BuildBlock loop, which cuts the
    /// stairwells out of the pavement and keeps buildings off them. ChooseParks must come before
    /// both the blocks and the spawns, which treat parks differently.
    /// </summary>
    private void Run()
    {
        float land = plan.LandStartZ;
        float h = CityPlan.HalfSize;
        MakeStreets(plan.StreetsAlongZ, true, -h + L.EdgeMargin, h - L.EdgeMargin);
        MakeStreets(plan.StreetsAlongX, false, land + L.EdgeMargin, h - L.EdgeMargin);
        MakeBlocks();
        ChooseParks();
        ChooseMetros();
        BuildWater();
        BuildRoads();
        foreach (var b in plan.Blocks) BuildBlock(b);
        BuildQuay();
        PlaceSpawns();
        PlaceParkedCars();
        plan.Roads = BuildRoadGraph();
        plan.Pavements = BuildPavementGraph();
    }

    // ---- streets and blocks ----

    private void MakeStreets(List<CityStreet> into, bool alongZ, float start, float end)
    {
        // Fits a whole number of equal gaps into the span, then shifts the inner streets. For a
        // span of 500 and spacings of 60 to 100 the average is 80, 6.25 rounds to 6 gaps of 83.3,
        // and that gives 7 streets. The jitter is the smaller of 20 and 20.8. As it is at most a
        // quarter of the gap, neighbouring centre lines stay at least half a gap apart and in
        // ascending order.
        float avg = (L.StreetSpacingMin + L.StreetSpacingMax) * 0.5f;
        int n = Math.Max(1, (int)MathF.Round((end - start) / avg));
        float spacing = (end - start) / n;
        float jitter = Math.Min((L.StreetSpacingMax - L.StreetSpacingMin) * 0.5f, spacing * 0.25f);
        for (int i = 0; i <= n; i++)
        {
            float p = start + i * spacing;
            // The first and last streets stay exactly on the margins and draw no jitter.
            if (i > 0 && i < n) p += Range(-jitter, jitter);
            int lanes = RangeInt(L.LanesMin, L.LanesMax);
            // Distance from the centre line to the first lane: half the median for three or more
            // lanes, room for a double line for two, nothing for one. Lanes are counted per
            // direction.
            float spacer = lanes >= 3 ? L.MedianWidth * 0.5f : lanes == 2 ? 0.25f : 0f;
            // The avenues and the streets running inland keep their kerbs free for the traffic; the narrower
            // cross streets park along both kerbs.
            float parking = L.HasParkingStrips && !alongZ && lanes < 3 ? L.ParkingStripWidth : 0f;
            // The half width is the spacer, the lanes of one direction and the parking strip added
            // up, so the strip lies between the outermost lane and the kerb.
            into.Add(new CityStreet(alongZ, p, lanes, spacer, spacer + lanes * L.LaneWidth + parking, parking));
        }
    }

    /// <summary>Block edges along one axis: the city's edges (no road) with the streets between.</summary>
    private static List<(float Pos, float Half)> Bounds(List<CityStreet> streets, float lo, float hi)
    {
        // The two city edges have a half width of 0, so the outer blocks reach right up to them.
        // With n streets there are n + 2 entries and so n + 1 blocks along the axis.
        var list = new List<(float, float)> { (lo, 0f) };
        foreach (var s in streets) list.Add((s.Position, s.HalfWidth));
        list.Add((hi, 0f));
        return list;
    }

    /// <summary>
    /// Adds the blocks row by row from low z, each row from low x. Columns run from 0 to the number
    /// of streets along z, and rows likewise with the streets along x; the park choice and the
    /// pavement graph rely on this numbering.
    /// </summary>
    private void MakeBlocks()
    {
        var bx = Bounds(plan.StreetsAlongZ, -CityPlan.HalfSize, CityPlan.HalfSize);
        var bz = Bounds(plan.StreetsAlongX, plan.LandStartZ, CityPlan.HalfSize);
        for (int r = 0; r + 1 < bz.Count; r++)
        {
            for (int c = 0; c + 1 < bx.Count; c++)
            {
                // A block runs from the far edge of one street to the near edge of the next.
                // Between a street at 0 with half width 8 and one at 80 with half width 10 it
                // spans 8 to 70.
                var outer = new CityRect(bx[c].Pos + bx[c].Half, bz[r].Pos + bz[r].Half, bx[c + 1].Pos - bx[c + 1].Half, bz[r + 1].Pos - bz[r + 1].Half);
                plan.Blocks.Add(new CityBlock(c, r, outer, outer.Shrink(L.PavementWidth), false));
            }
        }
    }

    private void ChooseParks()
    {
        // Parks go on inner blocks, nearest the centre first with a random pick among the closest.
        var inner = plan.Blocks.Where(b => b.Column > 0 && b.Row > 0 && b.Column < plan.StreetsAlongZ.Count && b.Row < plan.StreetsAlongX.Count)
            .OrderBy(b => b.Outer.CentreX * b.Outer.CentreX + b.Outer.CentreZ * b.Outer.CentreZ).Take(6).ToList();
        // Six candidates at most are left by now, so there are never more than six parks, however
        // many the layout asks for.
        for (int k = 0; k < L.ParkBlocks && inner.Count > 0; k++)
        {
            var pick = inner[rnd.Next(inner.Count)];
            inner.Remove(pick);
            // The entry in the plan is replaced by a changed copy, so a list of blocks taken
            // before this step would still hold the block without its park mark.
            int i = plan.Blocks.IndexOf(pick);
            plan.Blocks[i] = pick with { IsPark = true };
        }
    }

    private void ChooseMetros()
    {
        // The lot must hold the stairs and the hall. Seen from the lot's low corner, the keep-out
        // area that BuildMetro reserves reaches 12 along x and 24 along z.
        var candidates = plan.Blocks.Where(b => b.Lot.Width >= 24 && b.Lot.Depth >= 24).ToList();
        var chosen = new List<CityBlock>();
        for (int tries = 0; tries < 400 && chosen.Count < L.MetroEntrances && candidates.Count > 0; tries++)
        {
            var b = candidates[rnd.Next(candidates.Count)];
            // The first 300 tries want the entrances 260 apart, measured as the x and z distances
            // added: centres 150 and 120 apart give 270 and pass. After that the limit is 0 and
            // any remaining candidate is accepted, so a small city still gets its entrances.
            float minSpread = tries < 300 ? 260f : 0f;
            if (chosen.Any(o => MathF.Abs(o.Outer.CentreX - b.Outer.CentreX) + MathF.Abs(o.Outer.CentreZ - b.Outer.CentreZ) < minSpread)) continue;
            chosen.Add(b);
            // Taken off the list so that a block gets one entrance at most, and so one hole in its
            // slab.
            candidates.Remove(b);
            BuildMetro(b);
        }
    }

    // ---- boxes ----

    private void Box(float minX, float minY, float minZ, float maxX, float maxY, float maxZ, Color color, CityBoxKind kind, string layer = "Terrain", string tag = "Terrain")
    {
        // Drops pieces with no size or with their ends swapped. Callers lean on this: the quay
        // railing, the medians and the lane lines are passed on without checking whether any
        // length is left.
        if (maxX - minX <= 0.001f || maxZ - minZ <= 0.001f || maxY - minY <= 0f) return;
        plan.Boxes.Add(new CityBox(new Vector3(minX, minY, minZ), new Vector3(maxX, maxY, maxZ), color, kind, layer, tag));
    }

    /// <summary>
    /// The box stands on the given height and is DecalLift thick. It has an empty layer name and no
    /// tag of its own.
    /// </summary>
    private void Decal(float minX, float minZ, float maxX, float maxZ, float top, Color color) =>
        Box(minX, top, minZ, maxX, top + DecalLift, maxZ, color, CityBoxKind.Decal, "", "Untagged");

    /// <summary>A slab with a rectangular hole, as up to four boxes around it.</summary>
    private void SlabWithHoles(CityRect r, float minY, float maxY, Color color, List<CityRect> holes)
    {
        // Cuts out the first hole and passes each leftover piece on with the remaining holes that
        // overlap it. A 100 by 60 slab with a hole at x 2 to 5 and z 2 to 12 becomes pieces of 100
        // by 2, 100 by 48, 2 by 10 and 95 by 10. A hole must lie within the slab along z, because
        // the side pieces take their z range from the hole.
        if (holes.Count == 0)
        {
            Box(r.MinX, minY, r.MinZ, r.MaxX, maxY, r.MaxZ, color, CityBoxKind.Solid);
            return;
        }
        var hole = holes[0];
        var rest = holes.Skip(1).ToList();
        void Part(CityRect p)
        {
            if (p.Width > 0.001f && p.Depth > 0.001f) SlabWithHoles(p, minY, maxY, color, rest.Where(p.Overlaps).ToList());
        }
        // The pieces before and after the hole along z take the full width, and the two beside it
        // just the hole's depth, so none overlap.
        Part(new CityRect(r.MinX, r.MinZ, r.MaxX, hole.MinZ));
        Part(new CityRect(r.MinX, hole.MaxZ, r.MaxX, r.MaxZ));
        Part(new CityRect(r.MinX, hole.MinZ, hole.MinX, hole.MaxZ));
        Part(new CityRect(hole.MaxX, hole.MinZ, r.MaxX, hole.MaxZ));
    }

    /// <summary>
    /// The stairwell openings in the pavement, one per metro entrance. BuildBlock cuts them out of
    /// the slabs and PlaceProps puts no lamp over them.
    /// </summary>
    private readonly List<CityRect> holes = new();

    private void BuildWater()
    {
        float h = CityPlan.HalfSize;
        float bed = L.WaterLevel - L.WaterDepth;
        Box(-h, bed, -h, h, L.WaterLevel, plan.LandStartZ, CityPalette.Water, CityBoxKind.Water, "Water", "Untagged");
        Box(-h, bed - 1f, -h, h, bed, plan.LandStartZ, CityPalette.Sand, CityBoxKind.Solid);
        // The quay wall closes the side of the land, from below the water bed up to the underside
        // of the ground slabs. It starts just short of the shore line and reaches half a unit
        // under the land.
        Box(-h, bed - 1f, plan.LandStartZ - 0.01f, h, GroundBottom, plan.LandStartZ + 0.5f, CityPalette.Concrete, CityBoxKind.Solid);
    }

    private void BuildQuay()
    {
        // A railing along the quay, broken where streets end so the barriers there can be knocked through.
        float z = plan.LandStartZ + 0.3f;
        float top = L.CurbHeight;
        var gaps = plan.StreetsAlongZ.Select(s => (s.Position - s.HalfWidth, s.Position + s.HalfWidth)).ToList();
        float x = -CityPlan.HalfSize;
        // x is the end of the last gap, so each pass adds the railing from there to the next
        // street. This needs the gaps in ascending order. In a gap from 0 to 20 the barriers start
        // at 1.5 and come every 3.2 units, which makes six.
        foreach (var (g0, g1) in gaps.OrderBy(g => g.Item1))
        {
            Box(x, top, z - 0.1f, g0, top + 1.1f, z + 0.1f, CityPalette.Railing, CityBoxKind.Solid, "SimpleStaticObject", "Untagged");
            // End to end along the water line, filling the gap: turned across it they stood in the quay's
            // pavement and stopped anyone walking along it at every street end.
            for (float bx = g0 + 1.5f; bx < g1 - 1f; bx += 3.2f)
                plan.Props.Add(new CityProp(CityPropKind.Barrier, new Vector3(bx + 1.4f, top, z + 0.6f), 0f));
            x = g1;
        }
        // The last stretch, from the final street to the city's edge.
        Box(x, top, z - 0.1f, CityPlan.HalfSize, top + 1.1f, z + 0.1f, CityPalette.Railing, CityBoxKind.Solid, "SimpleStaticObject", "Untagged");
    }

    /// <summary>
    /// The streets of both directions are laid as unbroken strips with their tops at 0, so their
    /// slabs and walkable areas overlap at the crossroads. Markings follow in a second pass,
    /// stretch by stretch, leaving the crossroads plain.
    /// </summary>
    private void BuildRoads()
    {
        float land = plan.LandStartZ;
        float h = CityPlan.HalfSize;
        foreach (var s in plan.StreetsAlongZ)
        {
            Box(s.Position - s.HalfWidth, GroundBottom, land, s.Position + s.HalfWidth, 0f, h, CityPalette.Asphalt, CityBoxKind.Solid);
            plan.NavAreas.Add(new CityNavArea(new CityRect(s.Position - s.HalfWidth, land, s.Position + s.HalfWidth, h), 0f, "Road"));
        }
        foreach (var s in plan.StreetsAlongX)
        {
            Box(-h, GroundBottom, s.Position - s.HalfWidth, h, 0f, s.Position + s.HalfWidth, CityPalette.Asphalt, CityBoxKind.Solid);
            plan.NavAreas.Add(new CityNavArea(new CityRect(-h, s.Position - s.HalfWidth, h, s.Position + s.HalfWidth), 0f, "Road"));
        }

        foreach (var s in plan.StreetsAlongZ)
        {
            var stops = Stops(plan.StreetsAlongX, land, h);
            // Stops come in pairs of start and end, hence the step of 2.
            for (int i = 0; i + 1 < stops.Count; i += 2) StreetMarkings(s, stops[i], stops[i + 1]);
        }
        foreach (var s in plan.StreetsAlongX)
        {
            var stops = Stops(plan.StreetsAlongZ, -h, h);
            for (int i = 0; i + 1 < stops.Count; i += 2) StreetMarkings(s, stops[i], stops[i + 1]);
        }
    }

    /// <summary>The stretches of a street between the crossing streets: their near edges and the city's ends.</summary>
    private static List<float> Stops(List<CityStreet> crossing, float lo, float hi)
    {
        // The crossing streets must be in ascending order. From -100 to 100 with one crossing at 0
        // of half width 8, the list is -100, -8, 8, 100, which reads as the stretches -100 to -8
        // and 8 to 100.
        var list = new List<float> { lo };
        foreach (var c in crossing)
        {
            list.Add(c.Position - c.HalfWidth);
            list.Add(c.Position + c.HalfWidth);
        }
        list.Add(hi);
        // Pairs (lo, first near edge), (far edge, next near edge), ... ; the crossroads themselves are left plain.
        var stretches = new List<float>();
        for (int i = 0; i + 1 < list.Count; i += 2)
        {
            stretches.Add(list[i]);
            stretches.Add(list[i + 1]);
        }
        return stretches;
    }

    /// <summary>Centre line or median, dashed lane lines and the zebra crossings at both ends of one stretch.</summary>
    private void StreetMarkings(CityStreet s, float from, float to)
    {
        // Too short to mark at all. In a somewhat longer stretch l0 can still pass l1; the lines
        // then vanish in Box or in the loop conditions, while the zebras are still drawn.
        if (to - from < 4f) return;
        // Work in (across, along) and map to (x, z).
        void Strip(float a0, float a1, float l0, float l1, Color c)
        {
            if (s.AlongZ) Decal(s.Position + a0, l0, s.Position + a1, l1, 0f, c);
            else Decal(l0, s.Position + a0, l1, s.Position + a1, 0f, c);
        }
        // Keeps the lines off the zebras, which are centred half a pavement width from each end
        // and reach 1.5 to either side.
        float ends = L.PavementWidth + 1.5f;
        float l0 = from + ends, l1 = to - ends;
        if (s.Lanes >= 3)
        {
            // The median stops 0.25 short of the first lane on both sides.
            float w = s.Spacer - 0.25f;
            if (s.AlongZ) Box(s.Position - w, 0f, l0, s.Position + w, 0.14f, l1, CityPalette.Median, CityBoxKind.Visual, "", "Untagged");
            else Box(l0, 0f, s.Position - w, l1, 0.14f, s.Position + w, CityPalette.Median, CityBoxKind.Visual, "", "Untagged");
        }
        else if (s.Lanes == 2)
        {
            Strip(-0.22f, -0.08f, l0, l1, CityPalette.LaneYellow);
            Strip(0.08f, 0.22f, l0, l1, CityPalette.LaneYellow);
        }
        else
        {
            // Whole dashes of 3 with gaps of 3: a length of 20 gets dashes at 0, 6 and 12, as one
            // at 18 would run past the end.
            for (float d = l0; d + 3f <= l1; d += 6f) Strip(-0.08f, 0.08f, d, d + 3f, CityPalette.LaneYellow);
        }
        // Lines between lanes of the same direction, mirrored over the centre. k starts at 1, so a
        // street with one lane per direction gets none.
        for (int k = 1; k < s.Lanes; k++)
        {
            float off = s.Spacer + k * L.LaneWidth;
            for (float d = l0; d + 3f <= l1; d += 7f)
            {
                Strip(off - 0.07f, off + 0.07f, d, d + 3f, CityPalette.LaneWhite);
                Strip(-off - 0.07f, -off + 0.07f, d, d + 3f, CityPalette.LaneWhite);
            }
        }
        if (s.Parking > 0f)
        {
            // The strip's edge: a solid line the traffic keeps to.
            float edge = s.HalfWidth - s.Parking;
            Strip(edge - 0.07f, edge + 0.07f, l0, l1, CityPalette.LaneWhite);
            Strip(-edge - 0.07f, -edge + 0.07f, l0, l1, CityPalette.LaneWhite);
        }
        // Zebra crossings where the pavement crossings meet this stretch.
        foreach (float centre in new[] { from + L.PavementWidth * 0.5f, to - L.PavementWidth * 0.5f })
        {
            // Bars 0.5 wide, 1.1 apart from start to start. For a half width of 5 they run from
            // -4.6 to 4.2, nine in all.
            for (float a = -s.HalfWidth + 0.4f; a + 0.5f <= s.HalfWidth - 0.2f; a += 1.1f)
                Strip(a, a + 0.5f, centre - 1.5f, centre + 1.5f, CityPalette.LaneWhite);
        }
    }

    // ---- blocks ----

    private void BuildBlock(CityBlock b)
    {
        // Relies on the metro entrances being in place already; one added later would leave its
        // stairs under a closed slab.
        var blockHoles = holes.Where(b.Outer.Overlaps).ToList();
        SlabWithHoles(b.Outer, GroundBottom, L.CurbHeight, CityPalette.Pavement, blockHoles);
        // The whole block is walkable at kerb height; its buildings are obstacles a bake carves out from their colliders.
        plan.NavAreas.Add(new CityNavArea(b.Outer, L.CurbHeight, b.IsPark ? "Park" : "Pavement"));
        if (b.IsPark) BuildPark(b);
        else BuildBuildings(b);
        PlaceProps(b);
    }

    private void BuildPark(CityBlock b)
    {
        var lot = b.Lot;
        float top = L.CurbHeight + 0.05f;
        Decal(lot.MinX, lot.MinZ, lot.MaxX, lot.MaxZ, L.CurbHeight, CityPalette.Grass);
        // Two crossing paths.
        Decal(lot.CentreX - 1.5f, lot.MinZ, lot.CentreX + 1.5f, lot.MaxZ, L.CurbHeight + 0.005f, CityPalette.Plaza);
        // Both paths lie 0.005 higher than the grass, so their tops show above it instead of
        // sharing its height.
        Decal(lot.MinX, lot.CentreZ - 1.5f, lot.MaxX, lot.CentreZ + 1.5f, L.CurbHeight + 0.005f, CityPalette.Plaza);
        // Trees stand on a grid that starts half a spacing in from the lot's edge, each shifted by
        // up to 2 along both axes.
        for (float x = lot.MinX + L.TreeSpacing * 0.5f; x < lot.MaxX - 2f; x += L.TreeSpacing)
        {
            for (float z = lot.MinZ + L.TreeSpacing * 0.5f; z < lot.MaxZ - 2f; z += L.TreeSpacing)
            {
                float tx = x + Range(-2f, 2f), tz = z + Range(-2f, 2f);
                // The paths reach 1.5 from the centre lines, so this leaves 2 between a path and
                // the middle of a trunk. A skipped tree has used its two position draws but none
                // of those below.
                if (MathF.Abs(tx - lot.CentreX) < 3.5f || MathF.Abs(tz - lot.CentreZ) < 3.5f) continue;
                if (keepOut.Any(k => k.Contains(tx, tz))) continue;
                float trunk = Range(2.5f, 4f);
                float crown = Range(2.2f, 3.6f);
                var crownColor = CityPalette.Crowns[rnd.Next(CityPalette.Crowns.Length)];
                Box(tx - 0.25f, top, tz - 0.25f, tx + 0.25f, top + trunk, tz + 0.25f, CityPalette.Trunk, CityBoxKind.Solid, "SimpleStaticObject", "Tree");
                // Crown is half the width of the foliage, so a value of 3 gives a box 6 wide and
                // 4.8 high, sitting on the trunk.
                Box(tx - crown, top + trunk, tz - crown, tx + crown, top + trunk + crown * 1.6f, tz + crown, crownColor, CityBoxKind.Solid, "SimpleStaticObject", "Tree");
                for (int k = 0; k < 2; k++)
                {
                    if (rnd.NextDouble() < 0.15)
                        plan.Props.Add(new CityProp(CityPropKind.Bench, new Vector3(tx + 2.5f, L.CurbHeight, tz), 90f));
                }
            }
        }
    }

    private void BuildBuildings(CityBlock b)
    {
        // Works in lengths along the lot's longer side and across it, and turns them into x and z
        // when a plot is made, so one loop serves lots lying either way.
        var lot = b.Lot;
        bool alongX = lot.Width >= lot.Depth;
        float longLen = alongX ? lot.Width : lot.Depth;
        float shortLen = alongX ? lot.Depth : lot.Width;
        // Deep lots get two rows with a yard between them. With LotSizeMax at 20 the limit is 48:
        // a lot 60 deep gets two rows of 26 with 8 left between, and one 40 deep gets a single row
        // filling it.
        int rows = shortLen > 2.4f * L.LotSizeMax ? 2 : 1;
        float rowDepth = rows == 2 ? Math.Min(L.LotSizeMax * 1.3f, shortLen * 0.5f) : shortLen;
        float dist = MathF.Sqrt(lot.CentreX * lot.CentreX + lot.CentreZ * lot.CentreZ);
        // Towers thin out away from the city's middle. The factor is 1.7 at the centre, 1 at a
        // distance of 245 and stays at 0.2 from 525 on.
        float towerChance = L.TowerChance * Math.Clamp(1.7f - dist / 350f, 0.2f, 1.7f);

        for (int row = 0; row < rows; row++)
        {
            // The second row is set against the far side of the lot, so both rows front a street.
            float s0 = row == 0 ? 0f : shortLen - rowDepth;
            float s1 = s0 + rowDepth;
            float a = 0f;
            while (a < longLen - 0.01f)
            {
                float w = Range(L.LotSizeMin, L.LotSizeMax);
                // The last plot takes whatever is left when the remainder is too short for
                // another, and a draw that overshoots is cut back to the lot's end. With sizes
                // from 12 to 20 and 25 left, a draw of 15 would leave 10, so the plot becomes 25
                // long. This also makes the loop end exactly at the lot's edge.
                if (longLen - (a + w) < L.LotSizeMin) w = longLen - a;
                var plot = alongX
                    ? new CityRect(lot.MinX + a, lot.MinZ + s0, lot.MinX + a + w, lot.MinZ + s1)
                    : new CityRect(lot.MinX + s0, lot.MinZ + a, lot.MinX + s1, lot.MinZ + a + w);
                a += w;
                // Half the gap comes off each plot, so two neighbours together leave the full gap.
                var fp = plot.Shrink(L.BuildingGap * 0.5f);
                // Some buildings stand back from the street or cover less of their plot.
                if (rnd.NextDouble() < 0.3) fp = fp.Shrink(Range(0.5f, Math.Min(3f, Math.Min(fp.Width, fp.Depth) * 0.2f)));
                if (fp.Width < 4f || fp.Depth < 4f) continue;
                bool tower = rnd.NextDouble() < towerChance;
                float height = tower ? Range(L.TowerHeightMin, L.TowerHeightMax) : Range(L.LowHeightMin, L.LowHeightMax);
                var facade = CityPalette.Facades[rnd.Next(CityPalette.Facades.Length)];
                var windows = CityPalette.Windows[rnd.Next(CityPalette.Windows.Length)];
                // Tested after the height and colours are drawn, so a plot given up to a metro
                // entrance has used those draws too. Moving the test up would change the buildings
                // that follow.
                if (keepOut.Any(fp.Overlaps)) continue;
                AddBuilding(fp, height, facade, windows, tower);
            }
        }
    }

    private void AddBuilding(CityRect fp, float height, Color facade, Color windows, bool tower)
    {
        // Buildings stand on the pavement slab, not on the road level.
        float baseY = L.CurbHeight;
        var body = new CityBox(new Vector3(fp.MinX, baseY, fp.MinZ), new Vector3(fp.MaxX, baseY + height, fp.MaxZ), facade, CityBoxKind.Solid, "Building", "Building")
        {
            FloorHeight = L.FloorHeight,
            WindowColor = windows,
        };
        plan.Boxes.Add(body);
        Decal(fp.MinX + 0.3f, fp.MinZ + 0.3f, fp.MaxX - 0.3f, fp.MaxZ - 0.3f, baseY + height, CityPalette.Roof);
        if (tower)
        {
            // A setback crown and a mast make towers read as towers from afar.
            var crown = fp.Shrink(Math.Min(fp.Width, fp.Depth) * 0.2f);
            // Takes the single draw that a low building spends on whether it gets a roof unit, so
            // both kinds use the same number here.
            float ch = Range(6f, 14f);
            Box(crown.MinX, baseY + height, crown.MinZ, crown.MaxX, baseY + height + ch, crown.MaxZ, facade, CityBoxKind.Solid, "Building", "Building");
            Box(crown.CentreX - 0.3f, baseY + height + ch, crown.CentreZ - 0.3f, crown.CentreX + 0.3f, baseY + height + ch + 12f, crown.CentreZ + 0.3f, CityPalette.Railing, CityBoxKind.Visual, "", "Untagged");
        }
        else if (rnd.NextDouble() < 0.5)
        {
            // Fits on any roof: the unit is 3 by 2.4, and BuildBuildings skips footprints under 4
            // in either direction.
            var unit = new CityRect(fp.CentreX - 1.5f, fp.CentreZ - 1.2f, fp.CentreX + 1.5f, fp.CentreZ + 1.2f);
            Box(unit.MinX, baseY + height, unit.MinZ, unit.MaxX, baseY + height + 1.6f, unit.MaxZ, CityPalette.Concrete, CityBoxKind.Solid, "Building", "Building");
        }
    }

    // ---- metro ----

    private void BuildMetro(CityBlock b)
    {
        var lot = b.Lot;
        float top = L.CurbHeight;
        // The stair opening, 3 wide and 10 long, set 2 in from the lot's low corner.
        var hole = new CityRect(lot.MinX + 2f, lot.MinZ + 2f, lot.MinX + 5f, lot.MinZ + 12f);
        holes.Add(hole);
        // Covers the stairs and the hall beyond them, whose far wall ends 21.3 from the lot's low
        // z edge, so no building or park tree stands on top.
        keepOut.Add(new CityRect(lot.MinX - 1f, lot.MinZ - 1f, lot.MinX + 12f, lot.MinZ + 24f));

        int steps = 12;
        // With a kerb of 0.15 the stairs fall 6.15 in 12 steps, about 0.51 each.
        float drop = (top - MetroFloor) / steps;
        float stepLen = hole.Depth / steps;
        for (int k = 0; k < steps; k++)
        {
            float z0 = hole.MinZ + k * stepLen;
            // The stairs go down toward higher z. The top of step k lies k + 1 drops below the
            // pavement, so the last one is level with the hall floor. Each step is solid down to
            // below the floor, leaving no space under the stairs.
            Box(hole.MinX, MetroFloor - 0.3f, z0, hole.MaxX, top - (k + 1) * drop, z0 + stepLen, CityPalette.Concrete, CityBoxKind.Solid);
        }
        // Stairwell walls, then the hall below.
        Box(hole.MinX - 0.3f, MetroFloor - 0.3f, hole.MinZ, hole.MinX, GroundBottom, hole.MaxZ, CityPalette.MetroTile, CityBoxKind.Solid);
        // The walls end at the underside of the pavement slab, whose cut edges line the opening
        // from there up. The side toward the hall stays open.
        Box(hole.MaxX, MetroFloor - 0.3f, hole.MinZ, hole.MaxX + 0.3f, GroundBottom, hole.MaxZ, CityPalette.MetroTile, CityBoxKind.Solid);
        Box(hole.MinX - 0.3f, MetroFloor - 0.3f, hole.MinZ - 0.3f, hole.MaxX + 0.3f, GroundBottom, hole.MinZ, CityPalette.MetroTile, CityBoxKind.Solid);
        // Starts where the stairs end and is wider than them on both sides, 11 by 9. It gets no
        // ceiling box, since the pavement slab passes over it.
        var hall = new CityRect(hole.MinX - 3f, hole.MaxZ, hole.MaxX + 5f, hole.MaxZ + 9f);
        Box(hall.MinX, MetroFloor - 0.3f, hall.MinZ, hall.MaxX, MetroFloor, hall.MaxZ, CityPalette.MetroTile, CityBoxKind.Solid);
        Box(hall.MinX - 0.3f, MetroFloor - 0.3f, hall.MinZ, hall.MinX, GroundBottom, hall.MaxZ, CityPalette.MetroTile, CityBoxKind.Solid);
        Box(hall.MaxX, MetroFloor - 0.3f, hall.MinZ, hall.MaxX + 0.3f, GroundBottom, hall.MaxZ, CityPalette.MetroTile, CityBoxKind.Solid);
        Box(hall.MinX, MetroFloor - 0.3f, hall.MaxZ, hall.MaxX, GroundBottom, hall.MaxZ + 0.3f, CityPalette.MetroTile, CityBoxKind.Solid);
        // The wall on the stair side comes in two pieces, this one and the next, each ending at
        // the outer face of a stairwell wall so that the way in stays clear.
        Box(hall.MinX, MetroFloor - 0.3f, hall.MinZ - 0.3f, hole.MinX - 0.3f, GroundBottom, hall.MinZ, CityPalette.MetroTile, CityBoxKind.Solid);
        Box(hole.MaxX + 0.3f, MetroFloor - 0.3f, hall.MinZ - 0.3f, hall.MaxX, GroundBottom, hall.MinZ, CityPalette.MetroTile, CityBoxKind.Solid);
        // The kiosk above: low walls on three sides and a sign post.
        Box(hole.MinX - 0.3f, top, hole.MinZ + 1f, hole.MinX, top + 1.1f, hole.MaxZ + 0.3f, CityPalette.MetroRed, CityBoxKind.Solid, "SimpleStaticObject", "Untagged");
        // The low z end, where the stairs begin, is left without a wall as the entrance.
        Box(hole.MaxX, top, hole.MinZ + 1f, hole.MaxX + 0.3f, top + 1.1f, hole.MaxZ + 0.3f, CityPalette.MetroRed, CityBoxKind.Solid, "SimpleStaticObject", "Untagged");
        Box(hole.MinX, top, hole.MaxZ, hole.MaxX, top + 1.1f, hole.MaxZ + 0.3f, CityPalette.MetroRed, CityBoxKind.Solid, "SimpleStaticObject", "Untagged");
        Box(hole.MinX - 1.2f, top, hole.MinZ - 0.2f, hole.MinX - 0.8f, top + 3.6f, hole.MinZ + 0.2f, CityPalette.Railing, CityBoxKind.Solid, "SimpleStaticObject", "Untagged");
        Box(hole.MinX - 1.6f, top + 3.6f, hole.MinZ - 0.6f, hole.MinX - 0.4f, top + 4.8f, hole.MinZ + 0.6f, CityPalette.MetroRed, CityBoxKind.Visual, "", "Untagged");

        // The first point is at the head of the stairs on the pavement, the second in the middle
        // of the hall, just above its floor.
        plan.Metros.Add(new CityMetroEntrance(
            new Vector3(hole.CentreX, top, hole.MinZ),
            new Vector3(hall.CentreX, MetroFloor + 0.1f, hall.CentreZ),
            180f));
    }

    // ---- props and respawn points ----

    private void PlaceProps(CityBlock b)
    {
        var o = b.Outer;
        float inset = 0.8f;
        // The four kerbs in order round the block, each with the yaw that faces out to its street.
        // Inward turns that yaw round to move a prop away from the kerb.
        var edges = new (Vector3 A, Vector3 B, float Yaw)[]
        {
            (new Vector3(o.MinX, 0, o.MinZ + inset), new Vector3(o.MaxX, 0, o.MinZ + inset), 180f),
            (new Vector3(o.MaxX - inset, 0, o.MinZ), new Vector3(o.MaxX - inset, 0, o.MaxZ), 90f),
            (new Vector3(o.MaxX, 0, o.MaxZ - inset), new Vector3(o.MinX, 0, o.MaxZ - inset), 0f),
            (new Vector3(o.MinX + inset, 0, o.MaxZ), new Vector3(o.MinX + inset, 0, o.MinZ), 270f),
        };
        foreach (var (a, bb, yaw) in edges)
        {
            // No street props along the quay; it has its railing.
            if (MathF.Abs(a.Z - bb.Z) < 0.01f && a.Z < plan.LandStartZ + 2f) continue;
            float len = Vector3.Distance(a, bb);
            var dir = (bb - a) / len;
            // Keeps 8 clear of both corners. On an edge of 60 with a spacing of 20, lamps stand at
            // 8, 28 and 48.
            for (float d = 8f; d < len - 8f; d += L.PropSpacing)
            {
                var p = a + dir * d + new Vector3(0, L.CurbHeight, 0);
                if (holes.Any(h => h.Contains(p.X, p.Z)) || keepOut.Any(k => k.Contains(p.X, p.Z) && b.IsPark)) continue;
                plan.Props.Add(new CityProp(CityPropKind.Lamp, p, yaw));
                // Drawn before the length test below, so every lamp uses one draw whether or not
                // something follows it.
                double roll = rnd.NextDouble();
                // Halfway to the next lamp. A quarter of these places get a bench, 15 in 100 a
                // hydrant, 20 in 100 a bin, and the rest stay empty.
                var q = p + dir * (L.PropSpacing * 0.5f);
                if (d + L.PropSpacing * 0.5f >= len - 8f) continue;
                if (roll < 0.25) plan.Props.Add(new CityProp(CityPropKind.Bench, q + Inward(yaw) * 0.9f, yaw + 180f));
                else if (roll < 0.4) plan.Props.Add(new CityProp(CityPropKind.Hydrant, q, yaw));
                else if (roll < 0.6) plan.Props.Add(new CityProp(CityPropKind.Bin, q + Inward(yaw) * 0.3f, yaw));
            }
        }
    }

    /// <summary>The direction from the kerb toward the block's inside for a kerb facing <paramref name="yaw"/>.</summary>
    private static Vector3 Inward(float yaw) => -new Vector3(MathF.Sin(yaw * Mathx.Deg2Rad), 0, MathF.Cos(yaw * Mathx.Deg2Rad));

    private void PlaceSpawns()
    {
        int collections = 0;
        // A random sort key for each block shuffles them, and the first few are taken. With fewer
        // blocks than items, each block gets one.
        var collectionBlocks = plan.Blocks.OrderBy(_ => rnd.Next()).Take(L.CollectionItems).ToHashSet();
        foreach (var b in plan.Blocks)
        {
            var ring = Ring(b);
            float perimeter = 2f * (ring.Width + ring.Depth);
            // At least one person even on a tiny block. A perimeter of 200 with a spacing of 30
            // gives 6 people, 33.3 apart.
            int people = Math.Max(1, (int)(perimeter / L.PedestrianSpacing));
            // One random start for the whole ring keeps the spacing even while differing from
            // block to block.
            float offset = Range(0f, perimeter / people);
            for (int i = 0; i < people; i++)
            {
                var (p, yaw) = OnRing(ring, offset + i * perimeter / people);
                plan.Spawns.Add(new CitySpawnPoint(RespawnedObjectType.Entity, p, yaw, rnd.Next(CityPalette.People.Length)));
            }
            if (b.IsPark)
            {
                // People on the park's paths too.
                var lot = b.Lot;
                plan.Spawns.Add(new CitySpawnPoint(RespawnedObjectType.Entity, new Vector3(lot.CentreX, L.CurbHeight, lot.MinZ + lot.Depth * 0.3f), 0f, rnd.Next(CityPalette.People.Length)));
                plan.Spawns.Add(new CitySpawnPoint(RespawnedObjectType.Entity, new Vector3(lot.MinX + lot.Width * 0.7f, L.CurbHeight, lot.CentreZ), 270f, rnd.Next(CityPalette.People.Length)));
            }
            // The whole part is certain and the fraction is a chance: 1.3 gives one pickup, and a
            // second in 30 of 100 blocks. The draw is taken even when the fraction is 0.
            int pickups = (int)L.PickupsPerBlock + (rnd.NextDouble() < L.PickupsPerBlock - (int)L.PickupsPerBlock ? 1 : 0);
            for (int i = 0; i < pickups; i++)
            {
                var (p, _) = OnRing(ring, Range(0f, perimeter));
                plan.Spawns.Add(new CitySpawnPoint(RespawnedObjectType.Pickup, p + new Vector3(0, 0.6f, 0), 0f, 0));
            }
            if (collectionBlocks.Contains(b))
            {
                // In a park the item floats where the two paths cross; elsewhere it is 1 outside
                // the lot's high corner, on the pavement, where no building can cover it.
                var p = b.IsPark
                    ? new Vector3(b.Lot.CentreX, L.CurbHeight + 0.8f, b.Lot.CentreZ)
                    : new Vector3(b.Lot.MaxX + 1f, L.CurbHeight + 0.8f, b.Lot.MaxZ + 1f);
                // The items are numbered from 0 in the order of the plan's blocks, not in the
                // shuffled order.
                plan.Spawns.Add(new CitySpawnPoint(RespawnedObjectType.CollectionItem, p, 0f, collections++));
            }
        }
    }

    /// <summary>How far past a crossing street's edge the first parked car stands: clear of the zebra and the turn.</summary>
    public const float ParkingClearOfCrossing = 9f;

    /// <summary>
    /// Respawn points of parked cars along the parking strips, between the crossings, each facing the way the
    /// traffic beside it goes (cars keep right). The cars' models and the gaps come from a random sequence of
    /// their own, so the rest of the city is the same with or without them.
    /// </summary>
    private void PlaceParkedCars()
    {
        if (!L.HasParking) return;
        var cars = new Random(plan.Seed ^ 0x5EA7ED);
        float land = plan.LandStartZ, h = CityPlan.HalfSize;
        foreach (var s in plan.StreetsAlongZ) ParkAlong(s, Stops(plan.StreetsAlongX, land, h), cars);
        foreach (var s in plan.StreetsAlongX) ParkAlong(s, Stops(plan.StreetsAlongZ, -h, h), cars);
    }

    private void ParkAlong(CityStreet s, List<float> stops, Random cars)
    {
        // MakeStreets gives strips to streets along x alone, so those along z leave here without
        // using a draw.
        if (s.Parking <= 0f) return;
        for (int i = 0; i + 1 < stops.Count; i += 2)
        {
            // A stretch from 0 to 70 with pavements of 4 leaves 13 to 57 for cars; at a spacing of
            // 7 that is seven places per side. If too little is left, the loop does not run.
            float from = stops[i] + L.PavementWidth + ParkingClearOfCrossing, to = stops[i + 1] - L.PavementWidth - ParkingClearOfCrossing;
            for (float d = from; d <= to; d += L.ParkedCarSpacing)
            {
                foreach (int side in new[] { 1, -1 })
                {
                    // One place in four is left free, so the strips do not read as a car park.
                    if (cars.NextDouble() < 0.25) continue;
                    float across = side * s.ParkingOffset;
                    // Along z, the kerb at +x has the traffic going +z (yaw 0); along x, the kerb at -z has it going +x (yaw 90).
                    var (p, yaw) = s.AlongZ
                        ? (new Vector3(s.Position + across, 0f, d), side > 0 ? 0f : 180f)
                        : (new Vector3(d, 0f, s.Position + across), side > 0 ? 270f : 90f);
                    // The type None sets these points apart from the people, pickups and items.
                    // The last number is a draw that picks the car, taken just for filled places.
                    plan.Spawns.Add(new CitySpawnPoint(RespawnedObjectType.None, p, yaw, cars.Next(int.MaxValue)));
                }
            }
        }
    }

    /// <summary>The walking line of a block's pavement: halfway between the kerb and the lot.</summary>
    private CityRect Ring(CityBlock b) => b.Outer.Shrink(L.PavementWidth * 0.5f);

    private Vector3 RingPoint(CityRect r, float x, float z) => new(x, L.CurbHeight, z);

    private (Vector3 Position, float Yaw) OnRing(CityRect r, float d)
    {
        // Goes round from the low corner along +x, +z, -x and -z, with the yaw facing the way it
        // goes. On a ring of 40 by 20, a distance of 70 uses up the first two sides, 60 in all,
        // and lands 10 along the third, with yaw 270. Distances past the perimeter wrap round;
        // they must not be negative.
        float per = 2f * (r.Width + r.Depth);
        d %= per;
        if (d < r.Width) return (RingPoint(r, r.MinX + d, r.MinZ), 90f);
        d -= r.Width;
        if (d < r.Depth) return (RingPoint(r, r.MaxX, r.MinZ + d), 0f);
        d -= r.Depth;
        if (d < r.Width) return (RingPoint(r, r.MaxX - d, r.MaxZ), 270f);
        d -= r.Width;
        return (RingPoint(r, r.MinX, r.MaxZ - d), 180f);
    }

    // ---- route graphs ----

    private static float SpeedFor(int lanes) => lanes switch { 1 => 40f, 2 => 50f, _ => 60f };

    private List<Game.Traffic.RoadMapPoint> BuildRoadGraph()
    {
        // Lays a chain of points along each street, first those along z, then those along x. Both
        // passes name a crossing by the same pair, the index of the street along z first, which is
        // what joins the two sets of chains. Swapping the pair in one pass would break that.
        var g = new RouteGraphBuilder();
        float land = plan.LandStartZ;
        float h = CityPlan.HalfSize;
        var xs = plan.StreetsAlongZ;
        var zs = plan.StreetsAlongX;
        float endInset = 3f;
        for (int i = 0; i < xs.Count; i++)
        {
            var s = xs[i];
            // On the water side the first point stands back by the pavement's width as well, clear
            // of the quay.
            int prev = g.AddPoint(new Vector3(s.Position, 0f, land + L.PavementWidth + endInset), s.Lanes, SpeedFor(s.Lanes));
            for (int j = 0; j < zs.Count; j++)
            {
                var c = zs[j];
                // A crossing takes the lane count of the wider street and the speed that goes with
                // it: one lane meeting three gives 3 and 60. The links keep the lanes and spacer
                // of their own street.
                int cross = g.PointFor((i, j), new Vector3(s.Position, 0f, c.Position), Math.Max(s.Lanes, c.Lanes), SpeedFor(Math.Max(s.Lanes, c.Lanes)));
                g.Link(prev, cross, s.Spacer, s.Lanes);
                prev = cross;
            }
            int end = g.AddPoint(new Vector3(s.Position, 0f, h - endInset), s.Lanes, SpeedFor(s.Lanes));
            g.Link(prev, end, s.Spacer, s.Lanes);
        }
        for (int j = 0; j < zs.Count; j++)
        {
            var s = zs[j];
            // The same walk for the streets along x, now with i as the inner index.
            int prev = g.AddPoint(new Vector3(-h + endInset, 0f, s.Position), s.Lanes, SpeedFor(s.Lanes));
            for (int i = 0; i < xs.Count; i++)
            {
                var c = xs[i];
                int cross = g.PointFor((i, j), new Vector3(c.Position, 0f, s.Position), Math.Max(s.Lanes, c.Lanes), SpeedFor(Math.Max(s.Lanes, c.Lanes)));
                g.Link(prev, cross, s.Spacer, s.Lanes);
                prev = cross;
            }
            int end = g.AddPoint(new Vector3(h - endInset, 0f, s.Position), s.Lanes, SpeedFor(s.Lanes));
            g.Link(prev, end, s.Spacer, s.Lanes);
        }
        return g.Build();
    }

    private List<Game.Traffic.RoadMapPoint> BuildPavementGraph()
    {
        const int pavementLanes = 2;
        var g = new RouteGraphBuilder();
        // The corner points of each block by column and row. The crossings need the corners of
        // neighbouring blocks, so they wait until this is filled for all of them.
        var corners = new Dictionary<(int, int), int[]>();
        foreach (var b in plan.Blocks)
        {
            var r = Ring(b);
            // South-west, south-east, north-east, north-west.
            var c = new[]
            {
                g.AddPoint(RingPoint(r, r.MinX, r.MinZ), pavementLanes),
                g.AddPoint(RingPoint(r, r.MaxX, r.MinZ), pavementLanes),
                g.AddPoint(RingPoint(r, r.MaxX, r.MaxZ), pavementLanes),
                g.AddPoint(RingPoint(r, r.MinX, r.MaxZ), pavementLanes),
            };
            // The remainder links the fourth corner back to the first and closes the ring.
            for (int k = 0; k < 4; k++) g.Link(c[k], c[(k + 1) % 4], 0f, pavementLanes);
            if (b.IsPark)
            {
                // The park's paths cross in its middle.
                int mid = g.AddPoint(RingPoint(r, b.Lot.CentreX, b.Lot.CentreZ), pavementLanes);
                // These two lie on the ring's low z and high z sides, in line with the middle of
                // the park. Each is linked to the middle and to the two corners of its side, so
                // walkers can cut through the park or stay on the pavement.
                int s = g.AddPoint(RingPoint(r, b.Lot.CentreX, r.MinZ), pavementLanes);
                int n = g.AddPoint(RingPoint(r, b.Lot.CentreX, r.MaxZ), pavementLanes);
                g.Link(mid, s, 0f, pavementLanes);
                g.Link(mid, n, 0f, pavementLanes);
                g.Link(s, c[0], 0f, pavementLanes);
                g.Link(s, c[1], 0f, pavementLanes);
                g.Link(n, c[2], 0f, pavementLanes);
                g.Link(n, c[3], 0f, pavementLanes);
            }
            corners[(b.Column, b.Row)] = c;
        }
        // Crossings over every street, at both ends of each stretch.
        foreach (var b in plan.Blocks)
        {
            var c = corners[(b.Column, b.Row)];
            // Looks toward higher columns and rows only, so each crossing is linked once. The last
            // column and the last row find no neighbour and add nothing.
            if (corners.TryGetValue((b.Column + 1, b.Row), out var east))
            {
                // Facing corners are joined: this block's two corners on the high x side with the
                // low x corners of the next block, matched by z.
                g.Link(c[1], east[0], 0f, pavementLanes);
                g.Link(c[2], east[3], 0f, pavementLanes);
            }
            if (corners.TryGetValue((b.Column, b.Row + 1), out var north))
            {
                g.Link(c[3], north[0], 0f, pavementLanes);
                g.Link(c[2], north[1], 0f, pavementLanes);
            }
        }
        return g.Build();
    }
}
