/*
 * Checks how lines and trails become a strip of vertices that faces the viewer, and how a trail
 * gains and loses points over time. The line tests build a line through StraightLine, call
 * BuildRibbon with a viewer position and read the RibbonMesh, where point i owns vertices 2i and
 * 2i+1. The trail tests step the headless host so that a Mover shifts the object each frame, then
 * inspect the trail's points. Their counts rest on the frame length set in the constructor.
 */
using System.Numerics;

namespace Engine.Tests.Effects;

public sealed class RibbonTests : EngineTest
{
    /// <summary>
    /// At 0.02 s a frame, a trail life of 0.1 s spans five frames; changing this value shifts the
    /// point counts expected below.
    /// </summary>
    public RibbonTests() => Host.FrameDelta = 0.02f;

    private static readonly Vector3 Above = new(0f, 50f, 0f);

    private static LineRenderer StraightLine(params Vector3[] points)
    {
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.SetPositions(points);
        return line;
    }

    [Fact]
    public void A_line_seen_from_above_stands_its_edges_out_across_it_by_half_the_width()
    {
        // The middle point lies halfway along, so the width falling from 2 to 0 is 1 there, and
        // the expected half widths are 1, 0.5 and 0.
        var line = StraightLine(new(-1, 0, 0), new(0, 0, 0), new(1, 0, 0));
        line.StartWidth = 2f;
        line.EndWidth = 0f;
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;
        var mesh = new RibbonMesh();
        line.BuildRibbon(Above, mesh);
        Assert.Equal(3, mesh.PointCount);
        var v = mesh.Vertices;
        float[] half = { 1f, 0.5f, 0f };
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(line.GetPosition(i).X, v[i * 2].X, 3);
            Assert.Equal(line.GetPosition(i).X, v[i * 2 + 1].X, 3);
            Assert.Equal(2f * half[i], MathF.Abs(v[i * 2].Z - v[i * 2 + 1].Z), 3);
            Assert.Equal(0f, v[i * 2].Y, 3);
        }
        // Colours are stored per point, not per vertex: index 1 is the middle point and holds the
        // even blend of both ends.
        Assert.Equal(Color.Lerp(Color.Red, Color.Blue, 0.5f), mesh.Colors[1]);
        Assert.Equal(new[] { 0f, 0.5f, 1f }, mesh.TextureU.ToArray());
    }

    [Fact]
    public void The_strip_turns_to_face_the_viewer()
    {
        var line = StraightLine(new(0, 0, 0), new(0, 0, 4));
        line.StartWidth = line.EndWidth = 1f;
        var mesh = new RibbonMesh();
        // The line runs along Z, so its width must lie along X when seen from above and along Y
        // when seen from the +X side. The same mesh is refilled for the second view.
        line.BuildRibbon(new Vector3(0, 50, 2), mesh);
        Assert.Equal(1f, MathF.Abs(mesh.Vertices[0].X - mesh.Vertices[1].X), 3);
        line.BuildRibbon(new Vector3(50, 0, 2), mesh);
        Assert.Equal(1f, MathF.Abs(mesh.Vertices[0].Y - mesh.Vertices[1].Y), 3);
        Assert.Equal(0f, mesh.Vertices[0].X, 3);
    }

    /// <summary>
    /// The points lie 0, 1 and 4 units along the line. Stretch divides by the full length, giving
    /// 0, 1/4 and 1. Tile takes distance times scale plus offset plus scroll: in the last row the
    /// point at 4 gets 4 * 0.5 + 0.25 + 0.5 = 2.75.
    /// </summary>
    [Theory]
    [InlineData(LineTextureMode.Stretch, 1f, 0f, 0f, new[] { 0f, 0.25f, 1f })]
    [InlineData(LineTextureMode.Tile, 1f, 0f, 0f, new[] { 0f, 1f, 4f })]
    [InlineData(LineTextureMode.Tile, 0.5f, 0.25f, 0f, new[] { 0.25f, 0.75f, 2.25f })]
    [InlineData(LineTextureMode.Tile, 0.5f, 0.25f, 0.5f, new[] { 0.75f, 1.25f, 2.75f })] // a scrolling trail material
    public void Texture_runs_along_the_line_by_mode_with_the_material_offset_and_scale(LineTextureMode mode, float scale, float offset, float scroll, float[] expected)
    {
        var line = StraightLine(new(0, 0, 0), new(1, 0, 0), new(4, 0, 0));
        line.TextureMode = mode;
        line.Material.MainTextureScale = new Vector2(scale, 1f);
        line.Material.MainTextureOffset = new Vector2(offset, 0f);
        // Left unset when zero, so the other rows also cover a material on which this test has set
        // no scroll.
        if (scroll != 0f) line.Material.SetFloat(RibbonRenderer.ScrollProperty, scroll);
        var mesh = new RibbonMesh();
        line.BuildRibbon(Above, mesh);
        Assert.Equal(expected, mesh.TextureU.ToArray());
    }

    [Fact]
    public void A_line_in_its_own_space_moves_with_its_object_loops_and_hides_at_zero_points()
    {
        var line = StraightLine(new(0, 0, 0), new(1, 0, 0), new(1, 0, 1));
        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(10, 0, 0);
        var mesh = new RibbonMesh();
        line.BuildRibbon(Above, mesh);
        // The average of a point's two vertices is its centre, which takes the width out of the
        // check: local X 0 plus the object's 10.
        Assert.Equal(10f, (mesh.Vertices[0].X + mesh.Vertices[1].X) / 2f, 3);
        Assert.Equal(11f, (mesh.Vertices[2].X + mesh.Vertices[3].X) / 2f, 3);
        line.Loop = true;
        line.BuildRibbon(Above, mesh);
        // A loop repeats the first point at the end, so three positions give four mesh points, and
        // vertices 6 and 7 are centred on X = 10 again.
        Assert.Equal(4, mesh.PointCount);
        Assert.Equal(10f, (mesh.Vertices[6].X + mesh.Vertices[7].X) / 2f, 3);
        line.PositionCount = 0;
        // The mesh still holds four points here, so building from an empty line has to reset it.
        line.BuildRibbon(Above, mesh);
        Assert.Equal(0, mesh.PointCount);
    }

    [Fact]
    public void Position_count_grows_with_origin_points_and_out_of_range_access_is_refused()
    {
        var line = StraightLine(new(1, 1, 1), new(2, 2, 2));
        line.PositionCount = 4;
        Assert.Equal(new Vector3(1, 1, 1), line.GetPosition(0));
        Assert.Equal(Vector3.Zero, line.GetPosition(3));
        line.PositionCount = 1;
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(-1, Vector3.Zero));
        // Index 1 held (2, 2, 2) before the count shrank to 1; growing again must give the origin,
        // not the old value.
        line.PositionCount = 3;
        Assert.Equal(Vector3.Zero, line.GetPosition(1));
    }

    /// <summary>
    /// Moves by a fixed step per frame, not scaled by time, so distances follow from the number of
    /// frames alone.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        public Vector3 Step = new(1f, 0f, 0f);
        public override void Update() => Transform.Position += Step;
    }

    [Fact]
    public void A_trail_lays_points_as_its_object_moves_and_drops_those_older_than_its_time()
    {
        var obj = new SceneObject("Bullet");
        var mover = obj.AddComponent<Mover>();
        var trail = obj.AddComponent<TrailRenderer>();
        trail.Time = 0.1f;
        trail.MinVertexDistance = 0.5f;
        Host.RunFrames(20);
        // A point every frame (1 unit apart), each living 0.1 s: 5 or 6 at 50 frames a second.
        Assert.InRange(trail.PositionCount, 5, 6);
        var pts = new Vector3[10];
        // The buffer is larger than needed; the returned count marks the filled part, which runs
        // from oldest to newest and ends at the object.
        int n = trail.GetPositions(pts);
        Assert.Equal(obj.Transform.Position, pts[n - 1]);
        Assert.True(pts[0].X < pts[n - 1].X);

        var mesh = new RibbonMesh();
        trail.StartWidth = 1f;
        trail.EndWidth = 0f;
        // The strip runs the other way from GetPositions: its first point is the object and takes
        // StartWidth, while the oldest end tapers to EndWidth.
        trail.BuildRibbon(Above, mesh);
        Assert.Equal(1f, MathF.Abs(mesh.Vertices[0].Z - mesh.Vertices[1].Z), 3); // widest at the object
        Assert.Equal(obj.Transform.Position.X, mesh.Vertices[0].X, 3);

        mover.Step = new Vector3(0.1f, 0f, 0f); // closer than the minimum distance: no new points
        // Three frames are 0.06 s, less than a point's life, so some of the earlier points have
        // expired and others remain.
        Host.RunFrames(3);
        Assert.InRange(trail.PositionCount, 2, 4);
        Host.RunSeconds(0.2f);
        Assert.Equal(1, trail.PositionCount);
        mover.Step = Vector3.Zero;
        Host.RunSeconds(0.2f);
        // At rest only the point where the object stands is left, and that alone is no strip.
        Assert.Equal(1, trail.PositionCount);
        Assert.Equal(obj.Transform.Position, trail.GetPosition(0));
        trail.BuildRibbon(Above, mesh);
        Assert.Equal(0, mesh.PointCount);
    }

    [Fact]
    public void A_trail_not_emitting_lays_nothing_and_clear_empties_it()
    {
        var obj = new SceneObject("Kick");
        obj.AddComponent<Mover>();
        var trail = obj.AddComponent<TrailRenderer>();
        trail.Emitting = false;
        Host.RunFrames(5);
        Assert.Equal(0, trail.PositionCount);
        trail.Emitting = true;
        Host.RunFrames(5);
        // The exact count relies on the default Time outlasting these five frames and the default
        // minimum distance not exceeding the one-unit step.
        Assert.Equal(5, trail.PositionCount);
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
        var mesh = new RibbonMesh();
        trail.BuildRibbon(Above, mesh);
        Assert.Equal(0, mesh.PointCount); // the object alone is no strip
    }

    [Fact]
    public void An_autodestructing_trail_destroys_its_object_once_it_has_stood_still_for_its_time()
    {
        var obj = new SceneObject("Shell");
        var mover = obj.AddComponent<Mover>();
        var trail = obj.AddComponent<TrailRenderer>();
        trail.Time = 0.1f;
        trail.Autodestruct = true;
        Host.RunFrames(5);
        mover.Step = Vector3.Zero;
        // Standing still for 0.06 s is less than the trail's 0.1 s, so the object must survive;
        // the further 0.2 s goes past it.
        Host.RunFrames(3);
        Assert.True(obj);
        Host.RunSeconds(0.2f);
        // The object converts to false once destroyed, even though the variable still holds a
        // reference.
        Assert.False(obj);
    }
}
