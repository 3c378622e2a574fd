namespace Game.Vehicle;

/// <summary>The two doors a car is entered and left by.</summary>
public enum VehicleDoor
{
    LeftDoor = 0,
    RightDoor = 1,
}
