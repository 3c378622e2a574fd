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
}
