/*
 * Builds small scenes whose behaviours hold serialisable records, lists and links, clones the root
 * with Instantiate, and compares the copy's component with the original's. Body covers values,
 * shared and looping references and links into the cloned hierarchy; Crowd covers list capacity.
 */
namespace Engine.Tests.Scenes;

/// <summary>Plain serialisable records a component holds are values: each copy gets its own.</summary>
public class CloneRecordTests : EngineTest
{
    [Serializable]
    private class Stat
    {
        public float Current = 100f;
        public List<Entry> Entries = new();
        public Transform? Anchor;
        public Stat? Self;
        /// <summary>
        /// The initialiser gives each new Stat "made". The test overwrites the original's with
        /// "runtime", so finding "made" in the copy shows that the field was skipped and not
        /// carried over.
        /// </summary>
        [NonSerialized] public object? Cache = "made";
    }

    [Serializable]
    private class Entry
    {
        public int Kind;
        public float Value;
    }

    /// <summary>
    /// Lacks [Serializable], the one difference that makes the cloner keep the reference where it
    /// would copy a Stat.
    /// </summary>
    private class Unmarked
    {
        public int Value;
    }

    private sealed class Body : Behaviour
    {
        public Stat Health = new();
        public Stat? SameHealth;
        public Unmarked Shared = new() { Value = 3 };
    }

    [Fact]
    public void A_copy_gets_its_own_records_with_the_same_values_and_inner_links_moved()
    {
        var root = new SceneObject("Walker");
        var head = new SceneObject("Head");
        head.Transform.SetParent(root.Transform, false);
        var b = root.AddComponent<Body>();
        b.Health.Current = 60f;
        b.Health.Entries.Add(new Entry { Kind = 2, Value = 0.5f });
        b.Health.Anchor = head.Transform;
        b.Health.Self = b.Health;
        b.Health.Cache = "runtime";
        b.SameHealth = b.Health;

        var c = EngineObject.Instantiate(root).GetComponent<Body>()!;
        // Changes the copy only after cloning: 60 - 30 gives 30 there while the original must
        // still read 60. The entry's value does the same for objects inside the list.
        c.Health.Current -= 30f;
        c.Health.Entries[0].Value = 0.9f;

        Assert.NotSame(b.Health, c.Health);
        Assert.Equal((60f, 30f), (b.Health.Current, c.Health.Current));
        Assert.Equal((0.5f, 0.9f), (b.Health.Entries[0].Value, c.Health.Entries[0].Value));
        Assert.Equal(2, c.Health.Entries[0].Kind);
        Assert.Same(c.Transform.Find("Head"), c.Health.Anchor);
        Assert.Same(c.Health, c.Health.Self);         // a loop stays a loop
        Assert.Same(c.Health, c.SameHealth);           // one record reached twice is copied once
        Assert.Equal("made", c.Health.Cache);          // runtime state is the copy's own
        Assert.Same(b.Shared, c.Shared);               // an unmarked object is still a shared reference
    }

    private sealed class Crowd : Behaviour
    {
        public Stat Record = new();
        public List<int> Counts = new();
        public List<Transform> Marks = new();
    }

    [Fact]
    public void A_copy_of_a_list_keeps_the_room_the_original_was_given()
    {
        var root = new SceneObject("Crowd");
        var mark = new SceneObject("Mark");
        mark.Transform.SetParent(root.Transform, false);
        var crowd = root.AddComponent<Crowd>();
        // Each list gets a capacity well above its count, here 10 for one entry, so a copy sized
        // by count alone would fail. The three lists hold records, plain numbers and scene links,
        // which a cloner may handle by different routes.
        crowd.Record.Entries = new List<Entry>(10) { new() { Kind = 1, Value = 0.25f } };
        crowd.Counts = new List<int>(12) { 4, 5 };
        crowd.Marks = new List<Transform>(6) { mark.Transform };

        var copy = EngineObject.Instantiate(root).GetComponent<Crowd>()!;

        // Same room as the original, so filling a copy up to it later grows nothing.
        Assert.Equal((10, 12, 6), (copy.Record.Entries.Capacity, copy.Counts.Capacity, copy.Marks.Capacity));
        Assert.NotSame(crowd.Record.Entries, copy.Record.Entries);
        Assert.NotSame(crowd.Counts, copy.Counts);
        Assert.Equal(0.25f, Assert.Single(copy.Record.Entries).Value);
        Assert.Equal(new[] { 4, 5 }, copy.Counts);
        Assert.Same(copy.Transform.Find("Mark"), Assert.Single(copy.Marks));
    }
}
