using Engine;

namespace Game.Character;

/// <summary>Marks the object (usually the player) whose entry sets camera event volumes off.</summary>
public class CameraTrigger : Behaviour
{
}
