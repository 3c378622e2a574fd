namespace Engine.UI;

/// <summary>Keeps its rect at a width-to-height ratio, driven by one side or by the parent.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class AspectRatioFitter : Behaviour
{
    public AspectMode AspectMode { get; set; } = AspectMode.None;

    public float AspectRatio { get; set; } = 1f;
}
