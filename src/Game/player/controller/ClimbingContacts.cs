using Engine;
using Engine.Physics;

namespace Game.Character.CharacterController;

/// <summary>
/// Hands the lasting contacts of a climbing body to its movement controller, which turns the body to face
/// the wall. Only bodies that climb carry it: listening for lasting contacts costs the physics a report
/// per touching pair every step.
/// </summary>
public class ClimbingContacts : Behaviour
{
    private AnimationController? controller;

    public override void OnCollisionStay(Collision collision)
    {
        controller ??= GetComponent<AnimationController>();
        controller?.FaceTheWall(collision);
    }
}
