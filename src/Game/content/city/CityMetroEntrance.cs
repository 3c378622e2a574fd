using System.Numerics;

namespace Game.World;

/// <summary>A metro entrance: the station's place at the top of the stairs and where an arriving player stands below.</summary>
public readonly record struct CityMetroEntrance(Vector3 Station, Vector3 EnterPoint, float EnterYaw);
