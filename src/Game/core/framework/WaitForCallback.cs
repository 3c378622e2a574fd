using Engine;

namespace Corvel.Framework;

/// <summary>Turns a callback-style operation into a routine wait that ends once the callback has delivered its result.</summary>
public class WaitForCallback<T> : CustomYieldInstruction
{
    public bool done;

    public T Result { get; private set; } = default!;

    /// <summary>Calls <paramref name="callCallback"/> at once, handing it the completion callback.</summary>
    public WaitForCallback(Action<Action<T>> callCallback)
    {
        ArgumentNullException.ThrowIfNull(callCallback);
        callCallback(r =>
        {
            Result = r;
            done = true;
        });
    }

    /// <summary>True until the completion callback has run; the waiting routine resumes on the first frame it is false.</summary>
    public bool keepWaiting => !done;

    // The routine runner asks the engine's wait contract; the answer is the game's own.
    public override bool KeepWaiting => keepWaiting;
}
