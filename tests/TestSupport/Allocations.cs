namespace TestSupport;

/// <summary>Allocation checks that a one-off runtime event (a type loaded, a method compiled) cannot fail.</summary>
public static class Allocations
{
    /// <summary>
    /// The fewest bytes any window of calls allocated: a per-call allocation shows in every window,
    /// the runtime's one-off work in one at most.
    /// </summary>
    public static long Least(Action run, int callsPerWindow, int windows = 4)
    {
        run();
        long least = long.MaxValue;
        for (int w = 0; w < windows; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < callsPerWindow; i++) run();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
