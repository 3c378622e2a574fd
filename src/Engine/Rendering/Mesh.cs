using System.Numerics;

namespace Engine;

/// <summary>
/// Triangles with normals and texture coordinates, built at run time or one of the shared primitives.
/// <see cref="Version"/> changes with the data so a backend knows when to upload again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Vector2[] uv = Array.Empty<Vector2>();
    private Color[] colors = Array.Empty<Color>();
    private int[] triangles = Array.Empty<int>();
    private BoneWeight[] boneWeights = Array.Empty<BoneWeight>();
    private Matrix4x4[] bindPoses = Array.Empty<Matrix4x4>();

    public string Name { get; set; } = "Mesh";

    public int Version { get; private set; }

    /// <summary>
    /// Changes with everything but a same-sized rewrite of positions or normals, so a backend can refresh
    /// just those buffers of a mesh that is reshaped every frame (a skinned body).
    /// </summary>
    public int LayoutVersion { get; private set; }

    public Bounds Bounds { get; private set; }

    /// <summary>Whether the data may change (a backend may keep a static upload otherwise).</summary>
    public bool Dynamic { get; set; }

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            var v = value ?? Array.Empty<Vector3>();
            if (v.Length != vertices.Length) LayoutVersion++;
            vertices = v;
            Changed();
            RecalculateBounds();
        }
    }

    public Vector3[] Normals
    {
        get => normals;
        set
        {
            var n = value ?? Array.Empty<Vector3>();
            if (n.Length != normals.Length) LayoutVersion++;
            normals = n;
            Changed();
        }
    }

    public Vector2[] Uv { get => uv; set { uv = value ?? Array.Empty<Vector2>(); Relaid(); } }
    public Color[] Colors { get => colors; set { colors = value ?? Array.Empty<Color>(); Relaid(); } }

    /// <summary>Per vertex, the bones that move it (empty for a rigid mesh).</summary>
    public BoneWeight[] BoneWeights
    {
        get => boneWeights;
        set
        {
            var w = value ?? Array.Empty<BoneWeight>();
            if (w.Length != 0 && w.Length != vertices.Length) throw new ArgumentException($"{w.Length} bone weights for {vertices.Length} vertices");
            boneWeights = w;
            Relaid();
        }
    }

    /// <summary>
    /// Per bone, the matrix from this mesh's space into the bone's space at the pose the mesh was modelled in
    /// (the bone's world-to-local times the renderer's local-to-world at that moment).
    /// </summary>
    public Matrix4x4[] BindPoses { get => bindPoses; set { bindPoses = value ?? Array.Empty<Matrix4x4>(); Relaid(); } }

    public int[] Triangles
    {
        get => triangles;
        set
        {
            var t = value ?? Array.Empty<int>();
            if (t.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes");
            foreach (var i in t)
                if (i < 0 || i >= vertices.Length) throw new ArgumentException($"Triangle index {i} is outside the {vertices.Length} vertices");
            triangles = t;
            Relaid();
        }
    }

    public int VertexCount => vertices.Length;

    private void Changed() => Version++;

    private void Relaid()
    {
        LayoutVersion++;
        Changed();
    }

    public void Clear()
    {
        vertices = Array.Empty<Vector3>(); normals = Array.Empty<Vector3>(); uv = Array.Empty<Vector2>();
        colors = Array.Empty<Color>(); triangles = Array.Empty<int>();
        boneWeights = Array.Empty<BoneWeight>(); bindPoses = Array.Empty<Matrix4x4>();
        Bounds = default;
        Relaid();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { Bounds = default; return; }
        var min = vertices[0]; var max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles. Triangles wind clockwise seen from the front, as the world is left-handed.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = Mathx.SafeNormalize(n[i]);
        if (n.Length != normals.Length) LayoutVersion++;
        normals = n;
        Changed();
    }

    private static readonly Dictionary<PrimitiveType, Mesh> primitives = new();
    private static readonly object primitiveLock = new();

    /// <summary>The shared mesh of a primitive (unit size: cube 1, sphere diameter 1, capsule 2 high, plane 10 by 10).</summary>
    public static Mesh GetPrimitive(PrimitiveType type)
    {
        lock (primitiveLock)
        {
            if (!primitives.TryGetValue(type, out var m))
            {
                m = type switch
                {
                    PrimitiveType.Cube => PrimitiveMeshes.Box(Vector3.One),
                    PrimitiveType.Sphere => PrimitiveMeshes.Sphere(0.5f, 24, 16),
                    PrimitiveType.Capsule => PrimitiveMeshes.Capsule(0.5f, 2f, 24, 8),
                    PrimitiveType.Cylinder => PrimitiveMeshes.Cylinder(0.5f, 2f, 24),
                    PrimitiveType.Plane => PrimitiveMeshes.Plane(10f, 10f, 10),
                    PrimitiveType.Quad => PrimitiveMeshes.Quad(1f, 1f),
                    _ => throw new ArgumentOutOfRangeException(nameof(type)),
                };
                m.Name = type.ToString();
                primitives[type] = m;
            }
            return m;
        }
    }
}
