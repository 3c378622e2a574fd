using System.Numerics;
using Engine.UI;
using Engine.UI.Extensions;

namespace Engine.Tests.UI.Extensions;

public sealed class OffScreenIndicatorTests : EngineTest
{
    private readonly Camera camera;

    /// <summary>A 60° camera at the origin looking along +z on a 1280×720 screen (marker layer at scale 1).</summary>
    public OffScreenIndicatorTests()
    {
        var so = new SceneObject("Camera") { Tag = "MainCamera" };
        camera = so.AddComponent<Camera>();
        camera.FieldOfView = 60f;
    }

    private static OffScreenIndicator Mark(Vector3 at)
    {
        var target = new SceneObject("Target");
        target.Transform.Position = at;
        return target.AddComponent<OffScreenIndicator>();
    }

    public static TheoryData<Vector3, bool, float, float, float> Cases => new()
    {
        // In front and inside the screen: the icon sits on the point, no clamp.
        { new Vector3(0, 0, 10), true, 640, 360, float.NaN },
        // Off to the right, below, and up-right at 45° on screen: clamped 40 px inside the edge along the line from the centre.
        { new Vector3(100, 0, 10), false, 1240, 360, 0 },
        { new Vector3(0, -100, 10), false, 640, 40, -90 },
        { new Vector3(100, 100, 10), false, 960, 680, 45 },
        // Behind the camera the projection flips, so the marker is mirrored back to the target's side.
        { new Vector3(5, 0, -10), false, 1240, 360, 0 },
        { new Vector3(-3, 1, -10), false, 40, float.NaN, float.NaN },
        // Straight behind: to the bottom edge, pointing down.
        { new Vector3(0, 0, -10), false, 640, 40, -90 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_marker_follows_its_target_or_clamps_to_the_edge_with_an_arrow_toward_it(Vector3 at, bool onScreen, float x, float y, float angle)
    {
        var mark = Mark(at);
        Host.Frame();

        Assert.Equal(onScreen, mark.IsOnScreen);
        Assert.True(mark.IsShown);
        Assert.Equal(x, mark.ScreenPosition.X, 1);
        if (!float.IsNaN(y)) Assert.Equal(y, mark.ScreenPosition.Y, 1);
        if (!float.IsNaN(angle)) Assert.Equal(angle, mark.ArrowAngle, 1);

        // The marker's rect is where the numbers say, and the arrow shows only while clamped.
        var marker = mark.Marker!;
        Assert.Equal(x, marker.Transform.Position.X, 1);
        var arrow = marker.Transform.GetChild(0).SceneObject;
        Assert.Equal(!onScreen, arrow.ActiveSelf);
        if (!onScreen)
        {
            // The arrow's wedge points from the icon toward the target: its tip is further along the angle than its base.
            var tip = UiDrawList.Ui.Commands.Where(c => c.Kind == UiDrawKind.Quad && c.P2 == c.P3).ToList();
            var wedge = Assert.Single(tip);
            var centre = new Vector2(mark.ScreenPosition.X, 720 - mark.ScreenPosition.Y);
            float rad = mark.ArrowAngle * Mathx.Deg2Rad;
            var dir = new Vector2(MathF.Cos(rad), -MathF.Sin(rad));   // screen y runs down in the draw list
            Assert.True(Vector2.Dot(wedge.P2 - centre, dir) > Vector2.Dot(wedge.P0 - centre, dir) + 10f);
        }
    }

    [Fact]
    public void Turning_the_camera_moves_the_marker_and_disabling_or_destroying_hides_it()
    {
        var mark = Mark(new Vector3(0, 0, 10));
        mark.ShowDistance = true;
        Host.Frame();
        Assert.True(mark.IsOnScreen);
        Assert.Contains("10m", UiDrawList.Ui.Texts());

        // Turned to look the other way, the target is behind: clamped at the bottom.
        camera.Transform.Rotation = Mathx.Euler(0, 180, 0);
        Host.Frame();
        Assert.False(mark.IsOnScreen);
        Assert.Equal(40f, mark.ScreenPosition.Y, 1);

        // Shown only off screen: the icon goes away once the target is back in view.
        mark.ShowWhenOnScreen = false;
        camera.Transform.Rotation = Quaternion.Identity;
        Host.Frame();
        Assert.False(mark.IsShown);
        Assert.DoesNotContain("10m", UiDrawList.Ui.Texts());

        mark.ShowWhenOnScreen = true;
        mark.Enabled = false;
        Host.Frame();
        Assert.False(mark.IsShown);
        Assert.DoesNotContain(UiDrawList.Ui.Commands, c => c.Kind == UiDrawKind.Quad);
        mark.Enabled = true;
        Host.Frame();
        Assert.True(mark.IsShown);

        var marker = mark.Marker!.SceneObject;
        EngineObject.Destroy(mark.SceneObject);
        Host.Frame();
        Assert.False(marker.IsAlive);
    }

    [Fact]
    public void Without_a_camera_nothing_is_shown()
    {
        camera.SceneObject.Tag = "Untagged";
        var mark = Mark(new Vector3(0, 0, 10));
        Host.Frame();
        Assert.False(mark.IsShown);
    }
}
