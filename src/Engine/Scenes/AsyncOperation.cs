namespace Engine;

/// <summary>
/// A load or unload running over several frames. A scene load holds at 0.9 while
/// <see cref="AllowSceneActivation"/> is false, then builds the scene and completes.
/// </summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? completed;

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Lower values are served first when several loads wait.</summary>
    public int Priority { get; set; }

    /// <summary>Called when done; a handler added after completion is called at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        var c = completed;
        completed = null;
        c?.Invoke(this);
    }
}
