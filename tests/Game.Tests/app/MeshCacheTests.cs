/*
 * Checks which meshes MeshCache.IsFlat accepts for lighting per corner. Each row of Shapes pairs a
 * shape name with the expected answer, and Make turns the name into a mesh, either straight from
 * PrimitiveMeshes or as a unit box altered after it is built.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Game.Tests.App;

public class MeshCacheTests
{
    public static TheoryData<string, bool> Shapes => new()
    {
        { "box", true },
        { "plane", true },
        { "sphere", false },
        { "capsule", false },
        { "box with one corner's normal bent", false },
        { "box without normals", false },
    };

    private static Mesh Make(string name)
    {
        switch (name)
        {
            case "plane": return PrimitiveMeshes.Plane(4f, 4f, 3);
            case "sphere": return PrimitiveMeshes.Sphere(1f, 12, 8);
            case "capsule": return PrimitiveMeshes.Capsule(0.5f, 2f, 12, 4);
        }
        var box = PrimitiveMeshes.Box(Vector3.One);
        if (name == "box with one corner's normal bent")
        {
            var n = box.Normals;
            // Index 4 is the middle corner of the second triangle, so that triangle no longer has
            // three equal normals. A bend this slight must already disqualify the mesh.
            n[box.Triangles[4]] = Vector3.Normalize(n[box.Triangles[4]] + new Vector3(0.01f, 0.02f, 0.03f));
            box.Normals = n;
        }
        if (name == "box without normals") box.Normals = Array.Empty<Vector3>();
        return box;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Only_meshes_whose_triangles_each_have_one_normal_are_lit_per_corner(string shape, bool flat)
    {
        // Lighting a smooth mesh per corner would flatten its shading, so only exact cases qualify.
        Assert.Equal(flat, MeshCache.IsFlat(Make(shape)));
    }
}
