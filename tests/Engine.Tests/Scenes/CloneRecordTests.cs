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
        [NonSerialized] public object? Cache = "made";
    }

    [Serializable]
    private class Entry
    {
        public int Kind;
        public float Value;
    }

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
}
