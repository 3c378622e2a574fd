using System.Numerics;

namespace Engine;

/// <summary>
/// One live particle as read and written through <see cref="ParticleSystem.GetParticles(Particle[])"/>:
/// position and velocity in the system's simulation space, the lifetime left and the one it began with.
/// </summary>
public struct Particle
{
    public Vector3 Position { get; set; }
    public Vector3 Velocity { get; set; }
    public float RemainingLifetime { get; set; }
    public float StartLifetime { get; set; }
    public float StartSize { get; set; }
    public Color StartColor { get; set; }

    /// <summary>The particle's own pick for values that are random between two curves or gradients (0..1).</summary>
    public float RandomValue { get; set; }

    /// <summary>How far through its life the particle is, 0 at birth to 1 at death.</summary>
    public readonly float NormalizedAge => StartLifetime > 0f ? Mathx.Clamp01(1f - RemainingLifetime / StartLifetime) : 1f;

    /// <summary>The size drawn now: the start size through the system's size-over-lifetime curve (object scale not applied).</summary>
    public readonly float GetCurrentSize(ParticleSystem system)
    {
        var sol = system.SizeOverLifetime;
        return sol.Enabled ? StartSize * sol.Size.Evaluate(NormalizedAge, RandomValue) : StartSize;
    }

    /// <summary>The colour drawn now: the start colour times the system's colour-over-lifetime gradient.</summary>
    public readonly Color GetCurrentColor(ParticleSystem system)
    {
        var col = system.ColorOverLifetime;
        return col.Enabled ? StartColor * col.Color.Evaluate(NormalizedAge, RandomValue) : StartColor;
    }
}
