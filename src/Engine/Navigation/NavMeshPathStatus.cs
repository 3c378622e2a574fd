namespace Engine.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the target.</summary>
    PathComplete = 0,
    /// <summary>The target cannot be reached; the path ends at the nearest reachable point.</summary>
    PathPartial = 1,
    /// <summary>No path (start or target off the navigation mesh).</summary>
    PathInvalid = 2,
}
