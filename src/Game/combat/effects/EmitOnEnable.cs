using Engine;

/// <summary>Holds the particle system of its object; its emission is left to the system's own settings.</summary>
public class EmitOnEnable : Behaviour
{
    public ParticleSystem? emitter;

    public override void Awake() => emitter = GetComponent<ParticleSystem>();
}
