namespace Engine;

/// <summary>A part of a scene object. Accessors keep working after destruction so late calls never crash.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? owner;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => owner?.Name ?? GetType().Name;
        set { if (owner is not null) owner.Name = value; }
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    internal void Attach(SceneObject so) => owner = so;

    /// <summary>Called when the component joins its object, before Awake; engine components use it to register.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the component's object becomes active in the hierarchy or leaves it.</summary>
    internal virtual void OnActiveChanged(bool active) { }

    internal virtual void OnDestroyedInternal() { }

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => SceneObject.GetComponentsInChildren(includeInactive, results);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInParent<T>(includeInactive);
    public void SendMessage(string methodName, object? argument = null) => SceneObject.SendMessage(methodName, argument);
}
