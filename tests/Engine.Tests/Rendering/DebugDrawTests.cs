using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class DebugDrawTests : EngineTest
{
    private static readonly Color HalfRed = new(1f, 0f, 0f, 0.5f);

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
}
