namespace Game.World;

/// <summary>A city block between streets: its outer edge (the kerb), the lot inside the pavement, and whether it is a park.</summary>
public sealed record CityBlock(int Column, int Row, CityRect Outer, CityRect Lot, bool IsPark);
