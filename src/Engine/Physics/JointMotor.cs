namespace Engine.Physics;

/// <summary>A hinge motor: a target speed in degrees per second reached with at most a force; free spin only drives, never brakes.</summary>
public struct JointMotor
{
    public float TargetVelocity;
    public float Force;
    public bool FreeSpin;

    public JointMotor(float targetVelocity, float force, bool freeSpin = false) { TargetVelocity = targetVelocity; Force = force; FreeSpin = freeSpin; }
}
