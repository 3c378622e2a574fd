using Engine;

namespace Game.GlobalComponent;

public static class Utils
{
    /// <summary>
    /// Copies the local pose of <paramref name="ethalon"/> onto <paramref name="subject"/> and recurses into
    /// matching children: the child at the same index when its name matches, else the direct child of that name.
    /// </summary>
    public static void CopyTransforms(Transform ethalon, Transform subject)
    {
        subject.LocalPosition = ethalon.LocalPosition;
        subject.LocalRotation = ethalon.LocalRotation;
        subject.LocalScale = ethalon.LocalScale;
        for (int i = 0; i < ethalon.ChildCount; i++)
        {
            Transform source = ethalon.GetChild(i);
            Transform? counterpart = null;
            if (i < subject.ChildCount && subject.GetChild(i).SceneObject.Name == source.SceneObject.Name)
                counterpart = subject.GetChild(i);
            else
                counterpart = FindDirectChild(subject, source.SceneObject.Name);
            if (counterpart != null)
                CopyTransforms(source, counterpart);
        }
    }

    private static Transform? FindDirectChild(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            if (child.SceneObject.Name == name) return child;
        }
        return null;
    }
}
