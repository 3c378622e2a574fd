using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Game.PickUps;

/// <summary>
/// Base of every pickup: taken when the hero's reach or a vehicle of the player's side touches it, given
/// back to the pool, and back to the pool too once outside the active sectors. Each kind gives its effect
/// in <see cref="TakePickUp"/> and ends with the base step.
/// </summary>
public class PickUp : Behaviour, IInitable
{
    private const float SectorCheckPeriod = 2f;

    /// <summary>The visible part that spins.</summary>
    public SceneObject? RotateCenter;

    // Made with the object, not in Awake: pooled copies wake on their first placement during play, and
    // being read-only it is each copy's own rather than the template's.
    private readonly SlowUpdateProc slowUpdateProc;

    public PickUp() => slowUpdateProc = new SlowUpdateProc(SlowUpdate, SectorCheckPeriod);

    public virtual void Init() { }

    /// <summary>Whatever way the copy goes back, it is no longer a dropped pickup alive.</summary>
    public virtual void DeInit() => PickUpManager.Forget(this);

    public override void FixedUpdate() => slowUpdateProc.ProceedOnFixedUpdate();

    // A fixed step per frame, as the spin has always been.
    public override void Update()
    {
        if (RotateCenter != null) RotateCenter.Transform.Rotate(new Vector3(0f, 1f, 0f));
    }

    public override void OnTriggerEnter(Collider other)
    {
        // A vehicle touching with two colliders reports twice; the second finds the pickup already gone.
        if (!SceneObject.ActiveInHierarchy) return;
        if (IsTaker(other)) TakePickUp();
    }

    /// <summary>The hero's reach, or a vehicle (or a part of one) on the player's side.</summary>
    public static bool IsTaker(Collider other)
    {
        if (other.SceneObject.GetComponent<CharacterSensor>() is not null) return true;
        var vehicle = other.SceneObject.GetComponentInParent<VehicleStatus>();
        return vehicle is not null && vehicle.Faction == Faction.Player;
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

    /// <summary>The hero the pickup serves, when there is one.</summary>
    protected static Player? CurrentPlayer => PlayerManager.instance?.Player;

    /// <summary>A line in the HUD feed.</summary>
    protected static void Feed(MessageType kind, string text) => InGameLogManager.Instance.RegisterNewMessage(kind, text);
}
