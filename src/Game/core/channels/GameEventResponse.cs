namespace Game.Events;

/// <summary>
/// The configured response of a channel listener: an ordered list of argument-less calls on
/// scene objects, wired by the scene that places the listener.
/// </summary>
public class GameEventResponse
{
    private readonly List<Action> calls = new();

    public int CallCount => calls.Count;

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        calls.Add(call);
    }

    public void RemoveListener(Action call)
    {
        int index = calls.LastIndexOf(call);
        if (index >= 0) calls.RemoveAt(index);
    }

    public void RemoveAllListeners() => calls.Clear();

    /// <summary>Runs every call in order; calls added or removed meanwhile count from the next run.</summary>
    public void Invoke()
    {
        if (calls.Count == 0) return;
        foreach (var call in calls.ToArray())
            call();
    }
}
