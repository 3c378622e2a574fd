using System.Numerics;

namespace Game.Character.CharacterController;

/// <summary>What an obstacle probe found; a failed probe is all zero (type None).</summary>
public struct Obstacle
{
    public ObstacleType Type;

    /// <summary>The top point of the obstacle.</summary>
    public Vector3 WallPoint;

    /// <summary>The normal of its front face.</summary>
    public Vector3 WallNormal;

    /// <summary>Length of the downward probe from its start to the top point.</summary>
    public float Height;

    /// <summary>From the probe's start to the front face.</summary>
    public float Distance;
}
