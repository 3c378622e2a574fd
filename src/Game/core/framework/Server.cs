namespace Corvel.Framework;

/// <summary>
/// Static event hub: exactly one instance per event class, made on first use and kept for
/// the life of the process, so senders and receivers meet without knowing each other.
/// Main thread only; nothing here is locked.
/// </summary>
public static class Server
{
    private static readonly Dictionary<Type, IBaseEvent> eventHubs = new();

    public static T Get<T>() where T : IBaseEvent, new()
    {
        if (!eventHubs.TryGetValue(typeof(T), out var hub))
        {
            hub = new T();
            eventHubs[typeof(T)] = hub;
        }
        return (T)hub;
    }

    /// <summary>True once <see cref="Get{T}"/> has made the instance of T, listeners or not.</summary>
    public static bool HadListener<T>() where T : IBaseEvent => eventHubs.ContainsKey(typeof(T));
}
