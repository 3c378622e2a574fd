namespace Engine.Tweening;

/// <summary>Steps every live tween once a frame, after the updates, by scaled or unscaled time.</summary>
internal sealed class TweenRunner : IEngineModule
{
    public ModuleOrder Order => ModuleOrder.Tweens;

    private static TweenRunner? instance;
    private static readonly List<Tween> active = new();
    private static readonly List<Tween> added = new();
    private static bool stepping;

    internal static IReadOnlyList<Tween> Active => active;

    private static void Ensure()
    {
        if (instance is not null) return;
        instance = new TweenRunner();
        EngineRuntime.RegisterModule(instance);
    }

    internal static void Add(Tween t)
    {
        Ensure();
        if (t.registered) return;
        t.registered = true;
        if (stepping) added.Add(t);
        else active.Add(t);
    }

    internal static void Remove(Tween t)
    {
        if (!t.registered) return;
        t.registered = false;
        active.Remove(t);
        added.Remove(t);
    }

    public void OnReset()
    {
        active.Clear();
        added.Clear();
    }

    public void OnFrameUpdate()
    {
        stepping = true;
        try
        {
            float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
            for (int i = 0; i < active.Count; i++)
            {
                var t = active[i];
                if (!t.registered) continue;
                bool alive;
                try { alive = t.Step(t.unscaled ? unscaled : scaled); }
                catch (Exception e) { Debug.LogException(e); alive = false; t.Kill(); }
                if (!alive && t.Killed) t.registered = false;
            }
        }
        finally
        {
            stepping = false;
        }
        active.RemoveAll(static t => !t.registered);
        if (added.Count > 0)
        {
            active.AddRange(added);
            added.Clear();
        }
    }

    internal static List<Tween> All()
    {
        var list = new List<Tween>(active.Count + added.Count);
        foreach (var t in active) if (t.registered && !t.Killed) list.Add(t);
        foreach (var t in added) if (t.registered && !t.Killed) list.Add(t);
        return list;
    }
}
