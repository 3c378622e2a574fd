using Engine;

namespace Game.Character.CharacterController;

/// <summary>
/// The wall probes of a climbing body, found among its children by the movement controller. They hold
/// nothing yet: bodies do not climb walls until the climbing arrives.
/// </summary>
public class ClimbingSensors : Behaviour
{
}
