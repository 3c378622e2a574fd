using Engine;
using Engine.Animation;
using Game.Weapons;

namespace Game.Character;

/// <summary>Sits on the shooting state: the holder fires once per loop of the shot animation, whose speed follows the gun's rate.</summary>
public class ShootingAssistant : StateMachineBehaviour
{
    public WeaponController? weaponController;
    public bool shooted;

    // The loop whose end last re-armed the shot: the state's time keeps growing over loops, so the end
    // of each loop re-arms once instead of on every update past it.
    private int rearmedLoop = -1;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (weaponController == null)
        {
            // The hero's holder sits on its body, above the model that carries the animator.
            weaponController = animator.GetComponentInParent<WeaponController>();
            if (weaponController == null) Debug.LogError("Can't find WeaponController");
        }
        if (weaponController != null)
        {
            float delay = CurrentDelay();
            if (delay > 0f) animator.SetFloat("ShootSpeed", 1f / delay);
        }
        shooted = false;
        rearmedLoop = -1;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!shooted && weaponController != null)
        {
            weaponController.AttackWithWeapon();
            shooted = true;
        }
        int loop = (int)MathF.Floor(stateInfo.NormalizedTime);
        if (stateInfo.NormalizedTime - loop > 0.9f && loop != rearmedLoop)
        {
            shooted = false;
            rearmedLoop = loop;
        }
    }

    private float CurrentDelay() => weaponController?.CurrentWeapon?.AttackDelay ?? 0f;
}
