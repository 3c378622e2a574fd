using Engine;
using Engine.Physics;

namespace Game.Vehicle;

/// <summary>The box the player's sensors find a vehicle by; it names the vehicle it belongs to.</summary>
public class VehicleSource : Behaviour
{
    public BoxCollider? sourceCollider;
    public DrivableVehicle? owner;

    public BoxCollider? SourceCollider => sourceCollider ??= GetComponent<BoxCollider>();

    /// <summary>Set by the vehicle when it is made; a source found before that asks its parents.</summary>
    public DrivableVehicle? RootVehicle
    {
        get => owner ??= GetComponentInParent<DrivableVehicle>(true);
        set => owner = value;
    }
}
