/*
 * Drives routines from one wait to the next. Start registers a routine and steps it at once; Step
 * runs the enumerator on top of its stack and records what it yields as the wait. RunFramePhase
 * resumes routines whose wait Ready finds over, while RunWaitPhase resumes those of one wait kind
 * without a test. Finished routines stay in Active, counted by DoneCount, until Compact sweeps
 * them after a phase's loop, so indexes hold while routines start and stop one another.
 */
using System.Collections;

namespace Engine;

/// <summary>Steps routines in the frame phases their waits name. Wait objects carry no state, the routine does.</summary>
internal static class RoutineRunner
{
    private static RoutineState S => EngineRuntime.Current.Routines;

    internal static int ActiveCount
    {
        get
        {
            var s = S;
            return s.Active.Count - s.DoneCount;
        }
    }

    public static Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        // Registered before the first step, because a routine that ends during it goes through
        // Finish, which counts it as a done entry of Active.
        S.Active.Add(c);
        if (!S.ByOwner.TryGetValue(owner, out var list)) S.ByOwner[owner] = list = new List<Coroutine>();
        list.Add(c);
        Step(c);
        return c;
    }

    public static void Stop(Coroutine c)
    {
        if (c.IsDone) return;
        Finish(c);
    }

    public static void Stop(Behaviour owner, IEnumerator routine)
    {
        if (!S.ByOwner.TryGetValue(owner, out var list)) return;
        // Walks a copy because Finish removes from the owner's list. Naming a nested enumerator
        // ends the whole routine, not just that level.
        foreach (var c in list.ToArray())
            if (!c.IsDone && (ReferenceEquals(c.Root, routine) || c.Stack.Contains(routine))) Finish(c);
    }

    public static void StopAll(Behaviour owner)
    {
        if (!S.ByOwner.TryGetValue(owner, out var list)) return;
        S.ByOwner.Remove(owner);
        // Marks routines done directly, since Finish would change the list being walked; DoneCount
        // must still rise for Compact to run.
        foreach (var c in list) if (!c.IsDone) { c.IsDone = true; c.Stack.Clear(); S.DoneCount++; }
    }

    private static void Finish(Coroutine c)
    {
        c.IsDone = true;
        c.Stack.Clear();
        c.WaitObject = null;
        S.DoneCount++;
        if (S.ByOwner.TryGetValue(c.Owner, out var list))
        {
            list.Remove(c);
            if (list.Count == 0) S.ByOwner.Remove(c.Owner);
        }
    }

    /// <summary>Runs the routine until its next wait.</summary>
    private static void Step(Coroutine c)
    {
        // Keeps RunFramePhase from stepping the routine twice in a frame: one started during
        // Update that yields null resumes in the next frame, not in the routine phase that
        // follows.
        c.SteppedFrame = Time.FrameCount;
        while (!c.IsDone && c.Stack.Count > 0)
        {
            var top = c.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogException(e);
                Finish(c);
                return;
            }
            // The routine may have stopped itself inside MoveNext, which empties the stack; the
            // Pop below would then throw.
            if (c.IsDone) return;
            if (!moved)
            {
                c.Stack.Pop();
                // The enumerator beneath carries on at once, so the end of a nested one costs no
                // extra frame.
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case null:
                    c.Wait = Coroutine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    c.Wait = Coroutine.WaitKind.Scaled;
                    // At frame time 10, a wait of 2 seconds ends in the first frame phase at or
                    // after 12.
                    c.WaitUntilTime = Time.FrameTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    c.Wait = Coroutine.WaitKind.Unscaled;
                    c.WaitUntilTime = Time.UnscaledTime + r.Seconds;
                    return;
                case WaitForEndOfFrame:
                    c.Wait = Coroutine.WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    c.Wait = Coroutine.WaitKind.FixedStep;
                    return;
                case CustomYieldInstruction custom:
                    c.Wait = Coroutine.WaitKind.Custom;
                    c.WaitObject = custom;
                    return;
                case IEnumerator nested:
                    c.Stack.Push(nested);
                    continue;
                case Coroutine other:
                    c.Wait = Coroutine.WaitKind.Routine;
                    c.WaitObject = other;
                    return;
                case AsyncOperation op:
                    c.Wait = Coroutine.WaitKind.Operation;
                    c.WaitObject = op;
                    return;
                // Any other yielded value waits one frame, as null does.
                default:
                    c.Wait = Coroutine.WaitKind.NextFrame;
                    return;
            }
        }
        if (!c.IsDone) Finish(c);
    }

    /// <summary>
    /// A KeepWaiting that throws is logged and ends its routine, leaving the rest of the phase to
    /// run.
    /// </summary>
    private static bool Ready(Coroutine c)
    {
        switch (c.Wait)
        {
            case Coroutine.WaitKind.NextFrame: return true;
            case Coroutine.WaitKind.Scaled: return Time.FrameTime >= c.WaitUntilTime;
            case Coroutine.WaitKind.Unscaled: return Time.UnscaledTime >= c.WaitUntilTime;
            case Coroutine.WaitKind.Custom:
                try { return !((CustomYieldInstruction)c.WaitObject!).KeepWaiting; }
                catch (Exception e) { Debug.LogException(e); Finish(c); return false; }
            case Coroutine.WaitKind.Routine: return ((Coroutine)c.WaitObject!).IsDone;
            case Coroutine.WaitKind.Operation: return ((AsyncOperation)c.WaitObject!).IsDone;
            default: return false;
        }
    }

    /// <summary>The routine phase after Update.</summary>
    internal static void RunFramePhase()
    {
        var active = S.Active;
        // Routines started during the loop are appended past this count; Start has already stepped
        // them.
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = active[i];
            if (c.IsDone || c.SteppedFrame == Time.FrameCount) continue;
            if (c.Wait is Coroutine.WaitKind.EndOfFrame or Coroutine.WaitKind.FixedStep) continue;
            // IsDone is checked again because KeepWaiting runs outside code that can stop this
            // routine.
            if (Ready(c) && !c.IsDone) Step(c);
        }
        Compact();
    }

    internal static void RunWaitPhase(Coroutine.WaitKind kind)
    {
        var active = S.Active;
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = active[i];
            // A routine that yields the same wait again is not resumed twice, as each index is
            // visited once per pass.
            if (c.IsDone || c.Wait != kind) continue;
            Step(c);
        }
        Compact();
    }

    private static void Compact()
    {
        var s = S;
        if (s.DoneCount == 0) return;
        s.Active.RemoveAll(c => c.IsDone);
        s.DoneCount = 0;
    }
}
