using Engine;

namespace Game.Vehicle;

/// <summary>
/// Marks a car template as the car form of a robot; the robot named here gives the car its numbers and
/// climbs out of it. Such a car is never offered to the player.
/// </summary>
public class CarTransformer : Behaviour
{
    /// <summary>The robot template whose status the car shares and which gets out of it.</summary>
    public SceneObject? NPCRobotPrefab;
}
