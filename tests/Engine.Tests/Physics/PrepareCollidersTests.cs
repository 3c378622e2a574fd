/*
 * Checks that Physics.PrepareColliders does the costly part of adding colliders ahead of time, so
 * that switching their sector on later allocates nothing. The tests build sectors that are
 * switched off before any collider is added, prepare them, and then read the thread's allocation
 * counter just before and after SetActive(true). Other sectors go through the same path first, so
 * that one-time costs stay out of the measurement. Raycasts then confirm that the prepared
 * colliders stand in the world with the right shape and place.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.PhysicsLayer.PhysicsWorldFixture;

namespace Engine.Tests.PhysicsLayer;

using Physics = Engine.Physics.Physics;

/// <summary>
/// The runtime is static, so these tests share a named xUnit collection: tests in one collection do
/// not run in parallel with each other and cannot reset the world under one another.
/// </summary>
[Collection("Engine")]
public class PrepareCollidersTests : IDisposable
{
    public PrepareCollidersTests() => Fresh();

    public void Dispose() => EngineRuntime.Reset();

    /// <summary>
    /// The sector is switched off before the wall is added below it, so the collider never enters
    /// the world while it is built. Size (1, 3, 1) under a scale of 2 gives a wall 2 wide, 6 tall
    /// and 2 deep, centred on the given position.
    /// </summary>
    private static (SceneObject Sector, BoxCollider Box) SwitchedOffSector(string name, Vector3 at)
    {
        var sector = new SceneObject(name);
        sector.SetActive(false);
        var wall = new SceneObject("Wall");
        wall.Transform.SetParent(sector.Transform, false);
        wall.Transform.Position = at;
        wall.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 3f, 1f);
        return (sector, box);
    }

    [Fact]
    public void Colliders_that_never_were_in_the_world_are_prepared_those_below_a_body_too()
    {
        var (sector, _) = SwitchedOffSector("Sector", new Vector3(0, 0, 10));
        var cart = new SceneObject("Cart");
        cart.Transform.SetParent(sector.Transform, false);
        cart.AddComponent<Rigidbody>();
        new SceneObject("Wheel").Transform.SetParent(cart.Transform, false);
        cart.Transform.GetChild(0).SceneObject.AddComponent<SphereCollider>();
        var live = Ground();
        live.Transform.SetParent(sector.Transform, true);

        // The wall and the cart's wheel; the ground is in the world already.
        Assert.Equal(2, Physics.PrepareColliders(sector));
        // Asked again, nothing is left to prepare.
        Assert.Equal(0, Physics.PrepareColliders(sector));
    }

    [Fact]
    public void A_prepared_collider_enters_without_allocating_and_with_its_true_shape()
    {
        var (warm, _) = SwitchedOffSector("Warm", new Vector3(20, 0, 0));
        var (prepared, box) = SwitchedOffSector("Prepared", new Vector3(0, 0, 10));
        var (plain, _) = SwitchedOffSector("Plain", new Vector3(-20, 0, 0));
        Physics.PrepareColliders(warm);
        Physics.PrepareColliders(prepared);
        // Run the switch once on another sector, so only the prepared collider's own entry is measured.
        warm.SetActive(true);
        warm.SetActive(false);

        // The counter covers only the current thread. Nothing but the switch may stand between the
        // two readings, or its allocations would be counted too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        prepared.SetActive(true);
        long preparedEntry = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        plain.SetActive(true);
        long plainEntry = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, preparedEntry);
        // The unprepared sector is the control: it shows that the counter does see the cost which
        // preparing takes away.
        Assert.True(plainEntry > 0);
        Assert.True(box.IsInWorld);
        // Scaled by two: the box is 2 wide and 6 tall about its object.
        Assert.True(Physics.Raycast(new Vector3(0, 2.9f, 0), Vector3.UnitZ, out var hit, 50f));
        Assert.Same(box, hit.Collider);
        // The wall's centre is at z = 10 and its scaled half depth is 1, so the near face is at 9.
        Assert.Equal(9f, hit.Point.Z, 3);
        // The scaled half height is 3: the ray at 2.9 meets the wall and this one at 3.1 passes
        // over it.
        Assert.False(Physics.Raycast(new Vector3(0, 3.1f, 0), Vector3.UnitZ, 50f));
    }

    [Fact]
    public void Prepared_colliders_find_their_static_bodies_made_so_sectors_waking_together_create_none()
    {
        var (first, _) = SwitchedOffSector("First", new Vector3(20, 0, 0));
        var (second, box) = SwitchedOffSector("Second", new Vector3(0, 0, 10));
        Physics.PrepareColliders(first);
        Physics.PrepareColliders(second);
        // The first sector stays in: no body comes back from a sector going to sleep for the second one.
        first.SetActive(true);

        long before = GC.GetAllocatedBytesForCurrentThread();
        second.SetActive(true);
        long entry = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, entry);
        Assert.True(Physics.Raycast(new Vector3(0, 1f, 0), Vector3.UnitZ, out var hit, 50f));
        Assert.Same(box, hit.Collider);
        // The first sector must still be hit as well: its wall is centred at x = 20 with a half
        // width of 1, so its face is at 19.
        Assert.True(Physics.Raycast(new Vector3(5f, 1f, 0), Vector3.UnitX, out hit, 50f));
        Assert.Equal(19f, hit.Point.X, 3);
    }

    /// <summary>
    /// Places the boxes 2 apart along x at height 1, so box i is found at x = 2i. The root is off
    /// from the start, which keeps the boxes out of the world until a test switches it on.
    /// </summary>
    private static (SceneObject Root, List<BoxCollider> Boxes) SwitchedOffCrowd(string name, int count, bool triggers, float z)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        var boxes = new List<BoxCollider>();
        for (int i = 0; i < count; i++)
        {
            var person = new SceneObject(name + i);
            person.Transform.SetParent(root.Transform, false);
            person.Transform.Position = new Vector3(i * 2f, 1f, z);
            var box = person.AddComponent<BoxCollider>();
            box.IsTrigger = triggers;
            boxes.Add(box);
        }
        return (root, boxes);
    }

    [Fact]
    public void Prepared_triggers_enter_without_growing_the_list_of_triggers()
    {
        // As many solids and one trigger through the whole path first, so the broad phase has room and only the
        // triggers' own bookkeeping is measured.
        var (warm, _) = SwitchedOffCrowd("Solid", 40, false, 10f);
        var (warmTrigger, _) = SwitchedOffCrowd("Volume", 1, true, 20f);
        Physics.PrepareColliders(warm);
        Physics.PrepareColliders(warmTrigger);
        warm.SetActive(true);
        warmTrigger.SetActive(true);
        warm.SetActive(false);
        warmTrigger.SetActive(false);
        // Enough people-sized volumes for the list to have to grow several times.
        var (crowd, volumes) = SwitchedOffCrowd("Person", 40, true, -10f);
        Physics.PrepareColliders(crowd);

        long before = GC.GetAllocatedBytesForCurrentThread();
        crowd.SetActive(true);
        long entry = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, entry);
        Assert.All(volumes, v => Assert.True(v.IsInWorld));
        // The ray runs at x = 10, which is box 5 at 2 apart. Collide is passed because the volumes
        // are triggers, and makes the result independent of the global trigger setting.
        Assert.True(Physics.Raycast(new Vector3(10f, 1f, -20f), Vector3.UnitZ, out var hit, 50f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
        Assert.Same(volumes[5], hit.Collider);
    }
}
