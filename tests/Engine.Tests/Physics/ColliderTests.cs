/*
 * Checks colliders through the running world: parting pairs that touch, layer and pair ignores,
 * friction and its materials, triangle meshes, resizing and bounds. Most tests build a small
 * scene, step it until it has settled, make one change, step again and read poses, velocities or
 * recorded events. The settling steps matter, because several cases are about contacts that
 * already exist when the change arrives. The bounds test takes no steps and carries poses over
 * with SyncTransforms instead.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.PhysicsLayer.PhysicsWorldFixture;

namespace Engine.Tests.PhysicsLayer;

using Physics = Engine.Physics.Physics;

[Collection("Engine")]
public class ColliderTests
{
    public ColliderTests() => Fresh();

    /// <summary>
    /// The order matters: values before GroundTrigger cut off the crate alone, and the test
    /// compares with &lt; to decide whether the control crate must still be resting. A new way that
    /// changes the ground belongs after them.
    /// </summary>
    public enum Separation { LayerMatrix, ObjectLayer, BodySwitch, GroundTrigger, GroundDisabled }

    [Theory]
    [InlineData(Separation.LayerMatrix, 5)]
    [InlineData(Separation.LayerMatrix, 200)] // asleep on the ground by then
    [InlineData(Separation.ObjectLayer, 5)]
    [InlineData(Separation.ObjectLayer, 200)]
    [InlineData(Separation.BodySwitch, 5)]
    [InlineData(Separation.BodySwitch, 200)]
    [InlineData(Separation.GroundTrigger, 200)]
    [InlineData(Separation.GroundDisabled, 200)]
    public void APairThatStopsCollidingWhileTouchingComesApart(Separation how, int restSteps)
    {
        var ground = Ground();
        var crate = Box(new Vector3(0, 0.5f, 0), name: "Crate");
        // Shares the ground but not the change, so it shows that cutting off one crate leaves the
        // ground solid for others.
        var control = Box(new Vector3(5, 0.5f, 0), name: "Control");
        var log = crate.SceneObject.AddComponent<PhysicsRecorder>();
        // In the 200-step rows the crate sleeps when the change arrives, so the change must also
        // wake it, or it would stay hanging at 0.5.
        Steps(restSteps);
        switch (how)
        {
            case Separation.LayerMatrix:
                crate.SceneObject.Layer = 8; // while resting: the new layer still collides with the ground's
                Steps(1);
                Physics.IgnoreLayerCollision(0, 8);
                break;
            case Separation.ObjectLayer:
                Physics.IgnoreLayerCollision(0, 9);
                crate.SceneObject.Layer = 9;
                break;
            case Separation.BodySwitch:
                crate.DetectCollisions = false;
                break;
            case Separation.GroundTrigger:
                ground.IsTrigger = true;
                break;
            default:
                ground.Enabled = false;
                break;
        }
        Steps(30);
        // From rest at 0.5 the crate must sink more than 1 m, well through the ground's surface.
        // Exactly one exit means the end of the contact is neither lost nor reported twice.
        Assert.True(crate.Transform.Position.Y < -0.5f, $"crate still at {crate.Transform.Position.Y}");
        Assert.Equal(1, log.Count("exit Ground"));
        if (how < Separation.GroundTrigger) Assert.Equal(0.5f, control.Transform.Position.Y, 2);
    }

    [Fact]
    public void IgnoredLayersAndPairsCanBeRestored()
    {
        var ground = Ground();
        var a = Box(new Vector3(0, 2, 0), name: "A");
        var b = Box(new Vector3(5, 2, 0), name: "B");
        b.SceneObject.Layer = 8;
        Physics.IgnoreCollision(ground, a.GetComponent<BoxCollider>()!);
        Physics.IgnoreLayerCollision(0, 8);
        // Both ignores are lifted before the first step, so the crates must land as if none had
        // been set. The layer pair is set as (0, 8) and read back as (8, 0), so its order must not
        // matter.
        Physics.IgnoreCollision(ground, a.GetComponent<BoxCollider>()!, false);
        Physics.IgnoreLayerCollision(0, 8, false);
        Assert.False(Physics.GetIgnoreCollision(ground, a.GetComponent<BoxCollider>()!));
        Assert.False(Physics.GetIgnoreLayerCollision(8, 0));
        Steps(100);
        Assert.Equal(0.5f, a.Transform.Position.Y, 1);
        Assert.Equal(0.5f, b.Transform.Position.Y, 1);
    }

    [Theory]
    // tan 20° ≈ 0.36: static friction above it holds a crate at rest, dynamic friction below it lets a pushed one slide on
    [InlineData(0.6f, 0.2f, false, false)]
    [InlineData(0.6f, 0.2f, true, true)]
    [InlineData(0.2f, 0.2f, false, true)]
    [InlineData(0.6f, 0.6f, true, false)]
    public void StaticFrictionHoldsAtRestAndDynamicFrictionActsWhileSliding(float staticFriction, float dynamicFriction, bool pushed, bool slides)
    {
        var slope = Mathx.Euler(20f, 0f, 0f);
        var ramp = Ground(size: 60f, at: Vector3.Zero, rotation: slope);
        ramp.SharedMaterial = new PhysicMaterial("Ramp") { DynamicFriction = 1f, StaticFriction = 1f };
        // The 0.52 m is measured along the slope's normal: half of the 1 m crate and a 2 cm gap,
        // so it settles flat with hardly any impact.
        var crate = Box(Vector3.Transform(new Vector3(0, 0.52f, 0), slope));
        crate.Transform.Rotation = slope;
        // Without this a pushed crate could tip over, and the distance would no longer be a matter
        // of friction alone.
        crate.FreezeRotation = true;
        // The ramp's values are 1, so Minimum leaves the crate's own numbers in force for the
        // pair, and each row tests just what it lists.
        crate.GetComponent<BoxCollider>()!.SharedMaterial = new PhysicMaterial("Crate")
        {
            StaticFriction = staticFriction,
            DynamicFriction = dynamicFriction,
            FrictionCombine = PhysicMaterialCombine.Minimum,
        };
        Steps(30);
        var up = Vector3.Transform(Vector3.UnitY, slope);
        // Straight down with its part along the slope's normal taken out: -Y - (-Y · up) up = -Y +
        // up × up.Y. What is left lies in the slope and points down it.
        var downhill = Vector3.Normalize(-Vector3.UnitY + up * up.Y);
        if (pushed) crate.AddForce(downhill * 2f, ForceMode.VelocityChange);
        var start = crate.Transform.Position;
        Steps(60);
        // Along the slope gravity gives 9.81 × (sin 20° - μ cos 20°). With μ = 0.2 that is about
        // +1.5 m/s², so a sliding crate speeds up; with 0.6 it is about -2.2, so a push of 2 m/s
        // dies out after 2² / (2 × 2.2) ≈ 0.9 m, just under the 1 m limit.
        float moved = Vector3.Distance(start, crate.Transform.Position);
        if (slides) Assert.True(moved > 2f, $"moved {moved}");
        else Assert.True(moved < (pushed ? 1f : 0.02f), $"moved {moved}");
        if (slides) Assert.True(Vector3.Dot(crate.Velocity, downhill) > (pushed ? 2f : 0.5f), $"velocity {crate.Velocity}");
    }

    [Fact]
    public void PairsWithTwoFrictionsStepWithoutAllocatingOnceWarm()
    {
        var ground = Ground();
        ground.SharedMaterial = new PhysicMaterial("Rough") { StaticFriction = 0.9f, DynamicFriction = 0.4f };
        for (int i = 0; i < 6; i++)
        {
            // The crates stand 2 m apart on x and start only along z, at 0 to 5 m/s, so each keeps
            // to its own lane.
            var crate = Box(new Vector3(i * 2f, 0.5f, 0));
            crate.Velocity = new Vector3(0, 0, i); // some slide, some rest
        }
        // Contacts and buffers are first made during these steps; measuring from the start would
        // count that one-time growth.
        for (int i = 0; i < 100; i++) PhysicsWorld.Step(Dt);
        Assert.Equal(0, Allocations.Least(() => PhysicsWorld.Step(Dt), 50));
    }

    public enum MaterialChange { Assigned, Edited }

    [Theory]
    [InlineData(MaterialChange.Assigned)]
    [InlineData(MaterialChange.Edited)]
    public void AMaterialChangedWhileTouchingTakesEffect(MaterialChange how)
    {
        // A capsule held on a 20° ramp by friction turns frictionless while it rests there, as a character does when it starts to move.
        var slope = Mathx.Euler(20f, 0f, 0f);
        var ramp = Ground(size: 40f, at: Vector3.Zero, rotation: slope);
        ramp.SharedMaterial = new PhysicMaterial("Ramp") { DynamicFriction = 0.9f, StaticFriction = 0.9f };
        var so = new SceneObject("Capsule");
        so.Transform.Position = Vector3.Transform(new Vector3(0, 1.55f, 0), slope);
        so.Transform.Rotation = slope;
        var cap = so.AddComponent<CapsuleCollider>();
        cap.Direction = CapsuleDirection.X;
        // Against the ramp's 0.9 the grip's Maximum gives 1 and the slick's Minimum gives 0, so
        // the two materials lie on either side of the 0.36 needed to hold at 20°.
        var grip = new PhysicMaterial("Grip") { DynamicFriction = 1f, StaticFriction = 1f, FrictionCombine = PhysicMaterialCombine.Maximum };
        var slick = new PhysicMaterial("Slick") { DynamicFriction = 0f, StaticFriction = 0f, FrictionCombine = PhysicMaterialCombine.Minimum };
        cap.SharedMaterial = grip;
        // The capsule lies across the slope, so with free rotation it would roll down and friction
        // could not hold it.
        so.AddComponent<Rigidbody>().FreezeRotation = true;
        Steps(60);
        var held = so.Transform.Position;
        Steps(20);
        // This baseline shows that the movement measured later comes from the material change and
        // not from slow creep.
        Assert.True(Vector3.Distance(held, so.Transform.Position) < 0.01f, "held by friction");
        if (how == MaterialChange.Assigned) cap.SharedMaterial = slick;
        else
        {
            // The collider keeps the same material object here, so no setter on the collider runs
            // and the contact must notice the new values by itself.
            grip.DynamicFriction = 0f;
            grip.StaticFriction = 0f;
            // Needed as well as the zeros: under Maximum the ramp's 0.9 would win and the capsule
            // would stay held.
            grip.FrictionCombine = PhysicMaterialCombine.Minimum;
        }
        var start = so.Transform.Position;
        Steps(40);
        Assert.True(Vector3.Distance(start, so.Transform.Position) > 0.5f, $"moved {Vector3.Distance(start, so.Transform.Position)}");
    }

    [Fact]
    public void AMeshColliderHoldsBodiesAndAnswersQueriesExactly()
    {
        var so = new SceneObject("Floor");
        var mesh = so.AddComponent<MeshCollider>();
        // Two triangles of a 20 × 20 floor, and a 45° ramp face rising along +x from x = 10.
        mesh.SetTriangles(
            new[] { new Vector3(-10, 0, -10), new Vector3(-10, 0, 10), new Vector3(10, 0, 10), new Vector3(10, 0, -10), new Vector3(14, 4, 10), new Vector3(14, 4, -10) },
            new[] { 0, 1, 2, 0, 2, 3, 3, 2, 4, 3, 4, 5 });
        var ball = Sphere(new Vector3(0, 3, 0));
        Steps(100);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        // At x = 12 the ramp is 2 m high, so a ray from y = 10 travels 8 m. A 45° face rising
        // along +x has the normal (-0.7071, 0.7071, 0).
        Assert.True(Physics.Raycast(new Vector3(12, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(mesh, hit.Collider);
        Assert.True(MathF.Abs(hit.Distance - 8f) < 0.01f, $"distance {hit.Distance} at {hit.Point}");
        Assert.Equal(-0.7071f, hit.Normal.X, 2);
        Assert.Equal(0.7071f, hit.Normal.Y, 2);
        Assert.True(Physics.SphereCast(new Vector3(12, 10, 0), 0.5f, -Vector3.UnitY, out var swept));
        Assert.Equal(-0.7071f, swept.Normal.X, 2);
        Assert.Equal(0.7071f, swept.Normal.Y, 2);
        // A radius of 0.3 reaches 0.1 m below the floor from y = 0.2, but ends 0.1 m above it from
        // y = 0.4.
        Assert.True(Physics.CheckSphere(new Vector3(3, 0.2f, 1), 0.3f));
        Assert.False(Physics.CheckSphere(new Vector3(3, 0.4f, 1), 0.3f)); // inside the mesh's bounds, off its surface
        Assert.Equal(new Vector3(3, 0, 1).Y, mesh.ClosestPoint(new Vector3(3, 2, 1)).Y, 3);
        Assert.Null(mesh.AttachedRigidbody);
        // Index 1 is out of range for a single vertex and must be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles(new[] { Vector3.Zero }, new[] { 0, 0, 1 }));
    }

    [Fact]
    public void ResizingTheCapsuleOfAFallingBodyKeepsItsPoseAndSpeed()
    {
        // A humanoid capsule standing on its object's origin, with the centre of mass computed from it.
        var so = new SceneObject("Hero");
        so.Transform.Position = new Vector3(0, 10f, 0);
        var cap = so.AddComponent<CapsuleCollider>();
        cap.Center = new Vector3(0, 1, 0);
        var rb = so.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        Steps(10);
        var pose = so.Transform.Position;
        var velocity = rb.Velocity;
        cap.Height = 1.2f;
        // Height and centre change together so that the lower end stays put: 0.6 - 1.2 / 2 = 0.
        // The checks that follow run before any step, so the setters themselves must leave pose
        // and speed alone while the centre of mass moves to 0.6.
        cap.Center = new Vector3(0, 0.6f, 0); // crouch
        Assert.Equal(pose, so.Transform.Position);
        Assert.Equal(velocity, rb.Velocity);
        Assert.Equal(0.6f, rb.CenterOfMass.Y, 4);
        Steps(1);
        // One step adds gravity to the speed first, and the position then moves by the new speed;
        // a leftover jump from the moved centre of mass would show in either check.
        Assert.Equal(velocity.Y - 9.81f * Dt, rb.Velocity.Y, 3);
        Assert.Equal(pose.Y + rb.Velocity.Y * Dt, so.Transform.Position.Y, 3);
        Assert.Equal(so.Transform.Position.Y, cap.Bounds.Min.Y, 2); // the shorter capsule still stands on the object's origin
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bounds_are_the_physics_pose_so_a_turn_by_code_shows_after_the_poses_are_synced(bool onABody)
    {
        var root = new SceneObject("Root");
        root.Transform.Position = new Vector3(3f, 1f, 2f);
        if (onABody) root.AddComponent<Rigidbody>().UseGravity = false;
        var child = new SceneObject("Hull");
        child.Transform.SetParent(root.Transform, false);
        var box = child.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 1f, 4f);
        Physics.SyncTransforms();
        var straight = new Vector3(2f, 1f, 4f);
        // A 2 × 4 rectangle turned by 45° spans (2 + 4) / √2 ≈ 4.24 on both x and z.
        float diagonal = 6f / MathF.Sqrt(2f);
        AssertNear(straight, box.Bounds.Size);

        // The turn is on the parent, so the box must follow through the hierarchy, with a body
        // there or without. Until the sync its bounds still give the old size.
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        AssertNear(straight, box.Bounds.Size);
        Physics.SyncTransforms();
        AssertNear(new Vector3(diagonal, 1f, diagonal), box.Bounds.Size);
        AssertNear(new Vector3(3f, 1f, 2f), box.Bounds.Center);

        // Turning back must shrink the bounds again, so they cannot simply grow to enclose earlier
        // poses.
        root.Transform.Rotation = Quaternion.Identity;
        Physics.SyncTransforms();
        AssertNear(straight, box.Bounds.Size);
    }

    /// <summary>
    /// The limit of 1 mm applies to the distance between the two vectors, not to each axis; it
    /// absorbs rounding from the turn.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
