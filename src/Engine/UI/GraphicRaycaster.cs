using System.Numerics;

namespace Engine.UI;

/// <summary>Lets pointers hit the graphics of its canvas. Adding one adds the canvas it needs.</summary>
[RequireComponent(typeof(Canvas))]
public sealed class GraphicRaycaster : UiBehaviour
{
    /// <summary>Hit graphics even where their canvas group does not block raycasts.</summary>
    public bool IgnoreReversedGraphics { get; set; } = true;

    public Canvas? Canvas => GetComponent<Canvas>();

    /// <summary>The graphics of this raycaster's canvas under the event's position, topmost first.</summary>
    public void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        UiModule.Ensure().Raycast(eventData.Position, results, this);
    }

    public List<RaycastResult> Raycast(Vector2 screenPoint)
    {
        var list = new List<RaycastResult>();
        UiModule.Ensure().Raycast(screenPoint, list, this);
        return list;
    }
}
