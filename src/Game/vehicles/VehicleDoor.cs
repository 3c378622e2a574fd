namespace Game.Vehicle;

/// <summary>The two doors the driver can use.</summary>
public enum VehicleDoor
{
    LeftDoor = 0,
    RightDoor = 1,
}
