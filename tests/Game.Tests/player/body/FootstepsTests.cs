using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Game.Character.CharacterController;

namespace Game.Tests.Player.Body;

/// <summary>The body's steps: their rate follows the walk, and the clips take turns, the last followed by the first.</summary>
public class FootstepsTests : EngineTest
{
    private sealed class Walker : Human
    {
        public readonly List<int> Steps = new();

        public override void FixedUpdate()
        {
            base.FixedUpdate();
            Footsteps();
            if (Steps.Count == 0 || Steps[^1] != footstepIndex) Steps.Add(footstepIndex);
        }
    }

    private Walker Walk(float forward, float strafe)
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        var obj = new SceneObject("Walker");
        obj.SetActive(false);
        obj.AddComponent<AudioSource>().PlayOnAwake = false;
        obj.AddComponent<SurfaceSensor>().TransformPositionOffset = new Vector3(0f, 0.5f, 0f);
        var controller = obj.AddComponent<AnimationController>();
        controller.forwardAmount = forward;
        controller.strafeAmount = strafe;
        var walker = obj.AddComponent<Walker>();
        walker.footsteps = Enumerable.Range(1, 3).Select(i => AudioClip.Noise("Step" + i, 0.1f, seed: i)).ToArray();
        obj.SetActive(true);
        walker.Initialization(true, true);
        return walker;
    }

    [Theory]
    // Full forward: twice the clip rate, a step every 0.05 s.
    [InlineData(1f, 0f, true)]
    // A sidestep counts as much as walking on.
    [InlineData(0f, -1f, true)]
    // Slow walking steps at a quarter of the rate; slower still is silent.
    [InlineData(0.2f, 0f, false)]
    public void Steps_follow_the_walk_and_the_last_clip_is_followed_by_the_first(float forward, float strafe, bool steps)
    {
        var walker = Walk(forward, strafe);
        Frames(30);
        if (!steps)
        {
            Assert.Equal(new[] { 0 }, walker.Steps);
            Assert.False(walker.audioSource!.IsPlaying);
            return;
        }
        Assert.True(walker.Steps.Count >= 6, $"only {walker.Steps.Count} steps");
        Assert.Equal(new[] { 0, 1, 2, 0, 1, 2 }, walker.Steps.Take(6));
    }
}
