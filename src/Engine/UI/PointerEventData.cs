using System.Numerics;

namespace Engine.UI;

/// <summary>One pointer (the mouse or a finger) as the UI sees it; positions have the origin at the bottom left.</summary>
public sealed class PointerEventData : BaseEventData
{
    /// <summary>-1 the mouse, else the finger id.</summary>
    public int PointerId { get; set; } = -1;

    public Vector2 Position { get; set; }

    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    public InputButton Button { get; set; }

    /// <summary>The object under the pointer (topmost raycast hit).</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that received the press.</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The hit object the press landed on, handler or not.</summary>
    public SceneObject? RawPointerPress { get; set; }

    public SceneObject? PointerDrag { get; set; }

    public RaycastResult PointerCurrentRaycast { get; set; }

    public RaycastResult PointerPressRaycast { get; set; }

    public bool Dragging { get; set; }

    public bool EligibleForClick { get; set; }

    public int ClickCount { get; set; }

    public float ClickTime { get; set; }

    /// <summary>Objects under the pointer that received enter and will receive exit.</summary>
    public List<SceneObject> Hovered { get; } = new();

    public bool IsPointerMoving() => Delta.LengthSquared() > 0f;

    public PointerEventData() { }

    public PointerEventData(EventSystem? system) { }
}
