/*
 * Checks the queue that carries callbacks from any thread to the engine's frame loop. Each test
 * makes an executer on a fresh scene object, queues callbacks with Run, then drives frames through
 * the host from EngineTest and compares what ran. The executer itself runs nothing until a frame
 * passes, so the order is always create, queue, frame, assert. The cases cover the limit of five
 * callbacks a frame, order across threads, the single instance, scene loads and throwing
 * callbacks.
 */
using Engine;

namespace Game.Tests.Core.Runtime;

public sealed class MainThreadExecuterTests : EngineTest
{
    private static MainThreadExecuter MakeExecuter(string name = "Executer") =>
        new SceneObject(name).AddComponent<MainThreadExecuter>();

    [Fact]
    public void TwelveQueuedCallbacksRunFiveFiveAndTwoInQueueOrder()
    {
        var executer = MakeExecuter();
        Assert.Same(executer, MainThreadExecuter.Instance);
        var ran = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            // A for loop has one variable shared by its closures; without this copy the callbacks
            // would all add 12.
            int n = i;
            executer.Run(() => ran.Add(n));
        }

        var perFrame = new List<int>();
        // The fourth frame shows that an emptied queue runs nothing again.
        for (int frame = 0; frame < 4; frame++)
        {
            int before = ran.Count;
            host.Frame();
            perFrame.Add(ran.Count - before);
        }

        Assert.Equal(new[] { 5, 5, 2, 0 }, perFrame);
        Assert.Equal(Enumerable.Range(0, 12), ran);
    }

    [Fact]
    public void CallbacksFromManyThreadsEachRunOnceInTheirOrderOnTheMainThread()
    {
        const int producers = 8;
        const int perProducer = 60;
        var executer = MakeExecuter();
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int Producer, int Seq)>();
        var offMain = 0;

        // The barrier releases the eight producers together, so their Run calls really compete.
        using var start = new Barrier(producers);
        var threads = Enumerable.Range(0, producers).Select(p => new Thread(() =>
        {
            start.SignalAndWait();
            for (int s = 0; s < perProducer; s++)
            {
                int seq = s;
                executer.Run(() =>
                {
                    // Neither the counter nor the list is locked: that holds only while callbacks
                    // run on the main thread, which is what offMain checks.
                    if (Environment.CurrentManagedThreadId != mainThread) offMain++;
                    ran.Add((p, seq));
                });
                if (s % 7 == 0) Thread.Yield();
            }
        })).ToList();
        threads.ForEach(t => t.Start());

        // Frames keep running while the producers are still queueing.
        int frames = 0;
        // Liveness is tested first: once no producer lives, nothing more can be queued and
        // PendingCount is final. The 480 callbacks need at least 96 frames.
        while (threads.Any(t => t.IsAlive) || executer.PendingCount > 0)
        {
            int before = ran.Count;
            host.Frame();
            Assert.InRange(ran.Count - before, 0, 5);
            Assert.True(++frames < 100_000, "the queue never drained");
        }
        threads.ForEach(t => t.Join());

        Assert.Equal(0, offMain);
        Assert.Equal(producers * perProducer, ran.Count);
        // Only the order within one producer is fixed; how producers interleave changes from run
        // to run.
        for (int p = 0; p < producers; p++)
            Assert.Equal(Enumerable.Range(0, perProducer), ran.Where(r => r.Producer == p).Select(r => r.Seq));
    }

    [Fact]
    public void ASecondExecuterDestroysItselfAndTheFirstKeepsItsQueue()
    {
        var first = MakeExecuter("First");
        var ran = new List<string>();
        first.Run(() => ran.Add("queued before the second came"));

        var second = MakeExecuter("Second");
        // Taken before the frame, while the second component is still alive to give it.
        var secondObject = second.SceneObject;
        Assert.Same(first, MainThreadExecuter.Instance);

        host.Frame();
        Assert.True(secondObject == null);
        Assert.True(first != null);
        Assert.Equal(new[] { "queued before the second came" }, ran);
    }

    [Fact]
    public void ExecuterSurvivesASceneLoad()
    {
        SceneManager.Register("ExecuterNext", () => new SceneObject("Next"));
        var executer = MakeExecuter();
        SceneManager.LoadScene("ExecuterNext");
        host.Frame();
        Assert.True(executer != null);
        Assert.Same(executer, MainThreadExecuter.Instance);
    }

    [Fact]
    public void AFailingCallbackEndsTheFramesLoopAndTheRestRunNextFrame()
    {
        var executer = MakeExecuter();
        var ran = new List<int>();
        executer.Run(() => ran.Add(1));
        // Three callbacks fit within one frame's limit of five, so only the exception can hold
        // back the third. The failed one is not retried.
        executer.Run(() => throw new InvalidOperationException("callback failed"));
        executer.Run(() => ran.Add(3));

        RunFrameTolerating();
        Assert.Equal(new[] { 1 }, ran);
        host.Frame();
        Assert.Equal(new[] { 1, 3 }, ran);
    }

    private void RunFrameTolerating()
    {
        // The engine reports a component's failure; whether it rethrows from the frame is the host's affair.
        try { host.Frame(); }
        catch (InvalidOperationException) { }
    }
}
