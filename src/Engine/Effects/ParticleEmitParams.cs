using System.Numerics;

namespace Engine;

/// <summary>
/// Overrides for particles let out by <see cref="ParticleSystem.Emit(ParticleEmitParams, int)"/>; each value
/// left unset comes from the system's own settings. A position is in the simulation space.
/// </summary>
public struct ParticleEmitParams
{
    public Vector3? Position { get; set; }
    public Vector3? Velocity { get; set; }
    public float? StartLifetime { get; set; }
    public float? StartSize { get; set; }
    public Color? StartColor { get; set; }

    /// <summary>With a position given, the shape's own offset is added to it (as when emitting normally).</summary>
    public bool ApplyShapeToPosition { get; set; }
}
