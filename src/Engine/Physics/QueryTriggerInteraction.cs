namespace Engine.Physics;

/// <summary>Whether a query hits trigger colliders: by the global setting (0), never (1) or always (2).</summary>
public enum QueryTriggerInteraction
{
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}
