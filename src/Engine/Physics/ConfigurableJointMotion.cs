namespace Engine.Physics;

/// <summary>How a configurable joint treats one axis.</summary>
public enum ConfigurableJointMotion
{
    Locked = 0,
    Limited = 1,
    Free = 2,
}
