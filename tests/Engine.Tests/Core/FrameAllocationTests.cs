using System.Collections;

namespace Engine.Tests.Core;

public sealed class FrameAllocationTests : EngineTest
{
    private sealed class Busy : Behaviour
    {
        public int N;
        private static readonly WaitForSeconds Wait = new(0.1f);
        public override void Update() => N++;
        public override void FixedUpdate() => N++;
        public override void LateUpdate() => N++;
        public IEnumerator Loop()
        {
            while (true) yield return Wait;
        }
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        for (int i = 0; i < 200; i++)
        {
            var b = new SceneObject("busy" + i).AddComponent<Busy>();
            if (i % 10 == 0) b.StartCoroutine(b.Loop());
        }
        Host.RunFrames(30);
        // Four windows of 30 frames: an allocation every frame shows in each, a method the runtime compiles late
        // (a busy machine tiers code up whenever it gets round to it) in one at most.
        Assert.Equal(0, Allocations.Least(() => Host.RunFrames(30), 1));
    }

    private sealed class Streamed : Behaviour
    {
        public int N;
        public override void Update() => N++;
        public override void FixedUpdate() => N++;
        public override void LateUpdate() => N++;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Switching_on_many_behaviours_for_the_first_time_grows_no_list_once_their_room_is_reserved(bool reserve, bool animated)
    {
        // Objects made switched off, as a streamed world makes its parts: switching them on for the first time during
        // play adds their behaviours to the callback lists and the start queue, and their animators to the live ones.
        var parts = new List<Behaviour>();
        for (int i = 0; i < 300; i++)
        {
            var part = new SceneObject("part" + i);
            part.SetActive(false);
            parts.Add(part.AddComponent<Streamed>());
            if (animated) parts.Add(part.AddComponent<Engine.Animation.Animator>());
        }
        Host.RunFrames(2);
        if (reserve) EngineRuntime.ReserveCallbacks(parts);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var p in parts) p.SceneObject.SetActive(true);
        // Their starts too, as the next frame runs them (the frame's physics step is not what is measured here).
        Lifecycle.RunPendingStarts();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Host.RunFrames(1);

        Assert.Equal(300, parts.Count(p => p is Streamed { N: > 0 }));
        if (reserve) Assert.Equal(0, allocated);
        else Assert.True(allocated > 0, "the lists grew without a reservation, or the check sees nothing");
    }
}
