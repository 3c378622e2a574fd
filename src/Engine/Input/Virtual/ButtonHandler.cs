namespace Engine;

/// <summary>
/// Presses and releases one named virtual button (or sets one named axis) from UI events bound
/// to it in a scene, as the hardware key of that name would.
/// </summary>
public class ButtonHandler : Behaviour
{
    public string Name = "";

    public void SetDownState() => VirtualInput.PressButton(Name);

    public void SetUpState() => VirtualInput.ReleaseButton(Name);

    public void SetAxisPositiveState() => VirtualInput.SetAxis(Name, 1f);

    public void SetAxisNeutralState() => VirtualInput.SetAxis(Name, 0f);

    public void SetAxisNegativeState() => VirtualInput.SetAxis(Name, -1f);
}
