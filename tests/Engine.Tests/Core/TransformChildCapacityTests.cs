/*
 * Checks that attaching and detaching ten children allocates no memory on the current thread once
 * the parent has reserved room for them.
 */
namespace Engine.Tests.Core;

public sealed class TransformChildCapacityTests : EngineTest
{
    [Fact]
    public void With_room_made_taking_children_and_letting_them_go_grows_nothing()
    {
        var holder = new SceneObject("Holder").Transform;
        var children = new Transform[10];
        for (int i = 0; i < children.Length; i++) children[i] = new SceneObject("Child" + i).Transform;
        // Once through, so the code on the way has run.
        children[0].SetParent(holder, true);
        children[0].SetParent(null, true);

        // Reserves all ten places before the first reading, so the cost of growing the child
        // storage falls outside the measured span.
        holder.EnsureChildCapacity(children.Length);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var c in children) c.SetParent(holder, true);
        foreach (var c in children) c.SetParent(null, true);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, holder.ChildCount);
        Assert.Equal(0, made);
    }
}
