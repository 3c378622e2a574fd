using System.Reflection;

namespace Engine;

/// <summary>Delayed and repeating calls of a behaviour's method by name, in scaled time.</summary>
internal static class Invoker
{
    private sealed class Entry
    {
        public required Behaviour Owner;
        public required string Name;
        public required MethodInfo Method;
        public float Due;
        public float Rate;
        public bool Cancelled;
    }

    private static readonly List<Entry> entries = new();
    private static int cancelled;

    internal static void Reset()
    {
        entries.Clear();
        cancelled = 0;
    }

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
        entries.Add(new Entry { Owner = owner, Name = name, Method = m, Due = Time.FrameTime + Math.Max(0f, delay), Rate = rate });
    }

    public static void Cancel(Behaviour owner, string? name)
    {
        foreach (var e in entries)
        {
            if (e.Cancelled || !ReferenceEquals(e.Owner, owner) || (name is not null && e.Name != name)) continue;
            e.Cancelled = true;
            cancelled++;
        }
    }

    public static bool IsInvoking(Behaviour owner, string? name)
    {
        foreach (var e in entries)
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name)) return true;
        return false;
    }

    internal static void RunPhase()
    {
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.Cancelled || Time.FrameTime < e.Due) continue;
            if (e.Owner.destroyed)
            {
                e.Cancelled = true; cancelled++;
                continue;
            }
            if (e.Rate > 0f)
            {
                e.Due += e.Rate;
                if (e.Due < Time.FrameTime) e.Due = Time.FrameTime;
            }
            else
            {
                e.Cancelled = true; cancelled++;
            }
            try { e.Method.Invoke(e.Owner, null); }
            catch (TargetInvocationException ex) { Debug.LogException(ex.InnerException ?? ex); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        if (cancelled > 0)
        {
            entries.RemoveAll(static x => x.Cancelled);
            cancelled = 0;
        }
    }
}
