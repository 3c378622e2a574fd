/*
 * Exercises the numbers of CharacterStat, its regeneration and what it tells a bound display, with
 * a recording subclass standing in for a real bar. Most tests take a stat and display from Bound,
 * call the stat directly, then compare its values with the refreshes and amounts the display
 * collected. Regeneration is driven by calling DoFixedUpdate by hand, one call per 0.02 s step, so
 * elapsed time is simply the number of calls. Only the display's own timer test runs engine
 * frames.
 */
using Engine;

namespace Game.Tests.Player.Stats;

public sealed class CharacterStatTests : EngineTest
{
    /// <summary>A display that only remembers what the stat told it.</summary>
    private sealed class RecordingDisplay : CharacterStatDisplay
    {
        public int Refreshes;
        public readonly List<float> Changes = new();

        /// <summary>
        /// Counts the call without drawing; the pushed values are still readable in the inherited
        /// current and max.
        /// </summary>
        public override void UpdateDisplayValue() => Refreshes++;

        public override void OnChanged(float amount) => Changes.Add(amount);
    }

    /// <summary>
    /// Gives a stat already wired to its display, with a known starting value and no refresh
    /// counted yet.
    /// </summary>
    private static (CharacterStat Stat, RecordingDisplay Display) Bound(float current, float max = 100f, float regen = 0f)
    {
        var display = new SceneObject("Display").AddComponent<RecordingDisplay>();
        var stat = new CharacterStat("Stamina", max, regen) { StatDisplay = display };
        // Plain assignment does not refresh the display, which is why tests can expect exactly 1
        // refresh after one operation, or 0 after none.
        stat.Current = current;
        return (stat, display);
    }

    /// <summary>
    /// Change reports the amount asked for, not the amount applied: from 30, -1000 stops at 0 yet
    /// tells -1000. SetAmount adds, so 40 with -50 gives -10 and is held at 0, while Set replaces
    /// the value. A null in the last column means OnChanged must not be called.
    /// </summary>
    public static TheoryData<float, string, float, float, float?> Operations => new()
    {
        // start, operation, amount -> current, change told to the display (a bar blinks on it)
        { 30f, "Change", -1000f, 0f, -1000f },
        { 30f, "Change", 25f, 55f, 25f },
        { 90f, "Change", 25f, 100f, 25f },
        { 100f, "SetAmount", 5f, 100f, null },
        { 40f, "SetAmount", -50f, 0f, null },
        { 40f, "Set", 250f, 100f, null },
        { 40f, "Set", -3f, 0f, null },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void ChangesStayWithinBoundsAndOnlyChangeTellsTheAmount(float start, string operation, float amount, float current, float? told)
    {
        var (stat, display) = Bound(start);
        switch (operation)
        {
            case "Change": stat.Change(amount); break;
            case "SetAmount": stat.SetAmount(amount); break;
            default: stat.Set(amount); break;
        }

        Assert.Equal(current, stat.Current);
        Assert.Equal(current, display.current);
        Assert.Equal(1, display.Refreshes);
        // A null expectation becomes an empty list, so this checks both the amount and that it was
        // told once at most.
        Assert.Equal(told is { } t ? [t] : Array.Empty<float>(), display.Changes.ToArray());
    }

    /// <summary>
    /// A maximum of 0 or -5 leaves the old 100 in force, so 150 is cut to 100; with 200 it fits and
    /// stays 150. A negative current is kept as it is.
    /// </summary>
    [Theory]
    [InlineData(150f, 0f, 100f, 100f)]
    [InlineData(150f, -5f, 100f, 100f)]
    [InlineData(150f, 200f, 200f, 150f)]
    [InlineData(-20f, 80f, 80f, -20f)]
    public void SetupIgnoresAMaximumOfZeroOrLessAndCapsOnlyFromAbove(float current, float max, float newMax, float newCurrent)
    {
        var (stat, display) = Bound(10f);
        stat.Setup(current, max);
        Assert.Equal(newMax, stat.Max);
        Assert.Equal(newCurrent, stat.Current);
        Assert.Equal(newMax, display.max);
        // The display gets a clamped value even where the stat does not: -20 in the stat is shown
        // as 0.
        Assert.Equal(Math.Clamp(newCurrent, 0f, newMax), display.current);
    }

    [Fact]
    public void RegenerationMayOvershootByOneStepThenSettlesAtTheMaximum()
    {
        // 25 per second at the 0.02 s step is 0.5 a step.
        var (stat, _) = Bound(99.9f, regen: 25f);
        // 99.9 is below the maximum, so the whole 0.5 is added without a cap. The next step finds
        // 100.4 and pulls it back to 100, where it then stays.
        stat.DoFixedUpdate();
        Assert.Equal(100.4f, stat.Current, 4);
        stat.DoFixedUpdate();
        Assert.Equal(100f, stat.Current);
        stat.DoFixedUpdate();
        Assert.Equal(100f, stat.Current);
    }

    [Fact]
    public void RegenerationRefreshesTheDisplayAtOnceThenOncePerSecond()
    {
        var (stat, display) = Bound(0f, max: 1000f, regen: 1f);
        for (int i = 0; i < 101; i++) stat.DoFixedUpdate(); // 2.02 s
        Assert.Equal(3, display.Refreshes);                  // at 0, 1 and 2 s
        // The third refresh falls on the last of the 101 steps, and 101 x 0.02 is 2.02, so the
        // step adds before it refreshes.
        Assert.Equal(2.02f, display.current, 3); // the value after the step that fired
        Assert.Empty(display.Changes);
    }

    [Fact]
    public void WithoutRegenerationNoTimerIsMadeAndNothingRefreshes()
    {
        var (stat, display) = Bound(50f);
        for (int i = 0; i < 100; i++) stat.DoFixedUpdate();
        // The timer is made only once regeneration needs it; a rate of 0 must leave it null even
        // after 100 steps.
        Assert.Null(stat.slowUpdateProc);
        Assert.Equal(0, display.Refreshes);
        Assert.Equal(50f, stat.Current);
    }

    [Fact]
    public void AChangedRegenerationTakesEffectAtTheNextStep()
    {
        var stat = new CharacterStat("Health", 100f, 1f) { Current = 10f };
        for (int i = 0; i < 50; i++) stat.DoFixedUpdate(); // 1 s at 1 per second
        Assert.Equal(11f, stat.Current, 3);

        // The per-step amount has to follow the new rate: 5 x 0.02 is 0.1, and 50 such steps lift
        // 11 to 16. A modifier kept from the old rate would end at 12.
        stat.RegenPerSecond = 5f; // an upgrade bought mid-way
        for (int i = 0; i < 50; i++) stat.DoFixedUpdate();

        Assert.Equal(16f, stat.Current, 3);
        Assert.Equal(5f * Time.FixedDeltaTime, stat.RegenModifier, 6);
    }

    [Fact]
    public void AStatWithoutADisplayOnlyChangesItsNumbers()
    {
        var stat = new CharacterStat { Current = 20f };
        stat.Change(-5f);
        stat.SetAmount(3f);
        // Without arguments Setup refills to the current maximum, so the 18 left by the two
        // changes becomes 100. The calls around it must tolerate a null display.
        stat.Setup();
        stat.SlowUpdate();
        Assert.Equal(100f, stat.Current);
    }

    [Fact]
    public void ADisplayRefreshesOnItsOwnTimerAndRefusesARateOfZero()
    {
        SceneObject Make(string name, float rate)
        {
            var so = new SceneObject(name);
            // Kept inactive until the rate and flag are set, so activation already sees the values
            // under test.
            so.SetActive(false);
            var d = so.AddComponent<RecordingDisplay>();
            d.DoSlowUpdate = true;
            d.SlowUpdateRate = rate;
            so.SetActive(true);
            return so;
        }
        host.FrameDelta = 0.1f;
        var timed = Make("Timed", 0.5f).GetComponent<RecordingDisplay>()!;
        var broken = Make("Broken", 0f).GetComponent<RecordingDisplay>()!;

        Frames(21); // about 2 s

        // 21 frames of 0.1 s at one refresh per 0.5 s give about four; the range allows for where
        // the first and last ticks fall.
        Assert.InRange(timed.Refreshes, 3, 4);
        Assert.Equal(0, broken.Refreshes);
        Assert.Contains(Problems, p => p.Contains("Broken") && p.Contains("SlowUpdateRate"));
    }

    [Fact]
    public void AStatMadeInCodeRefillsForTheFirstTimeWithoutAllocating()
    {
        // The hero's stamina first refills half a second into play, and every new entity's health on its first hurt.
        const int perWindow = 10;
        // 41 stats, because a stat can take its first step only once and the measured action uses
        // up a fresh one per call.
        var stats = new List<CharacterStat>();
        for (int i = 0; i < 1 + 4 * perWindow; i++) stats.Add(Bound(50f, regen: 5f).Stat);
        int next = 0;
        Assert.Equal(0, TestSupport.Allocations.Least(() => stats[next++].DoFixedUpdate(), perWindow));
        // A stat still at 50 would mean the measurement made fewer calls than there are stats;
        // more calls would overrun the list. One step adds 5 x 0.02, giving 50.1.
        Assert.All(stats, s => Assert.True(s.Current > 50f, "each stat refilled"));
    }
}
