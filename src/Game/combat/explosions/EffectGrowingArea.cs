using Engine;
using Engine.Physics;

namespace Game.Weapons;

/// <summary>An effect area whose sphere widens (or shrinks) at a steady rate while it is active.</summary>
public class EffectGrowingArea : EffectArea
{
    public bool DebugLog_EGArea;
    public float MinRadius = 1f;
    public float MaxRadius = 1f;
    public float GrowPerSecond;
    public bool StartFromMin = true;
    public float defaultRadius;
    public float currRadius;
    public SphereCollider? sphereTriggerCollider;

    public override void Awake()
    {
        base.Awake();
        defaultRadius = StartFromMin ? MinRadius : MaxRadius;
        sphereTriggerCollider = TriggerCollider as SphereCollider;
        SetAreaRadius(defaultRadius);
        currRadius = defaultRadius;
    }

    public override void FixedUpdate()
    {
        base.FixedUpdate();
        if (effectIsActive) AutoChangeSize();
    }

    public override void Activate()
    {
        base.Activate();
        currRadius = defaultRadius;
        SetAreaRadius(defaultRadius);
    }

    /// <summary>One growth step; it runs while the radius is within its bounds, so it ends one step past one.</summary>
    public void AutoChangeSize()
    {
        if (GrowPerSecond == 0f || currRadius < MinRadius || currRadius > MaxRadius) return;
        currRadius += GrowPerSecond * Time.FixedDeltaTime;
        SetAreaRadius(currRadius);
        if (DebugLog_EGArea) Debug.Log($"{SceneObject.Name} radius {currRadius}");
    }

    public void SetAreaRadius(float radius)
    {
        if (sphereTriggerCollider is not null) sphereTriggerCollider.Radius = radius;
    }
}
