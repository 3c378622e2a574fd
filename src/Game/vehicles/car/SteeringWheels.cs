using Engine;
using Engine.Physics;

namespace Game.Vehicle;

/// <summary>Marks, on the car's root, the wheel colliders that steer.</summary>
public class SteeringWheels : Behaviour
{
    public WheelCollider[] Wheels = [];
}
