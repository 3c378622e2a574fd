/*
 * Holds typed callbacks and passes one value to them in the order added, logging any exception a
 * listener throws.
 */
namespace Engine.UI;

/// <summary>A list of listeners taking one argument.</summary>
public class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        // Loops over a copy, so a listener may add or remove listeners meanwhile; that takes
        // effect at the next Invoke.
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
