/*
 * Gives engine objects identity, naming, lifetime and lookup, with destruction modelled as a flag
 * that makes a live reference behave like null. Destroy requests go to EngineRuntime, which either
 * queues them for the end of a frame or carries them out at once. Searches walk the objects
 * SceneManager lists and test their components. Copying and prefab building run on the main thread
 * inside an ActivationHold and return the new root or the matching component. Tests written as "is
 * null" look only at the reference, so code here pairs them with the destroyed flag.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Base of everything the engine owns. A destroyed object compares equal to null so game code
/// can keep the usual "is it still there" checks without tracking lifetimes itself.
/// </summary>
public abstract class EngineObject
{
    /// <summary>
    /// Once set, the operators below treat this object as null, although its memory and fields
    /// remain reachable.
    /// </summary>
    internal bool destroyed;
    /// <summary>
    /// Set by EngineRuntime.QueueDestroy; the object still counts as alive until the queue is
    /// flushed.
    /// </summary>
    internal bool destroyQueued;
    private string name = "";

    public virtual string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>True until the object has actually been destroyed.</summary>
    public bool IsAlive => !destroyed;

    /// <summary>
    /// Destroyed and null form one group: two different destroyed objects are equal, a destroyed
    /// and a live one are not, and two live ones must be the same instance.
    /// </summary>
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNone = a is null || a.destroyed;
        bool bNone = b is null || b.destroyed;
        if (aNone || bNone) return aNone && bNone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    /// <summary>
    /// A null argument matches only when this object is destroyed, which keeps Equals in line with
    /// the operator.
    /// </summary>
    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;

    /// <summary>
    /// Based on identity, so renaming or destroying the object leaves its hash unchanged.
    /// </summary>
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys after the current frame's updates, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        EngineRuntime.CheckMainThread();
        // A delay of zero or less is due at the end of the current frame; with 2 at frame time 10,
        // it goes in the first flush at time 12 or later.
        EngineRuntime.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys at once. Prefer <see cref="Destroy"/> inside frame callbacks.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        EngineRuntime.CheckMainThread();
        EngineRuntime.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (or the root of a component's object) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        // Anything that is neither a scene object nor a component ends as null here and is
        // ignored.
        SceneObject? so = obj as SceneObject ?? (obj as Component)?.SceneObject;
        if (so is null || so.destroyed) return;
        SceneManager.MoveToPersistent(so.Transform.Root.SceneObject);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var so in SceneManager.AllObjects())
        {
            if (!includeInactive && !so.ActiveInHierarchy) continue;
            foreach (var c in so.ComponentList)
            {
                // Components that are not behaviours have no Enabled switch, so they pass;
                // includeInactive lets in disabled behaviours as well as inactive objects.
                if (c is T t && !c.destroyed && (includeInactive || c is not Behaviour b || b.Enabled)) return t;
            }
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var so in SceneManager.AllObjects())
        {
            if (!includeInactive && !so.ActiveInHierarchy) continue;
            foreach (var c in so.ComponentList)
            {
                if (c is T t && !c.destroyed && (includeInactive || c is not Behaviour b || b.Enabled)) list.Add(t);
            }
        }
        return list.ToArray();
    }

    /// <summary>
    /// Passing false for placeInWorld leaves the pose the prefab built; the zero position and
    /// identity rotation are not applied.
    /// </summary>
    public static SceneObject Instantiate(Prefab prefab) => Instantiate(prefab, Vector3.Zero, Quaternion.Identity, null, false);

    public static SceneObject Instantiate(Prefab prefab, Transform? parent) => Instantiate(prefab, Vector3.Zero, Quaternion.Identity, parent, false);

    public static SceneObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Instantiate(prefab, position, rotation, parent, true);

    private static SceneObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent, bool placeInWorld)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        EngineRuntime.CheckMainThread();
        SceneObject root;
        using (var hold = ActivationHold.Begin())
        {
            root = prefab.Build();
            if (root is null) throw new InvalidOperationException($"Prefab '{prefab.Name}' built nothing");
            // Parenting comes before placing, so the requested pose is set on the already parented
            // root.
            if (parent is not null) root.Transform.SetParent(parent, false);
            if (placeInWorld)
            {
                root.Transform.Position = position;
                root.Transform.Rotation = rotation;
            }
        }
        return root;
    }

    /// <summary>Copies a live object with its whole hierarchy; references that point inside the copied hierarchy are remapped to the copies.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        EngineRuntime.CheckMainThread();
        SceneObject source = original as SceneObject ?? (original as Component)?.SceneObject
            ?? throw new ArgumentException("Only scene objects and components can be copied", nameof(original));
        SceneObject copy;
        using (ActivationHold.Begin())
        {
            copy = ObjectCloner.Clone(source, parent);
        }
        if (original is SceneObject) return (T)(EngineObject)copy;
        // The copy's component is found by position: the original at index 2 maps to index 2 in
        // the copy, so ObjectCloner must keep component order.
        int index = source.ComponentList.IndexOf((Component)(EngineObject)original);
        return (T)(EngineObject)copy.ComponentList[index];
    }

    /// <summary>
    /// Given a component, this moves the copied object it belongs to.
    /// </summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        var result = Instantiate(original, parent);
        var t = result is SceneObject s ? s.Transform : ((Component)(EngineObject)result).Transform;
        t.Position = position;
        t.Rotation = rotation;
        return result;
    }
}
