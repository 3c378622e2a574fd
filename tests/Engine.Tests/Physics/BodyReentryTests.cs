using System.Numerics;
using Engine.Physics;
using static Engine.Tests.PhysicsLayer.PhysicsWorldFixture;

namespace Engine.Tests.PhysicsLayer;

using Physics = Engine.Physics.Physics;

/// <summary>A pooled body with colliders below it leaving the world and coming back, as parked vehicles along streaming streets do.</summary>
[Collection("Engine")]
public class BodyReentryTests : IDisposable
{
    public BodyReentryTests() => Fresh();

    public void Dispose() => EngineRuntime.Reset();

    /// <summary>A box body with a solid box and a trigger sphere on child objects, like a vehicle's damage box and sensor.</summary>
    private static (SceneObject Cart, Rigidbody Body, BoxCollider Box) Cart(Vector3 at, SceneObject? under = null)
    {
        var cart = new SceneObject("Cart");
        // Under an inactive holder before it has parts, as a pool makes its copies: never in the world until placed.
        if (under is not null) cart.Transform.SetParent(under.Transform, false);
        cart.Transform.Position = at;
        var body = cart.AddComponent<Rigidbody>();
        body.Mass = 100f;
        var hull = new SceneObject("Hull");
        hull.Transform.SetParent(cart.Transform, false);
        hull.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var box = hull.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 1f, 4f);
        var sensor = new SceneObject("Sensor");
        sensor.Transform.SetParent(cart.Transform, false);
        var sphere = sensor.AddComponent<SphereCollider>();
        sphere.Radius = 1.5f;
        sphere.IsTrigger = true;
        return (cart, body, box);
    }

    [Fact]
    public void A_body_that_comes_back_allocates_nothing_and_has_its_shapes_where_its_object_now_is()
    {
        Ground(100f);
        var (cart, body, box) = Cart(new Vector3(0f, 5f, 0f));
        Steps(5);
        cart.SetActive(false);
        cart.SetActive(true);
        cart.SetActive(false);
        // Elsewhere and turned, as a pooled copy placed at another respawn point.
        cart.Transform.SetPositionAndRotation(new Vector3(30f, 0.6f, 10f), Mathx.Euler(0f, 90f, 0f));

        long before = GC.GetAllocatedBytesForCurrentThread();
        cart.SetActive(true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(box.IsInWorld);
        Assert.Equal(Vector3.Zero, body.Velocity);
        // Turned a quarter, the hull's long side now runs along x: a ray along z meets its 2 m width.
        Assert.True(Physics.Raycast(new Vector3(30f, 1.1f, 0f), Vector3.UnitZ, out var hit, 50f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(box, hit.Collider);
        Assert.Equal(9f, hit.Point.Z, 2);
        Assert.True(Physics.Raycast(new Vector3(20f, 1.1f, 10f), Vector3.UnitX, out hit, 50f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal(28f, hit.Point.X, 2);
        // It is a body again: dropped, it falls and comes to rest on the ground.
        body.Velocity = Vector3.Zero;
        cart.Transform.Position = new Vector3(30f, 4f, 10f);
        Steps(150);
        Assert.InRange(cart.Transform.Position.Y, -0.05f, 0.1f);
        Assert.Equal(100f, body.Mass);
    }

    [Fact]
    public void A_prepared_body_enters_for_the_first_time_without_allocating()
    {
        Ground(100f);
        var (warm, _, _) = Cart(new Vector3(-10f, 3f, 0f));
        Steps(2);
        warm.SetActive(false);
        // A pooled copy: made under its inactive holder, never in the world until it is placed.
        var holder = new SceneObject("Pool");
        holder.SetActive(false);
        var (cart, body, box) = Cart(new Vector3(10f, 0.6f, 0f));
        cart.Transform.SetParent(holder.Transform, true);
        Physics.PrepareColliders(holder);

        long before = GC.GetAllocatedBytesForCurrentThread();
        holder.SetActive(true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(box.IsInWorld);
        Assert.True(Physics.Raycast(new Vector3(10f, 1.1f, -10f), Vector3.UnitZ, out var hit, 50f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(box, hit.Collider);
        Assert.Equal(-2f, hit.Point.Z, 2);
        Steps(100);
        Assert.InRange(cart.Transform.Position.Y, -0.05f, 0.1f);
        Assert.Equal(100f, body.Mass);
    }

    [Fact]
    public void Continuous_bodies_prepared_one_pool_at_a_time_enter_together_without_allocating()
    {
        Ground(400f);
        var (warm, warmBody, _) = Cart(new Vector3(-10f, 3f, 0f));
        warmBody.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        Steps(2);
        warm.SetActive(false);
        // Forty pools of one copy each, every one prepared on its own while the world holds none of them: the
        // room each preparation makes must count the ones before it, as all come out together.
        var holders = new List<SceneObject>();
        for (int i = 0; i < 40; i++)
        {
            var holder = new SceneObject("Pool" + i);
            holder.SetActive(false);
            var (_, body, _) = Cart(new Vector3(-150f + 8f * i, 0.6f, 20f), holder);
            body.CollisionDetectionMode = CollisionDetectionMode.Continuous;
            Physics.PrepareColliders(holder);
            holders.Add(holder);
        }
        Steps(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var holder in holders) holder.SetActive(true);
        long entering = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, entering);
        Assert.All(holders, h => Assert.True(h.Transform.GetChild(0).SceneObject.GetComponentInChildren<BoxCollider>()!.IsInWorld));
    }
}
