using Engine;

/// <summary>
/// The hero's trigger for what stands near it: talking people, vehicles to get into and metro
/// entrances. It rides on a child of the hero so its reach is its own, not the body's collider; the
/// city has none of those things to report yet, so for now it only marks that reach.
/// </summary>
public class CharacterSensor : Behaviour
{
}
