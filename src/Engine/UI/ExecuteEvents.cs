namespace Engine.UI;

/// <summary>Sends a UI event to the handlers on an object, or the first object up the hierarchy that has one.</summary>
public static class ExecuteEvents
{
    private static readonly List<Component> scratch = new();

    /// <summary>Calls every live handler of type T on the object; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        if (target is null || !target.IsAlive) return false;
        var handlers = Handlers<T>(target);
        foreach (var h in handlers)
        {
            try { call(h, data); }
            catch (Exception e) { Debug.LogException(e); }
        }
        return handlers.Count > 0;
    }

    /// <summary>Sends to the first object from <paramref name="root"/> upward that handles T; returns it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        if (target is null) return null;
        Execute(target, data, call);
        return target;
    }

    /// <summary>The first object from <paramref name="root"/> upward with a live handler of T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root?.Transform; t is not null; t = t.Parent)
            if (CanHandle<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    public static bool CanHandle<T>(SceneObject so) where T : class, IEventSystemHandler
    {
        if (!so.IsAlive) return false;
        foreach (var c in so.ComponentList)
            if (c is T && Live(c)) return true;
        return false;
    }

    private static bool Live(Component c) => !c.destroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    private static List<T> Handlers<T>(SceneObject so) where T : class
    {
        var list = new List<T>();
        foreach (var c in so.ComponentList)
            if (c is T t && Live(c)) list.Add(t);
        return list;
    }

    public static readonly Action<IPointerDownHandler, BaseEventData> PointerDown = (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> PointerUp = (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> PointerClick = (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IPointerEnterHandler, BaseEventData> PointerEnter = (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> PointerExit = (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> BeginDrag = (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> Drag = (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> EndDrag = (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> Scroll = (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly Action<ICancelHandler, BaseEventData> Cancel = (h, d) => h.OnCancel(d);
}
