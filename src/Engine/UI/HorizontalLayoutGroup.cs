/*
 * Makes x the main axis, so the base class sums widths there.
 */
namespace Engine.UI;

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 0;
}
