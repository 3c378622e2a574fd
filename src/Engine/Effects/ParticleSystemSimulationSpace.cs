namespace Engine;

/// <summary>Where live particles are kept: moving with their system's object, or left behind in the world.</summary>
public enum ParticleSystemSimulationSpace
{
    Local = 0,
    World = 1,
}
