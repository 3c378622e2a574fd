namespace Engine.UI;

/// <summary>Places the children of its rect; the children in sibling order, skipping inactive ones and those that ignore layout.</summary>
[RequireComponent(typeof(RectTransform))]
public abstract class LayoutGroup : UiBehaviour, ILayoutElement
{
    private RectOffset padding = new();
    private TextAnchor childAlignment = TextAnchor.UpperLeft;

    public RectOffset Padding { get => padding; set => UiModule.Set(ref padding, value); }

    public TextAnchor ChildAlignment { get => childAlignment; set => UiModule.Set(ref childAlignment, value); }

    public RectTransform RectTransform => GetComponent<RectTransform>()!;

    private readonly List<RectTransform> children = new();

    /// <summary>The children it places, in order (a list reused by each call).</summary>
    public List<RectTransform> RectChildren
    {
        get
        {
            var list = children;
            list.Clear();
            foreach (var t in Transform.ChildList)
            {
                if (!t.SceneObject.ActiveInHierarchy) continue;
                var rt = t.SceneObject.GetComponent<RectTransform>();
                if (rt is null) continue;
                var le = t.SceneObject.GetComponent<LayoutElement>();
                if (le is not null && le.IsActiveAndEnabled && le.IgnoreLayout) continue;
                list.Add(rt);
            }
            return list;
        }
    }

    /// <summary>Places the children inside the current rect.</summary>
    internal abstract void Arrange();

    /// <summary>Sizes along an axis (0 horizontal): min, preferred, flexible.</summary>
    internal abstract (float Min, float Preferred, float Flexible) Measure(int axis);

    public float MinWidth => Measure(0).Min;
    public float PreferredWidth => Measure(0).Preferred;
    public float FlexibleWidth => Measure(0).Flexible;
    public float MinHeight => Measure(1).Min;
    public float PreferredHeight => Measure(1).Preferred;
    public float FlexibleHeight => Measure(1).Flexible;

    /// <summary>Offset of content of a size inside the space along an axis, by the child alignment.</summary>
    protected float AlignOffset(int axis, float space, float content)
    {
        float f = axis == 0 ? ChildAlignment.HorizontalFraction() : ChildAlignment.VerticalFraction();
        return (space - content) * f;
    }
}
