using Engine;
using Engine.UI;

/// <summary>
/// A button that drives a named axis toward its value while held and back to 0 once released, at
/// <see cref="responseSpeed"/> units per second. Two buttons on one axis (left and right pedals)
/// share the axis and know each other.
/// </summary>
public class AxisTouchButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public string axisName = "Horizontal";
    public float axisValue = 1f;
    public float responseSpeed = 3f;
    public float returnToCentreSpeed = 3f;
    public AxisTouchButton? pairedWith;
    private VirtualAxis? axis;
    private bool held;
    private bool returning;

    public bool IsHeld => held;

    public override void OnEnable()
    {
        axis = VirtualInput.GetRegisteredAxis(axisName);
        if (axis is null)
        {
            axis = new VirtualAxis(axisName);
            VirtualInput.RegisterAxis(axis);
        }
        FindPairedButton();
    }

    public override void OnDisable()
    {
        held = false;
        returning = false;
        axis?.Remove();
    }

    private void FindPairedButton()
    {
        pairedWith = null;
        foreach (var other in FindObjectsOfType<AxisTouchButton>())
        {
            if (!ReferenceEquals(other, this) && other.axisName == axisName) pairedWith = other;
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (pairedWith is null) FindPairedButton();
        held = true;
        returning = false;
        if (pairedWith is not null) pairedWith.returning = false;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        held = false;
        returning = true;
    }

    // The axis moves every frame the button is held (and every frame back after release), so a
    // held button reaches its value instead of stopping one step away from 0.
    public override void Update()
    {
        if (axis is null) return;
        if (held)
        {
            axis.Update(Mathx.MoveTowards(axis.GetValue, axisValue, responseSpeed * Time.DeltaTime));
        }
        else if (returning && !(pairedWith is not null && pairedWith.held))
        {
            float v = Mathx.MoveTowards(axis.GetValue, 0f, responseSpeed * Time.DeltaTime);
            axis.Update(v);
            if (v == 0f) returning = false;
        }
    }
}
