/*
 * Checks the physics queries: rays, shape casts, overlaps, penetration and closest points. Most
 * tests place a few static colliders at round positions, query them at once without running a
 * frame, and compare the answer with a value worked out by hand from the shapes. Many share the
 * row of three boxes along z, whose middle one is a trigger on its own layer, so that order, masks
 * and the trigger rule can be told apart by name. The last tests measure allocations, with result
 * arrays made outside the measured part.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.PhysicsLayer.PhysicsWorldFixture;

namespace Engine.Tests.PhysicsLayer;

using Physics = Engine.Physics.Physics;

[Collection("Engine")]
public class QueryTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one, theory rows included, starts
    /// from a reset world.
    /// </summary>
    public QueryTests() => Fresh();

    /// <summary>Three unit boxes along +z at 5, 10 and 15; the middle one is a trigger on layer 8.</summary>
    private static (BoxCollider Near, BoxCollider Middle, BoxCollider Far) Row()
    {
        var near = Static<BoxCollider>(new Vector3(0, 0, 5), "Near");
        var middle = Static<BoxCollider>(new Vector3(0, 0, 10), "Middle");
        middle.IsTrigger = true;
        middle.SceneObject.Layer = 8;
        var far = Static<BoxCollider>(new Vector3(0, 0, 15), "Far");
        return (near, middle, far);
    }

    [Fact]
    public void RaycastAllIsSortedByDistanceWithNormalsOutOfTheSurface()
    {
        var (near, middle, far) = Row();
        var hits = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f);
        Assert.Equal(new[] { "Near", "Middle", "Far" }, hits.Select(h => h.Collider!.Name));
        // Each box reaches 0.5 from its centre, so the near faces are at 5 - 0.5, 10 - 0.5 and 15
        // - 0.5.
        Assert.Equal(new[] { 4.5f, 9.5f, 14.5f }, hits.Select(h => MathF.Round(h.Distance, 2)));
        foreach (var h in hits)
        {
            Assert.True(h.Normal.Z < -0.99f, $"normal {h.Normal}");
            // The ray starts at the origin and runs along +z, so the distance and the z of the
            // point must agree.
            Assert.Equal(h.Distance, h.Point.Z, 2);
        }
        // Cast from the other end, the same row gives the far box first, with its normal turned
        // toward +z.
        Assert.True(Physics.Raycast(new Vector3(0, 0, 20), -Vector3.UnitZ, out var back));
        Assert.Same(far, back.Collider);
        Assert.True(back.Normal.Z > 0.99f);
    }

    /// <summary>
    /// Each row holds the layer mask, the trigger rule, the global trigger flag and the names
    /// expected in order of z. The flag decides only under UseGlobal; Ignore and Collide are paired
    /// with the opposite flag to show that they override it. 1 &lt;&lt; 8 selects just the middle
    /// box's layer and its complement selects the rest.
    /// </summary>
    public static TheoryData<int, QueryTriggerInteraction, bool, string> MaskCases => new()
    {
        { LayerMask.AllLayers, QueryTriggerInteraction.UseGlobal, true, "Near,Middle,Far" },
        { LayerMask.AllLayers, QueryTriggerInteraction.UseGlobal, false, "Near,Far" },
        { LayerMask.AllLayers, QueryTriggerInteraction.Ignore, true, "Near,Far" },
        { LayerMask.AllLayers, QueryTriggerInteraction.Collide, false, "Near,Middle,Far" },
        { 1 << 8, QueryTriggerInteraction.UseGlobal, true, "Middle" },
        { ~(1 << 8), QueryTriggerInteraction.Collide, true, "Near,Far" },
    };

    /// <summary>
    /// Runs one mask and rule through four kinds of query, which must all agree on what can be hit.
    /// </summary>
    [Theory]
    [MemberData(nameof(MaskCases))]
    public void MasksAndTheTriggerRuleChooseWhatIsHit(int mask, QueryTriggerInteraction rule, bool globalHitsTriggers, string expected)
    {
        Row();
        Physics.QueriesHitTriggers = globalHitsTriggers;
        var buffer = new RaycastHit[8];
        int n = Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 100f, mask, rule);
        // Only the first n slots were filled by this query; the rest of the buffer holds no
        // collider, so it is cut off before names are read.
        Assert.Equal(expected, string.Join(",", buffer.Take(n).Select(h => h.Collider!.Name)));
        var spheres = Physics.SphereCastAll(Vector3.Zero, 0.2f, Vector3.UnitZ, 100f, mask, rule);
        Assert.Equal(expected, string.Join(",", spheres.Select(h => h.Collider!.Name)));
        var found = Physics.OverlapCapsule(Vector3.Zero, new Vector3(0, 0, 20), 0.2f, mask, rule);
        // The overlap results are sorted here, so the comparison does not depend on the order in
        // which the query returns them.
        Assert.Equal(expected, string.Join(",", found.OrderBy(c => c.Transform.Position.Z).Select(c => c.Name)));
        // This small box sits in the centre of the middle collider and reaches neither neighbour,
        // so it finds something exactly when "Middle" is expected.
        Assert.Equal(expected.Contains("Middle"), Physics.CheckBox(new Vector3(0, 0, 10), new Vector3(0.1f), Quaternion.Identity, mask, rule));
    }

    /// <summary>
    /// The ray crosses three boxes but the buffer has two slots: the count is what was written, not
    /// what was met, and the farthest hit is the one dropped.
    /// </summary>
    [Fact]
    public void NonAllocKeepsTheNearestWhenTheBufferIsShort()
    {
        Row();
        var buffer = new RaycastHit[2];
        Assert.Equal(2, Physics.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitZ), buffer));
        Assert.Equal("Near", buffer[0].Collider!.Name);
        Assert.Equal("Middle", buffer[1].Collider!.Name);
    }

    /// <summary>
    /// The near face is at 4.5, so a length of 4 stops short and 4.6 reaches it. A linecast takes
    /// its length from its end point: z = 5 lies inside the box, z = 4 in front of it.
    /// </summary>
    [Fact]
    public void DistanceLimitsTheRay()
    {
        Row();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4f));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4.6f));
        Assert.True(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 5), out var hit));
        Assert.Equal("Near", hit.Collider!.Name);
        Assert.False(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 4)));
    }

    /// <summary>
    /// All casts start at z = 5, in the centre of the near box. That box must not be reported, and
    /// with triggers ignored the next one is the far box.
    /// </summary>
    [Fact]
    public void ShapeCastsSkipWhatTheyStartInside()
    {
        var (near, _, far) = Row();
        Assert.True(Physics.SphereCast(new Vector3(0, 0, 5), 0.3f, Vector3.UnitZ, out var hit, 100f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(far, hit.Collider);
        // The sphere travels from 5 until its front, 0.3 ahead of its centre, meets the face at
        // 14.5, which is 9.2.
        Assert.Equal(15f - 0.5f - 0.3f - 5f, hit.Distance, 2);
        Assert.True(hit.Normal.Z < -0.99f, $"normal {hit.Normal}");
        // The point lies on the box's face, not at the sphere's centre, which has stopped at 14.2.
        Assert.Equal(14.5f, hit.Point.Z, 2);
        Assert.True(Physics.BoxCast(new Vector3(0, 0, 5), new Vector3(0.2f), Vector3.UnitZ, out var box, Quaternion.Identity, 100f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(far, box.Collider);
        Assert.True(Physics.CapsuleCast(new Vector3(0, -0.2f, 5), new Vector3(0, 0.2f, 5), 0.2f, Vector3.UnitZ, out var capsule, 100f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(far, capsule.Collider);
        // Without Ignore the trigger is reported too, but the box around the start is still left
        // out.
        Assert.Equal(new[] { "Middle", "Far" }, Physics.SphereCastAll(new Vector3(0, 0, 5), 0.3f, Vector3.UnitZ, 100f).Select(h => h.Collider!.Name));
        // A ray from inside does not hit the box it starts in either.
        Assert.True(Physics.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, out var ray, 100f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(far, ray.Collider);
    }

    [Fact]
    public void BoxAndCapsuleCastsFindTheNearestAndAll()
    {
        var (near, _, far) = Row();
        Assert.True(Physics.BoxCast(new Vector3(0, 0, 0), new Vector3(0.25f), Vector3.UnitZ, out var box, Quaternion.Identity, 100f));
        Assert.Same(near, box.Collider);
        // The vector is the half extents: the box's front is 0.25 ahead of its centre, so it
        // travels 4.5 - 0.25.
        Assert.Equal(4.25f, box.Distance, 2);
        Assert.True(Physics.CapsuleCast(new Vector3(0, -0.3f, 0), new Vector3(0, 0.3f, 0), 0.2f, Vector3.UnitZ, out var cap, 100f));
        Assert.Same(near, cap.Collider);
        // The capsule stands upright, so only its radius shortens the way: 4.5 - 0.2.
        Assert.Equal(4.3f, cap.Distance, 2);
        Assert.Equal(3, Physics.CapsuleCastAll(new Vector3(0, -0.3f, 0), new Vector3(0, 0.3f, 0), 0.2f, Vector3.UnitZ, 100f).Length);
        var buffer = new RaycastHit[4];
        // With the trigger ignored the two solids fill slots 0 and 1, nearest first.
        Assert.Equal(2, Physics.BoxCastNonAlloc(Vector3.Zero, new Vector3(0.25f), Vector3.UnitZ, buffer, Quaternion.Identity, 100f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(far, buffer[1].Collider);
    }

    /// <summary>
    /// A box hit head on cannot tell the surface normal from the reversed cast direction. These
    /// hits are off centre, so the two differ and the normal can be checked.
    /// </summary>
    [Fact]
    public void GlancingHitsReportTheNormalOfTheSurfaceWhereTheyTouch()
    {
        Static<SphereCollider>(new Vector3(0, 0, 10), "Ball"); // radius 0.5
        // A ray 0.3 off the centre meets the surface at (0.3, 0, 9.6): the normal is (0.6, 0, −0.8).
        Assert.True(Physics.Raycast(new Vector3(0.3f, 0, 0), Vector3.UnitZ, out var ray, 100f));
        // The half chord is √(0.5² - 0.3²) = 0.4, so the ray meets the ball at 10 - 0.4.
        Assert.Equal(9.6f, ray.Distance, 3);
        Assert.Equal(0.6f, ray.Normal.X, 3);
        Assert.Equal(-0.8f, ray.Normal.Z, 3);
        // A sphere of 0.3 passing 0.6 off the centre touches when the centres are 0.8 apart: normal (0.75, 0, −√0.4375).
        Assert.True(Physics.SphereCast(new Vector3(0.6f, 0, 0), 0.3f, Vector3.UnitZ, out var swept, 100f));
        // The centres are 0.8 apart at the touch and 0.6 of that is sideways, which leaves √(0.64
        // - 0.36) = √0.28 along z.
        Assert.Equal(10f - MathF.Sqrt(0.28f), swept.Distance, 3);
        // The normal runs from the ball's centre to the sphere's, so its x is 0.6 / 0.8. The point
        // is 0.5 along it from the ball's centre, at x = 0.375.
        Assert.Equal(0.75f, swept.Normal.X, 2);
        Assert.Equal(-MathF.Sqrt(0.4375f), swept.Normal.Z, 2);
        Assert.Equal(0.375f, swept.Point.X, 3); // on the hit surface, not at the cast sphere's centre
        // A capsule lying along x, hit from above 0.3 off its axis; a box turned 45°, hit on a face.
        var capsule = Static<CapsuleCollider>(new Vector3(20, 0, 0), "Capsule");
        capsule.Direction = CapsuleDirection.X;
        Assert.True(Physics.Raycast(new Vector3(20.2f, 5, 0.3f), -Vector3.UnitY, out var side));
        // On the straight part the normal has no x: 0.3 / 0.5 = 0.6 sideways leaves 0.8 upward.
        Assert.Equal(0.6f, side.Normal.Z, 3);
        Assert.Equal(0.8f, side.Normal.Y, 3);
        Assert.True(Physics.Raycast(new Vector3(20.9f, 5, 0), -Vector3.UnitY, out var cap));
        // The round end is centred at x = 20.5, so a ray at 20.9 is 0.4 off that centre with a
        // radius of 0.5.
        Assert.Equal(0.4f / 0.5f, cap.Normal.X, 3); // on the round end
        var box = Static<BoxCollider>(new Vector3(-20, 0, 0), "Turned");
        box.Transform.Rotation = Mathx.Euler(0, 45, 0);
        // The box was turned after its collider was added; the new rotation is synced before the
        // ray is cast.
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(new Vector3(-20.1f, 0, -5), Vector3.UnitZ, out var face));
        // The turned box points an edge at the ray's origin side. At 0.1 left of that edge the ray
        // meets the left face, whose normal lies halfway between -x and -z.
        Assert.Equal(-MathF.Sqrt(0.5f), face.Normal.X, 3);
        Assert.Equal(-MathF.Sqrt(0.5f), face.Normal.Z, 3);
    }

    /// <summary>
    /// The door has a collider but no body of its own, so the hit names the car's body above it,
    /// while the object and transform are the door's.
    /// </summary>
    [Fact]
    public void AHitNamesTheColliderItsBodyAndItsObject()
    {
        var car = Box(Vector3.Zero, gravity: false, name: "Car");
        var door = new SceneObject("Door");
        door.Transform.SetParent(car.Transform, false);
        door.Transform.LocalPosition = new Vector3(3, 0, 0);
        var panel = door.AddComponent<SphereCollider>();
        // At x = 3 the ray is clear of the car's unit box, so only the door can be hit.
        Assert.True(Physics.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(panel, hit.Collider);
        Assert.Same(car, hit.Rigidbody);
        Assert.Same(door, hit.SceneObject);
        Assert.Same(door.Transform, hit.Transform);
        Assert.Equal(new[] { panel }, Physics.OverlapSphere(new Vector3(3, 0, 0), 0.1f));
    }

    [Fact]
    public void ZeroRadiusSphereCastIsARay()
    {
        Row();
        Assert.True(Physics.SphereCast(Vector3.Zero, 0f, Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    /// <summary>
    /// A zero vector, a vector with NaN and one too short to give a direction.
    /// </summary>
    public static TheoryData<Vector3> BadDirections => new() { Vector3.Zero, new Vector3(float.NaN, 0, 0), new Vector3(1e-12f, 0, 0) };

    [Theory]
    [MemberData(nameof(BadDirections))]
    public void DegenerateDirectionsHitNothing(Vector3 direction)
    {
        Row();
        Assert.False(Physics.Raycast(Vector3.Zero, direction, out var hit, 100f));
        // A miss leaves the out value at its default, so no old collider or distance can be read
        // from it.
        Assert.Equal(default, hit);
        Assert.False(Physics.SphereCast(Vector3.Zero, 0.5f, direction, out _, 100f));
        Assert.False(Physics.BoxCast(Vector3.Zero, Vector3.One, direction, out _, Quaternion.Identity, 100f));
        Assert.False(Physics.CapsuleCast(Vector3.Zero, Vector3.UnitY, 0.5f, direction, out _, 100f));
        Assert.Empty(Physics.RaycastAll(Vector3.Zero, direction));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void SizesAndPointsThatAreNotNumbersHitNothing(float bad)
    {
        Row();
        // Puts the bad number in all three components, for use as a size, an end point or an
        // origin.
        var b = new Vector3(bad);
        var at = new Vector3(0, 0, 5);
        Assert.False(Physics.SphereCast(Vector3.Zero, bad, Vector3.UnitZ, out _, 100f));
        Assert.False(Physics.BoxCast(Vector3.Zero, b, Vector3.UnitZ, out _, Quaternion.Identity, 100f));
        Assert.False(Physics.CapsuleCast(b, Vector3.Zero, 0.2f, Vector3.UnitZ, out _, 100f));
        Assert.False(Physics.CapsuleCast(Vector3.Zero, Vector3.UnitY, bad, Vector3.UnitZ, out _, 100f));
        Assert.Empty(Physics.SphereCastAll(Vector3.Zero, bad, Vector3.UnitZ, 100f));
        Assert.Empty(Physics.OverlapSphere(at, bad));
        Assert.Empty(Physics.OverlapBox(at, b));
        Assert.Empty(Physics.OverlapCapsule(b, at, 0.2f));
        Assert.False(Physics.CheckCapsule(at, at + Vector3.UnitY, bad));
        Assert.False(Physics.Raycast(b, Vector3.UnitZ));
        // The same queries with sound numbers do hit.
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out _, 100f));
        Assert.NotEmpty(Physics.OverlapBox(at, Vector3.One));
    }

    /// <summary>
    /// Turned 45° about y, the box of size 2 reaches √2 ≈ 1.41 along x and z but covers only |x| +
    /// |z| ≤ 1.41. The point (1.2, 1.2) is therefore outside it, about 0.7 from its face, while
    /// (1.2, 0) is inside.
    /// </summary>
    [Fact]
    public void OverlapsAreExactAndHonourMasks()
    {
        var rotated = new SceneObject("Rotated");
        rotated.Transform.Rotation = Mathx.Euler(0, 45, 0);
        rotated.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var ball = Static<SphereCollider>(new Vector3(5, 0, 0), "Ball");
        ball.SceneObject.Layer = 9;
        // Inside the rotated box's bounds but outside the box: not found.
        Assert.Empty(Physics.OverlapSphere(new Vector3(1.2f, 0, 1.2f), 0.1f));
        Assert.False(Physics.CheckSphere(new Vector3(1.2f, 0, 1.2f), 0.1f));
        Assert.Single(Physics.OverlapSphere(new Vector3(1.2f, 0, 0), 0.1f));
        // This box spans z from 0.4 to 1.4 and the ball reaches 0.5, so they overlap by 0.1. The
        // next check differs in its mask, which leaves out the ball's layer.
        Assert.True(Physics.CheckBox(new Vector3(5, 0, 0.9f), new Vector3(0.5f)));
        Assert.False(Physics.CheckBox(new Vector3(5, 0, 0.9f), new Vector3(0.5f), Quaternion.Identity, ~(1 << 9)));
        // With its radius the capsule covers x from 1.8 to 4.6: past the turned box, which ends at
        // 1.41, and just into the ball, which begins at 4.5.
        Assert.True(Physics.CheckCapsule(new Vector3(2, 0, 0), new Vector3(4.4f, 0, 0), 0.2f));
        var results = new Collider[4];
        Assert.Equal(2, Physics.OverlapCapsuleNonAlloc(new Vector3(0, 0, 0), new Vector3(5, 0, 0), 0.2f, results));
        Assert.Equal(1, Physics.OverlapBoxNonAlloc(new Vector3(5, 0, 0), new Vector3(0.1f), results, Quaternion.Identity, 1 << 9));
        Assert.Same(ball, results[0]);
    }

    /// <summary>
    /// Two unit boxes with centres 0.8 apart overlap by 0.2. The direction is the way to move the
    /// first collider, here down, away from the second above it.
    /// </summary>
    [Fact]
    public void PenetrationMovesTheFirstColliderOut()
    {
        var a = Static<BoxCollider>(Vector3.Zero, "A");
        var b = Static<BoxCollider>(new Vector3(0, 0.8f, 0), "B");
        Assert.True(Physics.ComputePenetration(a, Vector3.Zero, Quaternion.Identity, b, new Vector3(0, 0.8f, 0), Quaternion.Identity, out var dir, out float dist));
        Assert.True(dir.Y < -0.99f, $"direction {dir}");
        Assert.Equal(0.2f, dist, 2);
        // B's object still stands at 0.8, but the pose passed in puts it at 3. The passed pose is
        // what counts, so nothing overlaps.
        Assert.False(Physics.ComputePenetration(a, Vector3.Zero, Quaternion.Identity, b, new Vector3(0, 3f, 0), Quaternion.Identity, out _, out _));
    }

    [Fact]
    public void ClosestPointAndBounds()
    {
        var box = Static<BoxCollider>(new Vector3(10, 0, 0), "Box");
        box.Size = new Vector3(2, 2, 2);
        Assert.Equal(new Bounds(new Vector3(10, 0, 0), new Vector3(2, 2, 2)).Min.X, box.Bounds.Min.X, 3);
        var p = box.ClosestPoint(new Vector3(20, 0, 0));
        Assert.Equal(11f, p.X, 2);
        // A point inside the collider comes back unchanged.
        Assert.Equal(new Vector3(10.5f, 0, 0), box.ClosestPoint(new Vector3(10.5f, 0, 0)));
        // Each coordinate is clamped to the bounds: 20 becomes 11, 5 becomes 1 and 0 stays.
        Assert.Equal(new Vector3(11, 1, 0), box.ClosestPointOnBounds(new Vector3(20, 5, 0)));
        // Asks this collider alone. The ray starts at y = 10 and the top face is at 1, so the
        // distance is 9.
        Assert.True(box.Raycast(new Ray(new Vector3(10, 10, 0), -Vector3.UnitY), out var hit, 20f));
        Assert.Equal(9f, hit.Distance, 2);
        // Centres are in the object's frame: turned 90° about z, a centre 1 up lies 1 toward −x.
        var lamp = Static<SphereCollider>(new Vector3(-10, 0, 0), "Lamp");
        lamp.Center = new Vector3(0, 1, 0);
        lamp.Transform.Rotation = Mathx.Euler(0, 0, 90);
        Physics.SyncTransforms();
        Assert.Equal(-11f, lamp.Bounds.Center.X, 3);
        Assert.Equal(0f, lamp.Bounds.Center.Y, 3);
        // The sphere's centre is at x = -11 and the origin lies toward +x, so the nearest surface
        // point is one radius of 0.5 that way.
        Assert.Equal(-10.5f, lamp.ClosestPoint(new Vector3(0, 0, 0)).X, 3);
    }

    [Fact]
    public void QueriesAllocateNothingOnceWarm()
    {
        Row();
        var hits = new RaycastHit[8];
        var cols = new Collider[8];
        // The lambda-like Run only uses arrays made before it, so what is measured comes from the
        // queries themselves.
        void Run()
        {
            Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, hits, 100f);
            Physics.SphereCastNonAlloc(Vector3.Zero, 0.3f, Vector3.UnitZ, hits, 100f);
            Physics.OverlapSphereNonAlloc(new Vector3(0, 0, 5), 1f, cols);
            Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f);
        }
        Assert.Equal(0, Allocations.Least(Run, 50));
    }

    [Theory]
    [InlineData(600)]
    [InlineData(900)]
    public void TheFirstQueryFindingABlockOfCollidersAllocatesNothing(int count)
    {
        // A navigation bake gathers a whole block of the city at once, the first time only when its sector wakes:
        // the query's own lists must already have room, as the caller's result array has.
        for (int i = 0; i < count; i++) Static<BoxCollider>(new Vector3(i % 30 * 2f, 0f, i / 30 * 2f), "Block");
        // One slot more than there are blocks, so that an extra result would show up in the count
        // instead of being cut off.
        var cols = new Collider[count + 1];
        var hits = new RaycastHit[count + 1];
        // A small query first, so only what grows with the number of results is left to see.
        Physics.OverlapBoxNonAlloc(Vector3.Zero, Vector3.One * 0.5f, cols, Quaternion.Identity);
        Physics.RaycastNonAlloc(new Vector3(0, 5, 0), -Vector3.UnitY, hits, 10f);
        // The blocks stand 30 to a row, 2 apart, so x runs from 0 to 58 with its middle at 29. For
        // 600 there are 20 rows with z from 0 to 38 and the middle at 19; the half extents of 31
        // and 21 then reach past the outer faces on all sides.
        var centre = new Vector3(29f, 0f, (count / 30 - 1) * 1f);
        var half = new Vector3(31f, 1f, count / 30 + 1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int found = Physics.OverlapBoxNonAlloc(centre, half, cols, Quaternion.Identity);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(count, found);
    }
}
