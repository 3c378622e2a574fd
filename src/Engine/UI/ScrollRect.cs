/*
 * Scrolls by changing the content's anchored position. Drag and wheel handlers move it at once,
 * while LateUpdate does the rest each frame: it springs or coasts when no drag is on, measures
 * speed during a drag, then updates the scrollbars and raises OnValueChanged. Bounds measures
 * content against viewport, and CalculateOffset and the normalized positions build on it. The
 * velocity field links the phases: a drag fills it, release leaves it to coast, and a new drag or
 * a jump to a normalized position clears it.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Moves a content rect inside a viewport by dragging and the wheel, springs back past the edges
/// (elastic), coasts after release (inertia) and drives optional scrollbars. Runs in unscaled time.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class ScrollRect : UiBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 velocity;
    private bool dragging;
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 prevPosition;
    /// <summary>
    /// NaN marks that no position has been recorded yet, so the first LateUpdate stores one without
    /// raising OnValueChanged.
    /// </summary>
    private Vector2 lastNormalized = new(float.NaN);
    private Scrollbar? horizontalBar, verticalBar;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; this object's rect when empty.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>
    /// Share of the speed left after one second of coasting: at 0.135, a speed of 1000 falls to
    /// 135.
    /// </summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 20f;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity { get => velocity; set => velocity = value; }

    public Scrollbar? HorizontalScrollbar
    {
        get => horizontalBar;
        set
        {
            // Detaches the old bar first; otherwise it would go on moving the content, and
            // assigning the same bar twice would subscribe twice.
            horizontalBar?.OnValueChanged.RemoveListener(SetHorizontalFromBar);
            horizontalBar = value;
            horizontalBar?.OnValueChanged.AddListener(SetHorizontalFromBar);
        }
    }

    public Scrollbar? VerticalScrollbar
    {
        get => verticalBar;
        set
        {
            verticalBar?.OnValueChanged.RemoveListener(SetVerticalFromBar);
            verticalBar = value;
            verticalBar?.OnValueChanged.AddListener(SetVerticalFromBar);
        }
    }

    private void SetHorizontalFromBar(float v) => HorizontalNormalizedPosition = v;
    private void SetVerticalFromBar(float v) => VerticalNormalizedPosition = v;

    private RectTransform View => Viewport ?? GetComponent<RectTransform>()!;

    /// <summary>Content and viewport bounds in the viewport's local space; small content grows to the view around its pivot.</summary>
    private (Vector2 Min, Vector2 Max, Vector2 ViewMin, Vector2 ViewMax) Bounds(Vector2 delta)
    {
        var view = View;
        var vr = view.Rect;
        var content = Content!;
        var cr = content.Rect;
        var a = view.Transform.InverseTransformPoint(content.Transform.TransformPoint(new Vector3(cr.XMin, cr.YMin, 0)));
        var b = view.Transform.InverseTransformPoint(content.Transform.TransformPoint(new Vector3(cr.XMax, cr.YMax, 0)));
        // Sorts the corners again because a negative scale can swap them.
        var min = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)) + delta;
        var max = new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)) + delta;
        var vmin = new Vector2(vr.XMin, vr.YMin);
        var vmax = new Vector2(vr.XMax, vr.YMax);
        var size = max - min;
        var vsize = vmax - vmin;
        var pivot = content.Pivot;
        // Padding small content to the view's size leaves it no scroll range. Content 60 wide in a
        // view of 100 with pivot 0.5 gains 20 on each side; with pivot 0, all 40 go to the right.
        if (size.X < vsize.X) { float e = vsize.X - size.X; min.X -= e * pivot.X; max.X += e * (1f - pivot.X); }
        if (size.Y < vsize.Y) { float e = vsize.Y - size.Y; min.Y -= e * pivot.Y; max.Y += e * (1f - pivot.Y); }
        return (min, max, vmin, vmax);
    }

    /// <summary>
    /// The correction that, added to the position, closes a gap between content and view edge after
    /// a move by delta. If the content's left edge lies 10 inside the view's, X is -10. Bounds
    /// makes the content at least as large as the view, so one side per axis is enough to test.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted || Content is null) return offset;
        var (min, max, vmin, vmax) = Bounds(delta);
        if (Horizontal)
        {
            if (min.X > vmin.X) offset.X = vmin.X - min.X;
            else if (max.X < vmax.X) offset.X = vmax.X - max.X;
        }
        if (Vertical)
        {
            if (max.Y < vmax.Y) offset.Y = vmax.Y - max.Y;
            else if (min.Y > vmin.Y) offset.Y = vmin.Y - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// Damps a pull past the edge: the result keeps the sign and nears viewSize without passing it.
    /// A pull of 100 in a view of 100 gives about 35.5.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Works in the viewport's space, which stays put while the content moves, so the drag does not
    /// feed back into its own measurement.
    /// </summary>
    private Vector2 LocalCursor(Vector2 screen)
    {
        var v = View.Transform.InverseTransformPoint(new Vector3(screen, View.Transform.Position.Z));
        return new Vector2(v.X, v.Y);
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        pointerStart = LocalCursor(eventData.Position);
        contentStart = Content.AnchoredPosition;
        dragging = true;
        velocity = Vector2.Zero;
    }

    /// <summary>
    /// Recomputes the position from the drag's start on each event, so rubber-band damping does not
    /// build up from one event to the next.
    /// </summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || Content is null) return;
        var delta = LocalCursor(eventData.Position) - pointerStart;
        var position = contentStart + delta;
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        // The position now sits at the edge. For Elastic, subtracting the damped offset puts part
        // of the overshoot back: an offset of -100 in a view of 100 leaves the content about 35.5
        // past it.
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var vr = View.Rect;
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, vr.Width);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, vr.Height);
        }
        SetContentPosition(position);
    }

    /// <summary>
    /// Velocity is kept, which lets LateUpdate coast from the speed measured during the drag.
    /// </summary>
    public virtual void OnEndDrag(PointerEventData eventData) => dragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        var delta = eventData.ScrollDelta;
        // Flips Y so that a positive wheel step lowers the content and shows what is above.
        delta.Y *= -1f;
        // With one axis enabled, the stronger movement on the other axis drives it.
        if (Vertical && !Horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
        if (Horizontal && !Vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Elastic content may pass the edge here; LateUpdate then pulls it back.
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content is null) return;
        var current = Content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position != current) Content.AnchoredPosition = position;
    }

    public override void LateUpdate()
    {
        if (Content is null) return;
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0f)
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                // Past an edge the spring takes over from coasting, even with Inertia off. Speeds
                // under 1 become zero so the motion ends.
                if (MovementType == MovementType.Elastic && off != 0f)
                {
                    p = Mathx.SmoothDamp(p, p + off, ref v, Elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (Inertia)
                {
                    // Raising the rate to the power dt makes the slowdown independent of frame
                    // rate.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                if (axis == 0) { position.X = p; velocity.X = v; } else { position.Y = p; velocity.Y = v; }
            }
            // Coasting may have crossed an edge, so the new position is clamped again before it is
            // applied.
            if (MovementType == MovementType.Clamped)
                position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (dragging && Inertia && dt > 0f)
        {
            var newVelocity = (Content.AnchoredPosition - prevPosition) / dt;
            // Blends towards the newest speed to smooth out jitter: a frame of 0.02 s takes 20% of
            // it, one of 0.1 s or longer takes it whole.
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        // Recorded on every pass with content, so the first frame of a drag measures from the
        // previous frame's place.
        prevPosition = Content.AnchoredPosition;
        var n = NormalizedPosition;
        // Must not notify: the bar clamps to 0..1, so during an elastic overshoot its event would
        // snap the content to the edge and clear the velocity.
        horizontalBar?.SetValueWithoutNotify(n.X);
        verticalBar?.SetValueWithoutNotify(n.Y);
        if (n != lastNormalized && !(float.IsNaN(lastNormalized.X)))
            OnValueChanged.Invoke(n);
        lastNormalized = n;
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    /// <summary>0 shows the left edge of the content, 1 the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 shows the bottom of the content, 1 the top.</summary>
    public float VerticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>
    /// Content 300 wide in a view of 100 has a range of 200; with its left edge 50 beyond the
    /// view's, the result is 0.25. Overshoot gives values outside 0..1.
    /// </summary>
    private float Normalized(int axis)
    {
        if (Content is null) return 0f;
        var (min, max, vmin, vmax) = Bounds(Vector2.Zero);
        float cs = axis == 0 ? max.X - min.X : max.Y - min.Y;
        float vs = axis == 0 ? vmax.X - vmin.X : vmax.Y - vmin.Y;
        float cmin = axis == 0 ? min.X : min.Y, vminA = axis == 0 ? vmin.X : vmin.Y;
        // Content that fits has no range to divide by, so the answer is just 0 or 1.
        if (cs <= vs + 0.001f) return (vminA > cmin + 0.001f) ? 1f : 0f;
        return (vminA - cmin) / (cs - vs);
    }

    /// <summary>
    /// Inverse of Normalized: 0.25 over a range of 200 places the content's low edge 50 before the
    /// view's. The value is not clamped, and the axis moves even when its scrolling is switched
    /// off.
    /// </summary>
    private void SetNormalized(int axis, float value)
    {
        if (Content is null) return;
        var (min, max, vmin, vmax) = Bounds(Vector2.Zero);
        float cs = axis == 0 ? max.X - min.X : max.Y - min.Y;
        float vs = axis == 0 ? vmax.X - vmin.X : vmax.Y - vmin.Y;
        float cmin = axis == 0 ? min.X : min.Y, vminA = axis == 0 ? vmin.X : vmin.Y;
        float wantedMin = vminA - value * (cs - vs);
        float delta = wantedMin - cmin;
        // A negligible move returns early and so leaves any coasting untouched.
        if (MathF.Abs(delta) < 0.001f) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        Content.AnchoredPosition = p;
        velocity = Vector2.Zero;
    }

    public void StopMovement() => velocity = Vector2.Zero;
}
