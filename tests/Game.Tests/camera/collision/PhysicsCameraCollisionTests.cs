using System.Numerics;
using Engine;
using Game.Character;
using Game.Character.Modes2;

namespace Game.Tests.Camera.Collision;

/// <summary>The rig over the engine's own physics: real colliders stop and fade the view.</summary>
public class PhysicsCameraCollisionTests : CameraTest
{
    private static SceneObject Box(string name, Vector3 centre, Vector3 size)
    {
        var box = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        box.Name = name;
        box.Transform.Position = centre;
        box.Transform.LocalScale = size;
        box.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(0.4f, 0.4f, 0.4f), name);
        return box;
    }

    private CameraManager Rig()
    {
        var body = new SceneObject("Body") { Tag = "Player" };
        return CameraRigSetup.Create(body.Transform, hub => hub.AddComponent<ScriptedInput>());
    }

    [Fact]
    public void A_wall_collider_behind_the_body_brings_the_camera_in_front_of_it()
    {
        Box("Wall", new Vector3(0f, 1f, -1.1f), new Vector3(4f, 4f, 0.2f));
        var manager = Rig();
        Frames(300);
        var mode = (ThirdPersonCameraMode)manager.currMode!;
        Assert.Equal(0.5f, mode.collisionDistance, 2);
        Assert.True(manager.SceneCamera.Transform.Position.Z > -1f);
    }

    // The view tests run every frame over the engine's casts: with several walls behind the body,
    // casting and sorting the hits must not allocate.
    [Theory]
    [InlineData("Simple")]
    [InlineData("Spherical")]
    [InlineData("Volumetric")]
    public void Testing_the_view_through_several_walls_allocates_nothing(string algorithm)
    {
        for (int i = 0; i < 3; i++) Box("Wall" + i, new Vector3(0f, 1f, -1.1f - i), new Vector3(4f, 4f, 0.2f));
        Rig();
        Frames(5);
        var collision = CameraCollision.Instance!;
        collision.config.SetSelection("Default", "CollisionAlgorithm", algorithm);
        var head = new Vector3(0f, 1.6f, 0f);
        void Look()
        {
            collision.ProcessCollision(head, head, Vector3.UnitZ, 4f, out _, out float allowed);
            Assert.True(allowed < 1f);
            collision.targetCollision.CalculateTarget(head, head + new Vector3(0f, -0.5f, 0f));
        }
        Look();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Look();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_marked_see_through_wall_fades_to_half_and_back_when_the_camera_stops_looking_through_it()
    {
        var glass = Box("Glass", new Vector3(0f, 1f, -1.1f), new Vector3(4f, 4f, 0.2f));
        glass.AddComponent<TransparentCollision>();
        var manager = Rig();
        Frames(300);
        var mode = (ThirdPersonCameraMode)manager.currMode!;
        Assert.Equal(2f, mode.collisionDistance, 2);
        Assert.Equal(0.5f, TransparencyManager.GetAlpha(glass), 2);

        glass.Transform.Position = new Vector3(0f, 1f, 30f);
        Frames(120);
        Assert.Equal(1f, TransparencyManager.GetAlpha(glass));
    }

    private static readonly Vector3 Head = new(0f, 1.6f, 0f);

    private float Allowed(CameraManager manager)
    {
        // The body at the origin, the camera looking along +z from a wanted 4 behind the head, level.
        manager.CameraTarget!.Position = Vector3.Zero;
        Engine.Physics.Physics.SyncTransforms();
        CameraCollision.Instance!.ProcessCollision(Head, Head, Vector3.UnitZ, 4f, out _, out float allowed);
        return allowed;
    }

    private static bool Hidden(Vector3 from, Vector3 to) =>
        Engine.Physics.Physics.RaycastAll(from, to - from, (to - from).Length()).Any(h => h.Collider!.SceneObject.Tag != "Player");

    [Fact]
    public void A_low_wall_the_view_line_passes_over_brings_the_camera_in_until_the_legs_show_over_it()
    {
        // 1.1 high, its face 0.9 behind the body: the line from the head, 1.6 up, clears it all the way.
        Box("Railing", new Vector3(0f, 0.55f, -1f), new Vector3(4f, 1.1f, 0.2f));
        var manager = Rig();
        Frames(2);
        var legs = new Vector3(0f, BodyCollision.LegsHeight, 0f);
        Assert.False(Hidden(Head, Head - Vector3.UnitZ * 4f));
        Assert.True(Hidden(legs, Head - Vector3.UnitZ * 4f));

        // From the legs 0.3 up, the line to a camera d behind passes the face at 0.3 + 1.3 * 0.9 / d: above 1.1 up to 1.4625.
        float allowed = Allowed(manager);
        Assert.InRange(allowed, 1.44f, 1.4625f);
        Assert.False(Hidden(legs, Head - Vector3.UnitZ * allowed));
    }

    [Fact]
    public void What_moves_with_a_rigidbody_never_hides_the_legs()
    {
        var crate = Box("Crate", new Vector3(0f, 0.55f, -1f), new Vector3(4f, 1.1f, 0.2f));
        var body = crate.AddComponent<Engine.Physics.Rigidbody>();
        body.IsKinematic = true;
        var manager = Rig();
        Frames(2);
        Assert.Equal(4f, Allowed(manager), 3);
    }

    /// <summary>The rig following a 2-unit capsule of radius 0.5 with an orange mesh of its own.</summary>
    private (CameraManager Manager, SceneObject Mesh) RigOnCapsule()
    {
        var manager = Rig();
        var capsule = manager.CameraTarget!.SceneObject.AddComponent<Engine.Physics.CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        capsule.Center = new Vector3(0f, 1f, 0f);
        var mesh = SceneObject.CreatePrimitive(PrimitiveType.Capsule);
        foreach (var c in mesh.GetComponents<Engine.Physics.Collider>()) EngineObject.DestroyImmediate(c);
        mesh.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(0.9f, 0.45f, 0.2f), "Body");
        mesh.Transform.SetParent(manager.CameraTarget, worldPositionStays: false);
        mesh.Transform.LocalPosition = Vector3.UnitY;
        Frames(2);
        return (manager, mesh);
    }

    [Fact]
    public void With_a_wall_at_its_back_the_camera_stays_outside_the_body_it_follows_and_the_body_fades()
    {
        Box("Wall", new Vector3(0f, 2f, -0.7f), new Vector3(4f, 4f, 0.2f));
        var (manager, mesh) = RigOnCapsule();

        // The wall leaves 0.1 behind the head, short of the 0.5 minimum; at 1.6 up the capsule's top
        // cap is sqrt(0.25 - 0.01) wide, and the lens keeps its clearance beyond that.
        float surface = MathF.Sqrt(0.25f - 0.01f);
        Assert.Equal(surface + BodyCollision.BodyClearance, Allowed(manager), 3);

        // So close the body fills the view: it fades while the camera stays there.
        Frames(60);
        Assert.Equal(0.5f, TransparencyManager.GetAlpha(mesh), 2);
    }

    [Fact]
    public void A_camera_clear_of_the_body_leaves_it_as_it_is()
    {
        var (manager, mesh) = RigOnCapsule();
        Assert.Equal(4f, Allowed(manager), 3);
        Frames(60);
        Assert.Equal(1f, TransparencyManager.GetAlpha(mesh));
    }

    [Fact]
    public void A_collider_is_classed_by_its_object_and_its_trigger_flag()
    {
        Rig();
        var glass = Box("Glass", Vector3.Zero, Vector3.One);
        glass.AddComponent<TransparentCollision>();
        var collider = glass.GetComponent<Engine.Physics.Collider>()!;
        var collision = CameraCollision.Instance!;
        Assert.Equal(ViewCollision.CollisionClass.IgnoreTransparent, collision.GetCollisionClass(collider));
        collider.IsTrigger = true;
        Assert.Equal(ViewCollision.CollisionClass.Trigger, collision.GetCollisionClass(collider));
    }
}
