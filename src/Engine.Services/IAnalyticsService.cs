namespace Engine.Services;

/// <summary>
/// Analytics with remote configuration. Its tasks complete on a worker thread, never on the main
/// thread, so a caller that touches game state must hand the work over itself.
/// </summary>
public interface IAnalyticsService
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    void LogEvent(string name);

    /// <summary>An event with named parameters (text or number), kept in the given order.</summary>
    void LogEvent(string name, params (string Name, object Value)[] parameters);

    /// <summary>Fetches the remote values; the task faults when they cannot be read.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the last fetched values the ones <see cref="GetValue"/> reads.</summary>
    Task<bool> ActivateAsync();

    /// <summary>A remote value as a number; 0 for a key that has none.</summary>
    double GetValue(string key);
}
