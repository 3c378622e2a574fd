/*
 * Groups five state tints with a multiplier and fade time, compared by value.
 */
namespace Engine.UI;

/// <summary>Tints of a selectable's target graphic by state.</summary>
public record struct ColorBlock(Color NormalColor, Color HighlightedColor, Color PressedColor, Color SelectedColor, Color DisabledColor, float ColorMultiplier = 1f, float FadeDuration = 0.1f)
{
    /// <summary>
    /// Omitted arguments become 1 and 0.1; default(ColorBlock) would leave both 0.
    /// </summary>
    public static ColorBlock DefaultColorBlock => new(
        Color.White,
        new Color(0.961f, 0.961f, 0.961f),
        new Color(0.784f, 0.784f, 0.784f),
        new Color(0.961f, 0.961f, 0.961f),
        new Color(0.784f, 0.784f, 0.784f, 0.502f));
}
