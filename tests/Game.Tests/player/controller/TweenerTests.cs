/*
 * Runs moves and turns through the shared Tweener and checks where a node ends and when it is told
 * so. Each test gives a bare node one or more tweens whose callbacks count completions, advances
 * whole frames, then reads the node, the counters and the list of running tweens. A frame lasts
 * one Step, so frames convert to tween time: a 0.2 s move needs about ten.
 */
using System.Numerics;
using Engine;
using Game.Character.CharacterController;

namespace Game.Tests.Player.Controller;

/// <summary>Moves and turns over a fixed time, one share per physics step.</summary>
public sealed class TweenerTests : EngineTest
{
    private const float Step = 0.02f;

    public TweenerTests() => host.FrameDelta = Step;

    [Fact]
    public void The_tweener_is_made_once_under_the_camera_rig_as_Tweener()
    {
        var t = Tweener.Instance;
        Assert.Same(t, Tweener.Instance);
        Assert.Equal("Tweener", t.SceneObject.Name);
        Assert.Equal("GameCamera", t.Transform.Parent!.SceneObject.Name);
    }

    [Fact]
    public void A_move_and_a_turn_of_one_node_run_side_by_side_and_land_exactly_on_their_targets()
    {
        var node = new SceneObject("Node").Transform;
        int moved = 0, turned = 0;
        var turn = Mathx.AngleAxis(90f, Vector3.UnitY);
        Tweener.Instance.MoveTo(node, new Vector3(0f, 0f, 2f), 0.2f, () => moved++);
        Tweener.Instance.RotateTo(node, turn, 0.1f, () => turned++);
        // Three steps make 0.06 s, which is 30% of the 0.2 s move, so z should be 0.3 * 2 = 0.6.
        Frames(3);
        Assert.Equal(0.6f, node.Position.Z, 0.02f);
        Assert.Equal(0, turned);
        // Steps of 0.02 summed in floats may fall a hair short of 0.1: the turn ends in its fifth or sixth step.
        Frames(1);
        Assert.Equal(0, turned);
        Frames(2);
        Assert.Equal(1, turned);
        Assert.True(Mathx.Angle(node.Rotation, turn) < 0.01f);
        Assert.Equal(0, moved);
        // This makes eleven steps in all, one beyond the nominal ten, which leaves room for the
        // same float rounding.
        Frames(5);
        Assert.Equal(1, moved);
        Assert.Equal(new Vector3(0f, 0f, 2f), node.Position);
        Assert.Empty(Tweener.Instance.tweens);
        // Extra frames after both ends would expose a callback that fires twice.
        Frames(5);
        Assert.Equal((1, 1), (moved, turned));
    }

    [Fact]
    public void A_zero_length_tween_lands_on_its_target_in_its_first_step_and_finishes()
    {
        var node = new SceneObject("Node").Transform;
        node.Position = new Vector3(1f, 0f, 0f);
        int done = 0;
        Tweener.Instance.MoveTo(node, new Vector3(5f, 2f, 0f), 0f, () => done++);
        Frames(1);
        Assert.Equal(new Vector3(5f, 2f, 0f), node.Position);
        Assert.Equal(1, done);
        Assert.Empty(Tweener.Instance.tweens);
    }
}
