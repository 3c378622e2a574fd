/*
 * Pins down when behaviours wake, start, update, go inactive and die, and how objects are found,
 * parented, cloned and built from prefabs. Most order checks read Recorder.Journal, a static list
 * to which Recorder components add an entry per callback; Make creates an object that carries one.
 * Small private behaviours cover what the recorder does not, by storing what they saw in their own
 * fields. Work that belongs to a frame, such as starts and deferred destroys, shows only after
 * Host.Frame, so where a check stands relative to that call is part of what it tests.
 */
namespace Engine.Tests.Core;

public sealed class LifecycleTests : EngineTest
{
    /// <summary>
    /// The journal is static and shared by all recorders, so entries of an earlier test would
    /// otherwise fail the exact comparisons below.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    /// <summary>
    /// The parent is set before the component is added. Under an inactive parent the add then does
    /// not wake the recorder, which the test of a child created under an inactive parent depends
    /// on.
    /// </summary>
    private static Recorder Make(string id, Transform? parent = null)
    {
        var so = new SceneObject(id);
        if (parent is not null) so.Transform.SetParent(parent, false);
        var r = so.AddComponent<Recorder>();
        r.Id = id;
        return r;
    }

    /// <summary>
    /// Overrides Awake and nothing else, so it also serves as the behaviour that must stay out of
    /// the update list.
    /// </summary>
    private sealed class ReadsIdInAwake : Behaviour
    {
        public bool AwakeRan;
        public override void Awake() => AwakeRan = true;
    }

    [Fact]
    public void Adding_to_an_active_object_wakes_and_enables_before_the_add_returns()
    {
        var so = new SceneObject("x");
        var c = so.AddComponent<ReadsIdInAwake>();
        Assert.True(c.AwakeRan);
        Assert.True(c.IsActiveAndEnabled);
    }

    [Fact]
    public void A_loaded_scene_wakes_every_object_before_any_start()
    {
        SceneManager.Register("S", () => { Make("a"); Make("b"); });
        SceneManager.LoadScene("S");
        Host.Frame();
        // The same frame also runs the first updates; they are dropped to leave just the wakes and
        // starts to compare.
        Recorder.Journal.RemoveAll(e => e.EndsWith(".Update"));
        Assert.Equal(new[] { "a.Awake:True", "a.OnEnable", "b.Awake:True", "b.OnEnable", "a.Start", "b.Start" }, Recorder.Journal);
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_even_when_added_mid_frame()
    {
        var a = Make("a");
        Host.Frame();
        // One frame is enough for both: the pending start runs first and the update follows in the
        // same frame.
        Assert.Equal(new[] { "a.Awake:True", "a.OnEnable", "a.Start", "a.Update" }, Recorder.Journal);
        Host.Frame();
        Assert.Equal(1, Recorder.Journal.Count(e => e == "a.Start"));
    }

    [Fact]
    public void Deactivating_cascades_with_the_flag_already_false_and_reactivating_does_not_wake_again()
    {
        var root = Make("root");
        var child = Make("child", root.Transform);
        Host.Frame();
        Recorder.Journal.Clear();

        root.SceneObject.SetActive(false);
        // The parent is told before its child. The child's own ActiveSelf stays true while
        // ActiveInHierarchy turns false, which is why switching the root back on enables the child
        // too without touching it.
        Assert.Equal(new[] { "root.OnDisable:False", "child.OnDisable:False" }, Recorder.Journal);
        Assert.False(child.SceneObject.ActiveInHierarchy);
        Assert.True(child.SceneObject.ActiveSelf);

        Recorder.Journal.Clear();
        root.SceneObject.SetActive(true);
        Assert.Equal(new[] { "root.OnEnable", "child.OnEnable" }, Recorder.Journal);
    }

    [Fact]
    public void A_child_created_under_an_inactive_parent_wakes_when_the_parent_activates()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = Make("c", parent.Transform);
        Assert.Empty(Recorder.Journal);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake:True", "c.OnEnable" }, Recorder.Journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_then_the_object_tests_as_none()
    {
        var a = Make("a");
        Host.Frame();
        Recorder.Journal.Clear();
        EngineObject.Destroy(a.SceneObject);
        // The destroy is only queued here: the object still compares as alive, and it gets one
        // more Update in the coming frame before OnDisable and OnDestroy.
        Assert.True(a != null);
        Assert.Empty(Recorder.Journal);
        Host.Frame();
        // The variable still refers to an object. The engine's own comparison and conversion to
        // bool report a destroyed one as none, which is how a can equal null here and still return
        // its Name below.
        Assert.True(a == null);
        Assert.False(a);
        Assert.Equal(new[] { "a.Update", "a.OnDisable:False", "a.OnDestroy" }, Recorder.Journal);
        // Accessors of a destroyed component keep working.
        Assert.Equal("a", a!.Name);
        Assert.Null(a.GetComponent<Recorder>());
    }

    /// <summary>Destroying itself makes a successor and destroys it in turn: a chain with no end.</summary>
    private sealed class Successor : Behaviour
    {
        /// <summary>
        /// Static because the chain runs through many instances; the test sets it to zero before it
        /// starts.
        /// </summary>
        public static int Destroyed;

        public override void OnDestroy()
        {
            Destroyed++;
            EngineObject.Destroy(new SceneObject("next").AddComponent<Successor>().SceneObject);
        }
    }

    [Fact]
    public void Destroys_made_by_OnDestroy_run_in_the_same_frame_but_an_endless_chain_cannot_hold_it()
    {
        Successor.Destroyed = 0;
        EngineObject.Destroy(new SceneObject("first").AddComponent<Successor>().SceneObject);
        Host.Frame();
        // The first frame destroys the first object and three successors. The fourth successor is
        // queued by then but waits for the next frame, which takes it and three more, giving 8.
        Assert.Equal(4, Successor.Destroyed);
        Host.Frame();
        Assert.Equal(8, Successor.Destroyed);
    }

    [Fact]
    public void Delayed_destroy_waits_scaled_time_and_immediate_destroy_is_at_once()
    {
        var a = Make("a");
        var b = Make("b");
        EngineObject.Destroy(a.SceneObject, 0.5f);
        EngineObject.DestroyImmediate(b.SceneObject);
        Assert.True(b == null);
        // The two checks fall at 0.4 s and 0.6 s, on either side of the 0.5 s delay.
        Host.RunSeconds(0.4f);
        Assert.True(a != null);
        Host.RunSeconds(0.2f);
        Assert.True(a == null);
    }

    [Fact]
    public void Only_overridden_callbacks_are_dispatched()
    {
        var so = new SceneObject("x");
        so.AddComponent<ReadsIdInAwake>();
        Host.Frame();
        Assert.Equal(0, Lifecycle.UpdateList.Count);
        Make("r");
        // The count rises as soon as the recorder is added, with no frame run in between.
        Assert.Equal(1, Lifecycle.UpdateList.Count);
    }

    [Fact]
    public void Lookups_find_components_on_self_children_parents_and_by_path()
    {
        var root = new SceneObject("metarig");
        var hips = new SceneObject("hips");
        hips.Transform.SetParent(root.Transform);
        var spine = new SceneObject("spine");
        spine.Transform.SetParent(hips.Transform);
        var rec = spine.AddComponent<Recorder>();
        spine.SetActive(false);

        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(rec, root.GetComponentInChildren<Recorder>(includeInactive: true));
        // The path given to Transform.Find is relative to that transform and leaves out its own
        // name, whereas SceneObject.Find below starts from the root's name.
        Assert.Same(spine.Transform, root.Transform.Find("hips/spine"));
        Assert.Same(hips, SceneObject.Find("metarig/hips"));
        Assert.Null(SceneObject.Find("spine")); // inactive objects are not found by name
        Assert.Single(SceneObject.FindAll("spine"));
        spine.SetActive(true);
        // The recorder sits on spine itself, so the search towards the parents begins with the
        // object it is called on.
        Assert.Same(rec, spine.GetComponentInParent<Recorder>());
        Assert.Same(hips.Transform, spine.Transform.Parent);
        Assert.Same(rec, EngineObject.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void Root_objects_kept_across_loads_survive_a_single_load_and_others_do_not()
    {
        SceneManager.Register("A", () => { });
        var kept = new SceneObject("kept");
        var gone = new SceneObject("gone");
        EngineObject.DontDestroyOnLoad(kept);
        SceneManager.LoadScene("A");
        // No frame is run after the load, so both results show what LoadScene itself has already
        // done by the time it returns.
        Assert.True(kept != null);
        Assert.True(gone == null);
        Assert.Same(kept, SceneObject.Find("kept"));
    }

    [Fact]
    public void Sibling_order_and_reparenting_keep_or_reset_the_world_pose()
    {
        var p = new SceneObject("p");
        p.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        var c = new SceneObject("c");
        c.Transform.Position = new System.Numerics.Vector3(1, 2, 3);
        // Keeping the world pose means working out a new local one: 1 - 10 gives the local x of
        // -9.
        c.Transform.SetParent(p.Transform, worldPositionStays: true);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), c.Transform.Position);
        Assert.Equal(new System.Numerics.Vector3(-9, 2, 3), c.Transform.LocalPosition);
        var d = new SceneObject("d");
        d.Transform.Position = new System.Numerics.Vector3(1, 2, 3);
        // Here the local position (1, 2, 3) is kept instead, so the parent's offset moves the
        // object to 10 + 1 = 11 on x.
        d.Transform.SetParent(p.Transform, worldPositionStays: false);
        Assert.Equal(new System.Numerics.Vector3(11, 2, 3), d.Transform.Position);
        // Moving d to index 0 pushes c, the earlier child, to index 1.
        d.Transform.SetAsFirstSibling();
        Assert.Equal(0, d.Transform.GetSiblingIndex());
        Assert.Same(c.Transform, p.Transform.GetChild(1));
        p.Transform.DestroyChildren();
        // The child count is read only after a frame, which gives deferred destroys the time to
        // run.
        Host.Frame();
        Assert.Equal(0, p.Transform.ChildCount);
    }

    private sealed class Pausable : Behaviour
    {
        public readonly List<string> Calls = new();
        public override void OnApplicationPause(bool paused) => Calls.Add("pause:" + paused);
        public override void OnApplicationQuit() => Calls.Add("quit");
    }

    [Fact]
    public void Pause_resume_and_quit_reach_every_live_behaviour()
    {
        var p = new SceneObject("p").AddComponent<Pausable>();
        // A frame in the foreground first: it adds no entry, since nothing has changed. Each later
        // change of InBackground is delivered by the frame that follows it, while NotifyQuit
        // reaches the behaviour without one.
        Host.Frame();
        Host.InBackground = true;
        Host.Frame();
        Host.InBackground = false;
        Host.Frame();
        EngineRuntime.NotifyQuit();
        Assert.Equal(new[] { "pause:True", "pause:False", "quit" }, p.Calls);
    }

    [Fact]
    public void Cloning_copies_the_hierarchy_and_remaps_inner_references()
    {
        var root = new SceneObject("car");
        var wheel = new SceneObject("wheel");
        wheel.Transform.SetParent(root.Transform);
        var holder = root.AddComponent<Holder>();
        holder.Inner = wheel.Transform;
        holder.Outer = root.Transform.Parent;
        holder.List = new List<Transform> { wheel.Transform };
        holder.Speed = 7;

        var copy = EngineObject.Instantiate(root);
        var copyHolder = copy.GetComponent<Holder>()!;
        var copyWheel = copy.Transform.Find("wheel")!;
        Assert.NotSame(wheel.Transform, copyWheel);
        // References into the cloned hierarchy, in a field or inside a list, must lead to the
        // copy's own wheel and not to the one on the source object. Plain values such as Speed are
        // carried over as they are.
        Assert.Same(copyWheel, copyHolder.Inner);
        Assert.Same(copyWheel, copyHolder.List![0]);
        Assert.Equal(7, copyHolder.Speed);
        Assert.Equal("car(Clone)", copy.Name);
        Assert.True(copyHolder.Woke);
    }

    private sealed class Holder : Behaviour
    {
        public Transform? Inner;
        public Transform? Outer;
        public List<Transform>? List;
        public int Speed;
        public bool Woke;
        /// <summary>
        /// On the source object this is true because Speed is still 0 when AddComponent wakes it.
        /// On a copy whose Speed is already 7 it is true only if Inner has been set as well.
        /// </summary>
        public override void Awake() => Woke = Inner is not null || Speed == 0;
    }

    [Fact]
    public void Prefabs_build_a_whole_hierarchy_before_anything_wakes()
    {
        PrefabRegistry.Register("Test/Door", () =>
        {
            var door = new SceneObject("Door");
            // NeedsSibling is added before the Recorder on purpose. If it woke on being added, as
            // a component on an ordinary active object does, its Awake would find no Recorder and
            // SawSibling would be false.
            door.AddComponent<NeedsSibling>();
            door.AddComponent<Recorder>().Id = "sibling";
            return door;
        });
        var prefab = Resources.LoadPrefab("Test/Door")!;
        var made = EngineObject.Instantiate(prefab, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.True(made.GetComponent<NeedsSibling>()!.SawSibling);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), made.Transform.Position);
    }

    private sealed class NeedsSibling : Behaviour
    {
        public bool SawSibling;
        public override void Awake() => SawSibling = GetComponent<Recorder>() is not null;
    }

    [Fact]
    public void Messages_reach_every_component_that_has_the_method()
    {
        var so = new SceneObject("m");
        var a = so.AddComponent<Receiver>();
        so.SendMessage("OnHit", 5);
        so.SendMessage("Ping");
        Assert.Equal(new[] { "hit 5", "ping" }, a.Got);
    }

    /// <summary>
    /// OnHit and Ping override nothing, so SendMessage has to find them by name; one takes the
    /// value sent along and the other takes none.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Got = new();
        public void OnHit(int damage) => Got.Add("hit " + damage);
        public void Ping() => Got.Add("ping");
    }
}
