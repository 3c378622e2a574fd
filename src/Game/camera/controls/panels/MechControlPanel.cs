/*
 * Turns the look pad and move stick on with the panel and off again when it closes, while the
 * get-out button follows after the set delay. Awake stores the panel for Instance, which throws
 * until then.
 */
using Corvel.Framework;
using Engine;
using Engine.UI;

/// <summary>The walking mech's controls, with turn buttons that its big-foot variant shows.</summary>
public class MechControlPanel : GetOutPanel
{
    private static MechControlPanel? instance;

    static MechControlPanel() => RuntimeResetHooks.Register(() => instance = null);

    public JoyPad? AimJoystick;
    public TouchPad? RotatePad;
    public Joystick? MoveJoystick;
    public Image? ReloadIndicator;
    public SceneObject? RotateRight;
    public SceneObject? RotateLeft;
    public float GetInAnimationLength;

    public static MechControlPanel Instance =>
        instance ?? throw new System.Exception("MechControlPanel is not initialized");

    protected override float GetOutDelay => GetInAnimationLength;

    public override void Awake() => instance = this;

    public override void OnOpen()
    {
        // Off on opening as well as on closing, so an aim pad left enabled earlier doesn't carry
        // over.
        if (AimJoystick is not null) AimJoystick.Enabled = false;
        if (RotatePad is not null) RotatePad.Enabled = true;
        if (MoveJoystick is not null) MoveJoystick.Enabled = true;
        ScheduleGetOutButton();
    }

    public override void OnClose()
    {
        if (AimJoystick is not null) AimJoystick.Enabled = false;
        if (RotatePad is not null) RotatePad.Enabled = false;
        if (MoveJoystick is not null) MoveJoystick.Enabled = false;
        HideGetOutButton();
    }

    /// <summary>
    /// Neither OnOpen nor OnClose touches these two buttons, so once shown they keep their active
    /// flag through later panel switches.
    /// </summary>
    public void EnableToSideRotationButtons()
    {
        RotateLeft?.SetActive(true);
        RotateRight?.SetActive(true);
    }
}
