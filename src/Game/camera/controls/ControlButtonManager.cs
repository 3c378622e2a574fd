using Engine;

/// <summary>One named axis set from the panel's pedal buttons (bound to <see cref="SetAxis"/> in the scene).</summary>
public class ControlButtonManager : Behaviour
{
    public bool active;
    public string AxisName = "Vertical";
    private VirtualAxis? axis;

    public override void OnEnable()
    {
        axis = new VirtualAxis(AxisName);
        VirtualInput.RegisterAxis(axis);
        active = true;
    }

    public override void OnDisable()
    {
        axis?.Remove();
        active = false;
    }

    public void SetAxis(float value) => axis?.Update(value);
}
