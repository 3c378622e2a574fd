namespace Engine;

/// <summary>The volume new particles start in; cones open along the object's forward axis.</summary>
public enum ParticleSystemShapeType
{
    Sphere = 0,
    Hemisphere = 1,
    Cone = 2,
    Box = 3,
}
