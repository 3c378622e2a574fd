namespace Game.PickUps;

/// <summary>Health pack sizes; a random drop picks one of the three real ones.</summary>
public enum HealthPackType
{
    Random = -1,
    Small = 0,
    Medium = 1,
    Large = 2,
}
