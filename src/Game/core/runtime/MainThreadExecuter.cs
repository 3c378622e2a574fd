using Corvel.Framework;
using Engine;

/// <summary>
/// Persistent queue of callbacks run on the main thread, at most <see cref="RunsPerFrame"/> per frame.
/// Work that finishes on a service thread hands its continuation over through <see cref="Run"/>.
/// </summary>
public class MainThreadExecuter : Behaviour
{
    public delegate void Runnable();

    private static MainThreadExecuter? instance;

    static MainThreadExecuter() => RuntimeResetHooks.Register(() => instance = null);

    public int RunsPerFrame = 5;

    private readonly Queue<Runnable> runnables = new();
    private readonly object queueLock = new();

    /// <summary>The live executer, or null: it is never made on demand, so the first scene must hold one.</summary>
    public static MainThreadExecuter? Instance => instance;

    /// <summary>Number of callbacks still waiting.</summary>
    public int PendingCount
    {
        get
        {
            lock (queueLock) return runnables.Count;
        }
    }

    public override void Awake()
    {
        if (SingleInstance.Claim(ref instance, this))
            DontDestroyOnLoad(SceneObject);
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>Queues a callback for a later frame on the main thread; safe from any thread.</summary>
    public void Run(Runnable runnable)
    {
        ArgumentNullException.ThrowIfNull(runnable);
        lock (queueLock)
            runnables.Enqueue(runnable);
    }

    public override void Update()
    {
        for (int i = 0; i < RunsPerFrame; i++)
        {
            Runnable next;
            lock (queueLock)
            {
                if (runnables.Count == 0) return;
                next = runnables.Dequeue();
            }
            // Run outside the lock so a callback may queue more work; a failure ends this frame's
            // loop and the callbacks behind it wait for the next frames.
            next();
        }
    }
}
