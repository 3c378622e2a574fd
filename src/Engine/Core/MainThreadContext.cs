using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The game's synchronization context: an <c>await</c> started on the main thread resumes there, during
/// the frame after the work it waited on has finished, as game scripts expect of a phone engine. The loop
/// installs it on the main thread; posts from any thread are queued and run after the frame's updates.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    // The queue belongs to the runtime: a reset drops what the runtime before it left unrun.
    private static ConcurrentQueue<(SendOrPostCallback Callback, object? State)> Queue => EngineRuntime.Current.MainThreadPosts;

    /// <summary>The one instance; installed on the main thread by the game loop (tests may install it too).</summary>
    public static readonly MainThreadContext Instance = new();

    private MainThreadContext() { }

    /// <summary>Makes the calling thread resume its awaits through the frame loop.</summary>
    public static void Install() => SetSynchronizationContext(Instance);

    public override void Post(SendOrPostCallback d, object? state) => Queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (EngineRuntime.IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Queue.Enqueue((_ =>
        {
            try { d(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, null));
        done.Wait();
        if (failure is not null) throw new InvalidOperationException("A call sent to the main thread failed", failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Items waiting for the next frame.</summary>
    public static int Pending => Queue.Count;

    /// <summary>
    /// Runs what was posted before this call; what those callbacks post in turn waits for the next frame,
    /// so a continuation that keeps awaiting cannot hold the frame. A failing callback is logged.
    /// </summary>
    internal static void RunPending()
    {
        var queue = Queue;
        for (int n = queue.Count; n > 0 && queue.TryDequeue(out var item); n--)
        {
            try { item.Callback(item.State); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
