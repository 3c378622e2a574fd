using Engine;

/// <summary>Marks an object as a character for the sensors and triggers that look for one.</summary>
public class CharacterSource : Behaviour
{
}
