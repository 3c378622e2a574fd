/*
 * Holds a routine while the given predicate returns true; a predicate that throws ends the
 * routine.
 */
namespace Engine;

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> predicate;

    public WaitWhile(Func<bool> predicate) => this.predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));

    public override bool KeepWaiting => predicate();
}
