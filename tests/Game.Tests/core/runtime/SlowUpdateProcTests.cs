/*
 * Pins down when a periodic timer fires as it is advanced one fixed step at a time. Tests call
 * ProceedOnFixedUpdate directly, with no engine frames, and record the step numbers or the
 * DeltaTime seen in the callback. The expected numbers rest on a fixed step of 0.02 s, with the
 * first firing on step 1.
 */
using Engine;

namespace Game.Tests.Core.Runtime;

public class SlowUpdateProcTests : EngineTest
{
    private static List<int> FiringSteps(float period, int steps)
    {
        var fired = new List<int>();
        int step = 0;
        // The callback captures the variable step, not its value, so it records the step under way
        // when it fires.
        var timer = new SlowUpdateProc(() => fired.Add(step), period);
        for (step = 1; step <= steps; step++)
            timer.ProceedOnFixedUpdate();
        return fired;
    }

    /// <summary>
    /// Due times are kept exact and rounded up to whole steps. A period of 0.03 s is 1.5 steps, so
    /// it is due at 1, 2.5, 4, 5.5 and 7 and fires on 1, 3, 4, 6, 7. Periods shorter than a step
    /// fire once a step.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 61, new[] { 1, 31, 61 })]
    [InlineData(0.5f, 60, new[] { 1, 26, 51 })]
    [InlineData(10f, 1001, new[] { 1, 501, 1001 })]
    [InlineData(0.02f, 3, new[] { 1, 2, 3 })]
    [InlineData(0.001f, 3, new[] { 1, 2, 3 })]
    [InlineData(0.03f, 7, new[] { 1, 3, 4, 6, 7 })]
    public void FiresOnTheFirstStepThenOncePerPeriod(float period, int steps, int[] expected)
    {
        Assert.Equal(0.02f, Time.FixedDeltaTime);
        Assert.Equal(expected, FiringSteps(period, steps));
    }

    [Fact]
    public void CallbackThatChangesThePeriodSetsTheNextInterval()
    {
        var fired = new List<int>();
        int step = 0;
        // Declared before it is built because the callback refers to the timer itself; the
        // callback first runs in a later step.
        SlowUpdateProc timer = null!;
        timer = new SlowUpdateProc(() =>
        {
            fired.Add(step);
            timer.UpdateTime = 0.2f;
        }, 0.6f);
        for (step = 1; step <= 30; step++)
            timer.ProceedOnFixedUpdate();
        // The new 0.2 s period is ten steps and applies from the firing that set it, so step 11
        // follows step 1, not step 31.
        Assert.Equal(new[] { 1, 11, 21 }, fired);
    }

    [Fact]
    public void DeltaTimeInsideTheCallbackIsTheActualInterval()
    {
        var intervals = new List<float>();
        SlowUpdateProc timer = null!;
        timer = new SlowUpdateProc(() => intervals.Add(timer.DeltaTime), 0.05f);
        for (int i = 0; i < 9; i++)
            timer.ProceedOnFixedUpdate();

        // A 0.05 s period on a 0.02 s step runs on steps 1, 4, 6, 9: the overshoot of a late run
        // shows in its interval and is paid back by the next, shorter one.
        Assert.Equal(4, intervals.Count);
        Assert.Equal(0.05f, intervals[0], 4);
        // The readings are the period plus the lateness of the run: step 4 comes 0.06 s after step
        // 1 but was due at 0.05, while step 6 falls exactly on its due time of 0.10.
        Assert.Equal(0.06f, intervals[1], 4);
        Assert.Equal(0.05f, intervals[2], 4);
        Assert.Equal(0.06f, intervals[3], 4);
    }

    [Fact]
    public void A_period_of_whole_steps_reads_exactly_however_long_the_timer_runs()
    {
        // A countdown in whole periods (two seconds of grace, say) must reach zero on time, not a hair above it.
        var intervals = new List<float>();
        SlowUpdateProc timer = null!;
        timer = new SlowUpdateProc(() => intervals.Add(timer.DeltaTime), 1f);
        // Fifty steps make a second, so 3001 steps give the first firing and sixty more.
        for (int i = 0; i < 50 * 60 + 1; i++)
            timer.ProceedOnFixedUpdate();

        Assert.Equal(61, intervals.Count);
        // Compared without a tolerance, so rounding error that built up over the run would fail
        // here.
        Assert.All(intervals, dt => Assert.Equal(1f, dt));
    }

    [Fact]
    public void TimerWithoutCallbackStillCountsDownAndRearms()
    {
        var timer = new SlowUpdateProc(null, 0.1f);
        timer.ProceedOnFixedUpdate();
        // Outside a callback DeltaTime reads the time since the timer was armed: one step here,
        // five steps at 0.1.
        Assert.Equal(0.02f, timer.DeltaTime, 4);
        for (int i = 0; i < 4; i++)
            timer.ProceedOnFixedUpdate();
        Assert.Equal(0.1f, timer.DeltaTime, 4);
        timer.ProceedOnFixedUpdate(); // due again: re-armed, then one step down
        Assert.Equal(0.02f, timer.DeltaTime, 4);
    }
}
