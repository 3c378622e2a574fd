namespace Engine;

/// <summary>
/// While a hold is open, new root objects start switched off and come alive together when the
/// outermost hold closes, so a prefab or scene sees its whole hierarchy in Awake.
/// </summary>
internal struct ActivationHold : IDisposable
{
    [ThreadStatic] private static int depth;
    [ThreadStatic] private static List<SceneObject>? held;

    public static bool Active => depth > 0;

    public static ActivationHold Begin()
    {
        depth++;
        return new ActivationHold();
    }

    internal static void Hold(SceneObject so)
    {
        (held ??= new List<SceneObject>()).Add(so);
    }

    public void Dispose()
    {
        if (depth <= 0) return;
        depth--;
        if (depth > 0 || held is null || held.Count == 0) return;
        var list = held.ToArray();
        held.Clear();
        foreach (var so in list) so.heldForActivation = false;
        foreach (var so in list)
        {
            if (so.destroyed) continue;
            so.ReleaseHold();
        }
    }

    internal static void ResetAll()
    {
        depth = 0;
        held?.Clear();
    }
}
