using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Routes the mouse and touches to the UI: ray casts through canvases in sort order and sibling order,
/// and sends down, up, click, enter, exit, drag and scroll events to the topmost raycast target's handlers.
/// </summary>
public sealed class EventSystem
{
    public static EventSystem Current => EngineRuntime.Current.Ui.EventSystem ??= new EventSystem();

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>When false no pointer events are sent.</summary>
    public bool Enabled { get; set; } = true;

    public static SceneObject? SelectedObject => EngineRuntime.Current.Ui.SelectedObject;

    public SceneObject? CurrentSelectedGameObject => SelectedObject;

    /// <summary>Raised when the back key (Escape) is pressed, after the selected object's cancel handlers.</summary>
    public static event Action? BackPressed
    {
        add => EngineRuntime.Current.Ui.BackPressed += value;
        remove => EngineRuntime.Current.Ui.BackPressed -= value;
    }

    internal static void RaiseBack()
    {
        var ui = EngineRuntime.Current.Ui;
        if (ui.SelectedObject is { } selected && selected.IsAlive)
            ExecuteEvents.Execute(selected, new BaseEventData(), ExecuteEvents.Cancel);
        ui.BackPressed?.Invoke();
    }

    public void SetSelectedGameObject(SceneObject? obj) => EngineRuntime.Current.Ui.SelectedObject = obj;

    /// <summary>Whether the mouse (-1) or a finger is over a UI raycast target.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1) => UiModule.Ensure().IsPointerOver(pointerId);

    /// <summary>Every UI hit at the event's position, topmost first, over all canvases with a raycaster.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results) => UiModule.Ensure().Raycast(eventData.Position, results, null);

    public List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var list = new List<RaycastResult>();
        UiModule.Ensure().Raycast(screenPoint, list, null);
        return list;
    }

    /// <summary>The pointer state the UI keeps for the mouse (-1) or a finger, if it has seen it.</summary>
    public PointerEventData? GetPointer(int pointerId) => UiModule.Ensure().GetPointer(pointerId);
}
