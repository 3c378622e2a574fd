/// <summary>How a person of the city reacts to a fight.</summary>
public enum ActionType
{
    Coward = 0,
    Neutral = 1,
    Agressive = 2,
}
