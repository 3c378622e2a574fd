/*
 * Plays child tweens and callbacks along one timeline as a single tween. The placing methods
 * record items with start times and stretch duration, from which the base class works out loops
 * and completion. The base Goto calls ApplyPosition, which passes each child its own local time
 * through the child's Goto. A placed child leaves TweenRunner and takes this sequence as parent,
 * so finishing does not kill it and a later loop can move it again.
 */
namespace Engine.Tweening;

/// <summary>Tweens and callbacks placed on one timeline: appended one after another, joined, or inserted at a time.</summary>
public sealed class Sequence : Tween
{
    private readonly List<(float At, Tween? Tween, Action? Callback)> items = new();
    private float lastAppendStart;
    /// <summary>
    /// The timeline position shown last; -1 lies before the start, so a callback at 0 still counts
    /// as newly passed on the first update.
    /// </summary>
    private float lastTime = -1f;

    internal Sequence()
    {
        ease = Ease.Linear;
    }

    private Sequence Place(float at, Tween t)
    {
        if (t.parent is not null) throw new InvalidOperationException("A tween can be in only one sequence");
        TweenRunner.Remove(t);
        t.parent = this;
        items.Add((at, t, null));
        duration = MathF.Max(duration, at + t.FullLength);
        if (float.IsInfinity(duration)) throw new InvalidOperationException("An endless tween cannot be inside a sequence");
        return this;
    }

    /// <summary>Adds after everything so far.</summary>
    public Sequence Append(Tween t)
    {
        // Must be taken before Place grows duration, or a following Join would start after this
        // tween instead of with it.
        lastAppendStart = duration;
        return Place(duration, t);
    }

    /// <summary>Adds at the start of the last appended item, playing alongside it.</summary>
    public Sequence Join(Tween t) => Place(lastAppendStart, t);

    public Sequence Insert(float atTime, Tween t) => Place(MathF.Max(0f, atTime), t);

    public Sequence AppendInterval(float seconds)
    {
        // After a 2 s tween and a 1 s interval, Join places at 2 and Append at 3.
        lastAppendStart = duration;
        duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        lastAppendStart = duration;
        items.Add((duration, null, callback));
        return this;
    }

    public Sequence InsertCallback(float atTime, Action callback)
    {
        items.Add((atTime, null, callback));
        duration = MathF.Max(duration, atTime);
        return this;
    }

    /// <summary>Dead when every engine object it animates is gone.</summary>
    internal override bool TargetDead
    {
        get
        {
            if (target is EngineObject eo) return !eo.IsAlive;
            bool any = false;
            foreach (var (_, t, _) in items)
            {
                if (t is null || t.target is not EngineObject) continue;
                if (!t.TargetDead) return false;
                any = true;
            }
            // False when no part targets an engine object, so a sequence of callbacks alone is not
            // taken for dead.
            return any;
        }
    }

    protected override void Startup() { }

    protected override void ApplyPosition(float position, int loopIndex, bool backwards)
    {
        float time = backwards ? duration - position : position;
        bool restart = !backwards && lastTime > time;
        // Time falling during forward play means a new loop or a restart, so callbacks become due
        // again.
        if (restart) lastTime = -1f;
        foreach (var (at, t, cb) in items)
        {
            if (t is not null)
            {
                // A part whose target has gone is skipped, never called into.
                if (t.Killed || t.TargetDead) continue;
                // Playing backwards, a child just left behind gets a last Goto(0): with at 1,
                // lastTime 1.02 and time 0.98 it settles at its beginning.
                if (time >= at || (backwards && lastTime >= at)) t.Goto(MathF.Max(0f, time - at));
            }
            else if (cb is not null)
            {
                bool passed = !backwards ? lastTime < at && time >= at : false;
                if (passed)
                {
                    try { cb(); }
                    catch (Exception e) { Debug.LogException(e); }
                }
            }
        }
        lastTime = time;
    }
}
