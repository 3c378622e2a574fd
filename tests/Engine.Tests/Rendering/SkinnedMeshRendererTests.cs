using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class SkinnedMeshRendererTests : EngineTest
{
    /// <summary>
    /// A character with a two-bone arm standing up the y axis: the upper bone at its root, the lower bone (the
    /// elbow) at height 1. Vertices up to the elbow follow the upper bone, the one at 1.5 both halves, the top the lower.
    /// </summary>
    private sealed class Arm
    {
        public readonly SceneObject Character = new("Character");
        public readonly Transform Upper, Lower;
        public readonly SkinnedMeshRenderer Renderer;
        public readonly Mesh Mesh;

        public static readonly Vector3[] Points =
        {
            new(0, 0, 0), new(0, 0.5f, 0), new(0, 1, 0), new(0, 1.5f, 0), new(0, 2, 0), new(0.2f, 2, 0),
        };

        public static readonly BoneWeight[] Weights =
        {
            BoneWeight.Single(0), BoneWeight.Single(0), BoneWeight.Single(0),
            new(0, 0.5f, 1, 0.5f), BoneWeight.Single(1),
            // Shares that do not add up to one still blend by their proportion.
            new(1, 3f),
        };

        public Arm(Vector3 at)
        {
            Character.Transform.Position = at;
            var rig = new SceneObject("Rig");
            rig.Transform.SetParent(Character.Transform, false);
            Upper = new SceneObject("Upper").Transform;
            Upper.SetParent(rig.Transform, false);
            Lower = new SceneObject("Lower").Transform;
            Lower.SetParent(Upper, false);
            Lower.LocalPosition = new Vector3(0, 1, 0);
            var body = new SceneObject("Body");
            body.Transform.SetParent(Character.Transform, false);
            Mesh = new Mesh { Vertices = Points.ToArray() };
            Mesh.Normals = Points.Select(_ => Vector3.UnitX).ToArray();
            Mesh.Triangles = new[] { 0, 1, 5, 1, 2, 5, 2, 3, 5, 3, 4, 5 };
            Mesh.BoneWeights = Weights.ToArray();
            Renderer = body.AddComponent<SkinnedMeshRenderer>();
            Renderer.SharedMesh = Mesh;
            Renderer.Bones = new Transform?[] { Upper, Lower };
            Renderer.RootBone = Upper;
            var bodyToWorld = body.Transform.LocalToWorldMatrix;
            Mesh.BindPoses = new[] { bodyToWorld * Upper.WorldToLocalMatrix, bodyToWorld * Lower.WorldToLocalMatrix };
        }
    }

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    // A quarter turn about z carries +y to -x, so the lower bone's part swings about the elbow at (0, 1, 0).
    public static TheoryData<int, Vector3> BentElbow => new()
    {
        { 0, new Vector3(0, 0, 0) },
        { 2, new Vector3(0, 1, 0) },
        { 3, new Vector3(-0.25f, 1.25f, 0) },
        { 4, new Vector3(-1, 1, 0) },
        { 5, new Vector3(-1, 1.2f, 0) },
    };

    [Theory]
    [MemberData(nameof(BentElbow))]
    public void Bending_the_lower_bone_moves_its_vertices_about_the_elbow_by_their_weights(int vertex, Vector3 expected)
    {
        var arm = new Arm(new Vector3(4, 0, -2));
        arm.Character.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        arm.Lower.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

        var drawn = arm.Renderer.GetDrawMesh()!;
        Assert.NotSame(arm.Mesh, drawn);
        Near(expected, drawn.Vertices[vertex]);
        // The shared mesh is never written.
        Assert.Equal(Arm.Points[vertex], arm.Mesh.Vertices[vertex]);
        var baked = new Mesh();
        arm.Renderer.BakeMesh(baked);
        Near(expected, baked.Vertices[vertex]);
        Assert.Equal(arm.Mesh.Triangles, baked.Triangles);
    }

    [Fact]
    public void Skinning_follows_bones_turns_normals_and_bounds_and_leaves_a_moved_character_undeformed()
    {
        var arm = new Arm(Vector3.Zero);
        var r = arm.Renderer;
        var rest = r.GetDrawMesh()!;
        for (int i = 0; i < Arm.Points.Length; i++) Near(Arm.Points[i], rest.Vertices[i]);

        // Carrying the whole character away moves bones and renderer alike: the shape in the renderer's space stays.
        arm.Character.Transform.Position = new Vector3(10, 3, 5);
        arm.Character.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        Host.RunFrames(1);
        for (int i = 0; i < Arm.Points.Length; i++) Near(Arm.Points[i], r.GetDrawMesh()!.Vertices[i]);
        Assert.True(r.WorldBounds.Contains(arm.Lower.Position));

        arm.Character.Transform.Position = Vector3.Zero;
        arm.Character.Transform.Rotation = Quaternion.Identity;
        arm.Lower.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        Host.RunFrames(1);
        var bent = r.GetDrawMesh()!;
        Near(new Vector3(0, 1, 0), bent.Normals[4]); // +x turned a quarter about z
        Near(new Vector3(-1, 0, 0), r.LocalBounds.Min);
        Near(new Vector3(0, 1.25f, 0), r.LocalBounds.Max);
        Assert.Same(bent, r.GetDrawMesh());

        // A bone the skeleton lacks leaves its vertices at their modelled place.
        r.Bones = new Transform?[] { arm.Upper, null };
        Host.RunFrames(1);
        Near(Arm.Points[4], r.GetDrawMesh()!.Vertices[4]);
    }

    [Fact]
    public void A_copied_character_deforms_its_own_mesh_and_a_mesh_without_skin_is_drawn_as_it_is()
    {
        var arm = new Arm(Vector3.Zero);
        var first = arm.Renderer.GetDrawMesh()!;
        var copy = EngineObject.Instantiate(arm.Character);
        var copied = copy.GetComponentInChildren<SkinnedMeshRenderer>()!;
        Assert.Equal("Lower", copied.Bones[1]!.Name);
        Assert.NotSame(arm.Lower, copied.Bones[1]);
        copied.Bones[1]!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        Host.RunFrames(1);
        Assert.NotSame(first, copied.GetDrawMesh());
        Near(new Vector3(-1, 1, 0), copied.GetDrawMesh()!.Vertices[4]);
        Near(new Vector3(0, 2, 0), arm.Renderer.GetDrawMesh()!.Vertices[4]);

        var plain = new SceneObject("Plain").AddComponent<SkinnedMeshRenderer>();
        plain.SharedMesh = Mesh.GetPrimitive(PrimitiveType.Cube);
        Assert.False(plain.IsSkinnable);
        Assert.Same(plain.SharedMesh, plain.GetDrawMesh());
    }

    [Fact]
    public void A_skinned_body_animated_every_frame_allocates_nothing_once_warm()
    {
        var arm = new Arm(Vector3.Zero);
        var driver = arm.Character.AddComponent<Bend>();
        driver.Bone = arm.Lower;
        driver.Renderer = arm.Renderer;
        Host.RunFrames(5);
        int version = arm.Renderer.GetDrawMesh()!.Version;

        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Skinned once per frame however often it is asked for (positions and normals each bump the version).
        Assert.Equal(version + 60 * 2, arm.Renderer.GetDrawMesh()!.Version);
        Assert.NotEqual(Arm.Points[4], arm.Renderer.GetDrawMesh()!.Vertices[4]);
    }

    private sealed class Bend : Behaviour
    {
        public Transform? Bone;
        public SkinnedMeshRenderer? Renderer;

        public override void Update()
        {
            Bone!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Time.ElapsedTime);
            // Two cameras drawing the same body in one frame.
            Renderer!.GetDrawMesh();
            Renderer.GetDrawMesh();
        }
    }
}
