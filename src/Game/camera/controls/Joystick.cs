using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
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
    private readonly StickAxisPair axes = new();
    private readonly ThumbAndBase rects = new();

    public override void Awake() => rects.Take(Thumb, Base);

    public override void OnEnable()
    {
        rects.Take(Thumb, Base);
        axes.Create((int)axesToUse, horizontalAxisName, verticalAxisName);
        (useX, useY) = (axes.UseX, axes.UseY);
        rects.Restore();
        active = true;
    }

    public override void OnDisable()
    {
        axes.Write(Vector3.Zero);
        rects.Restore();
        axes.Remove();
        active = false;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!StaticPosition)
        {
            // The stick comes to the finger; it writes from the first drag on.
            rects.MoveTo(eventData.Position);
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
        rects.Restore();
        axes.Write(Vector3.Zero);
    }

    /// <summary>
    /// The deflection for a pointer at a screen position: clamped per axis to the range, while
    /// the thumb itself stays on the disc of that radius.
    /// </summary>
    public Vector3 ComputeInput(Vector2 pointer)
    {
        if (rects.Thumb is not { } thumbRect || rects.Base is not { } baseRect) return Vector3.Zero;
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
        axes.Write(shaped);
        if (DebugLog && global::GameManager.ShowDebugs)
            Debug.Log($"{F3(value)} {F3(n)} -> {F3(shaped)}");
    }

    private static string F3(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:F3}, {v.Y:F3}, {v.Z:F3})");
}
