namespace Game.World;

/// <summary>The street props that can be knocked over.</summary>
public enum CityPropKind
{
    Lamp,
    Bench,
    Hydrant,
    Bin,
    Barrier,
}
