/*
 * Keeps a routine waiting until the given predicate returns true.
 */
namespace Engine;

public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> predicate;

    public WaitUntil(Func<bool> predicate) => this.predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));

    /// <summary>
    /// Each read runs the predicate again; nothing is cached.
    /// </summary>
    public override bool KeepWaiting => !predicate();
}
