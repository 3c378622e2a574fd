using Engine;

namespace Corvel.Framework;

/// <summary>Moves skinned clothing onto a character: the clothes' bones become the character's bones of the same names.</summary>
public class Stitcher
{
    /// <summary>
    /// A new object named after the clothing, under the avatar at the clothing's local pose, with one
    /// child per source renderer. A renderer per child lets clothing made of several meshes come over
    /// whole, since an object holds only one renderer. A bone the avatar lacks stays empty.
    /// </summary>
    public SceneObject Stitch(SceneObject sourceClothing, SceneObject targetAvatar)
    {
        var catalog = new TransformCatalog(targetAvatar.Transform);
        var renderers = sourceClothing.GetComponentsInChildren<SkinnedMeshRenderer>(true);
        var stitched = new SceneObject(sourceClothing.Name);
        var t = stitched.Transform;
        t.SetParent(targetAvatar.Transform, false);
        t.LocalPosition = sourceClothing.Transform.LocalPosition;
        t.LocalRotation = sourceClothing.Transform.LocalRotation;
        t.LocalScale = sourceClothing.Transform.LocalScale;
        foreach (var source in renderers)
        {
            var part = new SceneObject(source.SceneObject.Name);
            part.Transform.SetParent(t, false);
            var r = part.AddComponent<SkinnedMeshRenderer>();
            r.SharedMesh = source.SharedMesh;
            r.SharedMaterials = source.SharedMaterials.ToArray();
            r.SharedMaterial = source.SharedMaterial;
            r.Bones = source.Bones.Select(b => b == null ? null : catalog.Find(b.SceneObject.Name)).ToArray();
            if (source.RootBone != null) r.RootBone = catalog.Find(source.RootBone.SceneObject.Name);
        }
        return stitched;
    }
}
