using Engine;

/// <summary>Small operations on scene objects and layer masks.</summary>
public static class ExtensionMethods
{
    /// <summary>
    /// Removes every child of <paramref name="t"/>. While the game runs each child is detached first, so
    /// the hierarchy looks empty at once while the destruction completes at the end of the frame; in an
    /// editing session (no frame loop) children are destroyed at once.
    /// </summary>
    public static void DestroyChildrens(this Transform t)
    {
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            Transform child = t.GetChild(i);
            if (Application.IsEditor)
            {
                EngineObject.DestroyImmediate(child.SceneObject);
                continue;
            }
            child.SetParent(null);
            EngineObject.Destroy(child.SceneObject);
        }
    }

    /// <summary>True when bit <paramref name="layer"/> (taken modulo 32) is set in <paramref name="mask"/>.</summary>
    public static bool LayerInMask(this int mask, int layer) => (mask & (1 << (layer & 31))) != 0;

    public static T? MyGetComponent<T>(this SceneObject? g) where T : class
    {
        if (g == null) return null;
        return g.GetComponent<T>();
    }
}
