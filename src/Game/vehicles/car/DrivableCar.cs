namespace Game.Vehicle;

/// <summary>A car: what it runs into it hits five times as hard as its speed alone says.</summary>
public class DrivableCar : DrivableVehicle
{
    public override VehicleType GetVehicleType() => VehicleType.Car;
}
