/*
 * Tests how the animator turns a look-at bone toward a target and how it finds that bone by name.
 * LookingRig builds root, neck and head with a layer that has its IK pass on, and HeadAimer hands
 * over the target during that pass. One test runs frames and checks the turn and its allocations;
 * the other swaps the bone and asks for it directly.
 */
using System.Numerics;
using Engine.Animation;
using TestSupport;

namespace Engine.Tests.Animation;

/// <summary>Aims the head at a point in every IK pass.</summary>
public sealed class HeadAimer : Behaviour, IAnimatorIKHandler
{
    public Vector3 Target = new(0f, 1.6f, 10f);

    public void OnAnimatorIK(int layerIndex)
    {
        var a = GetComponent<Animator>()!;
        a.SetLookAtWeight(1f, 0f, 1f);
        a.SetLookAtPosition(Target);
    }
}

public sealed class AnimatorLookAtTests : EngineTest
{
    private (SceneObject Root, Animator Animator, Transform Head) LookingRig()
    {
        var c = new AnimatorController("Looker");
        var layer = c.AddLayer("Base");
        layer.IKPass = true;
        layer.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        var root = new SceneObject("Looker");
        var neck = new SceneObject("neck");
        neck.Transform.SetParent(root.Transform, false);
        neck.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var head = new SceneObject("head");
        head.Transform.SetParent(neck.Transform, false);
        // The head ends up at height 1.5 + 0.1 = 1.6, the height of the targets used here, so
        // looking at them is a purely horizontal turn.
        head.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        var a = root.AddComponent<Animator>();
        a.LookAtBone = "head";
        a.RuntimeAnimatorController = c;
        root.AddComponent<HeadAimer>();
        return (root, a, head.Transform);
    }

    [Fact]
    public void The_look_at_turns_the_head_each_step_without_searching_the_rig_again()
    {
        var (root, _, head) = LookingRig();
        var aimer = root.GetComponent<HeadAimer>()!;
        aimer.Target = new Vector3(10f, 1.6f, 0f);
        Host.RunFrames(3);
        Assert.True(head.Forward.X > 0.9f, "the head looks to the right: " + head.Forward);
        // The three frames above have already found the bone and run the code once, so a search
        // repeated per step would show as allocation here.
        Assert.Equal(0, Allocations.Least(() => Host.RunFrames(5), 1));
    }

    [Fact]
    public void A_look_at_bone_replaced_under_the_rig_is_found_again()
    {
        var (root, animator, head) = LookingRig();
        Host.RunFrames(2);
        Assert.Same(head, animator.GetBoneTransform("head"));
        EngineObject.DestroyImmediate(head.SceneObject);
        var other = new SceneObject("head");
        // The new head hangs under the root rather than the neck, so it must be found by name and
        // not at its old place.
        other.Transform.SetParent(root.Transform, false);
        Assert.Same(other.Transform, animator.GetBoneTransform("head"));
        // Still alive but outside the rig, the bone must no longer be answered.
        other.Transform.SetParent(null);
        Assert.Null(animator.GetBoneTransform("head"));
    }
}
