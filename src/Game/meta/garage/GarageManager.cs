using Corvel.Framework;
using Engine;

/// <summary>The garage of the gameplay scene; remembers the player's own vehicle (profile key "MainVehicle").</summary>
public class GarageManager : Behaviour
{
    public const string VehicleKey = "MainVehicle";

    /// <summary>Forgets the player's chosen vehicle.</summary>
    public static void ClearGarageInfo() => BaseProfile.ClearValue(VehicleKey);
}
