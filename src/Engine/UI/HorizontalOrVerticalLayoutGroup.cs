/*
 * Places children in one line for both the horizontal and the vertical group, which differ only in
 * MainAxis. Measure sums child sizes along that axis and takes the largest across it. Arrange
 * reuses the main-axis totals to share out the rect's space, collects sizes and positions for both
 * axes in scratch arrays, and only then writes them to the children. ChildSizes and Scale feed
 * both methods, so what is measured and what is placed follow the same rules.
 */
namespace Engine.UI;

/// <summary>Lines children up along one axis with spacing; can size them from their min, preferred and flexible sizes.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float spacing;
    private bool childForceExpandWidth = true, childForceExpandHeight = true;
    private bool childControlWidth, childControlHeight, childScaleWidth, childScaleHeight, reverseArrangement;

    public float Spacing { get => spacing; set => UiModule.Set(ref spacing, value); }

    public bool ChildForceExpandWidth { get => childForceExpandWidth; set => UiModule.Set(ref childForceExpandWidth, value); }
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set => UiModule.Set(ref childForceExpandHeight, value); }
    public bool ChildControlWidth { get => childControlWidth; set => UiModule.Set(ref childControlWidth, value); }
    public bool ChildControlHeight { get => childControlHeight; set => UiModule.Set(ref childControlHeight, value); }
    public bool ChildScaleWidth { get => childScaleWidth; set => UiModule.Set(ref childScaleWidth, value); }
    public bool ChildScaleHeight { get => childScaleHeight; set => UiModule.Set(ref childScaleHeight, value); }
    public bool ReverseArrangement { get => reverseArrangement; set => UiModule.Set(ref reverseArrangement, value); }

    /// <summary>0 for a horizontal group, 1 for a vertical one.</summary>
    protected abstract int MainAxis { get; }

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    private (float Min, float Pref, float Flex) ChildSizes(RectTransform child, int axis)
    {
        // A child the group does not control reports its current size as both min and preferred,
        // so it cannot be squeezed; forced expansion then only widens the slot around it.
        if (!Controls(axis))
        {
            float s = axis == 0 ? child.Rect.Width : child.Rect.Height;
            return (s, s, Expands(axis) ? 1f : 0f);
        }
        var (min, pref, flex) = LayoutRules.Sizes(child, axis);
        // Forced expansion lifts the flexible weight to at least 1, which also replaces a -1
        // answer, while a larger weight is kept.
        if (Expands(axis)) flex = MathF.Max(flex, 1f);
        return (min, pref, flex);
    }

    internal override (float Min, float Preferred, float Flexible) Measure(int axis)
    {
        var children = RectChildren;
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float min = 0f, pref = 0f, flex = 0f;
        bool along = axis == MainAxis;
        foreach (var c in children)
        {
            var (cm, cp, cf) = ChildSizes(c, axis);
            float sc = Scale(c, axis);
            cm *= sc; cp *= sc;
            if (along) { min += cm; pref += cp; flex += cf; }
            else { min = MathF.Max(min, cm); pref = MathF.Max(pref, cp); flex = MathF.Max(flex, cf); }
        }
        // Gaps lie only between children, so three children with spacing 10 add 20 to both sums.
        if (along && children.Count > 1) { min += Spacing * (children.Count - 1); pref += Spacing * (children.Count - 1); }
        return (min + pad, MathF.Max(min, pref) + pad, flex);
    }

    private float Scale(RectTransform c, int axis)
    {
        bool use = axis == 0 ? ChildScaleWidth : ChildScaleHeight;
        if (!use) return 1f;
        return axis == 0 ? c.Transform.LocalScale.X : c.Transform.LocalScale.Y;
    }

    /// <summary>
    /// Indexed by axis, then by child. The arrays only grow, so they can be longer than the child
    /// list and hold old values past its end; loop to children.Count, not to their length.
    /// </summary>
    private readonly float[][] scratchSizes = { Array.Empty<float>(), Array.Empty<float>() };
    private readonly float[][] scratchPos = { Array.Empty<float>(), Array.Empty<float>() };

    private void EnsureScratch(int n)
    {
        for (int a = 0; a < 2; a++)
        {
            if (scratchSizes[a].Length < n) scratchSizes[a] = new float[n];
            if (scratchPos[a].Length < n) scratchPos[a] = new float[n];
        }
    }

    internal override void Arrange()
    {
        var rect = RectTransform.Rect;
        // Measuring refills the child list, so the sizes along the flow are worked out before taking it.
        var mainSizes = Measure(MainAxis);
        var children = RectChildren;
        // Reverses the shared list in place; the next read of RectChildren refills it in sibling
        // order.
        if (ReverseArrangement) children.Reverse();
        EnsureScratch(children.Count);
        var sizes = scratchSizes;
        var pos = scratchPos;
        for (int axis = 0; axis < 2; axis++)
        {
            float size = axis == 0 ? rect.Width : rect.Height;
            float padStart = axis == 0 ? Padding.Left : Padding.Top;
            float inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            var s = sizes[axis];
            var p = pos[axis];
            if (axis == MainAxis)
            {
                var (totalMin, totalPref, totalFlex) = mainSizes;
                // Measure included the padding, which inner has already lost, so it comes off here
                // to compare like with like.
                totalMin -= axis == 0 ? Padding.Horizontal : Padding.Vertical;
                totalPref -= axis == 0 ? Padding.Horizontal : Padding.Vertical;
                // Between min and preferred the children share the shortfall; past preferred, the flexible ones share the rest.
                float minToPref = totalPref > totalMin ? Mathx.Clamp01((inner - totalMin) / (totalPref - totalMin)) : 1f;
                float extra = MathF.Max(0f, inner - totalPref);
                // Two children of min 50, preferred 100 and weight 1, without spacing: inner 150
                // gives minToPref 0.5 and 75 each, while inner 260 leaves an extra of 60, so
                // perFlex is 30 and each gets 130.
                float perFlex = totalFlex > 0f ? extra / totalFlex : 0f;
                float cursor = padStart;
                // With any flexible weight the leftover goes into the slots, so the line is
                // shifted as a whole only when there is none.
                if (totalFlex <= 0f) cursor += AlignOffset(axis, inner, totalPref);
                for (int i = 0; i < children.Count; i++)
                {
                    var (cm, cp, cf) = ChildSizes(children[i], axis);
                    float childSize = Mathx.LerpUnclamped(cm, cp, minToPref) + cf * perFlex;
                    float sc = Scale(children[i], axis);
                    if (Controls(axis)) s[i] = childSize;
                    else
                    {
                        s[i] = axis == 0 ? children[i].Rect.Width : children[i].Rect.Height;
                    }
                    // A child that keeps its own size sits in its slot by the alignment.
                    float slot = childSize * sc;
                    // For a child 100 wide in a slot of 130 at scale 1, an alignment fraction of
                    // 0.5 gives an offset of 15.
                    float offsetInSlot = Controls(axis) ? 0f : (slot - s[i] * sc) * (axis == 0 ? ChildAlignment.HorizontalFraction() : ChildAlignment.VerticalFraction());
                    p[i] = cursor + offsetInSlot;
                    cursor += slot + Spacing;
                }
            }
            else
            {
                for (int i = 0; i < children.Count; i++)
                {
                    var (cm, cp, cf) = ChildSizes(children[i], axis);
                    float sc = Scale(children[i], axis);
                    // Across the flow each child is sized alone. With inner 300, min 50 and
                    // preferred 120 it gets 120, or 300 if it has flexible weight; with inner 30
                    // it stays at 50 and overflows. The inner MathF.Max calls keep the upper bound
                    // from falling below the lower one.
                    float childSize = Controls(axis)
                        ? Mathx.Clamp(inner, cm, cf > 0f ? MathF.Max(inner, cm) : MathF.Max(cp, cm))
                        : (axis == 0 ? children[i].Rect.Width : children[i].Rect.Height);
                    s[i] = childSize;
                    p[i] = padStart + AlignOffset(axis, inner, childSize * sc);
                }
            }
        }
        // Written last because placing a child changes its Rect, which the loops above still read
        // for children that keep their own size.
        for (int i = 0; i < children.Count; i++)
            children[i].SetTopLeftInParent(pos[0][i], pos[1][i], sizes[0][i], sizes[1][i]);
    }
}
