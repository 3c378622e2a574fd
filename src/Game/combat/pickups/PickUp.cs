using Engine;
using Game.GlobalComponent;

namespace Game.PickUps;

/// <summary>Base of every pickup: taken on touch, given back to the pool, and back to the pool too once outside the active sectors.</summary>
public class PickUp : Behaviour
{
    private const float SectorCheckPeriod = 2f;

    /// <summary>The visible part that spins.</summary>
    public SceneObject? RotateCenter;

    // Made with the object, not in Awake: pooled copies wake on their first placement during play, and
    // being read-only it is each copy's own rather than the template's.
    private readonly SlowUpdateProc slowUpdateProc;

    public PickUp() => slowUpdateProc = new SlowUpdateProc(SlowUpdate, SectorCheckPeriod);

    public override void FixedUpdate() => slowUpdateProc.ProceedOnFixedUpdate();

    public override void Update()
    {
        if (RotateCenter != null) RotateCenter.Transform.Rotate(new System.Numerics.Vector3(0f, 1f, 0f));
    }

    /// <summary>The kind's effect, then the bookkeeping and the return to the pool.</summary>
    public virtual void TakePickUp()
    {
        PickUpManager.Instance.OnTakedPickup(this);
        ReturnPickup();
    }

    /// <summary>Back to the pool; an object the pool does not take is destroyed.</summary>
    public void ReturnPickup()
    {
        if (!PoolManager.InstanceExists || !PoolManager.Instance.ReturnToPool(SceneObject)) Destroy(SceneObject);
    }

    public void SlowUpdate()
    {
        if (SectorManager.InstanceExists && !SectorManager.Instance.IsInActiveSector(Transform.Position)) ReturnPickup();
    }
}
