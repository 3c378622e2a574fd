/*
 * Queues delayed calls in the current runtime's RoutineState and makes them by reflection once
 * Time.FrameTime reaches their due time. Schedule adds entries; RunPhase fires those due, moving a
 * repeating entry on and cancelling a one-shot. Cancelling only marks an entry and raises
 * CancelledInvokes, and the sweep at the end of RunPhase removes it, so called methods can
 * schedule or cancel without shifting the indexes being walked.
 */
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Engine;

/// <summary>Delayed and repeating calls of a behaviour's method by name, in scaled time.</summary>
internal static class Invoker
{
    internal sealed class Entry
    {
        public required Behaviour Owner;
        public required string Name;
        public required MethodInfo Method;
        public float Due;
        /// <summary>
        /// Seconds between calls; zero or less makes the entry a one-shot.
        /// </summary>
        public float Rate;
        public bool Cancelled;
    }

    private static RoutineState S => EngineRuntime.Current.Routines;

    public static void Schedule(Behaviour owner, string name, float delay, float rate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (owner.destroyed) return;
        var m = MethodCache.FindNoArgs(owner.GetType(), name);
        if (m is null)
        {
            Debug.LogError($"Trying to invoke method {owner.GetType().Name}.{name} which does not exist or takes arguments");
            return;
        }
        // A negative delay counts as zero. An entry added by a method that RunPhase is calling
        // lies past that pass's count, so it waits for the next pass.
        S.Invokes.Add(new Entry { Owner = owner, Name = name, Method = m, Due = Time.FrameTime + Math.Max(0f, delay), Rate = rate });
    }

    /// <summary>
    /// A null name matches every pending call of the owner.
    /// </summary>
    public static void Cancel(Behaviour owner, string? name)
    {
        var s = S;
        foreach (var e in s.Invokes)
        {
            if (e.Cancelled || !ReferenceEquals(e.Owner, owner) || (name is not null && e.Name != name)) continue;
            e.Cancelled = true;
            s.CancelledInvokes++;
        }
    }

    public static bool IsInvoking(Behaviour owner, string? name)
    {
        foreach (var e in S.Invokes)
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name)) return true;
        return false;
    }

    /// <summary>
    /// Cancels all pending entries of that name, then calls the method once however many there
    /// were; false means no call was made.
    /// </summary>
    public static bool Complete(Behaviour owner, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var s = S;
        MethodInfo? method = null;
        foreach (var e in s.Invokes)
        {
            if (e.Cancelled || !ReferenceEquals(e.Owner, owner) || e.Name != name) continue;
            e.Cancelled = true;
            s.CancelledInvokes++;
            method = e.Method;
        }
        if (method is null || owner.destroyed) return false;
        // A direct call in all but name: what it throws reaches the caller.
        try { method.Invoke(owner, null); }
        catch (TargetInvocationException ex) when (ex.InnerException is not null) { ExceptionDispatchInfo.Capture(ex.InnerException).Throw(); }
        return true;
    }

    internal static void RunPhase()
    {
        var s = S;
        var entries = s.Invokes;
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.Cancelled || Time.FrameTime < e.Due) continue;
            if (e.Owner.destroyed)
            {
                e.Cancelled = true; s.CancelledInvokes++;
                continue;
            }
            if (e.Rate > 0f)
            {
                // With due 1.0 and rate 0.5, a frame at 1.2 gives 1.5. A frame at 3.0 also gives
                // 1.5, which is raised to 3.0, so missed repeats shrink to one call on the next
                // pass.
                e.Due += e.Rate;
                if (e.Due < Time.FrameTime) e.Due = Time.FrameTime;
            }
            else
            {
                // Marked before the call, so inside the method IsInvoking no longer sees this
                // entry and a new Schedule stands on its own.
                e.Cancelled = true; s.CancelledInvokes++;
            }
            try { e.Method.Invoke(e.Owner, null); }
            catch (TargetInvocationException ex) { Debug.LogException(ex.InnerException ?? ex); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        if (s.CancelledInvokes > 0)
        {
            entries.RemoveAll(static x => x.Cancelled);
            s.CancelledInvokes = 0;
        }
    }
}
