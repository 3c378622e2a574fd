/// <summary>How one side stands toward another. Friendliness is asked by comparing with <see cref="Friendly"/>.</summary>
public enum Relations
{
    Friendly = 0,
    Neutral = 1,
    Hostile = 2,
}
