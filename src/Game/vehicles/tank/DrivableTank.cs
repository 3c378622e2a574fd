namespace Game.Vehicle;

/// <summary>A tank: what it runs into it hits fifteen times as hard as its speed alone says.</summary>
public class DrivableTank : DrivableVehicle
{
    public override VehicleType GetVehicleType() => VehicleType.Tank;
}
