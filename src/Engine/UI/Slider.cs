/*
 * Stores one raw number and derives everything else from it: reads clamp and optionally round it,
 * and its fraction of the range sets the anchors of the fill and handle. Pointer input runs the
 * other way, turning a screen point into a fraction of an area and passing it through
 * NormalizedValue into Set. Set is where the number is stored, the visuals refreshed and listeners
 * told.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rect and a handle and dragged by the pointer.
/// The stored value is clamped when read, so setting the bounds in either order never changes it on the way.
/// </summary>
public class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    /// <summary>
    /// Kept as given, outside the bounds or not: with bounds 0 to 1, storing 5 reads as 1, and
    /// raising the maximum to 10 then makes it read 5.
    /// </summary>
    private float rawValue;

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public bool WholeNumbers { get; set; }

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue { get => minValue; set { minValue = value; UpdateVisuals(); } }

    public float MaxValue { get => maxValue; set { maxValue = value; UpdateVisuals(); } }

    public float Value
    {
        get => Effective(rawValue);
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public float NormalizedValue
    {
        // Equal bounds leave no range to divide by, so the fraction is 0.
        get => Mathx.Approximately(minValue, maxValue) ? 0f : Mathx.InverseLerp(minValue, maxValue, Value);
        set => Value = Mathx.LerpUnclamped(minValue, maxValue, Mathx.Clamp01(value));
    }

    private float Effective(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Mathx.Clamp(v, lo, hi);
        // Halves round to the even neighbour: 2.5 reads as 2 and 3.5 as 4.
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float value, bool notify)
    {
        // Effective values are compared, so at the top of a 0 to 1 range, setting 5 replaces the
        // raw number but raises no event.
        float before = Value;
        rawValue = value;
        float now = Value;
        UpdateVisuals();
        if (notify && now != before) OnValueChanged.Invoke(now);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // The reversed fill grows from the far edge: RightToLeft at 0.25 spans X from 0.75 to
            // 1.
            if (Reversed) { if (Axis == 0) min.X = 1f - n; else min.Y = 1f - n; }
            else { if (Axis == 0) max.X = n; else max.Y = n; }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null)
        {
            float p = Reversed ? 1f - n : n;
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Equal anchors pin the handle to one point along the axis, while it still spans the
            // parent across it.
            if (Axis == 0) { min.X = max.X = p; } else { min.Y = max.Y = p; }
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) MoveTo(eventData.Position);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) MoveTo(eventData.Position);
    }

    private void MoveTo(Vector2 screen)
    {
        var area = (HandleRect?.ParentRect ?? FillRect?.ParentRect) ?? GetComponent<RectTransform>();
        if (area is null) return;
        var local = area.Transform.InverseTransformPoint(new Vector3(screen, area.Transform.Position.Z));
        var r = area.Rect;
        float n = Axis == 0 ? Mathx.InverseLerp(r.XMin, r.XMax, local.X) : Mathx.InverseLerp(r.YMin, r.YMax, local.Y);
        // RightToLeft pressed a quarter of the way from the left gives 0.75; the setter clamps the
        // result.
        NormalizedValue = Reversed ? 1f - n : n;
    }
}
