using Engine;
using Engine.Physics;

/// <summary>The named parts of a person's model and its combat profile.</summary>
public class SpecificNPCLinks : Behaviour
{
    public SceneObject? Hips;
    public SceneObject? Head;
    public SceneObject? LeftHand;
    public SceneObject? RightHand;
    public Collider[] ModelColliders = [];
    public ActionType SmartActionType = ActionType.Neutral;
    public float SmartSprintTime = 2f;
}
