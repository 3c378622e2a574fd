/// <summary>The car controls: every move stick and aim pad it holds, hidden ones included.</summary>
public class CarControlPanel : ControlPanel
{
    public override void OnOpen() => SetSticks(true);

    public override void OnClose() => SetSticks(false);

    private void SetSticks(bool status)
    {
        foreach (var j in GetComponentsInChildren<Joystick>(true)) j.Enabled = status;
        foreach (var p in GetComponentsInChildren<JoyPad>(true)) p.Enabled = status;
    }
}
