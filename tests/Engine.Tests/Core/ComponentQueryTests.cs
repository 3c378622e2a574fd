/*
 * Checks that the component search that fills a caller's list agrees with the one that returns an
 * array, replaces the list's old content and allocates nothing once the list has grown, all on the
 * hierarchy that Tree builds.
 */
using static Engine.Tests.PhysicsLayer.PhysicsWorldFixture;

namespace Engine.Tests.Core;

public sealed class ComponentQueryTests : EngineTest
{
    private sealed class Part : Behaviour { }

    /// <summary>
    /// Five Parts in all: one on root, two on a, one on off and one on its child deep. Deactivating
    /// off hides its own Part and deep's, so a search finds 5 with inactive objects included and 3
    /// without.
    /// </summary>
    private static (SceneObject Root, SceneObject Off) Tree()
    {
        var root = new SceneObject("root");
        root.AddComponent<Part>();
        var a = new SceneObject("a");
        a.Transform.SetParent(root.Transform, false);
        a.AddComponent<Part>();
        a.AddComponent<Part>();
        var off = new SceneObject("off");
        off.Transform.SetParent(root.Transform, false);
        off.AddComponent<Part>();
        new SceneObject("deep").Transform.SetParent(off.Transform, false);
        off.Transform.GetChild(0).SceneObject.AddComponent<Part>();
        off.SetActive(false);
        return (root, off);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Filling_a_list_finds_what_the_array_form_returns_in_the_same_order(bool includeInactive)
    {
        var (root, _) = Tree();
        // The list starts with an entry in it, so a search that appended would give 4 or 6 instead
        // of 3 or 5.
        var list = new List<Part> { root.GetComponent<Part>()! };
        root.GetComponentsInChildren(includeInactive, list);
        Assert.Equal(root.GetComponentsInChildren<Part>(includeInactive), list);
        Assert.Equal(includeInactive ? 5 : 3, list.Count);
        // Through a component, as for the array form.
        root.GetComponent<Part>()!.GetComponentsInChildren(includeInactive, list);
        Assert.Equal(includeInactive ? 5 : 3, list.Count);
    }

    [Fact]
    public void Filling_a_warm_list_allocates_nothing()
    {
        var (root, _) = Tree();
        var list = new List<Part>();
        Assert.Equal(0, Allocations.Least(() => root.GetComponentsInChildren(true, list), 50));
        Assert.Throws<ArgumentNullException>(() => root.GetComponentsInChildren<Part>(true, null!));
    }
}
