using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class ViewFrustumTests : EngineTest
{
    private static Camera MakeCamera(bool orthographic)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(3, 5, -7);
        cam.Transform.Rotation = Mathx.Euler(20, 35, 0);
        cam.FieldOfView = 60f;
        cam.NearClipPlane = 0.3f;
        cam.FarClipPlane = 100f;
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 8f;
        return cam;
    }

    /// <summary>Where the view's edge is at a depth, sideways and upwards, for the camera above.</summary>
    private static (float Side, float Up) EdgeAt(Camera cam, float depth)
    {
        if (cam.Orthographic) return (cam.OrthographicSize * cam.Aspect, cam.OrthographicSize);
        float t = MathF.Tan(cam.FieldOfView * 0.5f * Mathx.Deg2Rad);
        return (depth * t * cam.Aspect, depth * t);
    }

    // Boxes of side 1 set in the camera's own axes: (right, up, depth) of the centre as multiples of the
    // view's edge at that depth (sideways and up), and whether any of it can be seen.
    public static TheoryData<bool, float, float, float, bool, string> Boxes => new()
    {
        { false, 0f, 0f, 10f, true, "straight ahead" },
        { false, 0f, 0f, -5f, false, "behind the eye" },
        { false, 0f, 0f, 0f, true, "around the eye, reaching past the near plane" },
        { false, 0f, 0f, 101f, false, "past the far plane" },
        { false, 0f, 0f, 100.4f, true, "across the far plane" },
        { false, -1.2f, 0f, 20f, false, "off the left edge" },
        { false, 1.2f, 0f, 20f, false, "off the right edge" },
        { false, 0f, 1.2f, 20f, false, "above the top" },
        { false, 0f, -1.2f, 20f, false, "below the bottom" },
        { false, 1.02f, 0f, 20f, true, "across the right edge" },
        { false, 0f, -1.02f, 20f, true, "across the bottom edge" },
        { true, 0f, 0f, 50f, true, "flat view: ahead" },
        { true, 0f, 0f, -2f, false, "flat view: behind" },
        { true, 1.2f, 0f, 50f, false, "flat view: off the right edge" },
        { true, 0f, 1.05f, 50f, true, "flat view: across the top edge" },
        { true, 0f, -1.2f, 50f, false, "flat view: below the bottom" },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_counts_as_seen_unless_wholly_outside_one_side(bool orthographic, float right, float up, float depth, bool seen, string what)
    {
        var cam = MakeCamera(orthographic);
        var (side, top) = EdgeAt(cam, depth);
        var t = cam.Transform;
        var centre = t.Position + t.Right * (right * side) + t.Up * (up * top) + t.Forward * depth;
        var frustum = ViewFrustum.Of(cam, cam.Aspect);
        Assert.True(frustum.MayContain(new Bounds(centre, Vector3.One)) == seen, what);
    }

    public static TheoryData<bool> Projections => new() { false, true };

    [Theory]
    [MemberData(nameof(Projections))]
    public void A_point_is_inside_exactly_when_the_camera_says_it_is_in_view(bool orthographic)
    {
        // Points on a grid of viewport positions and depths, well inside and well outside every side,
        // keep the planes' angles, shape and distances honest against the camera's own projection.
        var cam = MakeCamera(orthographic);
        var frustum = ViewFrustum.Of(cam, cam.Aspect);
        float[] across = { -0.2f, 0.05f, 0.5f, 0.95f, 1.2f };
        float[] depths = { 0.1f, 0.5f, 10f, 99f, 120f };
        foreach (float x in across)
            foreach (float y in across)
                foreach (float d in depths)
                {
                    var p = cam.ViewportToWorldPoint(new Vector3(x, y, d));
                    Assert.True(cam.IsInView(p) == frustum.MayContain(new Bounds(p, Vector3.Zero)), $"viewport ({x}, {y}) at depth {d}");
                }
    }
}
