using Engine;

/// <summary>Switches its object off a while after it was switched on.</summary>
public class DelayedDisableObject : Behaviour
{
    public float Delay;
    public float delayTimer;

    public override void OnEnable() => delayTimer = Delay;

    public override void Update()
    {
        delayTimer -= Time.DeltaTime;
        if (delayTimer <= 0f) SceneObject.SetActive(false);
    }
}
