namespace Game.World;

/// <summary>A walkable or drivable surface of the plan, for baking the navigation mesh: its area, its height and its kind ("Pavement", "Park", "Road").</summary>
public readonly record struct CityNavArea(CityRect Area, float Height, string Kind);
