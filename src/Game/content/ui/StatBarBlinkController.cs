using Engine.Animation;

/// <summary>
/// The animator of a stat bar's blink overlay: "Idle" until the "Blink" trigger, then the "Blink" state,
/// whose behaviour fades the overlay, and back. A new trigger mid-blink starts the blink again.
/// </summary>
public static class StatBarBlinkController
{
    public const string IdleState = "Idle";
    public const string BlinkState = "Blink";
    public const float BlinkLength = 0.4f;

    public static AnimatorController Build()
    {
        var c = new AnimatorController("StatBarBlink");
        c.AddParameter(StatBar.BlinkTrigger, AnimatorControllerParameterType.Trigger);
        var layer = c.AddLayer("Base Layer");
        layer.AddState(IdleState, new AnimationClip(IdleState, 1f, loop: true));
        var blink = layer.AddState(BlinkState, new AnimationClip(BlinkState, BlinkLength));
        blink.AddStateMachineBehaviour<BlinkFadeBehaviour>();
        var again = layer.AddAnyStateTransition(BlinkState).When(StatBar.BlinkTrigger);
        again.Duration = 0f;
        again.CanTransitionToSelf = true;
        var back = blink.AddTransition(IdleState);
        back.HasExitTime = true;
        back.ExitTime = 1f;
        back.Duration = 0f;
        return c;
    }
}
