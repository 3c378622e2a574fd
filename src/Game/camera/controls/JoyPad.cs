/*
 * Turns one held pointer into axis values. OnPointerDown keeps the event object and moves the pad
 * to the finger; Update then reads the pointer's position each frame, drags thumb and base, and
 * writes the result to the axes until ResetJoyPad writes zero. It relies on the rects taken in
 * Awake and the axes created in OnEnable.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The aim pad: a pad on the right of the screen that follows the finger (its base dragged along)
/// and writes either the finger's movement (pad styles) or the thumb's deflection past a dead zone
/// (joystick part) to its axes.
/// </summary>
public class JoyPad : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public enum AxisOption
    {
        Both = 0,
        OnlyHorizontal = 1,
        OnlyVertical = 2,
    }

    /// <summary>
    /// The numbers are passed to PadMotion.Step, so Swipe and Look must stay 2 and 3. Absolute and
    /// Relative share its default branch and differ only in OnPointerDown, where Absolute keeps its
    /// earlier anchor.
    /// </summary>
    public enum ControlStyle
    {
        Absolute = 0,
        Relative = 1,
        Swipe = 2,
        Look = 3,
    }

    public int MovementRange = 100;
    public SceneObject? Thumb;
    public SceneObject? Base;
    public AxisOption AxesToUse = AxisOption.Both;
    public string HorizontalAxisName = "Horizontal";
    public string VerticalAxisName = "Vertical";
    public bool useX;
    public bool useY;
    private readonly StickAxisPair axes = new();
    private readonly ThumbAndBase rects = new();

    public Vector3 onDownPosition;
    public ControlStyle PadControlStyle = ControlStyle.Swipe;
    public Vector3 pointerDelta;
    public Vector3 previousTouchPos;
    public bool UseJoy = true;
    public float JoySensitivity = 1f;

    /// <summary>Dead zone as a fraction of the range, rescaled so the rest still spans 0..1.</summary>
    public float JoySensitivityLimit;

    public float Multipler = 1f;
    public bool UsePad = true;
    public bool dragging;
    /// <summary>
    /// Kept from press to reset; with no drag handler here, Update takes the finger's current
    /// position from this object.
    /// </summary>
    public PointerEventData? pointerData;
    public float maxScreenSide;

    public override void Awake() => InitializeComponents();

    public void InitializeComponents() => rects.Take(Thumb, Base);

    public override void OnEnable()
    {
        axes.Create((int)AxesToUse, HorizontalAxisName, VerticalAxisName);
        (useX, useY) = (axes.UseX, axes.UseY);
        // Look divides movement by this: on a 1920 by 1080 screen, 192 pixels give 0.1.
        maxScreenSide = System.Math.Max(Screen.Width, Screen.Height);
    }

    public override void Start()
    {
        // Zero counts as not set yet, so an anchor given earlier is kept.
        if (onDownPosition == Vector3.Zero && rects.Thumb is { } thumb)
        {
            onDownPosition = thumb.Transform.Position;
            previousTouchPos = onDownPosition;
        }
    }

    public override void OnDisable()
    {
        // The reset writes zero through the axes, so it comes before their removal.
        ResetJoyPad();
        axes.Remove();
    }

    public override void OnApplicationPause(bool paused) => ResetJoyPad();

    public void OnPointerDown(PointerEventData eventData)
    {
        pointerData = eventData;
        dragging = true;
        rects.MoveTo(eventData.Position);
        var at = new Vector3(eventData.Position, 0f);
        if (PadControlStyle != ControlStyle.Absolute)
        {
            // Both start at the finger, so the first step is not measured from the previous touch.
            onDownPosition = at;
            previousTouchPos = at;
        }
    }

    public void OnPointerUp(PointerEventData eventData) => ResetJoyPad();

    public void ResetJoyPad()
    {
        rects.Restore();
        dragging = false;
        pointerData = null;
        pointerDelta = Vector3.Zero;
        axes.Write(Vector3.Zero);
    }

    public void ResetJoypadPosition()
    {
        // Takes the rects again, so the call does not depend on Awake having run.
        InitializeComponents();
        rects.RestoreThumb();
    }

    public override void Update()
    {
        if (!dragging || !(UseJoy || UsePad)) return;
        var p = pointerData is null ? Vector3.Zero : new Vector3(pointerData.Position, 0f);

        var d = Vector3.Zero;
        if (rects.Thumb is { } thumbRect && rects.Base is { } baseRect)
        {
            var thumbT = thumbRect.Transform;
            var baseT = baseRect.Transform;
            var basePos = baseT.Position;
            // An unused axis takes the base's coordinate, so the thumb does not leave the base
            // along it.
            thumbT.Position = new Vector3(useX ? p.X : basePos.X, useY ? p.Y : basePos.Y, thumbT.Position.Z);
            // Measured before the base catches up, so it can exceed MovementRange; ClampTwoSided
            // caps it below.
            d = thumbT.LocalPosition - baseT.LocalPosition;

            // The base trails the thumb; the pad is anchored at the right edge of the screen.
            var follow = thumbT.LocalPosition + Mathx.ClampMagnitude(baseT.LocalPosition - thumbT.LocalPosition, MovementRange);
            follow.X = Mathx.Clamp(follow.X, -(Screen.Width - MovementRange), -MovementRange);
            follow.Y = Mathx.Clamp(follow.Y, MovementRange, Screen.Height - MovementRange);
            baseT.LocalPosition = follow;
        }

        if (UsePad)
        {
            // Step also moves previousTouchPos on to p, so a second call in the same frame would
            // see no movement.
            pointerDelta = PadMotion.Step((int)PadControlStyle, p, ref previousTouchPos, ref onDownPosition, maxScreenSide);
        }

        // With both modes on, a finger at rest in Swipe or Look gives zero, and the thumb's
        // deflection is used instead.
        if (UseJoy && (!UsePad || pointerDelta == Vector3.Zero))
        {
            pointerDelta = MovementRange > 0
                ? new Vector3(ClampTwoSided(d.X, MovementRange, JoySensitivityLimit) / MovementRange,
                    ClampTwoSided(d.Y, MovementRange, JoySensitivityLimit) / MovementRange, 0f) * JoySensitivity
                : Vector3.Zero;
        }

        axes.Write(pointerDelta * Multipler);
    }

    /// <summary>A dead zone of minLimit × maxVal around 0, the rest rescaled to reach ±maxVal; 0 for unusable limits.</summary>
    public static float ClampTwoSided(float subject, float maxVal, float minLimit)
    {
        // The negated test also turns NaN limits into 0, and keeping minLimit below 1 avoids
        // dividing by zero.
        if (!(minLimit >= 0f && minLimit < 1f && maxVal > 0f)) return 0f;
        float s = Mathx.Sign(subject);
        // With maxVal 100 and minLimit 0.2, 15 gives 0, 60 gives (60 - 20) / 0.8 = 50, and -150
        // gives -100.
        return s * Mathx.Clamp(s * subject - maxVal * minLimit, 0f, (1f - minLimit) * maxVal) / (1f - minLimit);
    }
}
