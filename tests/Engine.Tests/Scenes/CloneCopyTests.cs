/*
 * Clones scene objects with EngineObject.Instantiate and checks what happens to each kind of
 * component field, then measures what cloning and pooling allocate. MakeProp builds a root with a
 * child leg and a Prop whose fields refer to both, so the tests can tell a copied value from a
 * reference redirected to the clone's own objects. The cost tests use small components and compare
 * allocated bytes through Allocations.Least.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Pooling;
using static Engine.Tests.PhysicsLayer.PhysicsWorldFixture;

namespace Engine.Tests.Scenes;

/// <summary>What a clone copies field by field, and what a warm clone or pool cycle costs.</summary>
public class CloneCopyTests : EngineTest
{
    private struct Tint
    {
        public float R, G, B;
        public Transform? Anchor;
    }

    /// <summary>
    /// Holds a private field in a base class. Reflection on Prop alone does not list such a field,
    /// so a copier has to visit the base type as well to carry the value over.
    /// </summary>
    private class BaseProp : Behaviour
    {
        private int hidden;
        public int Hidden { get => hidden; set => hidden = value; }
    }

    /// <summary>
    /// Has one field for each case the copier must tell apart: plain values, a struct, a boxed
    /// value, arrays and lists of values or references, read-only fields, a reference to its own
    /// type and a field marked as not serialized.
    /// </summary>
    private sealed class Prop : BaseProp
    {
        public float Mass;
        public Vector3 Offset;
        public Quaternion Turn;
        public Tint Tint;
        public string? Label;
        public object? Boxed;
        public int[]? Counts;
        public string[]? Names;
        public List<float>? Weights;
        public List<Transform>? Parts;
        public Transform[]? Slots;
        public readonly List<int> Owned = new();
        public readonly Transform? Pinned = null;
        public Prop? Twin;
        [NonSerialized] public int Runtime;
    }

    private static (SceneObject Root, SceneObject Leg, Prop Prop) MakeProp()
    {
        var root = new SceneObject("Table");
        var leg = new SceneObject("Leg");
        leg.Transform.SetParent(root.Transform, false);
        var p = root.AddComponent<Prop>();
        p.Mass = 2.5f;
        p.Offset = new Vector3(1, 2, 3);
        p.Turn = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f);
        p.Tint = new Tint { R = 0.1f, G = 0.2f, B = 0.3f, Anchor = leg.Transform };
        p.Label = "oak";
        p.Boxed = 42;
        p.Counts = new[] { 1, 2, 3 };
        p.Names = new[] { "a", "b" };
        p.Weights = new List<float> { 0.5f, 1.5f };
        p.Parts = new List<Transform> { leg.Transform, root.Transform };
        p.Slots = new[] { leg.Transform };
        p.Owned.Add(9);
        // Points at itself, so a clone that copied the reference as it stands would still refer to
        // the original.
        p.Twin = p;
        p.Hidden = 5;
        // Differs from the default, so a clone that wrongly copied it would show 77 instead of 0.
        p.Runtime = 77;
        return (root, leg, p);
    }

    [Fact]
    public void Every_kind_of_field_is_copied_and_inner_references_point_at_the_copies()
    {
        var (root, leg, p) = MakeProp();
        var outside = new SceneObject("Outside").Transform;
        // The field is read-only, so reflection sets it after construction.
        typeof(Prop).GetField(nameof(Prop.Pinned))!.SetValue(p, leg.Transform);
        // Lies outside the cloned hierarchy, so the same list mixes two references to redirect
        // with one that must stay as it is.
        p.Parts!.Add(outside);

        var copy = EngineObject.Instantiate(root);
        var c = copy.GetComponent<Prop>()!;
        var copyLeg = copy.Transform.Find("Leg")!;

        Assert.Equal((2.5f, p.Offset, p.Turn, "oak", 5), (c.Mass, c.Offset, c.Turn, c.Label, c.Hidden));
        Assert.Equal((0.1f, 0.2f, 0.3f), (c.Tint.R, c.Tint.G, c.Tint.B));
        // A struct is copied as a whole: the reference inside it is not followed, as before.
        Assert.Same(leg.Transform, c.Tint.Anchor);
        Assert.Equal(42, c.Boxed);
        Assert.Equal(p.Counts, c.Counts);
        // Equal contents in a different array: changing the clone's counts cannot change the
        // original's.
        Assert.NotSame(p.Counts, c.Counts);
        Assert.Equal(p.Names, c.Names);
        Assert.NotSame(p.Names, c.Names);
        Assert.Equal(p.Weights, c.Weights);
        Assert.NotSame(p.Weights, c.Weights);
        Assert.Equal(new[] { copyLeg, copy.Transform, outside }, c.Parts);
        Assert.Equal(new[] { copyLeg }, c.Slots);
        // Being read-only does not exempt a field: this reference is redirected to the copied leg,
        // whereas the Owned list keeps what the clone's own constructor made.
        Assert.Same(copyLeg, c.Pinned);
        Assert.Same(c, c.Twin);
        // Read-only objects the component made stay its own; runtime state is not copied.
        Assert.Empty(c.Owned);
        Assert.NotSame(p.Owned, c.Owned);
        Assert.Equal(0, c.Runtime);
        // The original is untouched.
        Assert.Same(p, p.Twin);
        Assert.Equal(new[] { leg.Transform, root.Transform, outside }, p.Parts);
    }

    [Fact]
    public void Copies_made_one_after_another_share_no_remapping()
    {
        // Cloning the same root twice would reveal a map from originals to copies left over from
        // the first clone, as the second would then point into the first.
        var (root, _, _) = MakeProp();
        var first = EngineObject.Instantiate(root).GetComponent<Prop>()!;
        var second = EngineObject.Instantiate(root).GetComponent<Prop>()!;
        Assert.Same(first, first.Twin);
        Assert.Same(second, second.Twin);
        Assert.Same(second.Transform.Find("Leg"), second.Slots![0]);
        Assert.NotSame(first.Slots![0], second.Slots[0]);
    }

    private sealed class Light : Behaviour
    {
        public float A = 1f;
    }

    /// <summary>
    /// Seventeen floats take 68 bytes against 4 in Light. The difference of 64 is a multiple of 8,
    /// so object alignment pads both alike and the comparison can be exact.
    /// </summary>
    private sealed class Heavy : Behaviour
    {
        public float A = 1f, B = 2f, C = 3f, D = 4f, E = 5f, F = 6f, G = 7f, H = 8f, I = 9f, J = 10f, K = 11f, L = 12f, M = 13f, N = 14f, O = 15f, P = 16f, Q = 17f;
    }

    /// <summary>
    /// Gives the bytes for one clone-and-destroy cycle, dividing the measured total by the 20
    /// cycles. The template, with a collider and a child, is built outside the measured action, so
    /// its own cost is left out.
    /// </summary>
    private static long WarmCloneBytes<T>() where T : Behaviour, new()
    {
        var template = new SceneObject("Bench");
        template.AddComponent<T>();
        template.AddComponent<BoxCollider>();
        new SceneObject("Seat").Transform.SetParent(template.Transform, false);
        template.SetActive(false);
        return Allocations.Least(() => EngineObject.DestroyImmediate(EngineObject.Instantiate(template)), 20) / 20;
    }

    [Fact]
    public void A_warm_clone_of_a_prop_costs_its_new_objects_and_nothing_per_copied_value()
    {
        // Sixteen more float fields make the component 64 bytes bigger; copying them adds nothing.
        Assert.Equal(64, WarmCloneBytes<Heavy>() - WarmCloneBytes<Light>());
    }

    [Fact]
    public void A_warm_pool_spawn_and_despawn_cycle_allocates_nothing()
    {
        var prefab = new Prefab("Crate", () =>
        {
            var crate = new SceneObject("Crate");
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Light>();
            return crate;
        });
        var pool = SpawnPools.GetOrCreate("props");
        // Makes as many crates as a cycle uses, so the measured spawns find one ready and the
        // factory is not called again.
        pool.Preload(prefab, 3);
        // Allocated once outside Cycle, because an array made inside would count against the
        // expected zero.
        var spawned = new SceneObject[3];
        void Cycle()
        {
            // Takes out three crates before returning one, so the pool is emptied and refilled;
            // spawning and despawning in turn could keep reusing a single crate.
            for (int i = 0; i < spawned.Length; i++) spawned[i] = pool.Spawn(prefab, new Vector3(i, 0, 0), Quaternion.Identity);
            for (int i = 0; i < spawned.Length; i++) pool.Despawn(spawned[i]);
        }
        Assert.Equal(0, Allocations.Least(Cycle, 20));
        // Still the three from the preload, which shows that the cycles reused crates and made no
        // more.
        Assert.Equal(3, pool.CreatedCount);
    }
}
