namespace Engine;

/// <summary>
/// Presses and releases one named virtual button (or sets one named axis) from UI events bound
/// to it in a scene, as the hardware key of that name would.
/// </summary>
public class ButtonHandler : Behaviour
{
    /// <summary>The virtual button (or axis) this handler presses.</summary>
    public string ButtonName = "";

    public void SetDownState() => VirtualInput.PressButton(ButtonName);

    public void SetUpState() => VirtualInput.ReleaseButton(ButtonName);

    public void SetAxisPositiveState() => VirtualInput.SetAxis(ButtonName, 1f);

    public void SetAxisNeutralState() => VirtualInput.SetAxis(ButtonName, 0f);

    public void SetAxisNegativeState() => VirtualInput.SetAxis(ButtonName, -1f);
}
