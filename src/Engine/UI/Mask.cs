namespace Engine.UI;

/// <summary>Clips the children to this object's rect; the object's own graphic shows when <see cref="ShowMaskGraphic"/>.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class Mask : Behaviour
{
    public bool ShowMaskGraphic { get; set; } = true;

    public RectTransform RectTransform => GetComponent<RectTransform>()!;
}
