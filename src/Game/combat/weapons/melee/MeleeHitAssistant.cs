using Engine;
using Engine.Animation;

namespace Game.Weapons;

/// <summary>Sits on the melee attack states: the first update after the animator enters one tells the holder to swing, once per entry.</summary>
public class MeleeHitAssistant : StateMachineBehaviour
{
    public WeaponController? weaponController;
    public int previousInteger;
    public int meleeAttackState;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        previousInteger = 0;
        meleeAttackState = animator.GetInteger("Melee");
        if (weaponController == null) Resolve(animator);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (previousInteger != 0) return;
        previousInteger = 1;
        if (weaponController == null) Resolve(animator);
        weaponController?.MeleeWeaponAttack(meleeAttackState);
    }

    private void Resolve(Animator animator)
    {
        // The hero's holder sits on its body, above the model that carries the animator.
        weaponController = animator.GetComponentInParent<WeaponController>();
        if (weaponController == null && GameManager.ShowDebugs) Debug.Log("Can't find WeaponController");
    }
}
