using Engine;

/// <summary>
/// A chain of timed effect spawns: each entry makes a copy of its effect at its locator once its time has
/// come, and when the chain's time limit is reached it starts over.
/// </summary>
public class instantiateEffectCallerExplosion1 : Behaviour
{
    /// <summary>One link of the chain.</summary>
    [Serializable]
    public class chainEffect
    {
        public bool isPlayed;
        public float activateTimer;
        public SceneObject? Effect;
        public Transform? effectLocator;
    }

    public bool fired;
    public float timer;
    public float timeLimit;
    public chainEffect[] chainEffectList = Array.Empty<chainEffect>();

    public override void Update()
    {
        fired = true;
        timer += Time.DeltaTime;
        foreach (var link in chainEffectList)
        {
            if (link.isPlayed || timer < link.activateTimer || link.Effect is null) continue;
            var at = link.effectLocator ?? Transform;
            Instantiate(link.Effect, at.Position, at.Rotation);
            link.isPlayed = true;
        }
        if (timer >= timeLimit)
        {
            fired = false;
            ResetTimers();
        }
    }

    public void ResetTimers()
    {
        timer = 0f;
        foreach (var link in chainEffectList) link.isPlayed = false;
    }
}
