namespace Engine.UI;

/// <summary>Sizes its rect to the content's minimum or preferred size along each axis.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class ContentSizeFitter : UiBehaviour
{
    private FitMode horizontalFit = FitMode.Unconstrained, verticalFit = FitMode.Unconstrained;

    public FitMode HorizontalFit { get => horizontalFit; set => UiModule.Set(ref horizontalFit, value); }
    public FitMode VerticalFit { get => verticalFit; set => UiModule.Set(ref verticalFit, value); }
}
