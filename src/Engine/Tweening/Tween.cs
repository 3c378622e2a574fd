namespace Engine.Tweening;

/// <summary>
/// A change over time: waits its delay, then plays its loops, calling its callbacks on the way.
/// A tween whose target (an engine object) is destroyed dies with it without touching it again.
/// </summary>
public abstract class Tween
{
    internal float delay;
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType = LoopType.Restart;
    internal Ease ease = Tweens.DefaultEase;
    internal bool unscaled;
    internal object? target;
    internal object? id;
    internal Sequence? parent;
    internal bool registered;

    private float elapsed;
    private bool started;
    private bool completed;
    private bool killed;
    private bool playing = true;
    private int lastLoop;

    internal Action? onStart, onUpdate, onComplete, onKill, onStepComplete;

    /// <summary>The object this tween animates; <see cref="Tweens.Kill(object, bool)"/> finds tweens by it.</summary>
    public object? Target => target;

    public object? Id => id;

    public bool IsActive => !killed;

    public bool IsPlaying => playing && !killed && !completed;

    public bool IsComplete => completed;

    /// <summary>Seconds played, the delay included.</summary>
    public float Elapsed => elapsed;

    public int CompletedLoops => Math.Max(0, lastLoop);

    public float Delay => delay;

    public bool IgnoresTimeScale => unscaled;

    /// <summary>Length of one loop, or of all loops (infinity when endless).</summary>
    public float Duration(bool includeLoops = true) =>
        !includeLoops ? duration : loops < 0 ? float.PositiveInfinity : duration * loops;

    internal float FullLength => loops < 0 ? float.PositiveInfinity : delay + duration * loops;

    /// <summary>Takes the start value from the target when the tween first plays.</summary>
    protected abstract void Startup();

    /// <summary>Shows the tween at a place in one loop (0..duration), playing forward or back.</summary>
    protected abstract void ApplyPosition(float position, int loopIndex, bool backwards);

    /// <summary>True when the target is an engine object that is gone.</summary>
    internal virtual bool TargetDead => target is EngineObject eo && !eo.IsAlive;

    /// <summary>Advances by a delta of its clock; false once it finished or was killed.</summary>
    internal bool Step(float dt)
    {
        if (killed) return false;
        if (TargetDead)
        {
            killed = true;
            return false;
        }
        if (!playing || completed) return !completed;
        Goto(elapsed + dt);
        return !completed && !killed;
    }

    /// <summary>Shows the state at a time since the tween began (its delay included), firing what it passes.</summary>
    internal void Goto(float time)
    {
        if (killed) return;
        if (time < 0f) time = 0f;
        elapsed = time;
        // Frame deltas summed in floats fall a hair short of round times; that hair counts as arrived.
        const float Slack = 1e-4f;
        if (time < delay - Slack && !started) return;
        if (!started)
        {
            started = true;
            Startup();
            Invoke(onStart);
            if (killed) return;
        }
        float t = MathF.Max(0f, time - delay);
        if (duration <= 0f)
        {
            ApplyPosition(0f, Math.Max(0, loops - 1), false);
            Finish();
            return;
        }
        int loop = (int)MathF.Floor((t + Slack) / duration);
        bool finite = loops >= 0;
        if (finite && loop >= loops)
        {
            for (int l = lastLoop; l < loops - 1; l++) StepComplete(l);
            int lastIndex = loops - 1;
            ApplyPosition(duration, lastIndex, loopType == LoopType.Yoyo && lastIndex % 2 == 1);
            Finish();
            return;
        }
        while (lastLoop < loop)
        {
            // The loop just passed is shown at its end before the next one begins.
            ApplyPosition(duration, lastLoop, loopType == LoopType.Yoyo && lastLoop % 2 == 1);
            StepComplete(lastLoop);
            if (killed) return;
            lastLoop++;
        }
        float pos = MathF.Max(0f, t - loop * duration);
        ApplyPosition(pos, loop, loopType == LoopType.Yoyo && loop % 2 == 1);
        Invoke(onUpdate);
    }

    private void StepComplete(int loop)
    {
        _ = loop;
        Invoke(onStepComplete);
    }

    private void Finish()
    {
        if (completed) return;
        completed = true;
        Invoke(onUpdate);
        Invoke(onComplete);
        if (parent is null) Kill(false);
    }

    private void Invoke(Action? a)
    {
        if (a is null || TargetDead) return;
        try { a(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end (endless ones to the end of a loop).</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete && !completed && !TargetDead)
        {
            if (loops < 0) { ApplyPosition(duration, 0, false); }
            else Goto(FullLength);
        }
        killed = true;
        if (!TargetDead) Invoke(onKill);
    }

    /// <summary>Jumps to the end and completes.</summary>
    public void Complete()
    {
        if (killed || completed) return;
        if (loops < 0) return;
        Goto(FullLength);
    }

    public void Pause() => playing = false;

    public void Play() => playing = true;

    public void TogglePause() => playing = !playing;

    /// <summary>Plays again from the start (the delay included).</summary>
    public void Restart()
    {
        if (killed) return;
        bool wasStarted = started;
        completed = false;
        lastLoop = 0;
        playing = true;
        if (wasStarted) ApplyPosition(0f, 0, false);
        elapsed = 0f;
        if (!registered && parent is null) TweenRunner.Add(this);
    }

    /// <summary>Jumps to a time (delay excluded) and optionally plays on.</summary>
    public void Goto(float time, bool andPlay)
    {
        Goto(time + delay);
        playing = andPlay;
    }

    internal bool Killed => killed;
}
