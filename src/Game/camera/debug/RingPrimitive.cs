/*
 * Builds a flat ring mesh in the local x-z plane and puts it on a new object, or rewrites the mesh
 * of an existing one. Create and Generate both pass the mesh to GenerateGeometry, which clamps its
 * inputs, fills local arrays and assigns them at the end. The geometry faces local down, and
 * Create turns the object half round about x so that this side comes to face up.
 */
using System.Numerics;
using Engine;

namespace Game.Character.Utils;

/// <summary>A flat elliptic ring mesh, the camera modes' debug marker (dead zone, target).</summary>
public static class RingPrimitive
{
    public static SceneObject Create(float radiusA, float radiusB, float thickness, int segments, Color color)
    {
        var obj = new SceneObject("DebugRing");
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(color) { Shader = "VertexLit" };
        renderer.Mesh ??= new Mesh { Name = "DebugRing", Dynamic = true };
        GenerateGeometry(renderer.Mesh, radiusA, radiusB, thickness, segments);
        obj.Transform.Rotate(new Vector3(180f, 0f, 0f), Space.Self);
        return obj;
    }

    /// <summary>Reshapes the ring of an object made by <see cref="Create"/>.</summary>
    public static void Generate(SceneObject obj, float radiusA, float radiusB, float thickness, int segments)
    {
        // An object without a renderer or mesh is left as it is, with no error.
        var renderer = obj.GetComponent<MeshRenderer>();
        if (renderer?.Mesh != null)
            GenerateGeometry(renderer.Mesh, radiusA, radiusB, thickness, segments);
    }

    public static void GenerateGeometry(Mesh mesh, float radiusA, float radiusB, float thickness, int segments)
    {
        radiusA = System.Math.Clamp(radiusA, 0f, 100f);
        radiusB = System.Math.Clamp(radiusB, 0f, 100f);
        thickness = System.Math.Clamp(thickness, 0f, 100f);
        // Three segments are the least that enclose an area; the cap of 100 keeps the mesh to 200
        // vertices.
        segments = System.Math.Clamp(segments, 3, 100);
        mesh.Clear();

        int vertexCount = 2 * segments;
        if (vertexCount >= 60001)
        {
            Engine.Debug.LogError("Too much vertices!");
            return;
        }

        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var triangles = new int[segments * 6];
        // A zero radiusB gives k = 0 instead of a division by zero; the outer uv then all fall on
        // (0.5, 0.5).
        float k = radiusB > 0f ? 0.5f * radiusA / radiusB : 0f;

        for (int i = 0; i < segments; i++)
        {
            float a = 2f * MathF.PI * i / segments;
            float s = MathF.Sin(a);
            float c = MathF.Cos(a);
            // Outer vertices take the even indices, each followed by its inner partner at the odd
            // one.
            int v = 2 * i;

            vertices[v] = new Vector3(radiusA * s, 0f, radiusB * c);
            normals[v] = Vector3.UnitY;
            uv[v] = new Vector2(k * s + 0.5f, k * c + 0.5f);

            vertices[v + 1] = new Vector3((radiusA - thickness) * s, 0f, (radiusB - thickness) * c);
            normals[v + 1] = Vector3.UnitY;
            uv[v + 1] = new Vector2(0.5f * s + 0.5f, 0.5f * c + 0.5f);

            // The last segment joins back to vertices 0 and 1. With four segments, i = 3 gives v =
            // 6 and the triangles (6, 7, 1) and (0, 6, 1).
            bool last = i == segments - 1;
            int next = last ? 0 : v + 2;
            int nextInner = last ? 1 : v + 3;
            int t = 6 * i;
            triangles[t] = v;
            triangles[t + 1] = v + 1;
            triangles[t + 2] = nextInner;
            triangles[t + 3] = next;
            triangles[t + 4] = v;
            triangles[t + 5] = nextInner;
        }

        // The ring is seen from below once turned over: flip normals and winding.
        for (int i = 0; i < normals.Length; i++)
            normals[i] = -normals[i];
        // Swapping two corners reverses the winding: (0, 1, 3) becomes (1, 0, 3).
        for (int t = 0; t < triangles.Length; t += 3)
            (triangles[t], triangles[t + 1]) = (triangles[t + 1], triangles[t]);

        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Uv = uv;
        mesh.Triangles = triangles;
        mesh.RecalculateBounds();
    }
}
