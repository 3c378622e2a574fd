namespace Engine;

/// <summary>A runtime's running routines and its pending delayed calls.</summary>
internal sealed class RoutineState
{
    public readonly List<Coroutine> Active = new();
    public readonly Dictionary<Behaviour, List<Coroutine>> ByOwner = new(ReferenceEqualityComparer.Instance);

    /// <summary>Finished routines still in <see cref="Active"/>, swept out at the end of a phase.</summary>
    public int DoneCount;

    public readonly List<Invoker.Entry> Invokes = new();

    /// <summary>Cancelled calls still in <see cref="Invokes"/>.</summary>
    public int CancelledInvokes;
}
