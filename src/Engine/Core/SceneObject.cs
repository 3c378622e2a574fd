/*
 * Holds an object's components and its active state, and offers lookups by component type, name
 * and tag. The constructor attaches the transform and registers the object as a scene root, either
 * active at once or held while an ActivationHold is in force. SetActive, ReleaseHold and
 * AddComponent work out what should change and leave the waking and enabling to Lifecycle.
 * Hierarchy lookups follow the Transform links and pass over components marked destroyed.
 */
using System.Reflection;

namespace Engine;

/// <summary>An object in a scene: a name, tag, layer, active flag, one transform and its components.</summary>
public sealed class SceneObject : EngineObject
{
    /// <summary>
    /// In order of adding, with the transform first; GetComponent returns the first match in this
    /// order.
    /// </summary>
    internal readonly List<Component> ComponentList = new();
    private bool activeSelf = true;
    /// <summary>
    /// The effective state, stored rather than worked out on each read. Lifecycle.UpdateActivation
    /// changes it for a whole subtree, so writing it elsewhere would skip the callbacks.
    /// </summary>
    internal bool activeInHierarchy;
    /// <summary>
    /// While set, activation passes this object and its subtree by, and SetActive merely records
    /// the wanted flag.
    /// </summary>
    internal bool heldForActivation;
    private int layer;
    internal Scene scene;

    public Transform Transform { get; }

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31");
            // Setting the same layer again does not raise the hook.
            if (layer == value) return;
            layer = value;
            LayerChangedHook?.Invoke(this);
        }
    }

    public Scene Scene => scene;

    public SceneObject(string name = "New Object")
    {
        EngineRuntime.CheckMainThread();
        Name = name;
        scene = SceneManager.CreationScene;
        Transform = new Transform();
        Transform.Attach(this);
        // Added directly, because AddComponent refuses a transform.
        ComponentList.Add(Transform);
        // A held object keeps activeInHierarchy false, so components added meanwhile do not wake.
        if (ActivationHold.Active)
        {
            heldForActivation = true;
            ActivationHold.Hold(this);
        }
        else
        {
            activeInHierarchy = true;
        }
        scene.AddRoot(this);
    }

    /// <summary>Makes an object with the given components added in order.</summary>
    public SceneObject(string name, params Type[] components) : this(name)
    {
        // Unless the object is held, each component wakes as it is added, so the first one's Awake
        // cannot find the second.
        foreach (var t in components) AddComponent(t);
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;

    public void SetActive(bool value)
    {
        EngineRuntime.CheckMainThread();
        if (destroyed || activeSelf == value) return;
        activeSelf = value;
        // The new flag is applied when the hold is released.
        if (heldForActivation) return;
        bool parentActive = Transform.Parent is null || Transform.Parent.SceneObject.activeInHierarchy;
        bool parentHeld = Transform.Parent is not null && Transform.Parent.SceneObject.IsHeld;
        if (parentHeld) return;
        // Under an inactive parent this passes false whatever the value, and UpdateActivation
        // returns at once because the object is already inactive. The recorded flag counts once
        // the parent is switched on.
        Lifecycle.UpdateActivation(this, parentActive && value);
    }

    /// <summary>
    /// True when this object or an ancestor is held.
    /// </summary>
    internal bool IsHeld
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.SceneObject.heldForActivation) return true;
            return false;
        }
    }

    /// <summary>
    /// Brings the object to the state its own flag and its parent call for. Its heldForActivation
    /// must be cleared beforehand, since Collect skips held objects; under a parent that is still
    /// held, nothing happens yet.
    /// </summary>
    internal void ReleaseHold()
    {
        bool parentActive = Transform.Parent is null || Transform.Parent.SceneObject.activeInHierarchy;
        if (Transform.Parent is not null && Transform.Parent.SceneObject.IsHeld) return;
        Lifecycle.UpdateActivation(this, parentActive && activeSelf);
    }

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type) => AddComponent(type, addRequired: true);

    /// <summary>
    /// With addRequired false, the component is added without those its RequireComponent attributes
    /// name.
    /// </summary>
    internal Component AddComponent(Type type, bool addRequired)
    {
        EngineRuntime.CheckMainThread();
        if (destroyed) throw new InvalidOperationException($"Cannot add {type.Name} to destroyed object '{Name}'");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        if (type == typeof(Transform)) throw new InvalidOperationException("An object has exactly one transform");
        // The type needs a public parameterless constructor; without one this throws.
        var c = (Component)Activator.CreateInstance(type)!;
        c.Attach(this);
        // Listed before the required components are added, so two types that require each other
        // end: adding A adds B, and B then finds A already here.
        ComponentList.Add(c);
        // On an active object the required components wake here, before this one, so its Awake can
        // use them.
        if (addRequired) RequireComponentAttribute.AddRequired(this, type);
        c.OnAttached();
        if (activeInHierarchy) Lifecycle.Activate(c);
        return c;
    }

    /// <summary>
    /// T may be an interface as well as a component class, since the match is a type test.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    /// <summary>
    /// On failure the out value is null, despite its non-nullable type.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList)
            if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>
    /// Clears and refills the caller's list, so repeated calls can reuse one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in ComponentList)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    /// <summary>
    /// Searches depth first, the object itself before its children. Without includeInactive, an
    /// inactive object rules out its whole subtree.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with what the array form returns, in the same order, without making an array.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Appends without clearing, so the recursion can share one list; the order is the object, then
    /// each child's subtree in turn.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in ComponentList)
            if (c is T t && !c.destroyed) list.Add(t);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// Starts at this object and climbs. An inactive object is passed over but the climb goes on,
    /// so an active ancestor above it can still answer.
    /// </summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy) continue;
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// Nearest object first, beginning with this one, and in component order within each object.
    /// </summary>
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy) continue;
            foreach (var c in t.SceneObject.ComponentList)
                if (c is T x && !c.destroyed) list.Add(x);
        }
        return list.ToArray();
    }

    /// <summary>Calls a method by name on every behaviour of this object that has it.</summary>
    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = false)
    {
        bool any = false;
        // Walks a copy, because a called method may add or remove components; one destroyed on the
        // way is skipped below.
        foreach (var c in ComponentList.ToArray())
        {
            // Behaviours that are disabled or on an inactive object receive the message too.
            if (c.destroyed || c is not Behaviour) continue;
            var m = MethodCache.Find(c.GetType(), methodName, argument);
            if (m is null) continue;
            any = true;
            var ps = m.GetParameters();
            // An exception in the method comes out wrapped in a TargetInvocationException, and the
            // behaviours after it are not called.
            m.Invoke(c, ps.Length == 0 ? null : new[] { argument });
        }
        if (!any && requireReceiver) Debug.LogError($"SendMessage {methodName} has no receiver on '{Name}'");
    }

    /// <summary>The first active object with this name, or a path of names separated by '/'.</summary>
    public static SceneObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/'))
        {
            // A leading slash makes no difference: "/World/Player" looks for a root "World" and
            // then "Player" below it, while "/World" matches roots alone.
            string trimmed = nameOrPath.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            string first = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var root in SceneManager.AllRoots())
            {
                if (root.Name != first || !root.ActiveInHierarchy) continue;
                if (slash < 0) return root;
                var t = root.Transform.Find(trimmed[(slash + 1)..]);
                // If the rest of the path is missing or inactive under this root, the next root of
                // the same name is tried.
                if (t is not null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
            }
            return null;
        }
        foreach (var so in SceneManager.AllObjects())
            if (so.Name == nameOrPath && so.ActiveInHierarchy) return so;
        return null;
    }

    /// <summary>All objects of a name, active or not.</summary>
    public static SceneObject[] FindAll(string name)
    {
        var list = new List<SceneObject>();
        foreach (var so in SceneManager.AllObjects())
            if (so.Name == name) list.Add(so);
        return list.ToArray();
    }

    /// <summary>
    /// The tag must match exactly, including case; inactive objects are passed over.
    /// </summary>
    public static SceneObject? FindWithTag(string tag)
    {
        foreach (var so in SceneManager.AllObjects())
            if (so.Tag == tag && so.ActiveInHierarchy) return so;
        return null;
    }

    /// <summary>
    /// Gives an empty array when no active object has the tag.
    /// </summary>
    public static SceneObject[] FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var so in SceneManager.AllObjects())
            if (so.Tag == tag && so.ActiveInHierarchy) list.Add(so);
        return list.ToArray();
    }

    /// <summary>An object with a primitive mesh renderer (and, once physics is present, a matching collider).</summary>
    public static SceneObject CreatePrimitive(PrimitiveType type)
    {
        var so = new SceneObject(type.ToString());
        var r = so.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.GetPrimitive(type);
        // While no hook is set, the primitive has no collider.
        PrimitiveColliderHook?.Invoke(so, type);
        return so;
    }

    /// <summary>Set by the physics layer so primitives get a collider of their shape.</summary>
    internal static Action<SceneObject, PrimitiveType>? PrimitiveColliderHook;

    /// <summary>Set by the physics layer so pairs an object's new layer no longer collides with come apart.</summary>
    internal static Action<SceneObject>? LayerChangedHook;

    /// <summary>
    /// Takes the entry out of the list and nothing more; Lifecycle.DestroyComponent calls it after
    /// the component's callbacks have run.
    /// </summary>
    internal void RemoveComponentEntry(Component c) => ComponentList.Remove(c);
}
