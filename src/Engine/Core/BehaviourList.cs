namespace Engine;

/// <summary>
/// The behaviours one callback goes to. Removal leaves a hole that is closed before the next
/// pass, so a pass can run while behaviours come and go without allocating.
/// </summary>
internal sealed class BehaviourList
{
    private readonly List<Behaviour?> items = new();
    private readonly int slot;
    private int holes;
    private int iterating;

    public BehaviourList(CallbackList list) => slot = (int)list;

    public int Count => items.Count - holes;

    /// <summary>Room for this many more behaviours than the list holds now (holes included), so adding them grows nothing.</summary>
    public void EnsureRoom(int more) => items.EnsureCapacity(items.Count + more);

    public void Add(Behaviour b)
    {
        if (b.slots[slot] >= 0) return;
        b.slots[slot] = items.Count;
        items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        int i = b.slots[slot];
        if (i < 0) return;
        items[i] = null;
        b.slots[slot] = -1;
        holes++;
    }

    public void Clear()
    {
        foreach (var b in items) if (b is not null) b.slots[slot] = -1;
        items.Clear();
        // A fresh runtime starts with no room reserved by the last one.
        items.TrimExcess();
        holes = 0;
    }

    private void Compact()
    {
        if (holes == 0 || iterating > 0) return;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            b.slots[slot] = w;
            items[w++] = b;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }

    /// <summary>Calls the action on every behaviour present when the pass began and still started and live.</summary>
    public void ForEach<TState>(TState state, Action<Behaviour, TState> call)
    {
        Compact();
        iterating++;
        try
        {
            int n = items.Count;
            for (int i = 0; i < n; i++)
            {
                var b = items[i];
                if (b is null || !b.live || !b.started) continue;
                try { call(b, state); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        finally { iterating--; }
    }

    public void Snapshot(List<Behaviour> into)
    {
        into.Clear();
        foreach (var b in items) if (b is not null && b.live) into.Add(b);
    }
}
