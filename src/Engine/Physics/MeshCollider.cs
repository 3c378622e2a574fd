/*
 * Keeps a checked copy of a triangle list and turns it into one Jitter shape per usable triangle.
 * SetTriangles stores the arrays and then calls ShapeChanged; BuildShapes reads what was stored
 * last and adds shapes to the caller's list. The stored vertices stay unscaled, so each build
 * applies the scale afresh.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A static surface of triangles (local vertices and index triples), for ground and buildings.</summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] triangles = Array.Empty<int>();

    /// <summary>Sets the triangles; a body on the same object ignores the mesh (it is static only).</summary>
    public void SetTriangles(Vector3[] vertices, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes", nameof(triangles));
        // The cast turns a negative index into a huge one (-1 becomes 4294967295), so one
        // comparison catches both ends.
        foreach (var i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(triangles), i, "A triangle index is outside the vertex array");
        // Copied only after the checks pass, so a throw keeps the old triangles, and later edits
        // to the caller's arrays don't reach these.
        this.vertices = (Vector3[])vertices.Clone();
        this.triangles = (int[])triangles.Clone();
        ShapeChanged();
    }

    /// <summary>Takes the triangles of a mesh.</summary>
    public void SetMesh(Mesh mesh) => SetTriangles(mesh.Vertices, mesh.Triangles);

    public IReadOnlyList<Vector3> Vertices => vertices;
    public IReadOnlyList<int> Triangles => triangles;

    internal override void BuildShapes(List<(RigidBodyShape Shape, JVector Offset, JMatrix Rotation)> into, Vector3 lossyScale)
    {
        if (triangles.Length == 0) return;
        var scaled = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) scaled[i] = vertices[i] * lossyScale;
        var soup = new List<JTriangle>(triangles.Length / 3);
        for (int i = 0; i < triangles.Length; i += 3)
        {
            var a = scaled[triangles[i]]; var b = scaled[triangles[i + 1]]; var c = scaled[triangles[i + 2]];
            var n = JVector.Cross(b - a, c - a);
            // The cross product's length is twice the area: scaled triangles under 5e-7 square
            // units are dropped.
            if (n.LengthSquared() < 1e-12f) continue;
            soup.Add(new JTriangle(a, b, c));
        }
        if (soup.Count == 0) return;
        var mesh = new TriangleMesh(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(soup), true);
        // i counts the kept triangles in soup, not the source triples.
        for (int i = 0; i < soup.Count; i++) into.Add((new TriangleShape(mesh, i), JVector.Zero, JMatrix.Identity));
    }
}
