namespace Engine.UI;

/// <summary>Keeps its rect at a width-to-height ratio, driven by one side or by the parent.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class AspectRatioFitter : UiBehaviour
{
    private AspectMode aspectMode = AspectMode.None;
    private float aspectRatio = 1f;

    public AspectMode AspectMode { get => aspectMode; set => UiModule.Set(ref aspectMode, value); }

    public float AspectRatio { get => aspectRatio; set => UiModule.Set(ref aspectRatio, value); }
}
