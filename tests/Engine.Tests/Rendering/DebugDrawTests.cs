/*
 * Checks how long debug lines and quads stay listed in DebugDraw, what a quad stores, and how F3
 * switches their display. Being listed and being shown are separate: a line is in DebugDraw.Lines
 * while hidden, and DebugDraw.Shows tells whether it is drawn. Time passes only as the tests run
 * Host frames.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class DebugDrawTests : EngineTest
{
    private static readonly Color HalfRed = new(1f, 0f, 0f, 0.5f);

    /// <summary>
    /// Each row pairs a draw call with a count that is read when invoked, so one test body serves
    /// both lists.
    /// </summary>
    public static TheoryData<string, Action<float>, Func<int>> Kinds => new()
    {
        { "line", d => Debug.DrawLine(Vector3.Zero, Vector3.UnitX, HalfRed, d), () => DebugDraw.Lines.Count },
        { "quad", d => Debug.DrawQuad(Vector3.Zero, Vector3.UnitX, new Vector3(1, 0, 1), Vector3.UnitZ, HalfRed, d), () => DebugDraw.Quads.Count },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_drawing_lasts_one_frame_or_its_duration(string kind, Action<float> draw, Func<int> count)
    {
        draw(0f);
        Assert.Equal(1, count());
        Host.Frame();
        Assert.True(count() == 0, kind + " without a duration outlived its frame");

        // With frames of 0.1 s, four frames reach 0.4 s and the drawing of 0.45 s is still there;
        // the fifth reaches 0.5 s and removes it.
        Host.FrameDelta = 0.1f;
        draw(0.45f);
        Host.RunFrames(4);
        Assert.Equal(1, count());
        Host.RunFrames(1);
        Assert.True(count() == 0, kind + " outlived its duration");
    }

    [Fact]
    public void A_quad_keeps_its_corners_in_order_and_its_colour_with_alpha()
    {
        var corners = new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(1, 0, 1), new Vector3(-1, 0, 1) };
        Debug.DrawQuad(corners[0], corners[1], corners[2], corners[3], HalfRed);

        var q = Assert.Single(DebugDraw.Quads);
        Assert.Equal(corners, new[] { q.A, q.B, q.C, q.D });
        Assert.Equal(HalfRed, q.Color);
        Assert.Empty(DebugDraw.Lines);
    }

    /// <summary>
    /// Holds the key down for exactly one frame. The release is set after that frame, so the game
    /// first meets it in the next one.
    /// </summary>
    private void Tap(KeyCode key)
    {
        Input.Device.SetKey(key, true);
        Host.Frame();
        Input.Device.SetKey(key, false);
    }

    [Fact]
    public void Debug_lines_stay_hidden_until_F3_shows_them_and_F3_hides_them_again()
    {
        // Looks the line up afresh at each call and throws unless exactly one red line is listed;
        // the 10 s duration keeps it there throughout.
        var line = () => DebugDraw.Lines.Single(l => l.Color == Color.Red);
        Debug.DrawLine(Vector3.Zero, Vector3.UnitX, Color.Red, 10f);
        Host.Frame();
        Assert.False(DebugDraw.Shows(line()), "a player never sees debug lines");

        Tap(KeyCode.F3);
        Assert.True(DebugDraw.Visible);
        Assert.True(DebugDraw.Shows(line()));
        Host.Frame();
        Assert.True(DebugDraw.Visible, "held or released, one press is one switch");

        Tap(KeyCode.F3);
        Assert.False(DebugDraw.Shows(line()));
    }

    [Fact]
    public void Whatever_draws_only_while_lines_show_sees_the_switch_in_the_frame_of_the_press()
    {
        var seen = new List<bool>();
        var probe = new SceneObject("Probe").AddComponent<VisibilityProbe>();
        probe.Seen = seen;
        Host.Frame();
        Tap(KeyCode.F3);
        // The last two updates are the frame before the press and the frame of the press, so the
        // switch has to happen before Update runs.
        Assert.Equal(new[] { false, true }, seen.TakeLast(2));
    }

    private sealed class VisibilityProbe : Behaviour
    {
        public List<bool>? Seen;

        public override void Update() => Seen?.Add(DebugDraw.Visible);
    }
}
