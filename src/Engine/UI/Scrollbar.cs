/*
 * Keeps a scroll value and a handle size, both clamped to 0..1, and shows them by placing the
 * handle's anchors along its parent. Dragging turns pointer movement into a value change, and Set
 * is the one path that changes the value, redraws and, if asked, raises OnValueChanged.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>A bar with a handle whose size is the visible part and whose value (0..1) is the scroll position.</summary>
public class Scrollbar : Selectable, IDragHandler, IBeginDragHandler
{
    private float value;
    private float size = 0.2f;

    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float Size
    {
        get => size;
        // Inside this setter, value is the incoming size and hides the field of that name.
        set { size = Mathx.Clamp01(value); UpdateVisuals(); }
    }

    private void Set(float v, bool notify)
    {
        v = Mathx.Clamp01(v);
        // Compares after clamping, so pushing past an end that is already reached raises no event.
        if (v == value) return;
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(value);
    }

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        if (HandleRect is null) return;
        float v = Reversed ? 1f - value : value;
        // The handle travels over what its size leaves free: size 0.2 and value 0.5 span 0.4 to
        // 0.6.
        float start = v * (1f - size);
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (Axis == 0) { min.X = start; max.X = start + size; } else { min.Y = start; max.Y = start + size; }
        HandleRect.AnchorMin = min;
        HandleRect.AnchorMax = max;
    }

    public virtual void OnBeginDrag(PointerEventData eventData) { }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable() || HandleRect?.ParentRect is not { } area) return;
        var r = area.Rect;
        float length = (Axis == 0 ? r.Width : r.Height) * (1f - size);
        // A handle that fills the track has no travel, and dividing by it would fail.
        if (length <= 0f) return;
        float d = (Axis == 0 ? eventData.Delta.X : eventData.Delta.Y) / (length * area.Transform.LossyScale.X);
        Value = value + (Reversed ? -d : d);
    }
}
