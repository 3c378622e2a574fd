namespace Engine.Physics;

/// <summary>Discrete steps, or continuous collision for fast bodies that would otherwise tunnel through thin colliders.</summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}
