namespace Engine.UI;

/// <summary>Clips the children to this object's rect; the object's own graphic shows when <see cref="ShowMaskGraphic"/>.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class Mask : UiBehaviour
{
    private bool showMaskGraphic = true;

    public bool ShowMaskGraphic { get => showMaskGraphic; set => UiModule.Set(ref showMaskGraphic, value); }

    public RectTransform RectTransform => GetComponent<RectTransform>()!;
}
