using Engine;

/// <summary>Holds a particle system and its fading settings; the fading itself is left to the system.</summary>
public class FadeOutParticles : Behaviour
{
    public float DelayBeforeFade;
    public float StartedFadeProgress = 1f;
    public ParticleSystem? emitter;
    public float minEmission;
    public float maxEmission;
    public float delayTimer;
    public float fadeOutProgress;

    public override void Awake() => emitter = GetComponent<ParticleSystem>();
}
