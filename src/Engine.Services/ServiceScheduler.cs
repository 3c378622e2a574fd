namespace Engine.Services;

/// <summary>Callbacks of the stand-ins due after some unscaled seconds; run on the main thread during a frame.</summary>
public sealed class ServiceScheduler
{
    private readonly List<(float Due, Action Action)> pending = new();

    public void After(float seconds, Action action) => pending.Add((Time.UnscaledTime + Math.Max(0f, seconds), action));

    public int PendingCount => pending.Count;

    internal void Step()
    {
        if (pending.Count == 0) return;
        float now = Time.UnscaledTime;
        var due = new List<Action>();
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].Due > now + 1e-5f) continue;
            due.Add(pending[i].Action);
            pending.RemoveAt(i--);
        }
        foreach (var a in due)
        {
            try { a(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
