using System.Numerics;

namespace Engine;

/// <summary>
/// A mesh bound to a skeleton: its bones are transforms of the character it is worn by, and each vertex follows
/// up to four of them by its weights. The deformed shape is computed on the CPU into a mesh of the renderer's
/// own, once per frame in which something draws it, into buffers kept from frame to frame.
/// A mesh without bone weights or bind poses is drawn rigidly at the renderer's pose.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? sharedMesh;
    private Material[] sharedMaterials = Array.Empty<Material>();

    // The renderer's own deformed copy and its work buffers; a copied renderer makes its own.
    [NonSerialized] private Mesh? skinned;
    [NonSerialized] private Vector3[] skinnedVertices = Array.Empty<Vector3>();
    [NonSerialized] private Vector3[] skinnedNormals = Array.Empty<Vector3>();
    [NonSerialized] private Matrix4x4[] skinMatrices = Array.Empty<Matrix4x4>();
    [NonSerialized] private Mesh? skinnedFrom;
    [NonSerialized] private int skinnedLayout = -1;
    [NonSerialized] private int skinnedFrame = -1;

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set { sharedMesh = value; skinnedFrame = -1; }
    }

    /// <summary>The materials per slot; the first one is the one drawn.</summary>
    public Material[] SharedMaterials
    {
        get => sharedMaterials;
        set
        {
            sharedMaterials = value ?? Array.Empty<Material>();
            if (sharedMaterials.Length > 0 && sharedMaterials[0] is not null) SharedMaterial = sharedMaterials[0];
        }
    }

    /// <summary>The skeleton's transforms, in the order the mesh's bone indices and bind poses count them. An empty entry leaves its vertices unmoved.</summary>
    public Transform?[] Bones { get; set; } = Array.Empty<Transform?>();

    public Transform? RootBone { get; set; }

    /// <summary>Whether the deformation feeds a motion-vector pass (kept as set; the desktop has no such pass).</summary>
    public bool SkinnedMotionVectors { get; set; } = true;

    /// <summary>Whether the shared mesh carries what skinning needs.</summary>
    public bool IsSkinnable => sharedMesh is { } m && m.BoneWeights.Length == m.VertexCount && m.VertexCount > 0 && m.BindPoses.Length > 0;

    /// <summary>The bounds in the renderer's own space of the shape last drawn (the bind shape before the first draw).</summary>
    public Bounds LocalBounds => skinned is not null && skinnedFrame >= 0 ? skinned.Bounds : sharedMesh?.Bounds ?? default;

    public override Bounds WorldBounds =>
        sharedMesh is null ? new Bounds(Transform.Position, Vector3.Zero) : LocalBounds.Transformed(Transform.LocalToWorldMatrix);

    /// <summary>
    /// The mesh to draw this frame at the renderer's pose: the deformed copy, brought up to date at most once a
    /// frame, or the shared mesh itself when it has no skin.
    /// </summary>
    public Mesh? GetDrawMesh()
    {
        if (!IsSkinnable) return sharedMesh;
        var mesh = sharedMesh!;
        if (skinned is null || !ReferenceEquals(skinnedFrom, mesh) || skinnedLayout != mesh.LayoutVersion) Rebuild(mesh);
        if (skinnedFrame != Time.FrameCount)
        {
            Skin(mesh, skinnedVertices, skinnedNormals);
            skinned!.Vertices = skinnedVertices;
            if (skinnedNormals.Length > 0) skinned.Normals = skinnedNormals;
            skinnedFrame = Time.FrameCount;
        }
        return skinned;
    }

    /// <summary>Writes the current deformed shape, in the renderer's own space, into <paramref name="target"/>.</summary>
    public void BakeMesh(Mesh target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.Clear();
        if (sharedMesh is null) return;
        var mesh = sharedMesh;
        var v = new Vector3[mesh.VertexCount];
        var n = new Vector3[mesh.Normals.Length == mesh.VertexCount ? mesh.VertexCount : 0];
        if (IsSkinnable) Skin(mesh, v, n);
        else
        {
            mesh.Vertices.CopyTo(v, 0);
            if (n.Length > 0) mesh.Normals.CopyTo(n, 0);
        }
        target.Vertices = v;
        target.Normals = n;
        target.Uv = mesh.Uv.ToArray();
        target.Colors = mesh.Colors.ToArray();
        target.Triangles = mesh.Triangles.ToArray();
    }

    private void Rebuild(Mesh mesh)
    {
        skinned ??= new Mesh { Dynamic = true };
        skinned.Clear();
        skinned.Name = mesh.Name + " (skinned)";
        skinnedVertices = new Vector3[mesh.VertexCount];
        skinnedNormals = new Vector3[mesh.Normals.Length == mesh.VertexCount ? mesh.VertexCount : 0];
        skinned.Vertices = skinnedVertices;
        skinned.Normals = skinnedNormals;
        // Only positions and normals are the copy's own; the rest is read from the shared mesh as it is.
        skinned.Uv = mesh.Uv;
        skinned.Colors = mesh.Colors;
        skinned.Triangles = mesh.Triangles;
        skinnedFrom = mesh;
        skinnedLayout = mesh.LayoutVersion;
        skinnedFrame = -1;
    }

    /// <summary>Linear blend skinning into the renderer's own space: each bone's matrix is bind pose, then the bone's pose now, then back out of the renderer.</summary>
    private void Skin(Mesh mesh, Vector3[] outVertices, Vector3[] outNormals)
    {
        var binds = mesh.BindPoses;
        if (skinMatrices.Length != binds.Length) skinMatrices = new Matrix4x4[binds.Length];
        var toLocal = Transform.WorldToLocalMatrix;
        var bones = Bones;
        for (int i = 0; i < binds.Length; i++)
        {
            var bone = i < bones.Length ? bones[i] : null;
            skinMatrices[i] = bone is null || bone.destroyed ? Matrix4x4.Identity : binds[i] * bone.LocalToWorldMatrix * toLocal;
        }

        var src = mesh.Vertices;
        var srcN = mesh.Normals;
        var weights = mesh.BoneWeights;
        bool normals = outNormals.Length == src.Length;
        for (int v = 0; v < src.Length; v++)
        {
            var w = weights[v];
            var p = Vector3.Zero;
            var nrm = Vector3.Zero;
            float total = 0f;
            Accumulate(w.BoneIndex0, w.Weight0, src[v], normals ? srcN[v] : default, ref p, ref nrm, ref total);
            Accumulate(w.BoneIndex1, w.Weight1, src[v], normals ? srcN[v] : default, ref p, ref nrm, ref total);
            Accumulate(w.BoneIndex2, w.Weight2, src[v], normals ? srcN[v] : default, ref p, ref nrm, ref total);
            Accumulate(w.BoneIndex3, w.Weight3, src[v], normals ? srcN[v] : default, ref p, ref nrm, ref total);
            if (total <= 1e-6f)
            {
                outVertices[v] = src[v];
                if (normals) outNormals[v] = srcN[v];
                continue;
            }
            outVertices[v] = p / total;
            if (normals) outNormals[v] = Mathx.SafeNormalize(nrm);
        }
    }

    private void Accumulate(int bone, float weight, Vector3 position, Vector3 normal, ref Vector3 p, ref Vector3 n, ref float total)
    {
        if (weight <= 0f || bone < 0 || bone >= skinMatrices.Length) return;
        ref readonly var m = ref skinMatrices[bone];
        p += Vector3.Transform(position, m) * weight;
        n += Vector3.TransformNormal(normal, m) * weight;
        total += weight;
    }
}
