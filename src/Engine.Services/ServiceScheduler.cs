namespace Engine.Services;

/// <summary>Callbacks of the stand-ins due after some unscaled seconds; run on the main thread during a frame.</summary>
public sealed class ServiceScheduler
{
    private readonly List<(float Due, Action Action)> pending = new();

    public void After(float seconds, Action action) => pending.Add((Time.UnscaledTime + Math.Max(0f, seconds), action));

    public int PendingCount => pending.Count;

    // The callbacks due this step, taken out first so that those they schedule wait for a later one; kept for the next
    // step, so a callback coming due during play costs no list. A step run from inside a callback takes a list of its own.
    private readonly List<Action> due = new();
    private bool stepping;

    internal void Step()
    {
        if (pending.Count == 0) return;
        float now = Time.UnscaledTime;
        var list = stepping ? new List<Action>() : due;
        bool outer = !stepping;
        stepping = true;
        try
        {
            for (int i = 0; i < pending.Count; i++)
            {
                if (pending[i].Due > now + 1e-5f) continue;
                list.Add(pending[i].Action);
                pending.RemoveAt(i--);
            }
            for (int i = 0; i < list.Count; i++)
            {
                try { list[i](); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        finally
        {
            list.Clear();
            if (outer) stepping = false;
        }
    }
}
