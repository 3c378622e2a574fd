namespace Engine.Physics;

/// <summary>A spring toward a target (an angle in degrees for hinges, a point along the travel for wheel suspensions).</summary>
public struct JointSpring
{
    public float Spring;
    public float Damper;
    public float TargetPosition;

    public JointSpring(float spring, float damper, float targetPosition) { Spring = spring; Damper = damper; TargetPosition = targetPosition; }
}
