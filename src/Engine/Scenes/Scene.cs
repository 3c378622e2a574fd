/*
 * Holds a scene's ordered root list and its loaded flag, both changed by SceneManager as it loads
 * and unloads.
 */
namespace Engine;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> Roots = new();

    public string Name { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>The hidden scene of objects kept across loads.</summary>
    public bool IsPersistent { get; }

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
        IsLoaded = true;
    }

    public int RootCount => Roots.Count;

    /// <summary>
    /// Roots already marked destroyed can still be in the list, so they are filtered out of the
    /// returned copy.
    /// </summary>
    public SceneObject[] GetRootObjects() => Roots.Where(r => !r.destroyed).ToArray();

    internal void AddRoot(SceneObject so)
    {
        if (!Roots.Contains(so)) Roots.Add(so);
    }

    internal void RemoveRoot(SceneObject so) => Roots.Remove(so);

    internal int RootIndexOf(SceneObject so) => Roots.IndexOf(so);

    internal void SetRootIndex(SceneObject so, int index)
    {
        Roots.Remove(so);
        // Clamped against the count after removal: with roots A, B, C, moving A to index 5 clamps
        // to 2 and gives B, C, A.
        Roots.Insert(Math.Clamp(index, 0, Roots.Count), so);
    }

    public override string ToString() => Name;
}
