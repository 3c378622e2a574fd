namespace Engine.UI;

/// <summary>Clips the children to this object's rect without needing a graphic (scroll view viewports).</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class RectMask2D : UiBehaviour
{
    public RectTransform RectTransform => GetComponent<RectTransform>()!;
}
