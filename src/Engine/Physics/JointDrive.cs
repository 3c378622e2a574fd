namespace Engine.Physics;

/// <summary>A spring-damper drive toward a target; the maximum force is unlimited by default.</summary>
public struct JointDrive
{
    public float PositionSpring;
    public float PositionDamper;
    public float MaximumForce;

    public JointDrive(float positionSpring, float positionDamper, float maximumForce = float.MaxValue)
    {
        PositionSpring = positionSpring;
        PositionDamper = positionDamper;
        MaximumForce = maximumForce;
    }

    public static JointDrive None => new(0f, 0f, float.MaxValue);
}
