using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The look pad: while a finger is down it writes the finger's movement to its axes. In the
/// default Look style that is the movement per frame as a fraction of the larger screen side.
/// </summary>
public class TouchPad : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public enum AxisOption
    {
        Both = 0,
        OnlyHorizontal = 1,
        OnlyVertical = 2,
    }

    public enum ControlStyle
    {
        Absolute = 0,
        Relative = 1,
        Swipe = 2,
        Look = 3,
    }

    public AxisOption AxesToUse = AxisOption.Both;
    public float Sensitivity = 1f;
    public ControlStyle ControlType = ControlStyle.Look;
    public string HorizontalAxisName = "Horizontal";
    public string VerticalAxisName = "Vertical";
    public bool useX;
    public bool useY;
    private readonly StickAxisPair axes = new();
    public bool dragging;
    public PointerEventData? pointerData;
    public Vector3 onDownPosition;
    public Vector3 previousTouchPos;
    public Vector3 pointerDelta;
    public float maxScreenSide;
    public Vector3 lastInput;

    public override void OnEnable()
    {
        axes.Create((int)AxesToUse, HorizontalAxisName, VerticalAxisName);
        (useX, useY) = (axes.UseX, axes.UseY);
        maxScreenSide = System.Math.Max(Screen.Width, Screen.Height);
    }

    public override void OnDisable()
    {
        // A pad switched off mid-drag must not leave its last movement behind.
        dragging = false;
        pointerData = null;
        axes.Write(Vector3.Zero);
        axes.Remove();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        dragging = true;
        pointerData = eventData;
        lastInput = new Vector3(eventData.Position, 0f);
        if (ControlType != ControlStyle.Absolute)
        {
            onDownPosition = lastInput;
            previousTouchPos = lastInput;
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        dragging = false;
        pointerData = null;
        axes.Write(Vector3.Zero);
    }

    public override void Update()
    {
        if (!dragging) return;
        if (pointerData is not null) lastInput = new Vector3(pointerData.Position, 0f);
        var p = lastInput;
        pointerDelta = PadMotion.Step((int)ControlType, p, ref previousTouchPos, ref onDownPosition, maxScreenSide);
        axes.Write(pointerDelta * Sensitivity);
    }
}
