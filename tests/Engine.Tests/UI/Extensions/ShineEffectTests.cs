using System.Numerics;
using Engine.UI;
using Engine.UI.Extensions;

namespace Engine.Tests.UI.Extensions;

public sealed class ShineEffectTests : EngineTest
{
    private readonly Image image;

    public ShineEffectTests()
    {
        var ui = new UiTestScene(Host);
        image = UiTestScene.Box("Gift", ui.Canvas.Transform, 100, 100, 200, 100);
    }

    private UiDrawCommand Quad() => Assert.Single(UiDrawList.Ui.Commands, c => c.Kind == UiDrawKind.Quad);

    [Fact]
    public void The_band_sweeps_across_in_unscaled_time_waits_and_sweeps_again()
    {
        Host.FrameDelta = 1f / 64f;   // exact in binary, so the sweep's ends fall on frames
        var shine = image.SceneObject.AddComponent<ShineEffect>();
        shine.Duration = 1f;
        shine.LoopDelay = 0.5f;
        shine.Width = 0.1f;
        shine.Play();
        int sweeps = 0;
        shine.OnSweepEnded.AddListener(() => sweeps++);
        Time.TimeScale = 0f;

        // Edges are wholly outside the graphic: the band's half-width and the shader's lean of 0.15 each side.
        Assert.Equal(-0.25f, shine.StartLocation, 4);
        Assert.Equal(1.25f, shine.EndLocation, 4);
        var expected = new (int Frames, float Location, int Sweeps)[]
        {
            (32, 0.5f, 0),      // halfway at 0.5 s
            (16, 0.875f, 0),
            (16, 1.25f, 1),     // at the end: reported once
            (16, 1.25f, 1),     // waiting out the delay, off the graphic
            (32, 0.125f, 1),    // 0.25 s into the next sweep
            (48, 1.25f, 2),
        };
        foreach (var (frames, location, count) in expected)
        {
            Host.RunFrames(frames);
            Assert.Equal(location, shine.Location, 3);
            Assert.Equal(count, sweeps);
            // The value reaches the drawing through the graphic's own material, beside the width and gain.
            var m = Quad().Material!;
            Assert.Equal(location, m.GetFloat(ShineEffect.LocationProperty), 3);
            Assert.Equal(0.1f, m.GetFloat(ShineEffect.WidthProperty));
            Assert.Equal(0.5f, m.GetFloat(ShineEffect.EmissionProperty));
        }
    }

    [Fact]
    public void A_single_sweep_stops_at_the_end_and_disabling_returns_the_graphic_its_material()
    {
        var own = new Material("Tinted") { Color = Color.Red };
        image.Material = own;
        var shine = image.SceneObject.AddComponent<ShineEffect>();
        shine.Loop = false;
        shine.Duration = 0.5f;
        shine.StartDelay = 0.25f;
        shine.IgnoreTimeScale = false;
        Assert.NotSame(own, image.Material);
        Assert.Equal(Color.Red, image.Material.Color);   // the look is carried over

        Host.RunFrames(15);
        Assert.Equal(shine.StartLocation, shine.Location, 3);   // still in the delay
        Time.TimeScale = 0f;
        Host.RunFrames(30);
        Assert.Equal(shine.StartLocation, shine.Location, 3);   // scaled time is stopped
        Time.TimeScale = 1f;
        Host.RunFrames(60);
        Assert.False(shine.IsPlaying);
        Assert.Equal(shine.EndLocation, shine.Location, 3);

        shine.Enabled = false;
        Assert.Same(own, image.Material);
        var plain = UiTestScene.Box("Plain", image.Transform.Parent!, 0, 0, 10, 10);
        var other = plain.SceneObject.AddComponent<ShineEffect>();
        other.Enabled = false;
        Host.Frame();
        Assert.Same(Graphic.DefaultMaterial, plain.Material);
        Assert.DoesNotContain(UiDrawList.Ui.Commands, c => c.Material is { } m && m.HasProperty(ShineEffect.LocationProperty));
    }

    [Fact]
    public void Without_a_graphic_it_warns_and_does_nothing()
    {
        var so = new SceneObject("Bare");
        var shine = so.AddComponent<ShineEffect>();
        Host.RunFrames(3);
        Assert.False(shine.IsPlaying);
        Assert.Contains(Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("no graphic"));
    }
}
