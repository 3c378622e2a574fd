/// <summary>Where a knocked-down body is between lying as a ragdoll and standing again.</summary>
public enum RagdollState
{
    Animated = 0,
    Ragdolled = 1,
    BlendToAnim = 2,
}
