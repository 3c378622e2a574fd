/*
 * Checks two singleton bases against scene loads and frames: SingletonDontDestroy makes its
 * instance on demand and keeps it across loads, while SingletonNormal only finds one that a scene
 * holds. The constructor registers three scenes and loads the first before each test. Loads and
 * destructions are followed by host.Frame(), since their results are asserted after a frame has
 * run. Comparing with == null asks whether the engine object is still alive, so it can be true for
 * a variable that still holds a reference.
 */
using Corvel.Framework;
using Engine;

namespace Game.Tests.Core.Framework;

public sealed class SingletonTests : EngineTest
{
    public sealed class AppManager : SingletonDontDestroy<AppManager>
    {
        public bool BecameInstance;
        public string Setting = "default";

        public override void Awake()
        {
            // Must run first, as it settles which object is the instance; the comparison below
            // then gives false for a duplicate.
            base.Awake();
            BecameInstance = ReferenceEquals(instance, this);
        }
    }

    public sealed class LocalManager : SingletonNormal<LocalManager> { }

    public SingletonTests()
    {
        SceneManager.Register("First", () => new SceneObject("FirstRoot"));
        SceneManager.Register("Second", () => new SceneObject("SecondRoot"));
        SceneManager.Register("WithSceneManager", () => new SceneObject("Holder").AddComponent<LocalManager>());
        SceneManager.LoadScene("First");
        host.Frame();
    }

    [Fact]
    public void InstanceIsMadeOnFirstUseNamedAfterTheClassAndSurvivesSceneLoads()
    {
        var made = SingletonDontDestroy<AppManager>.Instance;
        Assert.Equal("AppManager_Singleton", made.SceneObject.Name);
        Assert.True(made.BecameInstance);
        Assert.Same(made, AppManager.Instance);

        SceneManager.LoadScene("Second");
        host.Frame();

        Assert.True(made != null);
        Assert.Same(made, AppManager.Instance);
        Assert.Same(made.SceneObject, SceneObject.Find("AppManager_Singleton"));
    }

    [Fact]
    public void ADuplicateDestroysItsOwnObjectAtTheEndOfTheFrame()
    {
        var first = AppManager.Instance;
        SceneManager.LoadScene("Second");
        host.Frame();

        var placed = new SceneObject("PlacedManager");
        var child = new SceneObject("Child");
        // The child shows that a duplicate takes its entire object hierarchy with it, not just the
        // extra component.
        child.Transform.SetParent(placed.Transform);
        var duplicate = placed.AddComponent<AppManager>();

        Assert.False(duplicate.BecameInstance);
        Assert.True(placed != null); // the destruction waits for the end of the frame
        host.Frame();

        Assert.True(placed == null);
        Assert.True(child == null);
        Assert.True(duplicate == null);
        Assert.Same(first, AppManager.Instance);
    }

    [Fact]
    public void InstanceReadBeforeAPlacedOneWakesMakesItsOwnAndThePlacedOneGoes()
    {
        var placed = new SceneObject("Placed");
        // Deactivated before the component is added, which holds back Awake, so the manager cannot
        // become the instance yet.
        placed.SetActive(false);
        var sleeping = placed.AddComponent<AppManager>();
        // Marks the sleeping manager, so that reading "default" below proves Instance made a new
        // one.
        sleeping.Setting = "set in the scene";

        var made = AppManager.Instance;
        Assert.NotSame(sleeping, made);
        Assert.Equal("default", made.Setting);

        placed.SetActive(true); // creation step runs now, finds the live instance
        host.Frame();
        Assert.True(placed == null);
        Assert.Same(made, AppManager.Instance);
    }

    [Fact]
    public void DestroyedInstanceCountsAsNoneAndIsMadeAgain()
    {
        var first = AppManager.Instance;
        EngineObject.Destroy(first.SceneObject);
        host.Frame();

        var second = AppManager.Instance;
        Assert.True(second != null);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void SceneSingletonIsFoundInItsSceneAndSearchedAgainAfterTheSceneGoes()
    {
        // The scene First holds no LocalManager, and none is created. This empty result must not
        // stick, since the read after the next load has to find one.
        Assert.Null(SingletonNormal<LocalManager>.Instance);

        SceneManager.LoadScene("WithSceneManager");
        host.Frame();
        var found = LocalManager.Instance;
        Assert.NotNull(found);
        Assert.Equal("Holder", found!.SceneObject.Name);
        Assert.Equal("WithSceneManager", found.SceneObject.Scene.Name);

        SceneManager.LoadScene("Second");
        host.Frame();
        // Compared with == so that a destroyed object counts as none, just as a plain null does.
        Assert.True(LocalManager.Instance == null);
    }

    [Fact]
    public void SecondSceneSingletonDestroysItsOwnObject()
    {
        SceneManager.LoadScene("WithSceneManager");
        host.Frame();
        var first = LocalManager.Instance;

        var extra = new SceneObject("Extra");
        extra.AddComponent<LocalManager>();
        host.Frame();

        Assert.True(extra == null);
        Assert.Same(first, LocalManager.Instance);
    }
}
