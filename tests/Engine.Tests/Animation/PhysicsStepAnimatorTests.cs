using System.Numerics;
using Engine.Animation;
using Engine.Physics;

namespace Engine.Tests.Animation;

/// <summary>Hands the animator's root motion to the body as its velocity, and notes when each hook ran.</summary>
public sealed class RootMotionToBody : Behaviour, IAnimatorMoveHandler
{
    public readonly List<string> Log = new();

    public override void FixedUpdate() => Log.Add("fixed");

    public void OnAnimatorMove()
    {
        Log.Add("move");
        GetComponent<Rigidbody>()!.Velocity = GetComponent<Animator>()!.Velocity;
    }
}

public sealed class PhysicsStepAnimatorTests : EngineTest
{
    private const float Step = 0.02f;

    public static TheoryData<AnimatorUpdateMode, float> Modes => new()
    {
        // mode, how far the body has gone after the first frame (one physics step) at 2 units per second
        { AnimatorUpdateMode.AnimatePhysics, 2f * Step }, // the step's animator sets the velocity before the world steps
        { AnimatorUpdateMode.Normal, 0f },                // a frame animator's velocity waits for the next step
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_root_motion_velocity_moves_the_body_in_the_step_its_animator_ran(AnimatorUpdateMode mode, float expected)
    {
        Host.FrameDelta = Step;
        var walk = new AnimationClip("Walk", 1f, loop: true) { RootVelocity = new Vector3(0f, 0f, 2f) };
        var controller = new AnimatorController("Walker");
        controller.AddLayer("Base").AddState("Walk", walk);
        var body = new SceneObject("Walker");
        body.AddComponent<SphereCollider>();
        var rb = body.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var probe = body.AddComponent<RootMotionToBody>();
        var animator = body.AddComponent<Animator>();
        animator.UpdateMode = mode;
        animator.RuntimeAnimatorController = controller;

        Host.Frame();
        Assert.Equal(expected, body.Transform.Position.Z, 4);
        Assert.Equal(new[] { "fixed", "move" }, probe.Log);

        Host.Frame();
        Assert.Equal(expected + 2f * Step, body.Transform.Position.Z, 4);
    }
}
