/*
 * Works out what size an object wants and runs layout over a tree. Rebuild goes from parent to
 * child: it re-places a rect, applies its fitters, lets its group arrange the children, then
 * descends, so each step sees the size settled above it. Sizes answers for fitters and for groups
 * that control their children, and a group's own answer comes from its Measure, so nested groups
 * are measured recursively.
 */
namespace Engine.UI;

/// <summary>Reads an object's layout sizes and applies fitters and layout groups during the layout pass.</summary>
public static class LayoutRules
{
    /// <summary>Min, preferred and flexible size of an object along an axis (0 horizontal): the largest of its components' answers.</summary>
    public static (float Min, float Preferred, float Flexible) Sizes(RectTransform rt, int axis)
    {
        // Starting from 0 means a "no opinion" of -1 never wins the maximum.
        float min = 0f, pref = 0f, flex = 0f;
        LayoutElement? element = null;
        foreach (var c in rt.SceneObject.ComponentList)
        {
            if (c.destroyed || c is not ILayoutElement le || c is Behaviour { IsActiveAndEnabled: false }) continue;
            // Kept aside until the loop ends so that its place among the components does not
            // matter; of several active ones the last counts.
            if (c is LayoutElement e) { element = e; continue; }
            min = MathF.Max(min, axis == 0 ? le.MinWidth : le.MinHeight);
            pref = MathF.Max(pref, axis == 0 ? le.PreferredWidth : le.PreferredHeight);
            flex = MathF.Max(flex, axis == 0 ? le.FlexibleWidth : le.FlexibleHeight);
        }
        if (element is not null)
        {
            float m = axis == 0 ? element.MinWidth : element.MinHeight;
            float p = axis == 0 ? element.PreferredWidth : element.PreferredHeight;
            float f = axis == 0 ? element.FlexibleWidth : element.FlexibleHeight;
            if (m >= 0f) min = m;
            if (p >= 0f) pref = p;
            if (f >= 0f) flex = f;
        }
        // Preferred is never below min: an override of min 80 over a preferred 50 gives 80 for
        // both.
        return (min, MathF.Max(min, pref), flex);
    }

    public static float GetPreferredWidth(RectTransform rt) => Sizes(rt, 0).Preferred;
    public static float GetPreferredHeight(RectTransform rt) => Sizes(rt, 1).Preferred;
    public static float GetMinWidth(RectTransform rt) => Sizes(rt, 0).Min;
    public static float GetMinHeight(RectTransform rt) => Sizes(rt, 1).Min;

    internal static void ApplyFitters(RectTransform rt)
    {
        var so = rt.SceneObject;
        var fitter = so.GetComponent<ContentSizeFitter>();
        if (fitter is not null && fitter.IsActiveAndEnabled)
        {
            // Width first: a wrapped text's preferred height depends on it.
            if (fitter.HorizontalFit != FitMode.Unconstrained)
            {
                var (min, pref, _) = Sizes(rt, 0);
                rt.SetSizeWithCurrentAnchors(0, fitter.HorizontalFit == FitMode.MinSize ? min : pref);
            }
            if (fitter.VerticalFit != FitMode.Unconstrained)
            {
                var (min, pref, _) = Sizes(rt, 1);
                rt.SetSizeWithCurrentAnchors(1, fitter.VerticalFit == FitMode.MinSize ? min : pref);
            }
        }
        var aspect = so.GetComponent<AspectRatioFitter>();
        if (aspect is not null && aspect.IsActiveAndEnabled && aspect.AspectRatio > 0f)
        {
            float ratio = aspect.AspectRatio;
            // Read after the content fitter has run, so the aspect is applied to the fitted size.
            var r = rt.Rect;
            switch (aspect.AspectMode)
            {
                case AspectMode.WidthControlsHeight:
                    rt.SetSizeWithCurrentAnchors(1, r.Width / ratio);
                    break;
                case AspectMode.HeightControlsWidth:
                    rt.SetSizeWithCurrentAnchors(0, r.Height * ratio);
                    break;
                case AspectMode.FitInParent:
                case AspectMode.EnvelopeParent:
                    var parent = rt.ParentRect?.Rect ?? new Rect(0, 0, Screen.Width, Screen.Height);
                    float w = parent.Width, h = parent.Height;
                    // In a 200 by 100 parent with ratio 1, FitInParent keeps the height and gives
                    // 100 by 100, while EnvelopeParent keeps the width and gives 200 by 200,
                    // covering the parent.
                    bool fitWidth = (w / h < ratio) == (aspect.AspectMode == AspectMode.FitInParent);
                    if (fitWidth) h = w / ratio; else w = h * ratio;
                    // With both anchors on the parent's centre, SizeDelta is the whole size and a
                    // zero position puts the pivot on that centre.
                    rt.AnchorMin = new System.Numerics.Vector2(0.5f, 0.5f);
                    rt.AnchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
                    rt.AnchoredPosition = System.Numerics.Vector2.Zero;
                    rt.SizeDelta = new System.Numerics.Vector2(w, h);
                    break;
            }
        }
    }

    internal static void ApplyGroup(RectTransform rt)
    {
        var group = rt.SceneObject.GetComponent<LayoutGroup>();
        if (group is not null && group.IsActiveAndEnabled) group.Arrange();
    }

    /// <summary>Runs the layout of one rect and its subtree at once.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rt)
    {
        // Starts at this rect, so groups above it are not arranged again.
        Rebuild(rt.Transform);
    }

    internal static void Rebuild(Transform t)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        var rt = t.SceneObject.GetComponent<RectTransform>();
        if (rt is not null)
        {
            rt.Relayout();
            ApplyFitters(rt);
            ApplyGroup(rt);
        }
        // Children come last because the group may just have resized them. Objects without a rect
        // are passed through, while an inactive one ends its whole branch.
        foreach (var c in t.ChildList) Rebuild(c);
    }
}
