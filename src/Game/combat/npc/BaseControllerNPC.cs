using Engine;
using Engine.Animation;

/// <summary>
/// One of the interchangeable controllers of an NPC. A controller is a pooled copy of a template that
/// serves one NPC from <see cref="Init"/> to <see cref="DeInit"/>, and then others in turn.
/// </summary>
public class BaseControllerNPC : Behaviour
{
    /// <summary>Whether the controller serves an NPC now.</summary>
    public bool IsInited { get; private set; }

    /// <summary>The animation controller the served NPC's animator takes, when the controller brings one.</summary>
    public Animator? AnimatorWithController;

    public BaseNPC? CurrentControlledNpc;

    public virtual void Init(BaseNPC controlledNPC)
    {
        CurrentControlledNpc = controlledNPC;
        IsInited = true;
        // Handing an animator the controller it has would bind it all over again.
        if (AnimatorWithController?.RuntimeAnimatorController is { } controller && controlledNPC.NPCAnimator is { } animator
            && !ReferenceEquals(animator.RuntimeAnimatorController, controller))
            animator.RuntimeAnimatorController = controller;
    }

    public virtual void DeInit()
    {
        CurrentControlledNpc = null;
        IsInited = false;
    }
}
