using Engine;
using Engine.Physics;
using Game.Character;
using Game.Vehicle;

/// <summary>
/// The hero's trigger for what stands near it: talking people, vehicles to get into and metro
/// entrances. It rides on a child of the hero so its reach is its own, not the body's collider. A calm
/// person coming within reach greets the hero; a vehicle within reach is reported to the vehicle service
/// each step, as a candidate to get into, or, while the hero walks to a car, as an obstacle to walk round.
/// </summary>
public class CharacterSensor : Behaviour
{
    private Player? player;

    public override void OnTriggerEnter(Collider other)
    {
        var talker = other.GetComponentInParent<TalkingObject>();
        if (talker is not null && talker.IsGreetingAvaible) talker.TalkPhraseOfType(TalkingObject.PhraseType.Greeting);
    }

    public override void OnTriggerStay(Collider other)
    {
        var vehicle = other.GetComponentInParent<DrivableVehicle>();
        if (vehicle is null || PlayerInteractionsManager.Instance is not { } service) return;
        player ??= GetComponentInParent<Player>();
        if (player is { MoveToCar: true }) service.AddObstacle(vehicle);
        else service.NewNearestVehicle(vehicle);
    }
}
