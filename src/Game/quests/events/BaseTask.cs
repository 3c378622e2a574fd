using System.Numerics;

namespace Game.GlobalComponent.Qwest;

/// <summary>
/// One step of a quest. The quests themselves are not in the game yet; what is here is what a quest item
/// and the hub need: the task's texts, its neighbours and the events it may hear, which do nothing here.
/// </summary>
public class BaseTask : IEvent
{
    /// <summary>The task's status text, shown after the quest's title.</summary>
    public string TaskText = "";

    public BaseTask? NextTask;

    public BaseTask? PrevTask;

    /// <summary>Seconds added to a timed quest's countdown when this task starts.</summary>
    public float AdditionalTimer;

    public string DialogData = "";

    public string EndDialogData = "";

    public Vector3 PointPosition;

    public virtual void NpcKilledEvent(Vector3 position, Faction faction, HitEntity victim, HitEntity? killer) { }

    public virtual void PickedQwestItemEvent(Vector3 position, QwestPickupType pickupType, BaseTask? relatedTask) { }

    public virtual void PickUpCollectionEvent(string collectionName) { }

    public virtual void GetIntoVehicleEvent(Game.Vehicle.DrivableVehicle vehicle) { }

    public virtual void GetOutVehicleEvent(Game.Vehicle.DrivableVehicle vehicle) { }

    public virtual void VehicleDrawingEvent(Game.Vehicle.DrivableVehicle vehicle) { }
}
