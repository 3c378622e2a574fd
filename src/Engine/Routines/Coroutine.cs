/*
 * Carries one routine's state between phases: a stack of nested enumerators whose top runs next,
 * and the wait that decides when RoutineRunner steps it again.
 */
using System.Collections;

namespace Engine;

/// <summary>A running routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Wait;
    internal float WaitUntilTime;
    /// <summary>
    /// Set for Custom, Routine and Operation waits; the two timed waits use WaitUntilTime instead.
    /// </summary>
    internal object? WaitObject;
    internal int SteppedFrame = -1;

    public Behaviour Owner { get; }

    public bool IsDone { get; internal set; }

    internal IEnumerator? Root { get; }

    internal Coroutine(Behaviour owner, IEnumerator root)
    {
        Owner = owner;
        Root = root;
        Stack.Push(root);
    }

    /// <summary>
    /// Starts out done, so a routine that yields it is ready at its next check.
    /// </summary>
    private Coroutine(Behaviour owner)
    {
        Owner = owner;
        IsDone = true;
    }

    internal static Coroutine Finished(Behaviour owner) => new(owner);

    internal enum WaitKind
    {
        NextFrame,
        Scaled,
        Unscaled,
        EndOfFrame,
        FixedStep,
        Custom,
        Routine,
        Operation,
    }
}
