namespace Engine;

/// <summary>Up to four bones that move one vertex, each with its share. Shares are normalised when the mesh is skinned.</summary>
public record struct BoneWeight(int BoneIndex0, float Weight0, int BoneIndex1 = 0, float Weight1 = 0f, int BoneIndex2 = 0, float Weight2 = 0f, int BoneIndex3 = 0, float Weight3 = 0f)
{
    /// <summary>A vertex moved wholly by one bone.</summary>
    public static BoneWeight Single(int bone) => new(bone, 1f);
}
