/*
 * Checks the displays a stat can drive: the slider bar with its blinking overlay, the text label
 * and the bar floating over a body in the world. Each is bound through StatDisplay, so a change to
 * the stat travels to the widget, and the assertions read the widget's own values. Value changes
 * show at once, while blinks and turning towards the camera need frames to run. Displays missing
 * their widgets are built by hand to see what they log.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Game.Tests.Player.Stats;

public sealed class StatDisplayTests : EngineTest
{
    private readonly Canvas canvas;

    public StatDisplayTests() => canvas = UiFactory.CreateCanvas("Hud");

    private StatBar Bar(out CharacterStat stat)
    {
        var bar = StatDisplayBuilder.CreateStatBar("HealthBar", canvas.Transform, Color.Red, new Vector2(200, 20));
        stat = new CharacterStat("Health", 100f, 0f) { StatDisplay = bar };
        // Fills the stat and pushes the full value, so the bar starts at 1.
        stat.Setup();
        return bar;
    }

    /// <summary>
    /// Reads the state of the animator's layer 0, so it tells whether a blink is playing, not what
    /// colour it has.
    /// </summary>
    private static bool Blinking(StatBar bar) =>
        bar.BlinkingAnimator!.GetCurrentAnimatorStateInfo(0).Name == StatBarBlinkController.BlinkState;

    [Fact]
    public void AHitMovesTheSliderAndBlinksTheOverlayInAndOutInTheBarsColour()
    {
        host.FrameDelta = 0.02f;
        var bar = Bar(out var stat);
        Frames(2);
        Assert.Equal(1f, bar.Slider!.Value);

        stat.Change(-25f);
        // 75 of 100, asserted before another frame runs: the slider follows the change directly
        // and does not wait for an update.
        Assert.Equal(0.75f, bar.Slider.Value, 4);
        Assert.Equal(0.75f, bar.dx, 4);
        Frames(10); // 0.2 s: the middle of the blink
        Assert.True(Blinking(bar));
        var mid = bar.blinkingImage!.Color;
        // The overlay takes the bar's red with only its alpha animated, and the fill image keeps
        // its own colour throughout.
        Assert.Equal((1f, 0f, 0f), (mid.R, mid.G, mid.B));
        Assert.InRange(mid.A, 0.5f, BlinkFadeBehaviour.PeakAlpha);
        Assert.Equal(Color.Red, bar.fillImage!.Color);

        // 0.6 s more, 0.8 s after the hit, by when the blink has ended and the overlay must be
        // fully transparent.
        Frames(30);
        Assert.False(Blinking(bar));
        Assert.Equal(0f, bar.blinkingImage.Color.A);

        stat.SetAmount(10f); // a quiet refill moves the slider without a blink
        Frames(5);
        Assert.Equal(0.85f, bar.Slider.Value, 4);
        Assert.False(Blinking(bar));
    }

    [Fact]
    public void ABlinkAskedForWhileTheBarIsHiddenPlaysWhenItShowsAgain()
    {
        host.FrameDelta = 0.02f;
        var bar = Bar(out var stat);
        Frames(2);
        bar.SceneObject.SetActive(false);

        // A hidden bar cannot play the blink, so the request is kept in delayedBlink until
        // activation starts it and clears the flag.
        bar.BlinkGreen();
        Assert.True(bar.delayedBlink);
        Frames(3);
        bar.SceneObject.SetActive(true);
        Assert.False(bar.delayedBlink);
        Frames(8);

        Assert.True(Blinking(bar));
        // Green on a red bar: the colour asked for while hidden has to survive until the blink
        // plays.
        Assert.Equal((0f, 1f, 0f), (bar.blinkingImage!.Color.R, bar.blinkingImage.Color.G, bar.blinkingImage.Color.B));
        Assert.True(bar.blinkingImage.Color.A > 0.3f);
    }

    [Fact]
    public void ABarMissingItsWidgetsSaysWhichAndDoesNotBlink()
    {
        var so = new SceneObject("Bare");
        // Inactive while the component is added and DoSetColor set, so the checks made on
        // activation see the finished setup.
        so.SetActive(false);
        var bar = so.AddComponent<StatBar>();
        bar.DoSetColor = true;
        so.SetActive(true);
        bar.BlinkRed();
        bar.SetCurrent(50f);

        // Comparing the whole list fixes the order of the messages and shows that none is
        // repeated, although a blink and a value are pushed into the bar. The bar switches itself
        // off and keeps no pending blink.
        Assert.Equal(new[] { "Can't find Slider", "Can't set the color because fillRect is null", "Can't find blinkingAnimator" }, Problems);
        Assert.False(bar.Enabled);
        Assert.False(bar.delayedBlink);

        var withAnimator = new SceneObject("NoImage");
        withAnimator.SetActive(false);
        // With an animator and slider present, the search gets as far as the missing image.
        // Problems still holds the earlier messages, hence Contains below.
        new SceneObject("Blink").AddComponent<Animator>().Transform.SetParent(withAnimator.Transform, false);
        withAnimator.AddComponent<Slider>();
        withAnimator.AddComponent<StatBar>();
        withAnimator.SetActive(true);
        Assert.Contains("Can't find blinkingImage", Problems);
    }

    /// <summary>
    /// Rounded to the nearest whole number, not cut off: 41.6 shows 42 and 99.4 shows 99.
    /// </summary>
    [Theory]
    [InlineData(41.6f, "42")]
    [InlineData(0f, "0")]
    [InlineData(99.4f, "99")]
    public void AStatTextShowsTheWholeNumber(float value, string shown)
    {
        var label = UiFactory.CreateText("Money", canvas.Transform, "");
        var text = label.SceneObject.AddComponent<StatText>();
        new CharacterStat { StatDisplay = text }.Set(value);
        Assert.Equal(shown, label.Value);

        // No text widget on the object: the component reports it and disables itself, and
        // SetCurrent must still be harmless.
        var bare = new SceneObject("Bare").AddComponent<StatText>();
        bare.SetCurrent(3f);
        Assert.Contains("Can't find Text", Problems);
        Assert.False(bare.Enabled);
    }

    private WorldStatBar WorldBar(out CharacterStat stat, out Transform camera)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Engine.Camera>();
        cam.Transform.Position = new Vector3(0f, 3f, -6f);
        // Turned away from the default rotation, so a bar that never faces the camera cannot pass
        // by accident.
        cam.Transform.Rotation = Mathx.Euler(new Vector3(15f, 30f, 0f));
        camera = cam.Transform;
        var body = new SceneObject("Body");
        var bar = StatDisplayBuilder.CreateWorldStatBar(body.Transform, 2.2f, Color.Red);
        // Binding alone pushes no value; the first test relies on this to see the bar before any
        // update.
        stat = new CharacterStat("Health", 60f, 0f) { StatDisplay = bar };
        Frames(1);
        return bar;
    }

    [Fact]
    public void AWorldBarShowsOnlyBetweenEmptyAndFullWithItsPercentage()
    {
        var bar = WorldBar(out var stat, out var camera);
        var front = bar.SpriteFrontTrf!;
        Assert.All(bar.Children, c => Assert.False(c.ActiveSelf)); // nothing pushed yet: not shown as authored
        stat.Set(30f);
        Assert.All(bar.Children, c => Assert.True(c.ActiveSelf));
        // Refills to 60 of 60, and a full bar hides its children just as an empty one does.
        stat.Setup();
        Assert.All(bar.Children, c => Assert.False(c.ActiveSelf));

        stat.Change(-15f); // 45 of 60
        Assert.All(bar.Children, c => Assert.True(c.ActiveSelf));
        // The label shows a percentage, not the raw 45 of 60; the front sprite shrinks to the same
        // 0.75 along X only.
        Assert.Equal("75/100", bar.label!.Value);
        Assert.Equal(0.75f, front.LocalScale.X, 4);
        Assert.Equal(1f, front.LocalScale.Y);
        // A dot product near 1 means the two rotations agree, so the bar copies the camera's
        // orientation.
        Assert.True(Quaternion.Dot(camera.Rotation, bar.Transform.Rotation) > 0.9999f, "faces the viewer");

        stat.Change(-100f);
        Assert.All(bar.Children, c => Assert.False(c.ActiveSelf));
        Assert.Equal(3, bar.Children.Length); // back, front and label
    }

    [Fact]
    public void AWorldBarKeepsFacingAViewThatMovesWhileItsValueStaysPut()
    {
        var bar = WorldBar(out var stat, out var camera);
        stat.Set(30f);
        camera.Rotation = Mathx.Euler(new Vector3(5f, 120f, 0f));
        // Since the stat is untouched, the turn can only come from the bar's own updating over
        // these frames.
        Frames(40); // 0.5 s and more at the test step, no change of the value
        Assert.True(Quaternion.Dot(camera.Rotation, bar.Transform.Rotation) > 0.9999f, "turned with the view");
    }
}
