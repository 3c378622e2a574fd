using System.Numerics;

namespace Engine;

/// <summary>
/// A mesh bound to a skeleton: its bones are transforms of the character it is worn by. Drawn at its
/// object's pose (the rigs of this game are primitive body parts, not deformed meshes).
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? SharedMesh { get; set; }

    public Material[] SharedMaterials { get; set; } = Array.Empty<Material>();

    public Transform?[] Bones { get; set; } = Array.Empty<Transform?>();

    public Transform? RootBone { get; set; }

    public override Bounds WorldBounds => new(Transform.Position, SharedMesh?.Bounds.Size ?? Vector3.Zero);
}
