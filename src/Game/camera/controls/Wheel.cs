using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The steering wheel: the finger turns the wheel image about its centre up to ±540 degrees; the
/// axis is the turned angle over 540. Let go, it turns back to the middle each physics step.
/// </summary>
public class Wheel : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public const float MaxAngle = 540f;

    public int MovementRange = 100;
    public SceneObject? WheelImage;
    public float MaxMinRotationAngle = MaxAngle;
    public float WheelMoveSmoothness = 1f;
    public string horizontalAxisName = "Horizontal";

    private Vector3 startPos;
    private Vector3 wheelStartPos;
    private Vector3 grabPoint;
    private VirtualAxis? horizontalVirtualAxis;
    public float _wheelRadius;
    public bool _isSteering;
    public float _currWheelAngle;
    public float _angleOld;
    public float _angleNew;
    private RectTransform? wheelRect;

    public override void OnEnable()
    {
        horizontalVirtualAxis = new VirtualAxis(horizontalAxisName);
        VirtualInput.RegisterAxis(horizontalVirtualAxis);
        _isSteering = false;
    }

    public override void OnDisable() => horizontalVirtualAxis?.Remove();

    public override void Start()
    {
        if (WheelImage is null) return;
        wheelRect = WheelImage.GetComponent<RectTransform>();
        var t = WheelImage.Transform;
        startPos = t.Position;
        wheelStartPos = startPos;
        float height = wheelRect?.Rect.Height ?? 0f;
        _wheelRadius = height / 2f * ScaleRatio(t);
    }

    /// <summary>World length per local unit: one unit step along all three axes measured against the local change it makes.</summary>
    private static float ScaleRatio(Transform t)
    {
        var pos = t.Position;
        var local = t.LocalPosition;
        t.Position = pos + Vector3.One;
        float change = (t.LocalPosition - local).Length();
        t.Position = pos;
        return change > 0f ? MathF.Sqrt(3f) / change : 1f;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        var p = new Vector3(eventData.Position, 0f);
        var dir = Mathx.SafeNormalize(p - startPos);
        grabPoint = p - dir * _wheelRadius;
        if (WheelImage is not null) WheelImage.Transform.Position = grabPoint;
        OnDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        var v = Mathx.SafeNormalize(new Vector3(eventData.Position, 0f) - grabPoint);
        float a = MathF.Atan(v.Y / v.X) * Mathx.Rad2Deg;
        if (float.IsNaN(a)) a = 0f;
        if (!_isSteering)
        {
            _isSteering = true;
            _angleOld = _angleNew = a;
        }
        float step = a - _angleNew;
        // Crossing the left or right of the wheel the arc tangent wraps by 180 degrees.
        if (MathF.Abs(step) > 90f) step = 0f;
        _currWheelAngle = Mathx.Clamp(_currWheelAngle + step, -MaxAngle, MaxAngle);
        _angleOld = _angleNew;
        _angleNew = a;
        horizontalVirtualAxis?.Update(_currWheelAngle / MaxAngle);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _isSteering = false;
        Transform.Position = startPos;
        if (WheelImage is not null) WheelImage.Transform.Position = wheelStartPos;
    }

    public override void FixedUpdate()
    {
        if (!_isSteering && _currWheelAngle != 0f)
        {
            _currWheelAngle = Mathx.Lerp(_currWheelAngle, 0f, Time.DeltaTime * WheelMoveSmoothness);
            horizontalVirtualAxis?.Update(_currWheelAngle / MaxAngle);
        }
        if (WheelImage is not null) WheelImage.Transform.LocalRotation = Mathx.Euler(0f, 0f, _currWheelAngle);
    }
}
