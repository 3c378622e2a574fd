using Engine;

namespace Corvel.Framework;

/// <summary>Every object of a hierarchy, its root included, by name; a later object of the same name wins.</summary>
public class TransformCatalog : Dictionary<string, Transform>
{
    public TransformCatalog(Transform root) => Catalog(root);

    private void Catalog(Transform t)
    {
        this[t.SceneObject.Name] = t;
        for (int i = 0; i < t.ChildCount; i++) Catalog(t.GetChild(i));
    }
}
