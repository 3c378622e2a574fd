/*
 * Enables the look pad and move stick while the panel is open and shows the get-out button 5
 * seconds after opening. Opening and closing share one switch method, and Awake publishes the
 * panel through Instance, which throws before that.
 */
using Corvel.Framework;
using Engine.UI;

/// <summary>The helicopter controls; its guns read the reload indicator from here.</summary>
public class HelicopterControlPanel : GetOutPanel
{
    public const float GetInAnimationLength = 5.0f;

    private static HelicopterControlPanel? instance;

    static HelicopterControlPanel() => RuntimeResetHooks.Register(() => instance = null);

    public JoyPad? AimJoystick;
    public TouchPad? RotatePad;
    public Joystick? MoveJoystick;
    public Image? ReloadIndicator;

    public static HelicopterControlPanel Instance =>
        instance ?? throw new System.Exception("HelicopterControlPanel is not initialized");

    protected override float GetOutDelay => GetInAnimationLength;

    public override void Awake() => instance = this;

    public override void OnOpen()
    {
        // Must run before the scheduling: it ends up in HideGetOutButton, which cancels a pending
        // show, so in reverse order the button would never appear.
        SetComponentActiveStatus(true);
        ScheduleGetOutButton();
    }

    public override void OnClose() => SetComponentActiveStatus(false);

    public void SetComponentActiveStatus(bool status)
    {
        if (AimJoystick is not null) AimJoystick.Enabled = false;
        HideGetOutButton();
        if (RotatePad is not null) RotatePad.Enabled = status;
        if (MoveJoystick is not null) MoveJoystick.Enabled = status;
    }
}
