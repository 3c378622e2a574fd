using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The move stick: the thumb follows the finger within <see cref="MovementRange"/> canvas units of
/// the base and the deflection, shaped per axis by <see cref="InputModefaer"/>, is written to the
/// named axes. Released, disabled or on a focus change it snaps back and writes 0.
/// </summary>
public class Joystick : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IEndDragHandler
{
    public enum AxisOption
    {
        Both = 0,
        OnlyHorizontal = 1,
        OnlyVertical = 2,
    }

    public bool active;
    public UiEvent onPointerDown = new();
    public bool DebugLog;
    public int MovementRange = 100;
    public SceneObject? Thumb;
    public SceneObject? Base;
    public bool StaticPosition;
    public AnimationCurve InputModefaer = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AxisOption axesToUse = AxisOption.Both;
    public string horizontalAxisName = "Horizontal";
    public string verticalAxisName = "Vertical";

    public bool useX;
    public bool useY;
    private VirtualAxis? horizontalVirtualAxis;
    private VirtualAxis? verticalVirtualAxis;

    private RectTransform? thumbRect;
    private RectTransform? baseRect;
    private Vector2 thumbStart;
    private Vector2 baseStart;

    public override void Awake() => TakeRects();

    private void TakeRects()
    {
        if (thumbRect is not null && baseRect is not null) return;
        thumbRect = Thumb?.GetComponent<RectTransform>();
        baseRect = Base?.GetComponent<RectTransform>();
        if (thumbRect is not null) thumbStart = thumbRect.AnchoredPosition;
        if (baseRect is not null) baseStart = baseRect.AnchoredPosition;
    }

    public override void OnEnable()
    {
        TakeRects();
        CreateVirtualAxes();
        RestorePositions();
        active = true;
    }

    public override void OnDisable()
    {
        WriteZero();
        RestorePositions();
        horizontalVirtualAxis?.Remove();
        verticalVirtualAxis?.Remove();
        active = false;
    }

    private void CreateVirtualAxes()
    {
        useX = axesToUse is AxisOption.Both or AxisOption.OnlyHorizontal;
        useY = axesToUse is AxisOption.Both or AxisOption.OnlyVertical;
        if (useX)
        {
            horizontalVirtualAxis = new VirtualAxis(horizontalAxisName);
            VirtualInput.RegisterAxis(horizontalVirtualAxis);
        }
        if (useY)
        {
            verticalVirtualAxis = new VirtualAxis(verticalAxisName);
            VirtualInput.RegisterAxis(verticalVirtualAxis);
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!StaticPosition)
        {
            // The stick comes to the finger; it writes from the first drag on.
            var at = new Vector3(eventData.Position, 0f);
            if (thumbRect is not null) thumbRect.Transform.Position = at;
            if (baseRect is not null) baseRect.Transform.Position = at;
        }
        else
        {
            UpdateVirtualAxes(ComputeInput(eventData.Position));
        }
        onPointerDown.Invoke();
    }

    public void OnDrag(PointerEventData eventData) => UpdateVirtualAxes(ComputeInput(eventData.Position));

    public void OnPointerUp(PointerEventData eventData) => ResetJoyStick();

    public void OnEndDrag(PointerEventData eventData) => ResetJoyStick();

    public override void OnApplicationPause(bool paused) => ResetJoyStick();

    public void ResetJoyStick()
    {
        RestorePositions();
        WriteZero();
    }

    /// <summary>
    /// The deflection for a pointer at a screen position: clamped per axis to the range, while
    /// the thumb itself stays on the disc of that radius.
    /// </summary>
    public Vector3 ComputeInput(Vector2 pointer)
    {
        if (thumbRect is null || baseRect is null) return Vector3.Zero;
        var thumbT = thumbRect.Transform;
        var cur = thumbT.Position;
        thumbT.Position = new Vector3(useX ? pointer.X : cur.X, useY ? pointer.Y : cur.Y, cur.Z);
        var d = thumbT.LocalPosition - baseRect.Transform.LocalPosition;
        var result = new Vector3(Mathx.Clamp(d.X, -MovementRange, MovementRange), Mathx.Clamp(d.Y, -MovementRange, MovementRange), 0f);
        thumbT.LocalPosition = baseRect.Transform.LocalPosition + Mathx.ClampMagnitude(d, MovementRange);
        return result;
    }

    public void UpdateVirtualAxes(Vector3 value)
    {
        var n = MovementRange != 0 ? value / MovementRange : Vector3.Zero;
        var shaped = new Vector3(Mathx.Sign(n.X) * InputModefaer.Evaluate(MathF.Abs(n.X)),
            Mathx.Sign(n.Y) * InputModefaer.Evaluate(MathF.Abs(n.Y)), 0f);
        if (useX) horizontalVirtualAxis?.Update(shaped.X);
        if (useY) verticalVirtualAxis?.Update(shaped.Y);
        if (DebugLog && global::GameManager.ShowDebugs)
            Debug.Log($"{F3(value)} {F3(n)} -> {F3(shaped)}");
    }

    private static string F3(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:F3}, {v.Y:F3}, {v.Z:F3})");

    private void WriteZero()
    {
        if (useX) horizontalVirtualAxis?.Update(0f);
        if (useY) verticalVirtualAxis?.Update(0f);
    }

    private void RestorePositions()
    {
        if (thumbRect is not null) thumbRect.AnchoredPosition = thumbStart;
        if (baseRect is not null) baseRect.AnchoredPosition = baseStart;
    }
}
