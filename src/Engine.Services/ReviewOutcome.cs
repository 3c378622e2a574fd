namespace Engine.Services;

/// <summary>What the player answered on the stand-in's rating prompt.</summary>
public enum ReviewOutcome
{
    NotNow = 0,
    Rated = 1,
}
