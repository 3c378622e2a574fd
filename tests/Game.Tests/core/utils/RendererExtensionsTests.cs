using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Core.Utils;

/// <summary>
/// Corners of an interface rectangle seen by a camera. An orthographic camera of size 360 at the
/// origin maps world x, y to screen pixels x + 640, y + 360 on the 1280 × 720 screen.
/// </summary>
public sealed class RendererExtensionsTests : EngineTest
{
    private static Engine.Camera OrthoCamera()
    {
        var cam = new SceneObject("Camera").AddComponent<Engine.Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 360f;
        return cam;
    }

    /// <summary>A rectangle with its lower-left corner at a screen pixel, its size in pixels, at a depth.</summary>
    private static RectTransform Box(float screenX, float screenY, float w, float h, float depth = 10f)
    {
        var rt = new SceneObject("Box").AddComponent<RectTransform>();
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.Transform.Position = new Vector3(screenX - 640f, screenY - 360f, depth);
        return rt;
    }

    [Theory]
    [InlineData(100, 100, 200, 100, 4)]    // well inside
    [InlineData(0, 0, 1280, 720, 1)]       // the whole screen: only the lower-left corner, as width and height are outside
    [InlineData(0, 0, 1279.5f, 719.5f, 4)] // just inside on every side
    [InlineData(1200, 100, 200, 100, 2)]   // across the right edge
    [InlineData(-50, -50, 100, 100, 1)]    // across the lower-left corner
    [InlineData(2000, 100, 50, 50, 0)]     // off to the right
    public void CornersInsideTheScreenAreCounted(float x, float y, float w, float h, int expected)
    {
        var cam = OrthoCamera();
        var rt = Box(x, y, w, h);
        Assert.Equal(expected, rt.CountCornersVisibleFrom(cam));
        Assert.Equal(expected == 4, rt.IsFullyVisibleFrom(cam));
        Assert.Equal(expected > 0, rt.IsVisibleFrom(cam));
    }

    [Fact]
    public void ARectangleBehindAPerspectiveCameraIsNotVisible()
    {
        var cam = new SceneObject("Camera").AddComponent<Engine.Camera>();
        var inFront = new SceneObject("Front").AddComponent<RectTransform>();
        inFront.SizeDelta = new Vector2(1f, 1f);
        inFront.Transform.Position = new Vector3(0f, 0f, 10f);
        Assert.Equal(4, inFront.CountCornersVisibleFrom(cam));

        // The same rectangle behind the camera projects, mirrored, onto the middle of the screen.
        inFront.Transform.Position = new Vector3(0f, 0f, -10f);
        Assert.Equal(0, inFront.CountCornersVisibleFrom(cam));
        Assert.False(inFront.IsVisibleFrom(cam));
    }
}
