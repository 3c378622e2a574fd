using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>GPU copies of engine meshes, uploaded again when a mesh's data changes.</summary>
internal sealed unsafe class MeshCache
{
    private sealed class Entry
    {
        public Raylib_cs.Mesh Gpu;
        public int Version;
        public int Layout;
        public bool Valid;
        public bool Flat;
    }

    // Weakly keyed, so a mesh the game dropped can be collected; its GPU copy goes at the next sweep.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine.Mesh, Entry> entries = new();
    private readonly List<(WeakReference<Engine.Mesh> Mesh, Entry Entry)> all = new();
    private int framesSinceSweep;

    public bool TryGet(Engine.Mesh mesh, out Raylib_cs.Mesh gpu) => TryGet(mesh, out gpu, out _);

    /// <param name="flat">Whether each triangle has the same normal at its three corners.</param>
    public bool TryGet(Engine.Mesh mesh, out Raylib_cs.Mesh gpu, out bool flat)
    {
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = new Entry();
            entries.Add(mesh, e);
            all.Add((new WeakReference<Engine.Mesh>(mesh), e));
            Upload(mesh, e);
        }
        else if (e.Version != mesh.Version && e.Valid && e.Layout == mesh.LayoutVersion)
        {
            // Only positions or normals moved (a skinned body): rewrite those buffers in place.
            e.Version = mesh.Version;
            FillShape(mesh, ref e.Gpu);
            e.Flat = IsFlat(mesh);
            Raylib.UpdateMeshBuffer(e.Gpu, 0, e.Gpu.Vertices, e.Gpu.VertexCount * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(e.Gpu, 2, e.Gpu.Normals, e.Gpu.VertexCount * 3 * sizeof(float), 0);
        }
        else if (e.Version != mesh.Version)
        {
            if (e.Valid) Raylib.UnloadMesh(e.Gpu);
            e.Valid = false;
            Upload(mesh, e);
        }
        gpu = e.Gpu;
        flat = e.Flat;
        return e.Valid;
    }

    /// <summary>Whether every triangle has one normal at its three corners, so it can be lit per corner with the same result.</summary>
    internal static bool IsFlat(Engine.Mesh mesh)
    {
        var n = mesh.Normals; var tri = mesh.Triangles;
        if (n.Length != mesh.Vertices.Length) return false;
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            var a = n[tri[i]];
            if (n[tri[i + 1]] != a || n[tri[i + 2]] != a) return false;
        }
        return true;
    }

    private static T* Alloc<T>(int count) where T : unmanaged => (T*)Raylib.MemAlloc((uint)(count * sizeof(T)));

    /// <summary>The GPU vertex that vertex <paramref name="i"/> copies: the same one when indexed, else the corner of the reversed triangle.</summary>
    private static int Source(int[] tri, bool indexed, int i) => indexed ? i : tri[(i / 3) * 3 + (2 - i % 3)];

    private static void FillShape(Engine.Mesh mesh, ref Raylib_cs.Mesh gpu)
    {
        var v = mesh.Vertices; var n = mesh.Normals; var tri = mesh.Triangles;
        bool indexed = gpu.Indices != null;
        for (int i = 0; i < gpu.VertexCount; i++)
        {
            int src = Source(tri, indexed, i);
            var p = v[src];
            gpu.Vertices[i * 3] = p.X; gpu.Vertices[i * 3 + 1] = p.Y; gpu.Vertices[i * 3 + 2] = p.Z;
            var nn = src < n.Length ? n[src] : System.Numerics.Vector3.UnitY;
            gpu.Normals[i * 3] = nn.X; gpu.Normals[i * 3 + 1] = nn.Y; gpu.Normals[i * 3 + 2] = nn.Z;
        }
    }

    private static void Upload(Engine.Mesh mesh, Entry e)
    {
        e.Version = mesh.Version;
        e.Layout = mesh.LayoutVersion;
        var v = mesh.Vertices; var n = mesh.Normals; var uv = mesh.Uv; var col = mesh.Colors; var tri = mesh.Triangles;
        if (v.Length == 0 || tri.Length == 0) return;
        // The mirror on the way to the GPU flips winding, so triangles go in reversed.
        bool indexed = v.Length <= ushort.MaxValue;
        int count = indexed ? v.Length : tri.Length;
        var gpu = new Raylib_cs.Mesh { VertexCount = count, TriangleCount = tri.Length / 3 };
        gpu.Vertices = Alloc<float>(count * 3);
        gpu.Normals = Alloc<float>(count * 3);
        gpu.TexCoords = Alloc<float>(count * 2);
        if (col.Length == v.Length) gpu.Colors = Alloc<byte>(count * 4);
        if (indexed) gpu.Indices = Alloc<ushort>(tri.Length);
        FillShape(mesh, ref gpu);
        e.Flat = IsFlat(mesh);
        for (int i = 0; i < count; i++)
        {
            int src = Source(tri, indexed, i);
            var t = src < uv.Length ? uv[src] : System.Numerics.Vector2.Zero;
            gpu.TexCoords[i * 2] = t.X; gpu.TexCoords[i * 2 + 1] = t.Y;
            if (gpu.Colors != null)
            {
                var c = RlConvert.ToRl(col[src]);
                gpu.Colors[i * 4] = c.R; gpu.Colors[i * 4 + 1] = c.G; gpu.Colors[i * 4 + 2] = c.B; gpu.Colors[i * 4 + 3] = c.A;
            }
        }
        if (indexed)
        {
            for (int i = 0; i < tri.Length; i += 3)
            {
                gpu.Indices[i] = (ushort)tri[i];
                gpu.Indices[i + 1] = (ushort)tri[i + 2];
                gpu.Indices[i + 2] = (ushort)tri[i + 1];
            }
        }
        Raylib.UploadMesh(ref gpu, mesh.Dynamic);
        e.Gpu = gpu;
        e.Valid = true;
    }

    /// <summary>Frees the GPU copies of meshes that no longer exist; cheap enough to call every frame.</summary>
    public void Sweep()
    {
        if (++framesSinceSweep < 300) return;
        framesSinceSweep = 0;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (all[i].Mesh.TryGetTarget(out _)) continue;
            var e = all[i].Entry;
            if (e.Valid) Raylib.UnloadMesh(e.Gpu);
            e.Valid = false;
            all.RemoveAt(i);
        }
    }

    public void Clear()
    {
        foreach (var (_, e) in all) if (e.Valid) Raylib.UnloadMesh(e.Gpu);
        all.Clear();
        entries.Clear();
    }
}
