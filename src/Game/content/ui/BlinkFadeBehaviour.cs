using Engine.Animation;
using Engine.UI;

/// <summary>
/// Fades a bar's overlay image in and out over the "Blink" state: up to <see cref="PeakAlpha"/> at the
/// middle of the state and back to clear at its end, keeping the colour the bar gave it.
/// </summary>
public sealed class BlinkFadeBehaviour : StateMachineBehaviour
{
    public const float PeakAlpha = 0.8f;

    private Image? image;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        image = animator.GetComponent<Image>();
        Apply(0f);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Apply(PeakAlpha * MathF.Sin(MathF.PI * Math.Clamp(stateInfo.NormalizedTime, 0f, 1f)));

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Apply(0f);

    private void Apply(float alpha)
    {
        if (image != null) image.Color = image.Color with { A = alpha };
    }
}
