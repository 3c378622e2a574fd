/*
 * Holds size overrides that LayoutRules.Sizes applies after taking the largest answer of the
 * object's other components. A value of 0 or more replaces that answer, even with a smaller one,
 * and a negative value leaves it alone. LayoutGroup.RectChildren reads IgnoreLayout and skips the
 * object while this component is active.
 */
namespace Engine.UI;

/// <summary>Overrides the sizes a layout group reads from an object; -1 leaves a size to the content.</summary>
public sealed class LayoutElement : UiBehaviour, ILayoutElement
{
    private bool ignoreLayout;
    private float minWidth = -1f, minHeight = -1f, preferredWidth = -1f, preferredHeight = -1f, flexibleWidth = -1f, flexibleHeight = -1f;

    public bool IgnoreLayout { get => ignoreLayout; set => UiModule.Set(ref ignoreLayout, value); }
    public float MinWidth { get => minWidth; set => UiModule.Set(ref minWidth, value); }
    public float MinHeight { get => minHeight; set => UiModule.Set(ref minHeight, value); }
    public float PreferredWidth { get => preferredWidth; set => UiModule.Set(ref preferredWidth, value); }
    public float PreferredHeight { get => preferredHeight; set => UiModule.Set(ref preferredHeight, value); }
    public float FlexibleWidth { get => flexibleWidth; set => UiModule.Set(ref flexibleWidth, value); }
    public float FlexibleHeight { get => flexibleHeight; set => UiModule.Set(ref flexibleHeight, value); }
}
