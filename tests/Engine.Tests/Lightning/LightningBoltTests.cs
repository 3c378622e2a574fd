using System.Numerics;

namespace Engine.Tests.Lightning;

public sealed class LightningBoltTests : EngineTest
{
    /// <summary>
    /// The two points are about 32.02 apart, the square root of 900 + 100 + 25.
    /// </summary>
    private static readonly Vector3 From = new(0, 10, 0), To = new(30, 0, 5);

    private static List<LightningSegment> Build(int generations, float chaos, float branches)
    {
        var list = new List<LightningSegment>();
        LightningBoltGeometry.Build(From, To, generations, chaos, branches, list);
        return list;
    }

    /// <summary>
    /// Removes from p - a its part along the line and measures what is left. For p = (3, 4, 0) and
    /// the x axis the part along is 3, so the distance is 4. The points a and b must differ, or
    /// Normalize divides by zero.
    /// </summary>
    private static float DistanceToLine(Vector3 p, Vector3 a, Vector3 b)
    {
        var d = Vector3.Normalize(b - a);
        var v = p - a;
        return (v - d * Vector3.Dot(v, d)).Length();
    }

    /// <summary>
    /// Each generation cuts every trunk piece in two, so 5 generations give 32 pieces. For 12 the
    /// count is 256 = 2^8 and not 4096, so the halving has stopped at eight.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(5, 32)]
    [InlineData(12, 256)]
    public void The_trunk_runs_unbroken_from_the_start_exactly_to_the_end_in_two_to_the_generations_pieces(int generations, int pieces)
    {
        Rand.Seed(3);
        var bolt = Build(generations, 0.3f, 0.5f);
        var trunk = bolt.Where(s => !s.Branch).ToList();
        Assert.Equal(pieces, trunk.Count);
        // The end points are compared without tolerance: they must come through unchanged, not
        // merely close.
        Assert.Equal(From, trunk[0].Start);
        Assert.Equal(To, trunk[^1].End);
        for (int i = 1; i < trunk.Count; i++) Assert.Equal(trunk[i - 1].End, trunk[i].Start);
        Assert.All(trunk, s => Assert.Equal(1f, s.Intensity));
        // Offsets halve every generation, so the trunk never strays more than twice the first one from the line.
        float bound = 2f * 0.3f * Vector3.Distance(From, To);
        // With chaos 0.3 and a length of about 32.02 the bound is roughly 19.2.
        Assert.All(trunk, s => Assert.InRange(DistanceToLine(s.End, From, To), 0f, bound));
    }

    [Fact]
    public void Branches_leave_from_the_trunk_fainter_and_without_chaos_the_bolt_is_straight()
    {
        Rand.Seed(11);
        var bolt = Build(6, 0.2f, 1f);
        // The set finds points by exact value, so a branch matches only if it starts at precisely
        // a trunk point.
        var trunkPoints = bolt.Where(s => !s.Branch).SelectMany(s => new[] { s.Start, s.End }).ToHashSet();
        var branches = bolt.Where(s => s.Branch).ToList();
        Assert.NotEmpty(branches);
        Assert.All(branches, s => Assert.True(s.Intensity <= LightningBoltGeometry.BranchFade));
        // One match is enough, because later pieces of a branch start at the end of the piece
        // before them and not on the trunk.
        Assert.Contains(branches, b => trunkPoints.Contains(b.Start));

        Assert.DoesNotContain(Build(6, 0.2f, 0f), s => s.Branch);
        Assert.All(Build(4, 0f, 0f), s => Assert.InRange(DistanceToLine(s.Start, From, To), 0f, 1e-3f));
    }

    [Fact]
    public void A_seeded_source_repeats_a_bolt_and_another_seed_draws_another()
    {
        Rand.Seed(42);
        var first = Build(6, 0.15f, 0.3f);
        Rand.Seed(42);
        var again = Build(6, 0.15f, 0.3f);
        Rand.Seed(43);
        var other = Build(6, 0.15f, 0.3f);
        // The lists are compared piece by piece, so the same seed must give the same pieces in the
        // same order.
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void In_manual_mode_a_bolt_strikes_only_when_triggered_and_fades_out_over_its_duration()
    {
        var bolt = new SceneObject("skill").AddComponent<LightningBolt>();
        bolt.ManualMode = true;
        bolt.Duration = 0.2f;
        Host.RunFrames(5);
        Assert.Equal(0, bolt.StrikeCount);
        Assert.False(bolt.IsShowing);

        bolt.Trigger(From, To);
        // Copied, because the comparison after the second strike would prove nothing if both sides
        // were the same refilled list.
        var first = bolt.Segments.ToList();
        Assert.True(bolt.IsShowing);
        Assert.Equal(1f, bolt.Brightness);
        var trunk = bolt.Lines[0];
        Assert.True(trunk.Enabled);
        Assert.Equal(From, trunk.GetPosition(0));
        Assert.Equal(To, trunk.GetPosition(trunk.PositionCount - 1));
        Assert.Equal(To, bolt.Segments.Where(s => !s.Branch).Last().End);

        Host.RunSeconds(0.1f);
        // Half of the 0.2 seconds has passed, so brightness should be near 0.5. The range leaves
        // room for whole frame steps.
        Assert.InRange(bolt.Brightness, 0.3f, 0.7f);
        Host.RunSeconds(0.15f);
        // By now 0.25 seconds have passed, more than the duration.
        Assert.False(bolt.IsShowing);
        Assert.All(bolt.Lines, l => Assert.False(l.Enabled));
        Assert.Equal(1, bolt.StrikeCount);

        bolt.Trigger();
        Assert.NotEqual(first, bolt.Segments);
        // The second strike draws with the same line object, switched on again.
        Assert.Same(trunk, bolt.Lines[0]);
        Assert.True(trunk.Enabled);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void Each_line_draws_one_unbroken_run_of_pieces_the_trunk_first_and_branches_narrower(float branchChance)
    {
        Rand.Seed(7);
        var bolt = new SceneObject("skill").AddComponent<LightningBolt>();
        bolt.ManualMode = true;
        bolt.BranchChance = branchChance;
        bolt.Duration = 1f;
        bolt.Trigger(From, To);

        var segments = bolt.Segments;
        // A new run starts wherever a piece does not begin at the end of the one before it. Each
        // run needs a line of its own, since a line cannot skip a gap.
        int runs = 1;
        for (int i = 1; i < segments.Count; i++)
            if (segments[i].Start != segments[i - 1].End) runs++;
        Assert.Equal(runs, bolt.LineCount);
        if (branchChance == 0f) Assert.Equal(1, bolt.LineCount);
        if (branchChance == 1f) Assert.True(bolt.LineCount > 1);

        // Laid end to end, the lines' points give back every piece in order.
        int k = 0;
        // k counts pieces across all lines. A line of n points draws n - 1 pieces, so it moves k
        // forward by that many.
        for (int l = 0; l < bolt.LineCount; l++)
        {
            var line = bolt.Lines[l];
            Assert.True(line.Enabled);
            Assert.True(line.UseWorldSpace);
            Assert.Same(bolt.Material, line.SharedMaterial);
            // Here k is still at the line's first piece, whose intensity sets the width.
            Assert.Equal(bolt.Width * segments[k].Intensity, line.StartWidth, 5);
            Assert.Equal(segments[k].Start, line.GetPosition(0));
            for (int p = 1; p < line.PositionCount; p++, k++) Assert.Equal(segments[k].End, line.GetPosition(p));
        }
        // No piece is left undrawn at the end.
        Assert.Equal(segments.Count, k);
        Assert.Equal(bolt.Width, bolt.Lines[0].StartWidth);
        Assert.All(bolt.Lines.Skip(1).Take(bolt.LineCount - 1), l => Assert.True(l.StartWidth < bolt.Width));
    }

    [Fact]
    public void A_bolt_struck_again_reuses_its_lines_and_allocates_nothing_once_warm()
    {
        var bolt = new SceneObject("skill").AddComponent<LightningBolt>();
        bolt.ManualMode = true;
        // Every piece branches, so each bolt has the same runs however the random draws fall.
        bolt.BranchChance = 1f;
        bolt.Duration = 0.05f;
        // Strikes a few bolts first, so that lines and buffers are already made before allocations
        // are measured.
        for (int i = 0; i < 3; i++)
        {
            bolt.Trigger(From, To);
            Host.RunFrames(5);
        }
        var pooled = bolt.Lines.ToArray();
        // The lines hang under the component's first child, so a line made later would raise this
        // count.
        int children = bolt.SceneObject.Transform.GetChild(0).ChildCount;

        // Measures the strike together with two frames of showing it, so a cost in either one is
        // noticed.
        long allocated = Allocations.Least(() =>
        {
            bolt.Trigger();
            Host.RunFrames(2);
        }, 20);

        Assert.Equal(0, allocated);
        Assert.Equal(pooled, bolt.Lines);
        Assert.True(bolt.LineCount > 1);
        Assert.Equal(children, bolt.SceneObject.Transform.GetChild(0).ChildCount);
        Assert.True(bolt.IsShowing);
    }

    [Fact]
    public void In_automatic_mode_a_fresh_bolt_strikes_every_duration_between_the_objects_where_they_are()
    {
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(5, 0, 0);
        var source = new SceneObject("hand");
        source.Transform.Position = new Vector3(0, 2, 0);
        var bolt = source.AddComponent<LightningBolt>();
        bolt.Duration = 0.1f;
        bolt.StartObject = source;
        bolt.EndObject = target;
        // With an end object set this is an offset from it: a target at (5, 0, 0) makes the bolt
        // end at (5, 1, 0).
        bolt.EndPosition = new Vector3(0, 1, 0);

        Host.Frame();
        // The first strike comes with the first frame and does not wait for a duration to pass.
        Assert.Equal(1, bolt.StrikeCount);
        Assert.Equal(new Vector3(0, 2, 0), bolt.Segments[0].Start);
        target.Transform.Position = new Vector3(-4, 0, 3);
        Host.RunSeconds(1f);
        // One second at 0.1 per strike gives 10 more, 11 in all, with one either way for frame
        // rounding.
        Assert.InRange(bolt.StrikeCount, 10, 12);
        // The target's new position (-4, 0, 3) plus the offset (0, 1, 0), so the ends are read
        // anew for later strikes.
        Assert.Equal(new Vector3(-4, 1, 3), bolt.Segments.Where(s => !s.Branch).Last().End);
        Assert.True(bolt.IsShowing);

        bolt.Enabled = false;
        int strikes = bolt.StrikeCount;
        Host.RunSeconds(0.5f);
        Assert.Equal(strikes, bolt.StrikeCount);
    }

    [Fact]
    public void A_copy_of_a_struck_bolt_draws_its_own_bolts_not_into_the_originals_mesh()
    {
        var bolt = new SceneObject("skill").AddComponent<LightningBolt>();
        bolt.ManualMode = true;
        bolt.Duration = 1f;
        bolt.Trigger(From, To);
        var copy = EngineObject.Instantiate(bolt);
        // The original is showing, but the copy must not start with a bolt it never struck.
        Assert.False(copy.IsShowing);
        Host.Frame();
        Assert.NotEmpty(copy.Lines);
        Assert.All(copy.Lines, l => Assert.False(l.Enabled));
        Assert.All(copy.Lines, l => Assert.True(l.Transform.IsChildOf(copy.Transform)));

        var originalTrunk = new Vector3[bolt.Lines[0].PositionCount];
        // Fills an array owned by the test, a snapshot that later changes to the line cannot
        // touch.
        bolt.Lines[0].GetPositions(originalTrunk);
        // Shifted by one unit, so that points written into the wrong bolt's line would show.
        copy.Trigger(From + Vector3.UnitX, To + Vector3.UnitX);
        Assert.NotSame(bolt.Material, copy.Material);
        Assert.Same(copy.Material, copy.Lines[0].SharedMaterial);
        Assert.Same(bolt.Material, bolt.Lines[0].SharedMaterial);
        Assert.Equal(To + Vector3.UnitX, copy.Lines[0].GetPosition(copy.Lines[0].PositionCount - 1));
        var trunkNow = new Vector3[bolt.Lines[0].PositionCount];
        bolt.Lines[0].GetPositions(trunkNow);
        Assert.Equal(originalTrunk, trunkNow);
        // The copy keeps one holder for its lines. A second child would mean it had built another
        // beside the cloned one.
        Assert.Equal(1, copy.SceneObject.Transform.ChildCount);
    }
}
