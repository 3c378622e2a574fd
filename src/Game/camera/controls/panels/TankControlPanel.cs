/*
 * Times the get-out button, shown GetInAnimationLength after opening and hidden on closing, which
 * also cancels a show still pending. Instance hands out the panel that last ran Awake and throws
 * when none has.
 */
using Corvel.Framework;
using Engine.UI;

/// <summary>The tank controls; the tank's gun reads the reload indicator from here.</summary>
public class TankControlPanel : GetOutPanel
{
    private static TankControlPanel? instance;

    static TankControlPanel() => RuntimeResetHooks.Register(() => instance = null);

    public Image? ReloadIndicator;
    public float GetInAnimationLength;

    public static TankControlPanel Instance =>
        instance ?? throw new System.Exception("TankControlPanel is not initialized");

    protected override float GetOutDelay => GetInAnimationLength;

    public override void Awake() => instance = this;

    public override void OnOpen() => ScheduleGetOutButton();

    public override void OnClose() => HideGetOutButton();
}
