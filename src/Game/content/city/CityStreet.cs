namespace Game.World;

/// <summary>
/// A straight street of the grid. <see cref="AlongZ"/> streets run north-south at x = <see cref="Position"/>,
/// the others east-west at z = <see cref="Position"/>. Its half width holds the lanes and, beside the kerb on
/// each side, the parking strip of width <see cref="Parking"/> (0 on a street without one).
/// </summary>
public readonly record struct CityStreet(bool AlongZ, float Position, int Lanes, float Spacer, float HalfWidth, float Parking = 0f)
{
    /// <summary>How far the strip's middle lies from the street's centre line.</summary>
    public float ParkingOffset => HalfWidth - Parking * 0.5f;
}
