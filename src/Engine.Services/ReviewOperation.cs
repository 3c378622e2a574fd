namespace Engine.Services;

/// <summary>
/// One asynchronous step of the store-review flow. A routine waits for it by yielding it; it ends on
/// the main thread with an error code, and a successful request also with its result.
/// </summary>
public sealed class ReviewOperation<T> : CustomYieldInstruction where T : class
{
    private T? result;

    public bool IsDone { get; private set; }

    public ReviewErrorCode Error { get; private set; }

    public override bool KeepWaiting => !IsDone;

    /// <summary>Raised once when the step ends (at once for a handler added after that).</summary>
    public event Action<ReviewOperation<T>>? Completed
    {
        add { if (IsDone) value?.Invoke(this); else completed += value; }
        remove => completed -= value;
    }

    private Action<ReviewOperation<T>>? completed;

    /// <summary>The result of a step that ended without error; null otherwise or while it runs.</summary>
    public T? GetResult() => IsDone && Error == ReviewErrorCode.NoError ? result : null;

    internal void End(ReviewErrorCode error, T? value)
    {
        if (IsDone) return;
        IsDone = true;
        Error = error;
        result = value;
        var handlers = completed;
        completed = null;
        handlers?.Invoke(this);
    }
}
