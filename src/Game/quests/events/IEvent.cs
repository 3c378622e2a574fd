using System.Numerics;
using Game.Vehicle;

namespace Game.GlobalComponent.Qwest;

/// <summary>What the quest tasks and achievements hear of the game; a hearer takes up only the events it cares for.</summary>
public interface IEvent
{
    /// <summary>Any damageable entity died; the killer is its last hitter, when there was one.</summary>
    void NpcKilledEvent(Vector3 position, Faction faction, HitEntity victim, HitEntity? killer);

    /// <summary>The player took a quest item, counted for its task.</summary>
    void PickedQwestItemEvent(Vector3 position, QwestPickupType pickupType, BaseTask? relatedTask) { }

    /// <summary>Every element of a collection theme has been taken; the theme's name.</summary>
    void PickUpCollectionEvent(string collectionName) { }

    /// <summary>The player sat in a vehicle.</summary>
    void GetIntoVehicleEvent(DrivableVehicle vehicle) { }

    /// <summary>The player has left a vehicle.</summary>
    void GetOutVehicleEvent(DrivableVehicle vehicle) { }

    /// <summary>The vehicle the player drives is deep in water; heard every step while it stays there.</summary>
    void VehicleDrawingEvent(DrivableVehicle vehicle) { }
}
