/*
 * Measures that an animator's first state change allocates no memory on the calling thread. A
 * first animator makes the same change beforehand so that one-time costs are already paid, then a
 * second one sharing the controller is measured.
 */
using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Animation;

public sealed class AnimatorFirstChangeTests : EngineTest
{
    private static AnimatorController StandAndWalk()
    {
        var c = new AnimatorController("Calm");
        c.AddParameter("Walk", AnimatorControllerParameterType.Bool);
        var l = c.AddLayer("Base");
        var stand = l.AddState("Stand", new AnimationClip("Stand", 1f) { Loop = true });
        var walk = l.AddState("Walk", new AnimationClip("Walk", 1f) { Loop = true, RootVelocity = new Vector3(0f, 0f, 1.3f) });
        stand.AddTransition("Walk").When("Walk", AnimatorConditionMode.If).Duration = 0.2f;
        walk.AddTransition("Stand").When("Walk", AnimatorConditionMode.IfNot).Duration = 0.2f;
        return c;
    }

    private static Animator Bound(AnimatorController c)
    {
        var a = new SceneObject("Person").AddComponent<Animator>();
        a.RuntimeAnimatorController = c;
        return a;
    }

    [Fact]
    public void A_bound_animators_first_change_of_state_makes_nothing()
    {
        var c = StandAndWalk();
        // One animator through the change first, so the code on its way has run once.
        var first = Bound(c);
        first.SetBool("Walk", true);
        Host.RunFrames(30);
        // Three frames let this animator start up in Stand before the measurement, so its binding
        // isn't counted.
        var person = Bound(c);
        Host.RunFrames(3);

        person.SetBool("Walk", true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(30);
        // The difference is taken before the asserts, whose own allocations would otherwise count.
        // The state check then proves that a change really happened.
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(person.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        Assert.Equal(0, made);
    }
}
