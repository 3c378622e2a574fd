/// <summary>The motorcycle and bicycle controls: sticks, the pedal axis and the delayed get-out button.</summary>
public class BikeControlPanel : GetOutPanel
{
    public Joystick?[] Joysticks = System.Array.Empty<Joystick?>();
    public ControlButtonManager? ButtonManager;
    public float GetInAnimationLength;

    /// <summary>
    /// Read anew on each opening, so a changed length counts from the next opening and not for a
    /// countdown already running.
    /// </summary>
    protected override float GetOutDelay => GetInAnimationLength;

    public override void OnOpen()
    {
        SetControls(true);
        ScheduleGetOutButton();
    }

    public override void OnClose()
    {
        SetControls(false);
        // Also cancels a pending show, so closing during the delay can't bring the button up
        // afterwards.
        HideGetOutButton();
    }

    private void SetControls(bool status)
    {
        foreach (var j in Joysticks) if (j is not null) j.Enabled = status;
        if (ButtonManager is not null) ButtonManager.Enabled = status;
    }
}
