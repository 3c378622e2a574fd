namespace Corvel.Framework;

/// <summary>
/// Ordered handler list of a hub event. Dispatch walks an array snapshot that is rebuilt
/// only after a change, so steady-state dispatch allocates nothing while handlers that
/// edit the list mid-dispatch never disturb the walk in progress.
/// </summary>
public sealed class HandlerList<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate> _items = new();
    private TDelegate[]? _snapshot;

    public int Count => _items.Count;

    public void Add(TDelegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _items.Add(handler);
        _snapshot = null;
    }

    /// <summary>Removes the most recently added handler equal to <paramref name="handler"/>; absent ones are ignored.</summary>
    public void RemoveLast(TDelegate handler)
    {
        if (handler is null) return;
        int index = _items.LastIndexOf(handler);
        if (index < 0) return;
        _items.RemoveAt(index);
        _snapshot = null;
    }

    public TDelegate[] Snapshot() => _snapshot ??= _items.ToArray();
}
