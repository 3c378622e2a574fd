using Engine;

/// <summary>Keeps a particle system moving while the game is paused, for effects on the pause screens.</summary>
public class UnscaledTimeParticle : Behaviour
{
    /// <summary>Below this time scale the game counts as paused.</summary>
    public const float PausedTimeScale = 0.01f;

    public ParticleSystem? m_ParticleSystem;

    public override void OnEnable() => m_ParticleSystem = GetComponent<ParticleSystem>();

    public override void Update()
    {
        if (Time.TimeScale < PausedTimeScale && m_ParticleSystem is not null)
            m_ParticleSystem.Simulate(Time.UnscaledDeltaTime, true, false);
    }
}
