/*
 * Steps the typewriter tween frame by frame and compares the label with the text expected at that
 * moment. Each test makes a Label, starts Helper.DoText and advances time with Frames, at 1/60 s a
 * frame. The duration is the character count times the speed, and the time scale matters only when
 * it isn't ignored.
 */
using Corvel.Framework;
using Engine;
using Engine.UI;

namespace Game.Tests.Core.Utils;

/// <summary>The typewriter text: one more character per step of its speed, on scaled or unscaled time.</summary>
public sealed class HelperTypewriterTests : EngineTest
{
    private static Text Label(string text)
    {
        var label = new SceneObject("Label").AddComponent<Text>();
        label.Value = text;
        return label;
    }

    [Fact]
    public void TheTextGrowsFromEmptyToWholeInLengthTimesSpeed()
    {
        var label = Label("old");
        var tween = Helper.DoText(label, "Hello world", 0.02f, false); // 11 characters: 0.22 s
        Assert.NotNull(tween);
        // The old text is cleared by the call itself, before any frame has run.
        Assert.Equal("", label.Value);
        var seen = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            Frames(1);
            // Frame 1 gives t = 0.0167 / 0.22 = 0.076, eased to 0.146; times 11 that is 1.6,
            // rounded to the 2 characters of "He".
            seen.Add(label.Value);
        }
        // Frame k is at k/60 s; the count shown is 11 × OutQuad(k/60 / 0.22), rounded.
        Assert.Equal(new[]
        {
            "He", "Hel", "Hell", "Hello ", "Hello w", "Hello wo", "Hello wor", "Hello wor", "Hello worl", "Hello worl", "Hello world", "Hello world",
        }, seen);
        Assert.True(Engine.Tweening.Tweens.IsTweening(label)); // 0.2 s of 0.22 s: the tween still runs
        // Frame 13 is at 0.217 s, still short of 0.22, so it takes frame 14 to end the tween.
        Frames(2);
        Assert.False(Engine.Tweening.Tweens.IsTweening(label));
        Assert.Equal("Hello world", label.Value);
    }

    [Theory]
    [InlineData(true, "Paused")]
    [InlineData(false, "")]
    public void OnUnscaledTimeItTypesWhileTheGameIsPaused(bool ignoreTimeScale, string expected)
    {
        var label = Label("");
        Time.TimeScale = 0f;
        Helper.DoText(label, "Paused", 0.02f, ignoreTimeScale);
        // Twenty frames are 0.33 s, well over the 6 × 0.02 = 0.12 s needed. On scaled time the
        // label stays at its cleared start.
        Frames(20);
        Assert.Equal(expected, label.Value);
    }

    [Fact]
    public void NoLabelOrNothingToTypeDoesNothing()
    {
        var label = Label("kept");
        Assert.Null(Helper.DoText(null, "text", 0.02f, true));
        Assert.Null(Helper.DoText(label, "", 0.02f, true));
        Assert.Null(Helper.DoText(label, null, 0.02f, true));
        // Gives a tween started by mistake time to change the label.
        Frames(3);
        Assert.Equal("kept", label.Value);
    }
}
