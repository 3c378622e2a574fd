/*
 * Checks how coroutines, delayed calls and fixed steps behave as the host advances time. Each test
 * attaches a small behaviour to a new object, starts routines or calls on it, then moves the host
 * by frames or seconds and reads a log or a counter. Wait times are overshot slightly, such as
 * 0.55 s for a 0.5 s wait, so that frame rounding can't decide the result. Several tests change
 * the global time scale, which stops scaled waits, delayed calls and physics steps.
 */
using System.Collections;

namespace Engine.Tests.Core;

public sealed class RoutineTests : EngineTest
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();
        public int Ticks;

        /// <summary>
        /// Yields the given object once and logs the name only on resumption, so a missing name
        /// means the wait is still pending or was stopped. A null wait resumes on the next frame.
        /// </summary>
        public IEnumerator Wait(string name, object wait)
        {
            yield return wait;
            Log.Add(name);
        }

        public IEnumerator Outer()
        {
            Log.Add("outer start");
            // Yielding another enumerator makes the runner finish it before this one goes on, so
            // "inner" has to come before "outer end".
            yield return Inner();
            Log.Add("outer end");
        }

        private IEnumerator Inner()
        {
            yield return null;
            Log.Add("inner");
        }

        public void Tick() => Ticks++;
    }

    private Runner MakeRunner() => new SceneObject("runner").AddComponent<Runner>();

    [Fact]
    public void Scaled_waits_stop_at_time_scale_zero_and_unscaled_waits_do_not()
    {
        var r = MakeRunner();
        r.StartCoroutine(r.Wait("scaled", new WaitForSeconds(0.5f)));
        r.StartCoroutine(r.Wait("unscaled", new WaitForSecondsRealtime(0.5f)));
        Time.TimeScale = 0f;
        Host.RunSeconds(1f);
        Assert.Equal(new[] { "unscaled" }, r.Log);
        Time.TimeScale = 1f;
        Host.RunSeconds(0.55f);
        Assert.Equal(new[] { "unscaled", "scaled" }, r.Log);
    }

    [Fact]
    public void One_cached_wait_serves_routines_started_at_different_times()
    {
        var r = MakeRunner();
        var shared = new WaitForSeconds(1f);
        r.StartCoroutine(r.Wait("first", shared));
        Host.RunSeconds(0.5f);
        r.StartCoroutine(r.Wait("second", shared));
        // The first routine has now waited 1.05 s and the second only 0.55 s. The shared wait
        // object must therefore hold no start time of its own, or both would end together.
        Host.RunSeconds(0.55f);
        Assert.Equal(new[] { "first" }, r.Log);
        Host.RunSeconds(0.5f);
        Assert.Equal(new[] { "first", "second" }, r.Log);
    }

    [Fact]
    public void Next_frame_end_of_frame_fixed_step_conditions_and_nesting()
    {
        var r = MakeRunner();
        bool flag = false;
        r.StartCoroutine(r.Wait("next", null!));
        r.StartCoroutine(r.Wait("eof", new WaitForEndOfFrame()));
        r.StartCoroutine(r.Wait("until", new WaitUntil(() => flag)));
        r.StartCoroutine(r.Outer());
        // StartCoroutine runs the body up to its first yield at once, so this entry is there
        // before any frame.
        Assert.Equal(new[] { "outer start" }, r.Log);
        Host.Frame();
        // Null waits resume in starting order, the nested routine finishes within the same frame,
        // and the end-of-frame wait comes last although it was started second. "until" is absent
        // because its flag is still false.
        Assert.Equal(new[] { "outer start", "next", "inner", "outer end", "eof" }, r.Log);
        flag = true;
        Host.Frame();
        Assert.Equal("until", r.Log[^1]);
        r.StartCoroutine(r.Wait("fixed", new WaitForFixedUpdate()));
        int steps = EngineRuntime.FixedStepCount;
        Host.RunUntil(() => r.Log.Contains("fixed"), 10);
        Assert.True(EngineRuntime.FixedStepCount > steps);
    }

    [Fact]
    public void Routines_and_delayed_calls_stop_with_their_object_and_do_not_resume()
    {
        var r = MakeRunner();
        r.StartCoroutine(r.Wait("never", new WaitForSeconds(0.2f)));
        r.InvokeRepeating(nameof(Runner.Tick), 0.1f, 0.1f);
        // 0.15 s covers the first tick at 0.1 s but not the second at 0.2 s.
        Host.RunSeconds(0.15f);
        Assert.Equal(1, r.Ticks);
        r.SceneObject.SetActive(false);
        Assert.False(r.IsInvoking());
        r.SceneObject.SetActive(true);
        Host.RunSeconds(1f);
        Assert.Empty(r.Log);
        Assert.Equal(1, r.Ticks);
    }

    [Fact]
    public void Delayed_calls_run_in_scaled_time_repeat_and_cancel_by_name()
    {
        var r = MakeRunner();
        r.Invoke(nameof(Runner.Tick), 0.5f);
        Assert.True(r.IsInvoking(nameof(Runner.Tick)));
        Time.TimeScale = 0f;
        Host.RunSeconds(1f);
        Assert.Equal(0, r.Ticks);
        Time.TimeScale = 1f;
        // The second spent at scale zero did not count, so the full 0.5 s still has to pass here.
        Host.RunSeconds(0.55f);
        Assert.Equal(1, r.Ticks);
        Assert.False(r.IsInvoking());

        r.InvokeRepeating(nameof(Runner.Tick), 0f, 0.25f);
        Host.RunSeconds(1.01f);
        // One tick is left from the Invoke above. The repeats fall at 0, 0.25, 0.5, 0.75 and 1 s,
        // giving 6 in all, or 5 if the last one slips past the final frame.
        Assert.InRange(r.Ticks, 5, 6);
        r.CancelInvoke(nameof(Runner.Tick));
        int before = r.Ticks;
        Host.RunSeconds(1f);
        Assert.Equal(before, r.Ticks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_waiting_delayed_call_can_be_finished_now_once_and_then_waits_no_more(bool repeating)
    {
        var r = MakeRunner();
        if (repeating) r.InvokeRepeating(nameof(Runner.Tick), 0.5f, 0.5f);
        else r.Invoke(nameof(Runner.Tick), 0.5f);
        // A name with no waiting call returns false and leaves the waiting Tick alone, as the next
        // assertion needs.
        Assert.False(r.CompleteInvoke("Other"));

        Assert.True(r.CompleteInvoke(nameof(Runner.Tick)));
        Assert.Equal(1, r.Ticks);
        Assert.False(r.IsInvoking());
        Assert.False(r.CompleteInvoke(nameof(Runner.Tick)));
        // Two seconds would hold several 0.5 s intervals, so a repeat that survived completion
        // would show in the count.
        Host.RunSeconds(2f);
        Assert.Equal(1, r.Ticks);
    }

    [Fact]
    public void Destroying_the_component_cancels_its_delayed_calls()
    {
        var r = MakeRunner();
        r.Invoke(nameof(Runner.Tick), 0.1f);
        EngineObject.Destroy(r);
        Host.RunSeconds(0.5f);
        Assert.Equal(0, r.Ticks);
        // The variable still holds its reference; the comparison is true because the engine's
        // equality operator treats a destroyed object as null.
        Assert.True(r == null);
    }

    [Fact]
    public void Stopping_one_routine_leaves_the_others()
    {
        var r = MakeRunner();
        var a = r.StartCoroutine(r.Wait("a", null!));
        r.StartCoroutine(r.Wait("b", null!));
        r.StopCoroutine(a);
        Host.Frame();
        Assert.Equal(new[] { "b" }, r.Log);
    }

    [Fact]
    public void Physics_steps_follow_scaled_time_and_fixed_update_sees_the_step_as_delta()
    {
        var f = new SceneObject("f").AddComponent<FixedCounter>();
        Host.RunSeconds(1f);
        // One second at 0.02 s a step is 50 steps, with one either way for time left over between
        // frames.
        Assert.InRange(f.Steps, 49, 51);
        Assert.All(f.Deltas, d => Assert.Equal(0.02f, d));
        Time.TimeScale = 0f;
        int before = f.Steps;
        Host.RunSeconds(1f);
        Assert.Equal(before, f.Steps);
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Steps;
        public readonly List<float> Deltas = new();
        public override void FixedUpdate()
        {
            Steps++;
            // DeltaTime is read inside FixedUpdate, where it has to give the fixed step and not
            // the frame's length.
            Deltas.Add(Time.DeltaTime);
        }
    }
}
