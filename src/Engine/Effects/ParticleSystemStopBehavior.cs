namespace Engine;

/// <summary>What stopping does to particles already out.</summary>
public enum ParticleSystemStopBehavior
{
    StopEmittingAndClear = 0,
    StopEmitting = 1,
}
