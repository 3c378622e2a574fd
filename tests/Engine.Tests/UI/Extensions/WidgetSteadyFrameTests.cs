/*
 * Checks that markers, a gliding carousel and a looping shine run together without managed
 * allocation, by reading the thread's allocation counter before and after 60 warmed-up frames.
 */
using System.Numerics;
using Engine.UI;
using Engine.UI.Extensions;

namespace Engine.Tests.UI.Extensions;

public sealed class WidgetSteadyFrameTests : EngineTest
{
    [Fact]
    public void Markers_a_gliding_carousel_and_a_looping_shine_allocate_nothing_per_frame()
    {
        var cam = new SceneObject("Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var near = new SceneObject("Near");
        near.Transform.Position = new Vector3(0, 0, 10);
        near.AddComponent<OffScreenIndicator>().ShowDistance = true;
        var far = new SceneObject("Far");
        // Behind the camera, while the first target is in front, so both the on-screen and the
        // clamped marker are measured.
        far.Transform.Position = new Vector3(0, 0, -30);
        far.AddComponent<OffScreenIndicator>().ShowDistance = true;

        var ui = new UiTestScene(Host);
        var view = UiTestScene.Box("View", ui.Canvas.Transform, 0, 0, 100, 100);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = UiFactory.Create("Content", view.Transform, new Vector2(1000, 100));
        content.AnchorMin = content.AnchorMax = new Vector2(0, 0.5f);
        content.Pivot = new Vector2(0, 0.5f);
        for (int i = 0; i < 10; i++)
        {
            var page = UiFactory.Create("P" + i, content.Transform, new Vector2(100, 100));
            page.AnchorMin = page.AnchorMax = new Vector2(0, 0.5f);
            page.AnchoredPosition = new Vector2(100 * i + 50, 0);
        }
        scroll.Content = content;
        var snap = view.SceneObject.AddComponent<ScrollSnap>();
        snap.TransitionSpeed = 0.5f;     // slow, so it is still gliding while measured
        var button = UiTestScene.Box("Shiny", ui.Canvas.Transform, 200, 200, 100, 40);
        var shine = button.SceneObject.AddComponent<ShineEffect>();
        shine.Duration = 0.3f;
        shine.LoopDelay = 0.1f;
        // The widgets set themselves up in these frames, and the five after GoToPage take in the
        // start of the glide, so first-use allocations fall before the measurement.
        Host.RunFrames(5);
        snap.GoToPage(9);
        Host.RunFrames(5);

        // This counter only grows, so a collection during the run can't hide an allocation.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // A zero means little if the widgets were idle, so the glide, the shine and the far label
        // must still be live.
        Assert.True(snap.IsSnapping);
        Assert.True(shine.IsPlaying);
        Assert.Contains("30m", UiDrawList.Ui.Texts());
    }
}
