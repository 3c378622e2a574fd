using Engine;

/// <summary>Marks a ragdoll's hips, so a collider carrying it is known to be a ragdoll's.</summary>
public class RagdollMark : Behaviour
{
}
