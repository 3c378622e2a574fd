using Engine;

/// <summary>
/// The sticks of a walking or flying hero: the look pad and the move stick shown, the aim pad left
/// to the aim switch.
/// </summary>
public abstract class StickPanel : ControlPanel
{
    public JoyPad? AimJoystick;
    public TouchPad? RotatePad;
    public Joystick? MoveJoystick;

    protected void ShowSticks()
    {
        if (AimJoystick is not null) AimJoystick.Enabled = false;
        if (RotatePad is not null) RotatePad.Enabled = true;
        if (MoveJoystick is not null) MoveJoystick.Enabled = true;
    }

    protected void HideSticks()
    {
        if (AimJoystick is not null) AimJoystick.Enabled = false;
        if (RotatePad is not null) RotatePad.Enabled = false;
        if (MoveJoystick is not null) MoveJoystick.Enabled = false;
    }

    public override void OnOpen() => ShowSticks();

    public override void OnClose() => HideSticks();
}
