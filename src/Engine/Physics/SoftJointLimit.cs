namespace Engine.Physics;

/// <summary>A limit (degrees for angles, metres for distances).</summary>
public struct SoftJointLimit
{
    public float Limit;
    public float Bounciness;
    public float ContactDistance;

    public SoftJointLimit(float limit) { Limit = limit; Bounciness = 0f; ContactDistance = 0f; }
}
