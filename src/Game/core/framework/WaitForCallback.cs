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

    public override bool KeepWaiting => !done;
}
