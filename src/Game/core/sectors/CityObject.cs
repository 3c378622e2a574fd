using Engine;

namespace Game.GlobalComponent;

/// <summary>Marks one of the city's static objects, switched on and off with its sector by the stash.</summary>
public class CityObject : Behaviour
{
}
