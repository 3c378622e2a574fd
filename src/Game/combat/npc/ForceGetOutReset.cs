using Engine.Animation;

/// <summary>Clears the animator's "ForceGet" once the forced get-out state has nearly played through.</summary>
public class ForceGetOutReset : StateMachineBehaviour
{
    public const string ForceGetParameter = "ForceGet";

    /// <summary>How far through the state the flag is cleared.</summary>
    public const float ResetNormalizedTime = 0.9f;

    public bool reseted;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => reseted = false;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (reseted || stateInfo.NormalizedTime <= ResetNormalizedTime) return;
        animator.SetBool(ForceGetParameter, false);
        reseted = true;
    }
}
