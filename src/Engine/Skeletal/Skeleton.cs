/*
 * Builds live bones and slots from a SkeletonData and leaves them posed in world space. After bone
 * values change, UpdateWorldTransform must run before world placements are read.
 */
namespace Engine.Skeletal;

/// <summary>A posable instance of a rig: its bones (parents before children) and slots (in draw order).</summary>
public sealed class Skeleton
{
    public Skeleton(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        var bones = new Bone[data.Bones.Count];
        for (int i = 0; i < bones.Length; i++)
        {
            var bd = data.Bones[i];
            // Relies on a parent standing earlier in the data than its child, at the position its
            // Index gives; a later parent would still be null here and the child would become a
            // root.
            bones[i] = new Bone(bd, bd.Parent is null ? null : bones[bd.Parent.Index]);
        }
        Bones = bones;
        var slots = new Slot[data.Slots.Count];
        for (int i = 0; i < slots.Length; i++) slots[i] = new Slot(data.Slots[i], bones[data.Slots[i].Bone.Index]);
        Slots = slots;
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public IReadOnlyList<Bone> Bones { get; }
    public IReadOnlyList<Slot> Slots { get; }

    public Bone? FindBone(string name)
    {
        foreach (var b in Bones) if (b.Data.Name == name) return b;
        return null;
    }

    public Slot? FindSlot(string name)
    {
        foreach (var s in Slots) if (s.Data.Name == name) return s;
        return null;
    }

    /// <summary>
    /// Resets local values only; the bones' world placement stays as it was until
    /// UpdateWorldTransform runs.
    /// </summary>
    public void SetToSetupPose()
    {
        for (int i = 0; i < Bones.Count; i++) Bones[i].SetToSetupPose();
        for (int i = 0; i < Slots.Count; i++) Slots[i].SetToSetupPose();
    }

    public void UpdateWorldTransform()
    {
        // List order matters: a bone combines its local values with its parent's world values,
        // which must already be updated in this pass.
        for (int i = 0; i < Bones.Count; i++) Bones[i].UpdateWorldTransform();
    }
}
