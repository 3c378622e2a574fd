namespace Corvel.Framework;

/// <summary>
/// Hub event with 2 argument(s): an ordered list of handlers. Handlers compare equal by receiver and
/// method, so a listener can remove with a freshly built delegate what it added earlier.
/// </summary>
public class BaseEvent<T, U> : IBaseEvent
{
    protected readonly HandlerList<Action<T, U>> _callback = new();

    /// <summary>Number of handlers currently held (a handler added twice counts twice).</summary>
    public int ListenerCount => _callback.Count;

    public void AddListener(Action<T, U> handler) => _callback.Add(handler);

    public void RemoveListener(Action<T, U> handler) => _callback.RemoveLast(handler);

    public void Dispatch(T t, U u)
    {
        // The snapshot keeps handlers added or removed by a handler out of this dispatch.
        var handlers = _callback.Snapshot();
        for (int i = 0; i < handlers.Length; i++)
            handlers[i](t, u);
    }
}
