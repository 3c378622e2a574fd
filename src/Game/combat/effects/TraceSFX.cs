using System.Numerics;
using Engine;

/// <summary>The scene's one bullet tracer emitter: moved to the muzzle, facing the shot, and fired.</summary>
public class TraceSFX : SceneEmitter<TraceSFX>
{
    /// <summary>Room for reading back the tracer's particles.</summary>
    public static readonly Particle[] particles = new Particle[10];

    /// <summary>The trace length only decides that a tracer is made; its look is the emitter's.</summary>
    public void Emit(Vector3 pos, Vector3 direction, float traceLength) => EffectEmitters.PlayAt(Transform, emmiters, pos, direction);
}
