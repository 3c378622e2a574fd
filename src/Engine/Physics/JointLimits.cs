namespace Engine.Physics;

/// <summary>Angle limits of a hinge in degrees.</summary>
public struct JointLimits
{
    public float Min;
    public float Max;
    public float Bounciness;

    public JointLimits(float min, float max) { Min = min; Max = max; Bounciness = 0f; }
}
