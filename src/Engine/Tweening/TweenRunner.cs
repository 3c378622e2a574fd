/*
 * Advances the current runtime's tweens once a frame, from lists held in its TweenState. Add puts
 * a tween in the active list, or in a side list while OnFrameUpdate is stepping; the registered
 * flag marks membership. After the loop, unregistered tweens are swept out and the side list is
 * merged in.
 */
namespace Engine.Tweening;

/// <summary>Steps every live tween once a frame, after the updates, by scaled or unscaled time.</summary>
internal sealed class TweenRunner : IEngineModule
{
    public ModuleOrder Order => ModuleOrder.Tweens;

    private static TweenRunner? instance;
    private static TweenState S => EngineRuntime.Current.Tweens;

    internal static IReadOnlyList<Tween> Active => S.Active;

    private static void Ensure()
    {
        if (instance is not null) return;
        instance = new TweenRunner();
        EngineRuntime.RegisterModule(instance);
    }

    internal static void Add(Tween t)
    {
        Ensure();
        // The flag keeps a tween from being listed twice, which would step it twice a frame.
        if (t.registered) return;
        t.registered = true;
        var s = S;
        // A tween added by a callback during the loop takes its first step next frame.
        if (s.Stepping) s.Added.Add(t);
        else s.Active.Add(t);
    }

    internal static void Remove(Tween t)
    {
        if (!t.registered) return;
        t.registered = false;
        var s = S;
        s.Active.Remove(t);
        s.Added.Remove(t);
    }

    public void OnFrameUpdate()
    {
        var s = S;
        var active = s.Active;
        var added = s.Added;
        s.Stepping = true;
        try
        {
            float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
            for (int i = 0; i < active.Count; i++)
            {
                var t = active[i];
                if (!t.registered) continue;
                bool alive;
                // A throwing tween is logged and killed, so the rest still step.
                try { alive = t.Step(t.unscaled ? unscaled : scaled); }
                catch (Exception e) { Debug.LogException(e); alive = false; t.Kill(); }
                // One that ended without being killed stays registered and listed.
                if (!alive && t.Killed) t.registered = false;
            }
        }
        finally
        {
            s.Stepping = false;
        }
        active.RemoveAll(static t => !t.registered);
        if (added.Count > 0)
        {
            active.AddRange(added);
            added.Clear();
        }
    }

    /// <summary>
    /// Builds a new list, so callers can kill tweens while walking it.
    /// </summary>
    internal static List<Tween> All()
    {
        var s = S;
        var active = s.Active;
        var added = s.Added;
        var list = new List<Tween>(active.Count + added.Count);
        foreach (var t in active) if (t.registered && !t.Killed) list.Add(t);
        foreach (var t in added) if (t.registered && !t.Killed) list.Add(t);
        return list;
    }
}
