using Engine;

namespace Game.Weapons;

/// <summary>
/// A timed visual effect that an area switches on and off. A stackable one started again while it runs
/// lasts one more duration on top of what it had left.
/// </summary>
public class BaseFX : Behaviour
{
    public bool DebugLog;
    public float EffectDuration = 5f;
    public bool StackableDuration;
    public float activationTime;
    public bool effectIsActive;
    public float timeToStop;
    public int currStacks;

    public bool IsActive => effectIsActive;

    public override void FixedUpdate()
    {
        if (effectIsActive) CheckAutoStop();
    }

    public virtual void StartEffect()
    {
        effectIsActive = true;
        activationTime = Time.ElapsedTime;
        float from = StackableDuration && timeToStop != 0f ? timeToStop : Time.ElapsedTime;
        timeToStop = from + EffectDuration;
        if (DebugLog) Debug.Log($"{SceneObject.Name} runs until {timeToStop}");
    }

    public virtual void StopEffect()
    {
        timeToStop = 0f;
        effectIsActive = false;
    }

    /// <summary>Stops the effect once its stop time has come; an effect without a duration runs until stopped.</summary>
    public void CheckAutoStop()
    {
        if (EffectDuration != 0f && timeToStop != 0f && Time.ElapsedTime >= timeToStop) StopEffect();
    }

    public virtual void ActivateFX() { }

    public virtual void DeactivateFX() { }
}
