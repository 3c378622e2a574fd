namespace Game.World;

/// <summary>
/// A straight street of the grid. <see cref="AlongZ"/> streets run north-south at x = <see cref="Position"/>,
/// the others east-west at z = <see cref="Position"/>.
/// </summary>
public readonly record struct CityStreet(bool AlongZ, float Position, int Lanes, float Spacer, float HalfWidth);
