using Engine;

namespace Game.Vehicle;

/// <summary>An AI driver of a traffic vehicle; it takes its vehicle out of play itself.</summary>
public class TrafficDriver : Behaviour
{
    public virtual void DestroyVehicle() { }
}
